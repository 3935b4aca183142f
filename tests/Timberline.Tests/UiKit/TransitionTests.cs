/*
 * Checks how SceneDirector runs scene transitions: the order of callbacks, the stepping of a
 * loader, and the fade cover drawn by an overlay camera. Every test gets a fresh game and
 * director, and the callbacks append to one shared log whose order is then compared. A hook on the
 * render backend separately records the alpha of each cover quad that is really drawn, so tests
 * can compare what the fade intends with what reaches the screen. Transitions begin either
 * directly or from inside a frame through StartInFrame.
 */
using Tessra.Common;
using Tessra.Common.Utils;

namespace Timberline.Tests.UiKit;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class TransitionTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly SceneDirector _director;
    private readonly List<string> _log = [];
    /// <summary>
    /// Filled by the backend hook only, so a cover that exists but is not drawn leaves no entry.
    /// </summary>
    private readonly List<float> _coverAlphas = [];

    public TransitionTests()
    {
        _director = SceneDirector.Create(_game.Host);
        // Quads are told apart by shader name; all others are ignored, which keeps the recorded
        // alphas free of ordinary scene drawing.
        _game.Backend.OnQuad = (Texture? _, RectF _, in Quad _, Color _, Material? material) =>
        {
            if (material?.ShaderName == ShaderNames.SCREEN_COLOR_OVERLAY)
            {
                _coverAlphas.Add(material.Color.A);
            }
        };
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_director_sets_up_its_overlay_camera_above_every_other_and_idles()
    {
        Camera camera = _director.OverlayCamera!;
        Assert.Same(_director, SceneDirector.Instance);
        Assert.Equal(Layers.SCREEN_OVERLAY, SceneDirector.OverlayLayer);
        Assert.Equal(Layers.SCREEN_OVERLAY, _director.SceneObject.Layer);
        // The highest depth puts this camera after the others, the mask limits it to the overlay
        // layer, and clearing depth only keeps the picture already drawn beneath the cover.
        Assert.Equal((float.MaxValue, Layers.MaskOf(Layers.SCREEN_OVERLAY), CameraClearFlags.DepthOnly, -1f, 1f),
            (camera.Depth, camera.CullingMask, camera.ClearFlags, camera.NearClipPlane, camera.FarClipPlane));
        Assert.False(camera.SceneObject.ActiveSelf);
        Assert.False(_director.IsRunningTransition());
    }

    [Fact]
    public void A_project_without_the_overlay_layer_is_told_so_each_time_it_is_looked_up()
    {
        using LogCapture capture = Log.Capture();
        // Renaming the layer makes the lookup by name fail. The layer table is static, so the
        // finally block must put the name back or later tests would find no overlay layer.
        Layers.Define(Layers.SCREEN_OVERLAY, "Renamed");
        try
        {
            Assert.Equal(-1, SceneDirector.OverlayLayer);
            Assert.Equal(-1, SceneDirector.OverlayLayer);
        }
        finally
        {
            Layers.Define(Layers.SCREEN_OVERLAY, SceneDirector.OVERLAY_LAYER_NAME);
        }

        // Two lookups give two errors, so a failed result is not remembered silently.
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "ScreenOverlay layer not found! Please add in your editor!"));
    }

    [Fact]
    public void A_plain_sequence_runs_every_callback_in_order_within_one_frame()
    {
        var transition = Logged(new SceneTransitionSequential());

        Routine run = _director.Transition(transition);

        // No frame has been run: without a loader or a fade, Transition goes through all four
        // steps before it returns.
        Assert.Equal(["out-enter", "out-finished", "in-enter", "in-finished"], _log);
        Assert.True(run.IsDone);
        Assert.False(_director.IsRunningTransition());
        Assert.False(_director.OverlayCamera!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_loader_is_stepped_until_it_finishes_while_the_screen_is_covered()
    {
        // The loader answers false, false, true. Each false is followed by one StepLoad, which
        // gives the two step-load entries below.
        var loader = new CountingLoader(_log, finishOnCheck: 3);
        var transition = Logged(new StepLogging(_log) { sceneLoader = loader });

        _director.Transition(transition);
        Assert.True(_director.IsRunningTransition());
        _game.RunFrames(3);

        // The old scene is prepared for replacement under cover: PreLoadDone and Load come only
        // after the way out has finished, and the way in starts only after ActiveScene.
        Assert.Equal(
            ["enter", "preload", "out-enter", "out-finished", "preload-done", "load", "step-load", "step-load", "active-scene", "in-enter", "in-finished", "end"],
            _log);
        Assert.False(_director.IsRunningTransition());
    }

    [Fact]
    public void A_zero_fade_runs_within_the_frame_and_its_cover_is_never_drawn()
    {
        var fade = Logged(new TransitionFade { duration = 0f, color = Color.Black });

        _director.Transition(fade);
        _game.RunFrame();

        Assert.Equal(["out-enter", "out-finished", "in-enter", "in-finished"], _log);
        // The cover must be gone both as a reference and as a child object, and the backend must
        // never have seen it.
        Assert.Null(fade.Cover);
        Assert.Null(_director.SceneObject.Find(TransitionFade.COVER_NAME));
        Assert.Empty(_coverAlphas);
    }

    /// <summary>
    /// With a step of 1/30 s, twenty frames add up to 0.6667 s, just short of 0.667, so each half
    /// needs a twenty-first.
    /// </summary>
    [Fact]
    public void The_app_flow_fade_covers_for_about_twenty_one_frames_each_way()
    {
        var fade = Logged(new TransitionFade
        {
            duration = 0.667f,
            tweenOut = TweenFunc.TweenType.Sine_EaseOut,
            tweenIn = TweenFunc.TweenType.Sine_EaseInOut,
        });
        int frame = 0;
        int swapFrame = -1;
        int endFrame = -1;
        // These two assignments replace the finish callbacks set by Logged; the two enter
        // callbacks still write to the log.
        fade.onStepOutDidFinish = () =>
        {
            swapFrame = frame;
            _log.Add($"swap at {fade.CoverColor.A}");
        };
        fade.onStepInDidFinish = () => endFrame = frame;

        var alphas = new List<float>();
        StartInFrame(fade);
        frame = 1;
        alphas.Add(fade.CoverColor.A);
        while (_director.IsRunningTransition() && frame < 100)
        {
            // Counted up before the frame runs, so a callback fired inside it reads the number of
            // the current frame. The limit of 100 stops a transition that never ends.
            frame++;
            _game.RunFrame();
            if (fade.Cover != null)
            {
                alphas.Add(fade.CoverColor.A);
            }
        }

        // Started on frame 1: the swap comes 21 frames later, the end 21 after that.
        Assert.Equal(22, swapFrame);
        Assert.Equal(43, endFrame);
        Assert.Contains("swap at 1", _log);
        Assert.Equal((0f, 0f, 0f), (fade.color.R, fade.color.G, fade.color.B));

        // Frame by frame the cover rises from nothing to full, then falls back towards nothing; every frame but
        // the first (fully transparent, so nothing to draw) reaches the screen.
        Assert.Equal(42, alphas.Count);
        Assert.Equal(0f, alphas[0]);
        Assert.Equal(1f, alphas[21]);
        Assert.True(alphas[^1] > 0f && alphas[^1] < 0.05f);
        Assert.Equal(alphas.Skip(1), _coverAlphas);
        Assert.Null(_director.SceneObject.Find(TransitionFade.COVER_NAME));
    }

    /// <summary>
    /// The shortest lets a half finish within very few frames, the longest spreads it over many;
    /// the outcome must be the same.
    /// </summary>
    public static TheoryData<float> Durations => [0.01f, 0.05f, 0.3f, 1f];

    [Theory]
    [MemberData(nameof(Durations))]
    public void A_fade_swaps_under_a_full_cover_and_ends_uncovered(float duration)
    {
        // The colour's own alpha of 0.5 does not limit the cover, which still reaches 1 at the
        // swap.
        var fade = new TransitionFade { duration = duration, color = new Color(0.2f, 0.4f, 0.6f, 0.5f) };
        fade.onStepOutEnter = () => _log.Add("out-enter");
        fade.onStepOutDidFinish = () => _log.Add($"swap {fade.CoverColor.A}");
        fade.onStepInEnter = () => _log.Add($"in-enter {fade.CoverColor.A}");
        fade.onStepInDidFinish = () => _log.Add($"in-finished {fade.CoverColor.A} {fade.Cover != null}");

        StartInFrame(fade);
        _game.RunUntil(() => !_director.IsRunningTransition(), 200);

        // The last entry shows that the cover still exists, at alpha 0, when the final callback
        // runs; it is removed only afterwards. Alphas are compared as text, so they must be
        // exactly 1 and 0.
        Assert.Equal(["out-enter", "swap 1", "in-enter 1", "in-finished 0 True"], _log);
        Assert.Null(fade.Cover);
        Assert.All(_coverAlphas, a => Assert.InRange(a, 0f, 1f));
    }

    [Fact]
    public void A_second_transition_started_during_the_first_runs_alongside_it()
    {
        var slow = Logged(new TransitionFade { duration = 0.5f });
        _director.Transition(slow);
        _game.RunFrames(2);
        var quick = new SceneTransitionSequential { onStepInDidFinish = () => _log.Add("quick done") };

        _director.Transition(quick);

        Assert.Contains("quick done", _log);
        // The flag reads false once the quick transition ends, although the first fade's cover is
        // still up.
        Assert.False(_director.IsRunningTransition());
        Assert.NotNull(slow.Cover);
        _game.RunFrames(40);
        Assert.Contains("in-finished", _log);
    }

    [Fact]
    public void The_quad_fills_the_overlay_view()
    {
        Mesh mesh = _director.CreateQuadMesh();
        float h = Camera.UI_ORTHOGRAPHIC_SIZE;
        // The view is 720x1280, so the half width is the half height times 0.5625.
        float w = h * 720f / 1280f;
        System.Numerics.Vector2[] expected = [new(-w, -h), new(-w, h), new(w, -h), new(w, h)];
        for (int i = 0; i < 4; i++)
        {
            Assert.True(System.Numerics.Vector2.Distance(expected[i], mesh.Vertices[i]) < 1e-5f, $"corner {i}: {mesh.Vertices[i]}");
        }

        // Both triangles share the diagonal between corners 1 and 2 and turn the same way,
        // clockwise with y up.
        Assert.Equal([0, 1, 2, 3, 2, 1], mesh.Triangles);
    }

    /// <summary>Starts it from inside a frame, as the game does, so its first step is drawn that frame.</summary>
    private void StartInFrame(TransitionDelegate transition)
    {
        // The start is only queued here; the RunFrame that follows carries it out.
        _game.Host.RunOnMainThread(() => _director.Transition(transition));
        _game.RunFrame();
    }

    /// <summary>
    /// Overwrites all four step callbacks and returns the same instance, so a test can wrap a new
    /// transition and then replace single callbacks.
    /// </summary>
    private T Logged<T>(T transition)
        where T : SceneTransitionSequential
    {
        transition.onStepOutEnter = () => _log.Add("out-enter");
        transition.onStepOutDidFinish = () => _log.Add("out-finished");
        transition.onStepInEnter = () => _log.Add("in-enter");
        transition.onStepInDidFinish = () => _log.Add("in-finished");
        return transition;
    }

    /// <summary>
    /// Logs the overridable steps, which Logged does not cover since it sets only the callback
    /// fields.
    /// </summary>
    private sealed class StepLogging(List<string> log) : SceneTransitionSequential
    {
        public override void Enter() => log.Add("enter");

        public override void End() => log.Add("end");

        public override void StepLoad(float dt) => log.Add("step-load");
    }

    private sealed class CountingLoader(List<string> log, int finishOnCheck) : SceneLoader
    {
        private int _checks;

        public void PreLoad() => log.Add("preload");

        public void Load() => log.Add("load");

        /// <summary>
        /// Asking changes the answer: each call counts, and the result turns true at the given
        /// check and stays so.
        /// </summary>
        public bool IsFinished() => ++_checks >= finishOnCheck;

        public void PreLoadDone() => log.Add("preload-done");

        public void ActiveScene() => log.Add("active-scene");
    }
}
