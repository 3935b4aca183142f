/*
 * Tests UIManager's handling of screens: the groups on a layer, the hooks a screen receives, the
 * cache of instances, and loading ahead of time. UiStageFixture supplies a manager with two
 * layers, and its screens write their hooks to one shared log. Tests show or release screens, run
 * frames or input where the manager needs them, then compare the stack text and the log. The two
 * script-driven theories pass their steps through Run. The log gathers until it is cleared, so
 * tests clear it just before the step they examine.
 */
using Tessra.Common.UI;

namespace Timberline.Tests.UiKit;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class UIManagerTests : IDisposable
{
    private readonly UiStageFixture _stage = new("A", "B", "C", "T");

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Scripts of shows and releases: "show X" puts X in the top group, "over X" shows it overlapping, "release X"
    /// destroys it, "keep X" releases it without destroying. The stack lists the layer's groups from the top down,
    /// a hidden screen in brackets; the log holds the hooks of the last step only.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        { "show A; show B", "A,B", "B.active B.start" },
        { "show A; over B", "B | [A]", "A.deactive B.active B.start" },
        { "show A; over B; release B", "A", "B.removed A.active" },
        { "show A; over B; keep B", "A", "B.removed A.active" },
        { "show A; over A", "A", "A.active" },
        { "show A; show B; over A", "A | [B]", "B.deactive A.active" },
        { "show A; over B; show C", "B,C | [A]", "C.active C.start" },
        { "show A; over B; show C; release A", "B,C", "A.removed" },
        { "show A; over B; over C; release B", "C | [A]", "B.removed" },
        { "show A; over B; over C; release C", "B | [A]", "C.removed B.active" },
        { "show A; release A", string.Empty, "A.removed" },
        { "show A; keep A; show A", "A", "A.active A.start" },
        { "show A; release A; show A", "A", "A.active A.start" },
        { "show A; over B; show A", "B,A", "A.active" },
        { "show A; over B; keep A; show A", "B,A", "A.active A.start" },
        { "show A; over B; release B; over B", "B | [A]", "A.deactive B.active B.start" },
        { "show A; over B; release A; release B", string.Empty, "B.removed" },
        { "release A", string.Empty, string.Empty },
    };

    /// <summary>
    /// Take "show A; show B; over A": A and B share the first group, then A leaves it for a new
    /// group on top and B is hidden, giving "A | [B]". A logs active but not start, because it was
    /// already shown. After "keep A" it is in no group, so the next show starts it again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Shows_and_releases_keep_the_groups_of_a_layer(string script, string stack, string lastLog)
    {
        string[] steps = script.Split("; ");
        foreach (string step in steps)
        {
            // Cleared before the step, not after it, so that the hooks of the last step are still
            // there for the assertions.
            _stage.Log.Clear();
            Run(step);
        }

        Assert.Equal(stack, _stage.Stack());
        Assert.Equal(lastLog, string.Join(" ", _stage.Log));
    }

    /// <summary>
    /// Covering a screen must not deactivate its object: a routine started on A has to go on while
    /// B lies over it. Input is cut off twice, through the opacity group and through the disabled
    /// HitTester, and both must come back when B is released.
    /// </summary>
    [Fact]
    public void A_covered_screen_is_hidden_by_opacity_but_keeps_running()
    {
        UiStageFixture.LoggingScreen a = _stage.Show("A");
        int ticks = 0;
        a.StartRoutine(Count());
        _stage.Show("B", overlap: true);
        _stage.Game.RunFrames(3);

        OpacityGroup group = a.GetComponent<OpacityGroup>()!;
        Assert.True(a.SceneObject.ActiveInHierarchy);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.HitTesting));
        Assert.False(a.GetComponent<HitTester>()!.Enabled);
        // B covered A before the first frame ran, so A was not in the top group in any of the
        // three frames and got no refresh.
        Assert.Equal(0, a.Refreshes);
        // StartRoutine runs the routine up to its first yield at once, which makes 1; the three
        // frames add 3.
        Assert.Equal(4, ticks);

        _stage.Manager.ReleaseUI(_stage.Live("B"), true);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.HitTesting));
        Assert.True(a.GetComponent<HitTester>()!.Enabled);
        Assert.True(a.IsActive);

        // Endless on purpose: the count shows how often the routine was resumed and it lasts until
        // the stage is disposed.
        IEnumerator<object?> Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Top_screens_refresh_every_frame_from_the_last_to_the_first()
    {
        // Refresh hooks are logged on request only, as they come with every frame and would crowd
        // the other hooks out of the log.
        _stage.Show("A").LogRefresh = true;
        _stage.Show("B").LogRefresh = true;
        _stage.Show("T", layer: 1).LogRefresh = true;
        _stage.Log.Clear();

        _stage.Game.RunFrame();

        // Within layer 0 the order runs backwards, so B, shown last, comes before A. Layer 1
        // follows after layer 0.
        Assert.Equal(["B.refresh", "A.refresh", "T.refresh"], _stage.Log);
    }

    /// <summary>
    /// The receiver is the last screen of the top group on the highest layer that holds any. In the
    /// fourth case releasing T empties layer 1, so the key falls through to B on layer 0. The last
    /// case has no screens, and nobody may receive the key.
    /// </summary>
    public static TheoryData<string, string> BackCases => new()
    {
        { "show A; show B", "B" },
        { "show A; over B", "B" },
        { "show A; show1 T", "T" },
        { "show A; over B; show1 T; release T", "B" },
        { "show1 T", "T" },
        { string.Empty, string.Empty },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void The_back_key_reaches_only_the_topmost_screen_of_the_highest_layer(string script, string receiver)
    {
        // Splitting an empty script gives one empty step unless empty entries are removed, and Run
        // would fail on it when it reads the second word.
        foreach (string step in script.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            Run(step);
        }

        _stage.Log.Clear();
        _stage.Game.Input.PressKey(Key.Escape);
        _stage.Game.RunInput();

        Assert.Equal(receiver.Length == 0 ? [] : [$"{receiver}.back"], _stage.Log);
    }

    [Fact]
    public void Screens_draw_in_their_order_on_their_layer_root()
    {
        UiStageFixture.LoggingScreen a = _stage.Show("A");
        UiStageFixture.LoggingScreen b = _stage.Show("B");
        SceneObject layer0 = _stage.Manager.UILayers[0];

        Assert.Same(layer0, a.SceneObject.Parent);
        Assert.True(b.SceneObject.SiblingIndex > a.SceneObject.SiblingIndex);
        // Anchors from zero to one stretch the screen over its whole layer root.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (a.RectTransform!.AnchorMin, a.RectTransform.AnchorMax));

        // Showing a screen that is already up must still move it to the end of its siblings, so
        // that it draws above B.
        _stage.Show("A");
        Assert.True(a.SceneObject.SiblingIndex > b.SceneObject.SiblingIndex);
    }

    [Fact]
    public void Queries_tell_visible_and_on_top_across_layers()
    {
        UIManager m = _stage.Manager;
        UiStageFixture.LoggingScreen a = _stage.Show("A");
        UiStageFixture.LoggingScreen b = _stage.Show("B");
        // A and B share the top group, so both count as visible and active; the "on top" queries
        // single out B, the last one shown.
        Assert.Equal((true, false, true, false), (m.IsVisible(a), m.IsVisibleOnTop(a), m.IsActive(a), m.IsActiveOnTop(a)));
        Assert.Equal((true, true), (m.IsVisible(b), m.IsActiveOnTop(b)));

        UiStageFixture.LoggingScreen t = _stage.Show("T", layer: 1);
        // A screen on layer 1 takes visibility away from layer 0, but the active queries look at
        // B's own layer, where B is still on top.
        Assert.False(m.IsVisible(b));
        Assert.True(m.IsActiveOnTop(b));
        Assert.True(m.IsVisibleOnTop(t));

        _stage.Show("C", overlap: true);
        // C opened a new group over B's, so B is no longer active even on its own layer.
        Assert.False(m.IsActive(b));
        Assert.False(m.IsVisible(null));
    }

    [Fact]
    public void The_same_path_always_gives_the_same_instance_until_it_is_destroyed()
    {
        UiStageFixture.LoggingScreen first = _stage.Show("A");
        Assert.Same(first, _stage.Show("A"));
        _stage.Manager.ReleaseUI(first, false);
        // Released without destroying, the screen is deactivated and stays cached, which is why
        // the next show returns the same object. Destroying it also removes the cache entry for
        // its path.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(first, _stage.Show("A"));
        Assert.True(first.SceneObject.ActiveSelf);

        _stage.Manager.ReleaseUI(first, true);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.False(_stage.Manager.cachedUIData.ContainsKey("A"));
        Assert.NotSame(first, _stage.Show("A"));
    }

    [Fact]
    public void Releasing_a_screen_in_no_group_destroys_it_only_when_asked()
    {
        UiStageFixture.LoggingScreen a = _stage.Show("A");
        // This first release takes A out of its group and logs its removal; the log is cleared so
        // that the later calls can be checked for silence.
        _stage.Manager.ReleaseUI(a, false);
        _stage.Log.Clear();

        _stage.Manager.ReleaseUI(a, false);
        Assert.False(a.SceneObject.IsDestroyed);
        _stage.Manager.ReleaseUI(a, true);
        Assert.True(a.SceneObject.IsDestroyed);
        // Neither later release may call OnUIRemoved, as the screen had already left its group.
        Assert.Empty(_stage.Log);

        // The cache still names the path but holds no live instance: the next show builds a new screen.
        Assert.True(_stage.Manager.cachedUIData.ContainsKey("A"));
        UiStageFixture.LoggingScreen again = _stage.Show("A");
        Assert.NotSame(a, again);
        Assert.Equal(["A.active", "A.start"], _stage.Log);
    }

    [Fact]
    public void Instance_shows_always_add_an_entry_and_start_the_screen()
    {
        var placed = new SceneObject(_stage.Game.Host, "P", isRect: true);
        placed.AddComponent<HitTester>();
        UiStageFixture.LoggingScreen p = placed.AddComponent<UiStageFixture.LoggingScreen>();
        // A screen built by hand does not pass through the fixture's template, so it would write
        // to a list of its own unless it is given the shared log.
        p.Log = _stage.Log;
        // A scale other than one is set so that the assertion below can tell that showing the
        // screen resets it.
        placed.Transform.LocalScale = new System.Numerics.Vector2(3f, 3f);
        _stage.Show("A");
        _stage.Log.Clear();

        _stage.Manager.ShowUIOnTop(p, true);
        Assert.Equal("P | [A]", _stage.Stack());
        Assert.Equal(["A.deactive", "P.active", "P.start"], _stage.Log);
        Assert.Equal(System.Numerics.Vector2.One, placed.Transform.LocalScale);

        // Only screens in no group take this way in: shown again, the screen gets a second entry.
        _stage.Manager.ShowUIOnTop(p);
        Assert.Equal("P,P | [A]", _stage.Stack());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Show_without_overlap_puts_a_screen_on_top_only_when_asked(bool showTop)
    {
        _stage.Show("A");
        SceneObject layer = _stage.Manager.UILayers[0];
        var placed = new SceneObject("Q", layer, isRect: true);
        // Starting as first sibling makes the two cases differ: with showTop the screen must move
        // to the last index, without it the screen must remain at 0.
        placed.SetAsFirstSibling();
        placed.AddComponent<HitTester>();
        UiStageFixture.LoggingScreen q = placed.AddComponent<UiStageFixture.LoggingScreen>();
        q.Log = _stage.Log;
        _stage.Log.Clear();

        _stage.Manager.ShowUI(q, showTop);

        // The group order does not depend on showTop; Q is added after A in both cases, and the
        // flag affects the drawing order alone.
        Assert.Equal("A,Q", _stage.Stack());
        Assert.Equal(["Q.active", "Q.start"], _stage.Log);
        Assert.Equal(showTop ? layer.Children.Count - 1 : 0, placed.SiblingIndex);
    }

    [Fact]
    public void Screens_placed_under_a_layer_at_creation_are_shown_and_started()
    {
        // This test needs layers that already hold screens when a manager is added to them, so it
        // builds its own game instead of using the shared stage.
        using var game = new HeadlessGame();
        var log = new List<string>();
        UIManager first = UIStage.Create(game.UICamera);
        var placed = new SceneObject("P", first.UILayers[1], isRect: true);
        placed.AddComponent<HitTester>();
        placed.AddComponent<UiStageFixture.LoggingScreen>().Log = log;
        var hidden = new SceneObject("H", first.UILayers[1], isRect: true);
        hidden.AddComponent<UiStageFixture.LoggingScreen>().Log = log;
        hidden.SetActive(false);

        // The second manager takes over the first one's layers. On being added it becomes
        // Instance, then shows and starts the active screens it finds. H is inactive, so it gets
        // no hook and no entry.
        var manager = first.SceneObject.AddComponent(new UIManager { UILayers = first.UILayers, CameraUI = game.UICamera });

        Assert.Same(manager, UIManager.Instance);
        Assert.Equal(["P.active", "P.start"], log);
        Assert.Equal("P", string.Join(",", manager.VisibleUIs[1].ActiveControllers.Select(e => e.Controller.SceneObject.Name)));
    }

    [Fact]
    public void Release_all_destroys_every_screen_of_the_layer_and_leaves_one_empty_group()
    {
        UiStageFixture.LoggingScreen a = _stage.Show("A");
        UiStageFixture.LoggingScreen b = _stage.Show("B", overlap: true);
        _stage.Log.Clear();

        _stage.Manager.ReleaseAllUIInstances(0);

        // The upper group goes first. Releasing B alone would have brought A back with A.active;
        // here A must go straight to removed.
        Assert.Equal(["B.removed", "A.removed"], _stage.Log);
        Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed);
        Assert.Empty(_stage.Manager.cachedUIData);
        Assert.Equal(string.Empty, _stage.Stack());
        // The layer keeps one group with no screens and nothing hidden beneath it, ready for the
        // next show.
        Assert.Null(_stage.Manager.VisibleUIs[0].HiddenData);
    }

    [Fact]
    public void Destroying_the_manager_releases_layer_zero_and_clears_the_instance()
    {
        UiStageFixture.LoggingScreen a = _stage.Show("A");
        _stage.Manager.SceneObject.DestroyImmediate();
        Assert.True(a.SceneObject.IsDestroyed);
        // Instance is static and outlives the game, so it must be cleared, or later tests could
        // meet a destroyed manager.
        Assert.Null(UIManager.Instance);
    }

    [Fact]
    public void Check_and_load_builds_the_screen_in_the_background_once()
    {
        UIManager m = _stage.Manager;
        // With false the call just reports and starts nothing, as the next line shows; with true
        // it begins the load.
        Assert.False(m.CheckAndLoadUI("A", false));
        Assert.False(m.IsUILoaded("A", false));

        Assert.False(m.CheckAndLoadUI("A", true));
        // The flag of IsUILoaded asks for a built instance: the screen counts as loaded before one
        // exists.
        Assert.True(m.IsUILoaded("A", false));
        Assert.False(m.IsUILoaded("A", true));
        int frames = 0;
        // The call is repeated each frame until it reports true; the cap of 10 ends the loop if
        // the load never completes.
        while (!m.CheckAndLoadUI("A", true) && frames < 10)
        {
            _stage.Game.RunFrame();
            frames++;
        }

        SceneObject instance = m.GetLoadedUI("A")!;
        Assert.False(instance.ActiveSelf);
        Assert.Same(m.UILayers[0], instance.Parent);
        // Polling calls CheckAndLoadUI several times, and this shows that the repeats did not
        // build a second copy.
        Assert.Single(m.UILayers[0].Children, c => c.Name == "A");
        Assert.Empty(_stage.Log);

        // Shown, the built screen is the one that comes up, started then.
        Assert.Same(instance, _stage.Show("A").SceneObject);
        Assert.Equal(["A.active", "A.start"], _stage.Log);
    }

    [Fact]
    public void Preload_with_an_instance_builds_it_inactive_on_the_base_layer()
    {
        UIManager m = _stage.Manager;
        m.PreloadUI("B", createInstance: false);
        _stage.Game.RunFrames(3);
        Assert.True(m.IsUILoaded("B", false));
        // Without createInstance the screen is loaded but nothing is built. A later preload may
        // still ask for the instance.
        Assert.Null(m.GetLoadedUI("B"));

        m.PreloadUI("B", createInstance: true);
        Assert.True(_stage.Game.RunUntil(() => m.IsUILoaded("B", true), 5));
        Assert.False(m.GetLoadedUI("B")!.ActiveSelf);
    }

    [Fact]
    public void Cleaning_the_cache_destroys_the_listed_screens_a_frame_apart_and_forgets_the_rest()
    {
        UIManager m = _stage.Manager;
        UiStageFixture.LoggingScreen a = _stage.Show("A");
        UiStageFixture.LoggingScreen b = _stage.Show("B");
        UiStageFixture.LoggingScreen c = _stage.Show("C");
        _stage.Log.Clear();

        Routine clean = m.StartRoutine(m.CleanCachedUIInstances(["A", "B"]));
        // The routine's first step runs inside StartRoutine, so A goes at once. B follows a frame
        // later, and the routine ends the frame after that.
        Assert.Equal(["A.removed"], _stage.Log);
        _stage.Game.RunFrame();
        Assert.Equal(["A.removed", "B.removed"], _stage.Log);
        _stage.Game.RunFrame();

        Assert.True(clean.IsDone);
        Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed);
        Assert.False(c.SceneObject.IsDestroyed);
        // C stays on its layer, yet its cache entry is gone too: the cleanup empties the whole
        // cache, not just the listed names.
        Assert.Empty(m.cachedUIData);
        Assert.Equal("C", _stage.Stack());
    }

    [Fact]
    public void Interaction_switch_and_paths()
    {
        UIManager m = _stage.Manager;
        Assert.Equal("UI/PlayUI", m.GetUIPath("PlayUI"));
        Assert.True(m.IsUIInteractable);
        m.SetUIInteractable(false);
        Assert.False(m.IsUIInteractable);
        // The manager's switch acts on the input of the host, so turning it off stops UI input for
        // the whole game.
        Assert.False(_stage.Game.Host.Input.IsUIEnabled);
        m.SetUIInteractable(true);
        Assert.True(_stage.Game.Host.Input.IsUIEnabled);
    }

    /// <summary>
    /// Carries out one script step, a verb and a screen name separated by a space. "show1" is
    /// "show" on layer 1, and a new verb needs its own case here. Live can give null when no
    /// instance exists, and ReleaseUI must accept that: the script "release A" depends on it.
    /// </summary>
    private void Run(string step)
    {
        string[] parts = step.Split(' ');
        string name = parts[1];
        switch (parts[0])
        {
            case "show":
                _stage.Show(name);
                break;
            case "over":
                _stage.Show(name, overlap: true);
                break;
            case "show1":
                _stage.Show(name, layer: 1);
                break;
            case "release":
                _stage.Manager.ReleaseUI(_stage.Live(name), true);
                break;
            case "keep":
                _stage.Manager.ReleaseUI(_stage.Live(name), false);
                break;
        }
    }
}
