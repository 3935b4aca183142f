/*
 * Checks that SceneCloner.Clone makes a deep copy of a scene tree: one test compares placement,
 * layout and image state, the other follows references, event listeners and component state into
 * the copy. xUnit builds a new instance per test, so each gets its own EngineHost, released by
 * Dispose. Probe is a component holding several kinds of state for the clone to copy, remap or
 * leave behind, and its Awake records what was in place when it ran.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.Scene;

public sealed class SceneClonerTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_copy_has_the_same_tree_layout_and_look_under_the_new_parent()
    {
        var parent = new SceneObject(_host, "Parent", isRect: true);
        var original = new SceneObject("Digit", parent, isRect: true) { Layer = Layers.UI };
        RectTransform rect = original.RectTransform!;
        rect.AnchorMin = new Vector2(0.1f, 0.2f);
        rect.AnchorMax = new Vector2(0.3f, 0.4f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(12f, 34f);
        rect.LocalPosition = new Vector2(5f, 6f);
        rect.LocalScale = new Vector2(2f, 2f);
        Image image = original.AddComponent<Image>();
        image.Color = Color.Red;
        var hidden = new SceneObject("Hidden", original, isRect: true);
        hidden.SetActive(false);

        SceneObject copy = SceneCloner.Clone(original, parent);

        Assert.Equal(parent, copy.Parent);
        // The original sits at index 0 under the parent, so a copy appended after it gets index 1.
        Assert.Equal(1, copy.SiblingIndex);
        Assert.Equal("Digit", copy.Name);
        Assert.Equal(Layers.UI, copy.Layer);
        RectTransform r = copy.RectTransform!;
        // No two of these properties share a value, so a clone that mixed up two of them would
        // fail here.
        Assert.Equal((rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.LocalPosition, rect.LocalScale),
            (r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta, r.LocalPosition, r.LocalScale));
        Image copiedImage = copy.GetComponent<Image>()!;
        Assert.NotSame(image, copiedImage);
        Assert.Equal(Color.Red, copiedImage.Color);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
    }

    [Fact]
    public void References_inside_the_tree_point_to_the_copies_and_listeners_are_not_shared()
    {
        var outside = new SceneObject(_host, "Outside");
        var original = new SceneObject(_host, "Button", isRect: true);
        var label = new SceneObject("Label", original, isRect: true);
        Image labelImage = label.AddComponent<Image>();
        Button button = original.AddComponent<Button>();
        button.TargetGraphic = labelImage;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Probe probe = original.AddComponent<Probe>();
        probe.Other = outside;
        probe.Child = label;
        probe.Images = [labelImage];
        probe.Seen.Add("original");
        probe.Steps = probe.Seen.GetEnumerator();
        probe.Shade = Color.Red;
        probe.Name("label");

        // Cloning a component copies the whole object it sits on and returns the matching
        // component, which is why the copied Label and Button can be reached from it.
        Probe copy = SceneCloner.Clone(probe, null);

        SceneObject copiedLabel = copy.SceneObject.Find("Label")!;
        Assert.Same(copiedLabel, copy.Child);
        Assert.Same(outside, copy.Other);
        Assert.Same(copiedLabel.GetComponent<Image>(), copy.Images![0]);
        Assert.NotSame(probe.Images, copy.Images);
        Assert.Same(copiedLabel.GetComponent<Image>(), copy.GetComponent<Button>()!.TargetGraphic);
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.ListenerCount);
        // The list and the enumerator are not carried over, while the Image array above is rebuilt
        // with its elements remapped.
        Assert.Empty(copy.Seen);
        Assert.Null(copy.Steps);
        Assert.Equal((Color.Red, "label"), (copy.Shade, copy.Label));

        // The copy woke once more, counting on from the original's state, with its whole tree in place.
        Assert.True(copy.ChildImageAtAwake);
        Assert.Equal(1, probe.Awakes);
        Assert.Equal(2, copy.Awakes);
        Assert.Equal(0, clicks);
    }

    internal sealed class Probe : Component
    {
        public SceneObject? Other;
        public SceneObject? Child;
        public Image[]? Images;
        public List<string> Seen = [];
        public System.Collections.IEnumerator? Steps;

        public Color Shade { get; set; }

        /// <summary>
        /// The setter is private, so the clone has to copy this value without going through public
        /// members.
        /// </summary>
        public string? Label { get; private set; }

        public bool ChildImageAtAwake { get; private set; }

        public int Awakes { get; private set; }

        public void Name(string label) => Label = label;

        protected internal override void Awake()
        {
            // The count is copied before the clone wakes: 1 from the original plus this call gives
            // 2. Copying after Awake, or not at all, would leave 1.
            Awakes++;
            // Recomputed on each wake, so a true copied from the original cannot hide a clone that
            // woke before its children existed.
            ChildImageAtAwake = SceneObject.Find("Label")?.GetComponent<Image>() != null;
        }
    }
}
