namespace Timberline.Sdk.GameServices;

public enum SignInStatus
{
    Success = 0,

    /// <summary>The player has to see the sign-in prompt; call again with a prompt allowed.</summary>
    UiSignInRequired = 1,
    DeveloperError = 2,
    NetworkError = 3,
    InternalError = 4,
    Canceled = 5,
    AlreadyInProgress = 6,
    Failed = 7,
    NotAuthenticated = 8,
}
