using System.Collections;

namespace Timberline.Tests.Engine;

/// <summary>The order of one frame, the start hooks and deferred destruction, driven frame by frame.</summary>
public sealed class FrameLoopTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    public sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = [];

        public string Label { get; set; } = "c";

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
        _host.Tick(0.1f);
        _log.Clear();
        _host.InputPhase += () => _log.Add("input");
        _host.DrawPhase += () => _log.Add("draw");
        c.OnUpdate = () =>
        {
            if (_host.Time.FrameCount == 2)
            {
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
        c.Enabled = false;
        obj.SetActive(true);
        _host.Tick(0.1f);
        c.Enabled = true;
        _host.Tick(0.1f);
        _host.Tick(0.1f);

        Assert.Equal(["c awake 0", "c enable 2", "c start 3", "c update 3", "c update 4"], _log);
    }

    public static TheoryData<string, Action<SceneObject, Recorder>, Action<SceneObject, Recorder>> LateStarts => new()
    {
        // Each: how it is set up before the first frame, and what brings it to life after two frames.
        { "disabled at once, enabled later", (_, c) => c.Enabled = false, (_, c) => c.Enabled = true },
        { "enabled and disabled again before its first frame", (_, c) => { c.Enabled = false; c.Enabled = true; c.Enabled = false; }, (_, c) => c.Enabled = true },
        { "under an inactive parent", (parent, _) => parent.SetActive(false), (parent, _) => parent.SetActive(true) },
        { "parent switched off and on before its first frame, then off", (parent, _) => { parent.SetActive(false); parent.SetActive(true); parent.SetActive(false); }, (parent, _) => parent.SetActive(true) },
        { "parent and itself both off", (parent, c) => { parent.SetActive(false); c.Enabled = false; }, (parent, c) => { c.Enabled = true; parent.SetActive(true); } },
    };

    // A component that is not live when it is added still gets its start hook once, on the frame it first runs, before its first update.
    [Theory]
    [MemberData(nameof(LateStarts))]
    public void AComponentThatComesToLifeLateStartsExactlyOnceBeforeItsFirstUpdate(string name, Action<SceneObject, Recorder> setUp, Action<SceneObject, Recorder> bringToLife)
    {
        _ = name;
        var parent = new SceneObject(_host, "parent");
        var obj = new SceneObject("o", parent: parent);
        Recorder c = Add(obj, "c");
        setUp(parent, c);
        _host.Tick(0.1f);
        _host.Tick(0.1f);
        bringToLife(parent, c);
        _host.Tick(0.1f);

        // Switched off and on again, it is not started a second time.
        c.Enabled = false;
        parent.SetActive(false);
        _host.Tick(0.1f);
        parent.SetActive(true);
        c.Enabled = true;
        _host.Tick(0.1f);

        Assert.Equal(["c start 3", "c update 3", "c update 5"], _log.Where(l => l.Contains("start") || l.Contains("update")));
    }

    [Fact]
    public void AComponentEnabledDuringAnotherUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        var obj = new SceneObject(_host, "o");
        Recorder a = Add(obj, "a");
        Recorder b = Add(obj, "b");
        b.Enabled = false;
        a.OnUpdate = () =>
        {
            if (_host.Time.FrameCount == 2)
            {
                b.Enabled = true;
            }
        };

        _host.Tick(0.1f);
        _host.Tick(0.1f);
        _host.Tick(0.1f);

        Assert.Equal(["a start 1", "a update 1", "a update 2", "b start 3", "a update 3", "b update 3"], _log.Where(l => l.Contains("start") || l.Contains("update")));
    }

    [Fact]
    public void ACopyOfAnInactiveTreeStartsOnceWhenItIsSwitchedOn()
    {
        var template = new SceneObject(_host, "template");
        Add(template, "c");
        template.SetActive(false);
        _host.Tick(0.1f);
        _log.Clear();

        SceneObject copy = SceneCloner.Clone(template, null);
        _host.Tick(0.1f);
        copy.SetActive(true);
        _host.Tick(0.1f);
        copy.SetActive(false);
        copy.SetActive(true);
        _host.Tick(0.1f);

        Assert.Equal(["c start 3", "c update 3", "c update 4"], copy.GetComponent<Recorder>()!.Log.Where(l => l.Contains("start") || l.Contains("update")));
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
        _host.DrawPhase += () => seenAtDraw |= !parent.IsDestroyed && parent.Find("child") == child;

        parent.Destroy();
        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        _host.Tick(0.1f);

        Assert.True(seenAtDraw);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, _host.Roots);
        Assert.Equal(["p update 2", "c update 2", "o update 2", "c disable 2", "c destroy 2", "p disable 2", "p destroy 2"], _log);

        _log.Clear();
        other.DestroyImmediate();
        Assert.Equal(["o disable 2", "o destroy 2"], _log);
        _log.Clear();
        _host.Tick(0.1f);
        Assert.Empty(_log);
    }

    private Recorder Add(SceneObject obj, string label)
    {
        var recorder = new Recorder { Log = _log, Label = label };
        return obj.AddComponent(recorder);
    }
}
