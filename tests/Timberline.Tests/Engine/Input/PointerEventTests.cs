using System.Numerics;

namespace Timberline.Tests.Engine.Input;

public sealed class PointerEventTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly List<string> _events = [];

    public void Dispose() => _game.Dispose();

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string>? Events { get; set; }

        public string Label { get; set; } = string.Empty;

        public void OnPointerDown(PointerEventData e) => Events!.Add($"{Label} down");

        public void OnPointerUp(PointerEventData e) => Events!.Add($"{Label} up");

        public void OnPointerClick(PointerEventData e) => Events!.Add($"{Label} click");

        public void OnBeginDrag(PointerEventData e) => Events!.Add($"{Label} begin drag");

        public void OnDrag(PointerEventData e) => Events!.Add($"{Label} drag {e.Position.X:0}");

        public void OnEndDrag(PointerEventData e) => Events!.Add($"{Label} end drag");
    }

    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string>? Events { get; set; }

        public void OnPointerClick(PointerEventData e) => Events!.Add("click only");
    }

    private SceneObject Element(string name, float x, SceneObject? parent = null)
    {
        SceneObject obj = _game.CreateUIObject(name, parent, stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(200f, 200f);
        obj.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        obj.AddComponent<Image>();
        return obj;
    }

    private Recorder Record(SceneObject obj, string label)
    {
        Recorder r = obj.AddComponent<Recorder>();
        r.Events = _events;
        r.Label = label;
        return r;
    }

    [Fact]
    public void ATapIsDownUpClick()
    {
        SceneObject a = Element("A", 0f);
        Record(a, "A");
        _game.RunFrame();

        _game.Input.Tap(360f, 640f);
        _game.RunInput();

        Assert.Equal(["A down", "A up", "A click"], _events);
    }

    [Fact]
    public void UpOverAnotherElementIsNoClickAndTheUpGoesToWhereItWentDown()
    {
        Record(Element("A", -200f), "A");
        Record(Element("B", 200f), "B");
        _game.RunFrame();

        // Both are drag handlers too, so moving far drags A; the point here is who gets up and click.
        _game.Input.PointerDown(160f, 640f);
        _game.Input.NextFrame();
        _game.Input.MoveTo(560f, 640f);
        _game.Input.NextFrame();
        _game.Input.PointerUp();
        _game.RunInput();

        Assert.Equal(["A down", "A begin drag", "A drag 560", "A up", "A end drag"], _events);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAbove()
    {
        SceneObject parent = Element("Parent", 0f);
        Record(parent, "Parent");
        SceneObject child = Element("Child", 0f, parent);
        child.RectTransform!.SizeDelta = new Vector2(50f, 50f);
        _game.RunFrame();

        _game.Input.Tap(360f, 640f);
        _game.RunInput();

        Assert.Equal(["Parent down", "Parent up", "Parent click"], _events);
    }

    [Fact]
    public void ADragBeginsPastTheThresholdAndEndsOnUp()
    {
        SceneObject a = Element("A", 0f);
        a.RectTransform!.SizeDelta = new Vector2(720f, 200f);
        Record(a, "A");
        _game.RunFrame();

        _game.Input.PointerDown(300f, 640f);
        _game.Input.NextFrame();
        _game.Input.MoveTo(305f, 640f);
        _game.Input.NextFrame();
        _game.Input.MoveTo(320f, 640f);
        _game.Input.NextFrame();
        _game.Input.MoveTo(340f, 640f);
        _game.Input.NextFrame();
        _game.Input.PointerUp();
        _game.RunInput();

        // A drag of the same object that took the press may still click, as the pointer comes up on it.
        Assert.Equal(["A down", "A begin drag", "A drag 320", "A drag 340", "A up", "A click", "A end drag"], _events);
    }

    [Fact]
    public void DraggingAParentCancelsTheClickOfTheButtonItStartedOn()
    {
        SceneObject list = Element("List", 0f);
        list.RectTransform!.SizeDelta = new Vector2(720f, 400f);
        list.AddComponent<Recorder>();
        list.GetComponent<Recorder>()!.Events = [];
        SceneObject item = Element("Item", 0f, list);
        Button button = item.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _game.RunFrame();

        _game.Input.Drag(new Vector2(360f, 640f), new Vector2(380f, 640f));
        _game.RunInput();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPointerDown);

        _game.Input.Drag(new Vector2(360f, 640f), new Vector2(365f, 640f));
        _game.RunInput();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AnObjectWithOnlyAClickHandlerStillGetsTheClick()
    {
        SceneObject a = Element("A", 0f);
        a.AddComponent<ClickOnly>().Events = _events;
        _game.RunFrame();

        _game.Input.Tap(360f, 640f);
        _game.RunInput();

        Assert.Equal(["click only"], _events);
    }

    [Fact]
    public void EveryHandlerOnTheObjectGetsTheEvent()
    {
        SceneObject a = Element("A", 0f);
        Record(a, "first");
        Record(a, "second");
        _game.RunFrame();

        _game.Input.Tap(360f, 640f);
        _game.RunInput();

        Assert.Equal(["first down", "second down", "first up", "second up", "first click", "second click"], _events);
    }

    [Fact]
    public void SwitchingUIInputOffDropsThePressInProgress()
    {
        Record(Element("A", 0f), "A");
        _game.RunFrame();

        _game.Input.PointerDown(360f, 640f);
        _game.RunFrame();
        _game.InputDispatcher.SetActive(false);
        _game.Input.PointerUp();
        _game.RunInput();
        _game.InputDispatcher.SetActive(true);
        _game.RunFrame();

        Assert.Equal(["A down"], _events);
        Assert.True(_game.Host.Input.PointerPosition == new Vector2(360f, 640f));
    }

    [Fact]
    public void KeysAndTheBackActionLastOneFrame()
    {
        _game.Input.PressKey(Key.Escape);
        _game.Input.HoldKey(Key.Left);
        _game.RunFrame();
        InputSystem input = _game.Host.Input;
        Assert.True(input.BackPressed);
        Assert.True(input.GetKeyDown(Key.Left));
        Assert.True(input.GetKey(Key.Left));

        _game.RunFrame();
        Assert.False(input.BackPressed);
        Assert.False(input.GetKeyDown(Key.Left));
        Assert.True(input.GetKey(Key.Left));
        Assert.True(input.GetKeyUp(Key.Escape));

        _game.Input.ReleaseKey(Key.Left);
        _game.RunFrame();
        Assert.False(input.GetKey(Key.Left));
        Assert.True(input.GetKeyUp(Key.Left));
    }

    [Fact]
    public void APressAndReleaseQueuedTogetherTakeTwoFrames()
    {
        _game.Input.PointerDown(10f, 10f);
        _game.Input.PointerUp();

        _game.RunFrame();
        Assert.True(_game.Host.Input.PointerPressed);
        Assert.False(_game.Host.Input.PointerReleased);

        _game.RunFrame();
        Assert.True(_game.Host.Input.PointerReleased);
        Assert.False(_game.Host.Input.PointerHeld);
    }
}
