/*
 * Fixes the contract between UIController and its listeners: the order of hook and listener calls,
 * the state of the flags at each moment, and how registration behaves. A RecordingController and
 * named Listener objects write into one log, so a single comparison checks order and flag values
 * together. Tests first bring the screen into the needed state, clear the log, and then trigger an
 * entry point, often by name through Invoke. Host, log and screen are created anew for each test.
 */
using Tessra.Common.UI;

namespace Timberline.Tests.UiKit;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class UIControllerTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());
    private readonly List<string> _log = [];
    private readonly RecordingController _screen;

    public UIControllerTests()
    {
        // The controller is passed in as an instance because it needs the log in its constructor.
        _screen = new SceneObject(_host, "Screen", isRect: true).AddComponent(new RecordingController(_log));
    }

    /// <summary>
    /// Listeners are registered as A, then B. Activation reaches them in that order, the other
    /// entries in reverse, and only removal calls the listeners before the hook. The bracketed
    /// states show when flags change: active goes up between hook and listeners, goes down before
    /// the deactivation hook, and on removal both flags are still up while the hook runs.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        { "active", ["hook:active(inactive)", "A:active(active)", "B:active(active)"] },
        { "start", ["hook:start", "B:start(started)", "A:start(started)"] },
        { "deactive", ["hook:deactive(inactive)", "B:deactive", "A:deactive"] },
        { "refresh", ["hook:refresh", "B:refresh", "A:refresh"] },
        { "removed", ["B:remove", "A:remove", "hook:removed(active,started)"] },
    };

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Orders))]
    public void Entry_points_call_the_hook_and_the_listeners_in_their_order(string entry, string[] expected)
    {
        var a = new Listener("A", _log);
        var b = new Listener("B", _log);
        _screen.RegisterActiveListener(a);
        _screen.RegisterActiveListener(b);
        _screen.RegisterRefreshListener(a);
        _screen.RegisterRefreshListener(b);
        // These two need an active, started screen to leave; the setup calls write to the log too,
        // which is why it is cleared afterwards.
        if (entry is "deactive" or "removed")
        {
            _screen.UIActive(0);
            _screen.UIStart();
        }

        _log.Clear();
        Invoke(entry);

        Assert.Equal(expected, _log);
    }

    [Fact]
    public void Flags_follow_activation_start_cover_and_removal()
    {
        Assert.False(_screen.IsActive);
        Assert.False(_screen.IsStarted);
        _screen.UIActive(1);
        Assert.Equal(1, _screen.UILayer);
        Assert.True(_screen.IsActive);
        _screen.UIStart();
        Assert.True(_screen.IsStarted);
        _screen.UIDeactive();
        Assert.False(_screen.IsActive);
        // Deactivation keeps the started flag; only removal takes it down.
        Assert.True(_screen.IsStarted);
        _screen.UIActive(0);
        _screen.UIRemoved();
        Assert.False(_screen.IsActive);
        Assert.False(_screen.IsStarted);
        // The layer is the one given to the second UIActive, which replaced the earlier 1.
        Assert.Equal(0, _screen.UILayer);
    }

    [Theory]
    [InlineData(true, new[] { "A:active(active)" })]
    [InlineData(false, new string[0])]
    public void Registering_on_an_active_screen_activates_the_listener_at_once(bool active, string[] expected)
    {
        // The listener receives the activation it missed, straight from the register call; on an
        // inactive screen it hears nothing yet.
        if (active)
        {
            _screen.UIActive(0);
        }

        _log.Clear();
        _screen.RegisterActiveListener(new Listener("A", _log));
        Assert.Equal(expected, _log);
    }

    /// <summary>
    /// Registrations are kept as separate entries, not as a set: two calls add two, and one
    /// unregister takes away just one. Callers must therefore pair the calls.
    /// </summary>
    [Fact]
    public void A_listener_registered_twice_hears_twice_until_unregistered_once()
    {
        var a = new Listener("A", _log);
        _screen.RegisterActiveListener(a);
        _screen.RegisterActiveListener(a);
        _screen.RegisterRefreshListener(a);
        _screen.RegisterRefreshListener(a);
        _screen.UIStart();
        _screen.UIRefresh();
        Assert.Equal(["hook:start", "A:start(started)", "A:start(started)", "hook:refresh", "A:refresh", "A:refresh"], _log);

        _screen.UnregisterActiveListener(a);
        _screen.UnregisterRefreshListener(a);
        _log.Clear();
        _screen.UIStart();
        _screen.UIRefresh();
        Assert.Equal(["hook:start", "A:start(started)", "hook:refresh", "A:refresh"], _log);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("deactive")]
    [InlineData("removed")]
    [InlineData("refresh")]
    public void A_listener_leaving_during_its_own_call_does_not_disturb_the_others(string entry)
    {
        var a = new Listener("A", _log);
        // B sits in the middle, so both neighbours are at risk when it leaves. In a backward walk
        // over A, B, C, dropping B at index 1 leaves A at index 0, still to be visited.
        var b = new Listener("B", _log) { LeaveOn = entry, Screen = _screen };
        var c = new Listener("C", _log);
        foreach (Listener l in new[] { a, b, c })
        {
            _screen.RegisterActiveListener(l);
            _screen.RegisterRefreshListener(l);
        }

        if (entry is "deactive" or "removed")
        {
            _screen.UIActive(0);
        }

        _log.Clear();
        Invoke(entry);
        // Hook lines are filtered out and each remaining line is cut to the listener's one-letter
        // name.
        Assert.Equal(["C", "B", "A"], _log.Where(e => !e.StartsWith("hook", StringComparison.Ordinal)).Select(e => e[..1]));

        // The one that left hears nothing more; the others still do.
        _log.Clear();
        Invoke(entry);
        string[] heard = [.. _log.Where(e => !e.StartsWith("hook", StringComparison.Ordinal)).Select(e => e[..1])];
        Assert.DoesNotContain("B", heard);
        // Removal has already dropped every listener, so a second one reaches nobody. The other
        // entries repeat fully, even deactivation of a screen that is already inactive.
        if (entry != "removed")
        {
            Assert.Equal(["C", "A"], heard);
        }
    }

    [Fact]
    public void After_removal_no_listener_hears_anything_until_it_registers_again()
    {
        var a = new Listener("A", _log);
        _screen.RegisterActiveListener(a);
        _screen.RegisterRefreshListener(a);
        _screen.UIActive(0);
        _screen.UIRemoved();
        _log.Clear();

        _screen.UIActive(0);
        _screen.UIStart();
        _screen.UIRefresh();
        // Leaves the screen inactive, so registering below does not activate the listener at once
        // and the entry checked at the end comes from UIActive.
        _screen.UIDeactive();
        Assert.DoesNotContain(_log, e => e.StartsWith('A'));

        _screen.RegisterActiveListener(a);
        _screen.UIActive(0);
        Assert.Contains("A:active(active)", _log);
    }

    [Fact]
    public void Back_calls_the_back_hook()
    {
        // The screen was never activated, so the back hook does not depend on that state.
        _screen.Back();
        Assert.Equal(["hook:back"], _log);
    }

    /// <summary>
    /// The names are shared with Orders, the inline data and Listener.LeaveOn. An unknown name does
    /// nothing, so a new entry point has to be added here as well.
    /// </summary>
    private void Invoke(string entry)
    {
        switch (entry)
        {
            case "active":
                _screen.UIActive(0);
                break;
            case "start":
                _screen.UIStart();
                break;
            case "deactive":
                _screen.UIDeactive();
                break;
            case "refresh":
                _screen.UIRefresh();
                break;
            case "removed":
                _screen.UIRemoved();
                break;
        }
    }

    /// <summary>
    /// Reads the flags while each hook runs, which makes the moment of their change visible in the
    /// log.
    /// </summary>
    private sealed class RecordingController(List<string> log) : UIController
    {
        public override void OnBack() => log.Add("hook:back");

        protected override void OnUIActive() => log.Add($"hook:active({(IsActive ? "active" : "inactive")})");

        protected override void OnUIStart() => log.Add("hook:start");

        protected override void OnUIDeactive() => log.Add($"hook:deactive({(IsActive ? "active" : "inactive")})");

        protected override void OnUIRefresh() => log.Add("hook:refresh");

        protected override void OnUIRemoved() =>
            log.Add($"hook:removed({(IsActive ? "active" : "inactive")},{(IsStarted ? "started" : "new")})");
    }

    /// <summary>
    /// Plays both listener roles, so one object can be registered for activation and for refresh.
    /// </summary>
    private sealed class Listener(string name, List<string> log) : IActiveUIListener, IRefreshUIListener
    {
        /// <summary>
        /// Names the entry during which the listener unregisters itself; when it is set, Screen
        /// must be set too. Null matches no entry, so such a listener stays.
        /// </summary>
        public string? LeaveOn { get; init; }

        public UIController? Screen { get; init; }

        public void OnActiveUI(UIController controller) => log.Add($"{name}:active({(controller.IsActive ? "active" : "inactive")})");

        public void OnStartUI(UIController controller)
        {
            // Logged before leaving, so the call in which it leaves still appears.
            log.Add($"{name}:start({(controller.IsStarted ? "started" : "new")})");
            Leave("start");
        }

        public void OnDeactiveUI(UIController controller)
        {
            log.Add($"{name}:deactive");
            Leave("deactive");
        }

        public void OnRemoveUI(UIController controller)
        {
            log.Add($"{name}:remove");
            Leave("removed");
        }

        public void OnRefreshUI(UIController controller)
        {
            log.Add($"{name}:refresh");
            Leave("refresh");
        }

        private void Leave(string entry)
        {
            if (LeaveOn == entry)
            {
                // Leaves both registrations whichever call triggered it, so nothing can reach it
                // afterwards.
                Screen!.UnregisterActiveListener(this);
                Screen.UnregisterRefreshListener(this);
            }
        }
    }
}
