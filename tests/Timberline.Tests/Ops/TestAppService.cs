using System.Collections;
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

/// <summary>The application as an ops service sees it, with every call recorded.</summary>
internal sealed class TestAppService : IMainAppService
{
    private readonly Runner _runner = new SceneObject("TestApp").AddComponent<Runner>();

    public bool Muted { get; set; }

    public bool IsFirebaseReady { get; set; } = true;

    public bool IsAdjustReady { get; set; }

    public bool InputActive { get; private set; } = true;

    public List<bool> InputChanges { get; } = [];

    public int ApplyCount { get; private set; }

    public List<AppPaused> PauseListeners { get; } = [];

    public void RunOnMainThread(Action action) => EngineHost.Current.RunOnMainThread(action);

    public Routine StartRoutine(IEnumerator routine) => _runner.StartRoutine(routine);

    public void StopRoutine(Routine routine) => _runner.StopRoutine(routine);

    public bool ShouldMuteVideoAd() => Muted;

    public void SetAppInputActive(bool active)
    {
        InputActive = active;
        InputChanges.Add(active);
    }

    public void SubscribeAppPause(AppPaused listener) => PauseListeners.Add(listener);

    public void SubscribeAppQuit(Action listener)
    {
    }

    public void SubscribeAppDateChanged(Action listener)
    {
    }

    public void ShouldApplyFetchedConfigs() => ApplyCount++;

    private sealed class Runner : Component
    {
    }
}
