namespace Timberline.Sdk.GameServices;

/// <summary>
/// Lets a test decide how calls end. A null answer leaves the call to the stand-in's own behaviour; a hook that
/// meets a call it did not expect throws <see cref="UnexpectedGameServicesCallException"/>.
/// </summary>
public interface IGameServicesHook
{
    SignInStatus? AnswerSignIn(SignInInteractivity interactivity);

    /// <summary>False: the report fails and the board is left alone.</summary>
    bool? AnswerReport(string leaderboardId, long score);

    /// <summary>False: the load fails.</summary>
    bool? AnswerLoad(string leaderboardId);
}
