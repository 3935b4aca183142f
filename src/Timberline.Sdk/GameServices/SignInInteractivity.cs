namespace Timberline.Sdk.GameServices;

/// <summary>How far a sign-in may go to get the player signed in.</summary>
public enum SignInInteractivity
{
    /// <summary>Only a silent sign-in.</summary>
    NoPrompt = 0,

    /// <summary>Silent when the player has agreed before; otherwise the caller is told a prompt is needed.</summary>
    CanPromptOnce = 1,

    /// <summary>Asks the player when needed.</summary>
    CanPromptAlways = 2,
}
