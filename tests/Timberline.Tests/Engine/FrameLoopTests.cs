/*
 * Runs an engine host one tick at a time and compares the exact sequence of component hooks with
 * an expected list. `Recorder` components write label, hook and frame number into the shared
 * `_log`, and the phase handlers add their own entries. Hooks called before the first tick carry
 * frame 0. Tests clear `_log` after a first tick when the start-up entries are not of interest.
 */
using System.Collections;

namespace Timberline.Tests.Engine;

/// <summary>The order of one frame, the start hooks and deferred destruction, driven frame by frame.</summary>
public sealed class FrameLoopTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = [];

        public string Label { get; set; } = "c";

        /// <summary>
        /// Runs after the update entry is logged, so whatever it triggers appears behind that entry
        /// in the list.
        /// </summary>
        public Action? OnUpdate { get; set; }

        protected internal override void Awake() => Log.Add($"{Label} awake {Time.FrameCount}");

        protected internal override void OnEnable() => Log.Add($"{Label} enable {Time.FrameCount}");

        protected internal override void Start() => Log.Add($"{Label} start {Time.FrameCount}");

        protected internal override void Update()
        {
            Log.Add($"{Label} update {Time.FrameCount}");
            OnUpdate?.Invoke();
        }

        protected internal override void OnDisable() => Log.Add($"{Label} disable {Time.FrameCount}");

        protected internal override void OnDestroy() => Log.Add($"{Label} destroy {Time.FrameCount}");
    }

    [Fact]
    public void AFrameRunsItsPhasesInOrder()
    {
        var obj = new SceneObject(_host, "o");
        Recorder c = Add(obj, "c");
        // Gets awake, enable and start out of the way, so the next tick is an ordinary frame with
        // number 2.
        _host.Tick(0.1f);
        _log.Clear();
        _host.InputPhase += () => _log.Add("input");
        _host.DrawPhase += () => _log.Add("draw");
        c.OnUpdate = () =>
        {
            if (_host.Time.FrameCount == 2)
            {
                // The first step runs inside `StartRoutine`, while updates are still going on. The
                // step after `yield return null` would belong to the next frame, so "routine" must
                // not appear in the list.
                c.StartRoutine(Body());
                obj.Destroy();
            }
        };
        _host.RunOnMainThread(() => _log.Add("queued"));
        IEnumerator Body()
        {
            _log.Add("routine first step");
            yield return null;
            _log.Add("routine");
        }

        _host.Tick(0.1f);

        // Queued actions run between input and updates. The object destroyed during its update is
        // still there for the draw phase and gets its disable and destroy hooks last.
        Assert.Equal(["input", "queued", "c update 2", "routine first step", "draw", "c disable 2", "c destroy 2"], _log);
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateAndAComponentAddedDuringUpdatesStartsNextFrame()
    {
        var obj = new SceneObject(_host, "o");
        Recorder a = Add(obj, "a");
        a.OnUpdate = () =>
        {
            if (_host.Time.FrameCount == 1)
            {
                // Awake and enable run at once inside `AddComponent`, but start waits for frame 2.
                // There it comes before the updates, so "b start 2" stands ahead of "a update 2".
                Add(obj, "b");
            }
        };

        _host.Tick(0.1f);
        _host.Tick(0.1f);

        Assert.Equal(["a awake 0", "a enable 0", "a start 1", "a update 1", "b awake 1", "b enable 1", "b start 2", "a update 2", "b update 2"], _log);
    }

    [Fact]
    public void AnInactiveComponentStartsWhenItFirstBecomesActive()
    {
        var obj = new SceneObject(_host, "o");
        obj.SetActive(false);
        Recorder c = Add(obj, "c");
        _host.Tick(0.1f);
        // The object and the component each block activation. Activating the object in frame 1 is
        // not enough, as the component is off; enabling it after frame 2 calls `OnEnable` at once,
        // and start follows in frame 3. Awake ran at frame 0 despite the inactive object.
        c.Enabled = false;
        obj.SetActive(true);
        _host.Tick(0.1f);
        c.Enabled = true;
        _host.Tick(0.1f);
        _host.Tick(0.1f);

        Assert.Equal(["c awake 0", "c enable 2", "c start 3", "c update 3", "c update 4"], _log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndDestroyImmediateDoesNot()
    {
        var parent = new SceneObject(_host, "parent");
        var child = new SceneObject("child", parent: parent);
        Add(parent, "p");
        Add(child, "c");
        var other = new SceneObject(_host, "other");
        Add(other, "o");
        _host.Tick(0.1f);
        _log.Clear();
        bool seenAtDraw = false;
        // Checked while drawing, because by the time `Tick` returns the parent is already gone.
        _host.DrawPhase += () => seenAtDraw |= !parent.IsDestroyed && parent.Find("child") == child;

        parent.Destroy();
        // The second call must have no effect: each destroy hook appears only once in the list.
        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        _host.Tick(0.1f);

        Assert.True(seenAtDraw);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, _host.Roots);
        // All three still update in the frame of destruction. Then the child is taken down before
        // its parent, each with disable ahead of destroy.
        Assert.Equal(["p update 2", "c update 2", "o update 2", "c disable 2", "c destroy 2", "p disable 2", "p destroy 2"], _log);

        _log.Clear();
        other.DestroyImmediate();
        // The hooks have already run without another tick, so they still carry frame 2.
        Assert.Equal(["o disable 2", "o destroy 2"], _log);
        _log.Clear();
        _host.Tick(0.1f);
        Assert.Empty(_log);
    }

    private Recorder Add(SceneObject obj, string label)
    {
        // Log and label must be set before the component is added, because `Awake` runs inside
        // `AddComponent` and already writes to the log.
        var recorder = new Recorder { Log = _log, Label = label };
        return obj.AddComponent(recorder);
    }
}
