using System.Collections;
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

/// <summary>The application as the ops services see it, reduced to what a test needs: routines and subscriptions.</summary>
public sealed class TestAppService : Component, IMainAppService
{
    public bool IsFirebaseReady { get; set; }

    public bool IsAdjustReady { get; set; }

    public bool InputActive { get; private set; } = true;

    public event AppPaused? AppPaused;

    public event Action? AppQuit;

    public event Action? DateChanged;

    public int AppliedFetchedConfigs { get; private set; }

    public static TestAppService Create() => new SceneObject("TessraApp").AddComponent<TestAppService>();

    public void RunOnMainThread(Action action) => EngineHost.Current.RunOnMainThread(action);

    Routine IMainAppService.StartRoutine(IEnumerator routine) => StartRoutine(routine);

    void IMainAppService.StopRoutine(Routine routine) => StopRoutine(routine);

    public bool ShouldMuteVideoAd() => false;

    public void SetAppInputActive(bool active) => InputActive = active;

    public void SubscribeAppPause(AppPaused listener) => AppPaused += listener;

    public void SubscribeAppQuit(Action listener) => AppQuit += listener;

    public void SubscribeAppDateChanged(Action listener) => DateChanged += listener;

    public void ShouldApplyFetchedConfigs() => AppliedFetchedConfigs++;

    public void RaisePause(bool paused) => AppPaused?.Invoke(paused);

    public void RaiseQuit() => AppQuit?.Invoke();

    public void RaiseDateChanged() => DateChanged?.Invoke();
}
