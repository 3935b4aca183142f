/*
 * Checks which UI object receives a pointer tap when objects overlap, are switched off or belong
 * to different roots. The tests build their scene in a HeadlessGame, run a frame, tap at a
 * button's window position and compare the click counts. xUnit makes a new instance of the class
 * for each test case, so _game and its scene are not shared between cases. The buttons are never
 * moved after they are created, and the overlap tests depend on them lying at the same place.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.UI;

public sealed class HitTestTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The returned function reads the captured local that the listener increments, so it gives the
    /// current count whenever it is called, not the count at the time of creation.
    /// </summary>
    private (Button Button, Func<int> Clicks) AddButton(string name, SceneObject? parent = null)
    {
        SceneObject obj = _game.CreateUIObject(name, parent, stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(200f, 100f);
        obj.AddComponent<Image>();
        Button button = obj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    private SceneObject AddScreen(string name)
    {
        SceneObject screen = _game.CreateUIObject(name);
        screen.AddComponent<UIRoot>();
        screen.AddComponent<HitTester>();
        return screen;
    }

    /// <summary>
    /// Each value stands for one change that the test's switch makes to an otherwise working scene.
    /// None is the control case, which proves that the button can be clicked at all.
    /// </summary>
    public enum Blocker
    {
        None,
        GroupHitTestingOff,
        GroupNotInteractable,
        /// <summary>
        /// Puts the group on the game's own UI root instead of on the button's panel, to show that
        /// the setting reaches down through a nested screen.
        /// </summary>
        GroupHitTestingOffAbove,
        HitTesterDisabled,
        DispatcherInactive,
        ButtonNotInteractable,
        ImageNotATarget,
        ObjectInactive,
    }

    // What stops a click on a button inside a screen, and whether a hit test still finds the button (the
    // dispatcher only stops the events).
    public static TheoryData<Blocker, bool, bool> Blockers => new()
    {
        { Blocker.None, true, true },
        { Blocker.GroupHitTestingOff, false, false },
        { Blocker.GroupHitTestingOffAbove, false, false },
        { Blocker.GroupNotInteractable, false, true },
        { Blocker.HitTesterDisabled, false, false },
        { Blocker.DispatcherInactive, false, true },
        { Blocker.ButtonNotInteractable, false, true },
        { Blocker.ImageNotATarget, false, false },
        { Blocker.ObjectInactive, false, false },
    };

    /// <summary>
    /// The two flags are checked separately because they can differ. For ButtonNotInteractable
    /// (false, true) the hit test still returns the button's image, yet the tap leaves the count at
    /// 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public void ClicksPassOnlyWhereNothingBlocksThem(Blocker blocker, bool clicked, bool hit)
    {
        SceneObject screen = AddScreen("Screen");
        SceneObject panel = _game.CreateUIObject("Panel", screen);
        (Button button, Func<int> clicks) = AddButton("Button", panel);
        // None has no case here, so the scene stays as it was built.
        switch (blocker)
        {
            case Blocker.GroupHitTestingOff:
                panel.AddComponent<OpacityGroup>().HitTesting = false;
                break;
            case Blocker.GroupHitTestingOffAbove:
                _game.UIRoot.SceneObject.AddComponent<OpacityGroup>().HitTesting = false;
                break;
            case Blocker.GroupNotInteractable:
                panel.AddComponent<OpacityGroup>().Interactable = false;
                break;
            case Blocker.HitTesterDisabled:
                screen.GetComponent<HitTester>()!.Enabled = false;
                break;
            case Blocker.DispatcherInactive:
                _game.InputDispatcher.SetActive(false);
                break;
            case Blocker.ButtonNotInteractable:
                button.Interactable = false;
                break;
            case Blocker.ImageNotATarget:
                button.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Blocker.ObjectInactive:
                panel.SetActive(false);
                break;
        }

        // The frame comes after the change, so that both the hit test and the tap meet the scene
        // in its blocked state.
        _game.RunFrame();
        // This point is in window coordinates, which Tap takes as they are. HitTest works in
        // screen coordinates, hence the conversion in the next step.
        Vector2 point = _game.WindowPointOf(button.RectTransform!);
        // The hit is compared with the Image, as that is the graphic the pointer meets. Where hit
        // is false, any other result passes, including null.
        Assert.Equal(hit, _game.Host.Input.HitTest(_game.Display.WindowToScreen(point)) == button.GetComponent<Image>());

        _game.Input.Tap(point);
        _game.RunInput();

        Assert.Equal(clicked ? 1 : 0, clicks());
    }

    [Fact]
    public void TheLaterSiblingIsOnTopAndTakesTheClick()
    {
        (Button below, Func<int> belowClicks) = AddButton("Below");
        (Button above, Func<int> aboveClicks) = AddButton("Above");
        _game.RunFrame();

        // The buttons overlap, so a tap aimed at Below lands on Above.
        _game.Click(below.RectTransform!);
        Assert.Equal((0, 1), (belowClicks(), aboveClicks()));

        // From here the names describe the old order: the tap aimed at Above now reaches Below,
        // which takes the counts from (0, 1) to (1, 1).
        below.SceneObject.SetAsLastSibling();
        _game.Click(above.RectTransform!);
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));
    }

    [Fact]
    public void AnInvisibleHitAreaAboveCatchesTheClick()
    {
        (Button button, Func<int> clicks) = AddButton("Button");
        SceneObject blocker = _game.CreateUIObject("Blocker");
        blocker.AddComponent<HitArea>();
        _game.RunFrame();

        _game.Click(button.RectTransform!);
        Assert.Equal(0, clicks());
        // The one quad is the button's image. The blocker caught the tap without drawing anything.
        Assert.Equal(1, _game.Backend.LastFrame.Quads);

        // With the same object still in place but no longer a target, the second tap gets through.
        // The total is 1 because the first tap was swallowed.
        blocker.GetComponent<HitArea>()!.RaycastTarget = false;
        _game.Click(button.RectTransform!);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void RootsOfAHigherSortOrderTakeInputAboveLowerOnes()
    {
        SceneObject low = AddScreen("Low");
        SceneObject high = AddScreen("High");
        high.GetComponent<UIRoot>()!.OverrideSorting = true;
        high.GetComponent<UIRoot>()!.SortOrder = 10;
        // Sibling order alone would now put High underneath, so only its sort order can explain
        // the result.
        high.SetAsFirstSibling();
        (Button lowButton, Func<int> lowClicks) = AddButton("LowButton", low);
        (_, Func<int> highClicks) = AddButton("HighButton", high);
        _game.RunFrame();

        _game.Click(lowButton.RectTransform!);

        Assert.Equal((0, 1), (lowClicks(), highClicks()));
    }

    [Fact]
    public void AGroupWithHitTestingOffLetsThePointerThroughToWhatIsBelow()
    {
        (Button below, Func<int> belowClicks) = AddButton("Below");
        SceneObject cover = _game.CreateUIObject("Cover");
        cover.AddComponent<Image>();
        OpacityGroup group = cover.AddComponent<OpacityGroup>();
        _game.RunFrame();

        // The cover's image takes this tap while its group still has its initial settings.
        _game.Click(below.RectTransform!);
        Assert.Equal(0, belowClicks());

        group.Alpha = 0f;
        group.HitTesting = false;
        _game.Click(below.RectTransform!);
        Assert.Equal(1, belowClicks());
    }

    [Fact]
    public void WithNoDispatcherInTheSceneTheUITakesInput()
    {
        (Button button, Func<int> clicks) = AddButton("Button");
        // Destroying the dispatcher differs from deactivating it: the DispatcherInactive case
        // above stops clicks, while a scene with no dispatcher lets them through.
        _game.InputDispatcher.DestroyImmediate();
        _game.RunFrame();

        _game.Click(button.RectTransform!);

        Assert.True(_game.Host.Input.IsUIEnabled);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// A graphic whose Draw is empty: it takes part in hit testing but adds no quads to the frame.
    /// </summary>
    private sealed class HitArea : Graphic
    {
        protected internal override void Draw(DrawContext context)
        {
        }
    }
}
