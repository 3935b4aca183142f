using System.Numerics;

namespace Timberline.Tests.Engine.UI;

/// <summary>
/// The one focus of the keys and the gamepad over a little screen of buttons laid out as a grid:
///   A B
///   C D
/// </summary>
public sealed class FocusNavigatorTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly List<string> _pressed = [];
    private readonly Button _a;
    private readonly Button _b;
    private readonly Button _c;
    private readonly Button _d;

    public FocusNavigatorTests()
    {
        _a = AddButton("A", new Vector2(-150f, 150f));
        _b = AddButton("B", new Vector2(150f, 150f));
        _c = AddButton("C", new Vector2(-150f, -150f));
        _d = AddButton("D", new Vector2(150f, -150f));
        _game.RunFrame();
    }

    private FocusNavigator Focus => _game.Host.Input.Focus;

    public void Dispose() => _game.Dispose();

    public static TheoryData<Key[], string> Walks => new()
    {
        { [Key.Tab], "A" },
        { [Key.Tab, Key.Tab], "B" },
        { [Key.Tab, Key.Tab, Key.Tab, Key.Tab], "D" },
        { [Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab], "A" },
        { [Key.Down], "A" },
        { [Key.Down, Key.Down], "C" },
        { [Key.Down, Key.Right], "B" },
        { [Key.Down, Key.Right, Key.Down], "D" },
        { [Key.Down, Key.Right, Key.Down, Key.Left, Key.Up], "A" },

        // Nothing further that way: the focus stays.
        { [Key.Down, Key.Left, Key.Up], "A" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TabWalksInReadingOrderAndTheArrowsGoToTheNearestThatWay(Key[] keys, string expected)
    {
        Press(keys);
        Assert.Equal(expected, Focus.Current?.SceneObject.Name);
        Assert.True(Focus.IsShown);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void ShiftTabWalksBackAndTheFirstKeyOnlyShowsWhereTheFocusIs()
    {
        _game.Input.HoldKey(Key.Shift);
        Press(Key.Tab, Key.Tab);
        _game.Input.ReleaseKey(Key.Shift);
        Assert.Equal("D", Focus.Current?.SceneObject.Name);

        Press(Key.Enter);
        Press(Key.Space);
        Assert.Equal(["D", "D"], _pressed);
    }

    [Fact]
    public void TheFirstKeyLandsOnTheDefaultAndPressesNothing()
    {
        _d.DefaultFocus = true;
        Press(Key.Enter);
        Assert.Same(_d, Focus.Current);
        Assert.Empty(_pressed);

        Press(Key.Enter);
        Assert.Equal(["D"], _pressed);
    }

    [Fact]
    public void APopupOverTheScreenTakesTheFocusAndGivesItBackWhenItGoes()
    {
        Press(Key.Tab, Key.Tab);
        Assert.Same(_b, Focus.Current);

        SceneObject popup = _game.CreateUIObject("Popup");
        popup.AddComponent<Image>().RaycastTarget = true;
        Button ok = AddButton("OK", Vector2.Zero, popup);
        ok.DefaultFocus = true;
        _game.RunFrames(2);
        Assert.Same(ok, Focus.Current);
        Assert.False(Focus.IsReachable(_b));

        // Under the popup nothing can be reached, whichever way the keys go.
        Press(Key.Up, Key.Tab, Key.Left);
        Assert.Same(ok, Focus.Current);

        popup.DestroyImmediate();
        _game.RunFrames(2);
        Assert.Same(_a, Focus.Current);
    }

    [Fact]
    public void DisabledOrUnnavigableControlsAreSkipped()
    {
        _b.Interactable = false;
        _c.Navigable = false;
        Press(Key.Tab, Key.Tab);
        Assert.Same(_d, Focus.Current);
        Press(Key.Enter);
        Assert.Equal(["D"], _pressed);
    }

    [Fact]
    public void WhileTheGameHoldsTheKeysTheyPassThroughUntilTabReachesAControl()
    {
        var claim = new Claim { ClaimsKeys = true };
        Focus.AddClaim(claim);
        Press(Key.Right, Key.Space);
        Assert.Null(Focus.Current);
        Assert.Empty(_pressed);

        Press(Key.Tab);
        Assert.Same(_a, Focus.Current);
        Press(Key.Space);
        Assert.Equal(["A"], _pressed);

        // An arrow gives the keys back to the game and is the game's.
        _game.Input.PressKey(Key.Right);
        _game.RunFrame();
        Assert.True(_game.Host.Input.GetKeyDown(Key.Right));
        Assert.Null(Focus.Current);

        // A control that asks for the focus gets it even so.
        _c.TakesFocus = true;
        _game.RunFrames(2);
        Assert.Same(_c, Focus.Current);
        Focus.RemoveClaim(claim);
    }

    [Fact]
    public void TheMouseHidesTheRingAndTheKeysBringItBack()
    {
        Press(Key.Tab);
        Assert.True(Focus.IsShown);
        _game.Input.MoveTo(100f, 100f);
        _game.RunInput();
        Assert.False(Focus.IsShown);
        Assert.Same(_a, Focus.Current);

        Press(Key.Tab);
        Assert.True(Focus.IsShown);
        Assert.Same(_b, Focus.Current);
    }

    [Fact]
    public void TheGamepadMovesPressesAndRepeatsWhileHeld()
    {
        HeadlessInput input = _game.Input;
        input.ConnectGamepad();

        // Plugged in with A held, it presses nothing.
        input.HoldButton(GamepadButton.A);
        _game.RunInput();
        input.ReleaseButton(GamepadButton.A);
        _game.RunInput();
        Assert.Empty(_pressed);

        input.PressButton(GamepadButton.DPadDown);
        _game.RunInput();
        Assert.Same(_a, Focus.Current);
        input.PressButton(GamepadButton.DPadRight);
        _game.RunInput();
        input.PressButton(GamepadButton.A);
        _game.RunInput();
        Assert.Equal(["B"], _pressed);

        // The stick leans down: one move at once, then it repeats only after a while.
        input.MoveStick(new Vector2(0.1f, -0.9f));
        _game.RunFrame();
        Assert.Same(_d, Focus.Current);
        input.MoveStick(new Vector2(-0.9f, 0.2f));
        _game.RunFrame();
        Assert.Same(_c, Focus.Current);
        input.MoveStick(Vector2.Zero);
        _game.RunFrame();

        // B is the back key; a pad pulled out leaves nothing held.
        input.PressButton(GamepadButton.B);
        _game.RunFrame();
        Assert.True(_game.Host.Input.BackPressed);
        input.HoldButton(GamepadButton.DPadUp);
        input.DisconnectGamepad();
        _game.RunInput();
        Assert.False(_game.Host.Input.State.Gamepad.IsHeld(GamepadButton.DPadUp));
        Assert.Same(_c, Focus.Current);
    }

    [Fact]
    public void AHeldDirectionRepeatsAfterADelay()
    {
        HeadlessInput input = _game.Input;
        input.ConnectGamepad();
        _game.RunFrames(2);

        // The game holds the keys, so the arrows reach it rather than the focus.
        var claim = new Claim { ClaimsKeys = true };
        Focus.AddClaim(claim);
        int presses = 0;
        _game.Host.InputPhase += () => presses += _game.Host.Input.GetKeyDown(Key.Down) ? 1 : 0;
        input.MoveStick(new Vector2(0f, -1f));
        _game.RunFrames(60);

        // At once, then after 0.4 s and every 0.14 s: 0.4, 0.54, 0.68, 0.82 and 0.96 s within the second.
        Assert.Equal(6, presses);
        // Coming back short of the let-go line still holds (1.1, 1.24 and 1.38 s); past it, nothing more.
        input.MoveStick(new Vector2(0f, -0.45f));
        _game.RunFrames(30);
        Assert.Equal(9, presses);
        input.MoveStick(new Vector2(0f, -0.2f));
        _game.RunFrames(30);
        Assert.Equal(9, presses);
        Focus.RemoveClaim(claim);
    }

    private Button AddButton(string name, Vector2 position, SceneObject? parent = null)
    {
        SceneObject obj = _game.CreateUIObject(name, parent, stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(200f, 100f);
        obj.RectTransform.AnchoredPosition = position;
        obj.AddComponent<Image>().RaycastTarget = true;
        Button button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => _pressed.Add(name));
        return button;
    }

    private void Press(params Key[] keys)
    {
        foreach (Key key in keys)
        {
            _game.Input.PressKey(key);
            _game.Input.NextFrame();
        }

        _game.RunInput();
    }

    private sealed class Claim : IKeyClaim
    {
        public bool ClaimsKeys { get; set; }
    }
}
