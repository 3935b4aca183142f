/*
 * Plays the application for an ops service under test, so that a test can set what the service
 * sees and look up what it asked for. Main-thread actions go to the given host and routines to a
 * component created on that host in the constructor. Subscriptions made by the service land on the
 * events, and the Raise methods fire those events when a test wants them.
 */
using System.Collections;
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

/// <summary>The application as an ops service sees it, with every call recorded and the notifications raisable.</summary>
public sealed class TestAppService : IMainAppService
{
    private readonly Runner _runner;

    public TestAppService(EngineHost host)
    {
        Host = host;
        _runner = new SceneObject(host, "TestApp").AddComponent<Runner>();
    }

    public event AppPaused? AppPaused;

    public event Action? AppQuit;

    public event Action? DateChanged;

    public bool Muted { get; set; }

    public bool IsFirebaseReady { get; set; } = true;

    public bool IsAdjustReady { get; set; }

    public bool InputActive { get; private set; } = true;

    public List<bool> InputChanges { get; } = [];

    public int ApplyCount { get; private set; }

    public int AppliedFetchedConfigs => ApplyCount;

    public List<AppPaused> PauseListeners { get; } = [];

    /// <summary>An application whose services have not reported ready yet.</summary>
    public EngineHost Host { get; }

    /// <summary>
    /// Only IsFirebaseReady differs from a plain construction, where it starts true; IsAdjustReady
    /// starts false either way.
    /// </summary>
    public static TestAppService Create(EngineHost host) => new(host) { IsFirebaseReady = false };

    public void RunOnMainThread(Action action) => Host.RunOnMainThread(action);

    public Routine StartRoutine(IEnumerator routine) => _runner.StartRoutine(routine);

    public void StopRoutine(Routine routine) => _runner.StopRoutine(routine);

    public bool ShouldMuteVideoAd() => Muted;

    public void SetAppInputActive(bool active)
    {
        InputActive = active;
        InputChanges.Add(active);
    }

    public void SubscribeAppPause(AppPaused listener)
    {
        // Listed as well as subscribed, so a test can inspect single listeners; handlers added
        // straight to the event are not listed.
        PauseListeners.Add(listener);
        AppPaused += listener;
    }

    public void SubscribeAppQuit(Action listener) => AppQuit += listener;

    public void SubscribeAppDateChanged(Action listener) => DateChanged += listener;

    public void ShouldApplyFetchedConfigs() => ApplyCount++;

    public void RaisePause(bool paused) => AppPaused?.Invoke(paused);

    public void RaiseQuit() => AppQuit?.Invoke();

    public void RaiseDateChanged() => DateChanged?.Invoke();

    private sealed class Runner : Component
    {
    }
}
