using System.Collections;

namespace Tessra.GameOps;

/// <summary>What an ops service may ask of the application it runs in.</summary>
public interface IMainAppService
{
    /// <summary>Runs the action later on the main thread, never inline; the only call allowed from another thread.</summary>
    void RunOnMainThread(Action action);

    /// <summary>The engine host the application runs on: its services, clock and stand-ins.</summary>
    EngineHost Host { get; }

    Routine StartRoutine(IEnumerator routine);

    void StopRoutine(Routine routine);

    bool ShouldMuteVideoAd();

    /// <summary>The app-services SDK has reported its dependencies available; turns true once and stays.</summary>
    bool IsFirebaseReady { get; }

    /// <summary>The attribution SDK has been started; turns true once and stays.</summary>
    bool IsAdjustReady { get; }

    void SetAppInputActive(bool active);

    void SubscribeAppPause(AppPaused listener);

    void SubscribeAppQuit(Action listener);

    void SubscribeAppDateChanged(Action listener);

    /// <summary>Applies the remote values the ops layer itself uses, after every successful activation.</summary>
    void ShouldApplyFetchedConfigs();
}
