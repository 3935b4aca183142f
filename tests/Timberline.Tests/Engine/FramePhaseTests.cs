/*
 * Checks the phases of a frame in a complete headless game, with real pointer input, drawing and
 * presenting. `Probe` takes part in input, update, draw and end of frame, `Stepper` marks the
 * routine phase and `Doomed` reports its destruction, all into one list. The probe's `Recording`
 * flag limits the list to a single frame: the test switches it on, and the probe switches it off
 * in its end-of-frame step. The other tests count quads and presented frames at the backend.
 */
using System.Collections;

namespace Timberline.Tests.Engine;

public sealed class FramePhaseTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly List<string> _log = [];

    public void Dispose() => _game.Dispose();

    private sealed class Probe : Renderer, IPointerDownHandler
    {
        public List<string>? Log { get; set; }

        public bool Recording { get; set; }

        public SceneObject? ToDestroy { get; set; }

        public void OnPointerDown(PointerEventData eventData) => Note($"input@{Time.FrameCount}");

        protected internal override void Update()
        {
            if (!Recording)
            {
                return;
            }

            Note($"update@{Time.FrameCount}");
            ToDestroy?.Destroy();
            // Started from an update, but held back by its wait until drawing is done.
            StartRoutine(EndOfFrame());
        }

        protected internal override void Draw(DrawContext context) => Note("draw");

        private IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Note("end of frame");
            // Must come after the note, which is dropped when recording is off. Clearing it here
            // also lets the destruction entry show that it ran later, by reading False.
            Recording = false;
        }

        private void Note(string what)
        {
            if (Recording)
            {
                Log!.Add(what);
            }
        }
    }

    private sealed class Doomed : Component
    {
        /// <summary>
        /// Optional: one test uses this component only as an owner for its routine and leaves the
        /// callback unset.
        /// </summary>
        public Action? Destroyed { get; set; }

        protected internal override void OnDestroy() => Destroyed?.Invoke();
    }

    private sealed class Stepper : Component
    {
        public Func<bool>? Recording { get; set; }

        public List<string>? Log { get; set; }

        protected internal override void Start() => StartRoutine(Steps());

        private IEnumerator Steps()
        {
            // Loops forever and asks every frame, so its entry comes from the regular routine
            // step. A routine started in an update would take its first step during the updates
            // instead.
            while (true)
            {
                if (Recording!())
                {
                    Log!.Add("routine");
                }

                yield return null;
            }
        }
    }

    [Fact]
    public void OneFrameRunsInputUpdatesRoutinesDrawingEndOfFrameThenDestruction()
    {
        SceneObject target = _game.CreateUIObject("Target");
        target.AddComponent<Image>();
        Probe probe = target.AddComponent<Probe>();
        probe.Log = _log;
        var doomed = new SceneObject(_game.Host, "Doomed");
        doomed.AddComponent<Doomed>().Destroyed = () => _log.Add($"destroyed, still drawn: {probe.Recording}");
        probe.ToDestroy = doomed;
        var stepper = new SceneObject(_game.Host, "Stepper").AddComponent<Stepper>();
        stepper.Log = _log;
        stepper.Recording = () => probe.Recording;
        // A first frame lets the stepper start its routine and brings the count to 1, so the
        // recorded frame is number 2.
        _game.RunFrame();

        probe.Recording = true;
        _game.Host.RunOnMainThread(() => _log.Add("queued action"));
        // Only queues the press: the handler's entry reads "input@2", so it is delivered inside
        // the next frame and not by this call.
        _game.Input.PointerDown(_game.WindowPointOf(target.RectTransform!));
        _game.RunFrame();

        Assert.Equal(
            [
                "input@2",
                "queued action",
                "update@2",
                "routine",
                "draw",
                "end of frame",
                "destroyed, still drawn: False",
            ],
            _log);
        Assert.True(doomed.IsDestroyed);
        Assert.Null(_game.Host.Roots.FirstOrDefault(r => r.Name == "Doomed"));
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameButImmediateDoesNot()
    {
        Image image = _game.CreateUIObject("Image").AddComponent<Image>();
        _game.RunFrame();
        // The baseline includes the image. The count stays the same in the frame that destroys it
        // and is one lower in the frame after.
        int quads = _game.Backend.LastFrame.Quads;

        image.SceneObject.Destroy();
        Assert.False(image.SceneObject.IsDestroyed);
        _game.RunFrame();

        // Still drawn in the frame it was destroyed in, gone afterwards.
        Assert.Equal(quads, _game.Backend.LastFrame.Quads);
        Assert.True(image.SceneObject.IsDestroyed);
        _game.RunFrame();
        Assert.Equal(quads - 1, _game.Backend.LastFrame.Quads);

        Image other = _game.CreateUIObject("Other").AddComponent<Image>();
        _game.RunFrame();
        other.SceneObject.DestroyImmediate();
        Assert.True(other.SceneObject.IsDestroyed);
        _game.RunFrame();
        // The second image is gone before this frame is drawn, so the count is back at the
        // baseline without the first image.
        Assert.Equal(quads - 1, _game.Backend.LastFrame.Quads);
    }

    [Fact]
    public void TheFrameIsStillOpenForEndOfFrameWorkAndPresentedAfterIt()
    {
        var probe = new SceneObject(_game.Host, "Probe").AddComponent<Doomed>();
        bool openAtEnd = false;
        // Starts at -1, which no frame count can equal, so the test fails if the routine never
        // gets to its second step.
        long presentedAtEnd = -1;
        IEnumerator Capture()
        {
            yield return WaitForEndOfFrame.Instance;
            openAtEnd = _game.Host.Renderer.IsFrameOpen;
            presentedAtEnd = _game.Backend.FramesPresented;
        }

        probe.StartRoutine(Capture());
        long before = _game.Backend.FramesPresented;
        _game.RunFrame();

        Assert.True(openAtEnd);
        // No frame was presented between the start of `RunFrame` and the end-of-frame step; the
        // count goes up by one only afterwards. End-of-frame work can therefore still add to the
        // open frame.
        Assert.Equal(before, presentedAtEnd);
        Assert.Equal(before + 1, _game.Backend.FramesPresented);
        Assert.False(_game.Host.Renderer.IsFrameOpen);
    }
}
