using Timberline.Sdk;
using Timberline.Sdk.GameServices;

namespace Timberline.Tests.Flow.Tutorial;

/// <summary>The platform's game services for a stage: every sign-in succeeds and is written down.</summary>
internal sealed class SignInRecorder : IGameServicesHook
{
    public List<SignInInteractivity> SignIns { get; } = [];

    /// <summary>Installs a client answering through this recorder; for a stage's start.</summary>
    public void Install(AppStage stage) =>
        stage.Host.Use(new GameServicesClient(new GameServicesOptions { LocalUserName = "tester", Hook = this }));

    public SignInStatus? AnswerSignIn(SignInInteractivity interactivity)
    {
        SignIns.Add(interactivity);
        return SignInStatus.Success;
    }

    public bool? AnswerReport(string leaderboardId, long score) => true;

    public bool? AnswerLoad(string leaderboardId) => true;
}
