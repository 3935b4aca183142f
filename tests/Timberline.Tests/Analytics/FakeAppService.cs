/*
 * Lets a test play the app's part towards a service: the service subscribes its listeners, and
 * Pause, Quit or ChangeDate then calls them at once on the test's thread, in the order they were
 * added. Readiness flags change only when the test sets them.
 */
using Tessra.GameOps;

namespace Timberline.Tests.Analytics;

/// <summary>The app as an ops service sees it, with readiness and lifecycle driven by the test.</summary>
internal sealed class FakeAppService : Component, IMainAppService
{
    private readonly List<AppPaused> _pause = [];
    private readonly List<Action> _quit = [];
    private readonly List<Action> _dateChanged = [];

    public bool IsFirebaseReady { get; set; }

    public bool IsAdjustReady { get; set; }

    public int AppliedFetchedConfigs { get; private set; }

    /// <summary>
    /// Keeps every value in order, so a test can check pairs of off and on.
    /// </summary>
    public List<bool> InputActive { get; } = [];

    public void RunOnMainThread(Action action) => EngineHost.Current.RunOnMainThread(action);

    public bool ShouldMuteVideoAd() => false;

    public void SetAppInputActive(bool active) => InputActive.Add(active);

    public void SubscribeAppPause(AppPaused listener) => _pause.Add(listener);

    public void SubscribeAppQuit(Action listener) => _quit.Add(listener);

    public void SubscribeAppDateChanged(Action listener) => _dateChanged.Add(listener);

    public void ShouldApplyFetchedConfigs() => AppliedFetchedConfigs++;

    public void Pause(bool paused)
    {
        // Looping over a copy lets a listener subscribe another one during the call; changing the
        // list itself would make the loop throw.
        foreach (AppPaused listener in _pause.ToArray())
        {
            listener(paused);
        }
    }

    public void Quit()
    {
        foreach (Action listener in _quit.ToArray())
        {
            listener();
        }
    }

    public void ChangeDate()
    {
        foreach (Action listener in _dateChanged.ToArray())
        {
            listener();
        }
    }
}
