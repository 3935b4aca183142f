/*
 * Drives input fields, a slider, a button and UI events through a headless game and checks what a
 * player would see. Each test builds its controls, runs a frame so that they are laid out, queues
 * input on the game's fake input and then runs it before asserting. Input that is queued but not
 * run has no effect yet, so the helpers Type and Press end with RunInput. xUnit creates a new
 * instance, and with it a new game, for each test.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.UI;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a field with its text and placeholder labels as children, then runs a frame so that
    /// its rectangle is in place before a test clicks it. A limit of 0 means no limit.
    /// </summary>
    private InputField AddField(InputFieldLineType lineType = InputFieldLineType.SingleLine, InputFieldContentType content = InputFieldContentType.Standard, int limit = 0)
    {
        SceneObject obj = _game.CreateUIObject("Field", stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(600f, 200f);
        obj.AddComponent<Image>();
        InputField field = obj.AddComponent<InputField>();
        field.LineType = lineType;
        field.ContentType = content;
        field.CharacterLimit = limit;
        field.TextComponent = _game.CreateUIObject("Text", obj).AddComponent<TextLabel>();
        field.Placeholder = _game.CreateUIObject("Placeholder", obj).AddComponent<TextLabel>();
        _game.RunFrame();
        return field;
    }

    private void Type(string text)
    {
        _game.Input.TypeText(text);
        _game.RunInput();
    }

    /// <summary>
    /// Ends an input frame after each key, so that pressing the same key twice counts as two
    /// presses rather than one.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (Key key in keys)
        {
            _game.Input.PressKey(key);
            _game.Input.NextFrame();
        }

        _game.RunInput();
    }

    [Fact]
    public void AFieldTakesKeysOnlyOnceThePointerWentDownOnIt()
    {
        InputField field = AddField();
        Type("ignored");
        Assert.Equal(string.Empty, field.Text);

        _game.Click(field.RectTransform!);
        Assert.True(field.IsFocused);
        Type("hello");
        // The caret goes from the end to "hel|lo" and Backspace leaves "he|lo". The typed L makes
        // "heL|lo", then End with Backspace gives "heLl" and Home with Delete gives "eLl".
        Press(Key.Left, Key.Left, Key.Backspace);
        Type("L");
        Press(Key.End, Key.Backspace, Key.Home, Key.Delete);

        Assert.Equal("eLl", field.Text);
        Assert.Equal("eLl", field.TextComponent!.Text);
        Assert.False(field.Placeholder!.Enabled);
    }

    /// <summary>
    /// Each row holds the content type, the limit, the input and the text that is left. The limit
    /// of 5 cuts "truncated" to "trunc"; an email address loses its space but keeps plus,
    /// underscore, hyphen and dot.
    /// </summary>
    public static TheoryData<InputFieldContentType, int, string, string> Filters => new()
    {
        { InputFieldContentType.Standard, 0, "two words", "two words" },
        { InputFieldContentType.Standard, 5, "truncated", "trunc" },
        { InputFieldContentType.EmailAddress, 0, "player one@example.org", "playerone@example.org" },
        { InputFieldContentType.EmailAddress, 0, "a+b_c@x-y.io", "a+b_c@x-y.io" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void TypedAndSetTextKeepToTheFieldsRules(InputFieldContentType content, int limit, string typed, string expected)
    {
        InputField field = AddField(content: content, limit: limit);
        _game.Click(field.RectTransform!);
        Type(typed);
        Assert.Equal(expected, field.Text);

        // Assigning the raw text has to pass through the same filter as typing, so the expected
        // result does not change.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void EnterSubmitsASingleLineAndBreaksAMultiLine()
    {
        InputField single = AddField();
        var submitted = new List<string>();
        var ended = new List<string>();
        single.OnSubmit.AddListener(submitted.Add);
        single.OnEndEdit.AddListener(ended.Add);
        _game.Click(single.RectTransform!);
        Type("a@b.c");
        Press(Key.Enter);
        Assert.Equal(["a@b.c"], submitted);
        Assert.Equal(["a@b.c"], ended);
        Assert.False(single.IsFocused);

        // Both fields get the same size and place from AddField, so the first must go before the
        // click meant for the second.
        single.SceneObject.DestroyImmediate();
        InputField multi = AddField(InputFieldLineType.MultiLine);
        _game.Click(multi.RectTransform!);
        Type("line one");
        Press(Key.Enter);
        Type("line two");
        Assert.Equal("line one\nline two", multi.Text);
        Assert.True(multi.IsFocused);
    }

    [Fact]
    public void PressingElsewhereEndsTheEditAndTheCaretShowsOnlyWhileFocused()
    {
        InputField field = AddField();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _game.Click(field.RectTransform!);
        Type("abc");
        _game.RunFrame();
        Image? caret = field.TextComponent!.SceneObject.Find("Caret")?.GetComponent<Image>();
        Assert.NotNull(caret);
        Assert.True(caret.Enabled);

        // The caret stands after the third character: three advances of half the font size from the centred line.
        float lineWidth = 3 * field.TextComponent.FontSize * HeadlessRenderBackend.ADVANCE_PER_PIXEL;
        // A centred line of width w runs from -w/2 to w/2, so a caret after its last character
        // stands at w/2.
        Assert.Equal(lineWidth / 2f, caret.RectTransform!.AnchoredPosition.X, 3);

        // This point lies outside the centred 600 by 200 field, so the press takes the focus away
        // and ends the edit with the text typed so far.
        _game.Input.Tap(10f, 10f);
        _game.RunInput();

        Assert.False(field.IsFocused);
        Assert.Equal(["abc"], ended);
        Assert.False(caret.Enabled);
    }

    [Fact]
    public void ASliderFollowsThePointerAcrossItsRectangle()
    {
        SceneObject obj = _game.CreateUIObject("Slider", stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(400f, 40f);
        obj.AddComponent<Image>();
        Slider slider = obj.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        SceneObject fill = _game.CreateUIObject("Fill", obj);
        slider.FillRect = fill.RectTransform;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        _game.RunFrame();

        // The slider spans x 160–560 in the window.
        _game.Input.Drag(new Vector2(260f, 640f), new Vector2(660f, 640f), steps: 2);
        _game.RunInput();

        // The pointer goes through x 260, 460 and 660. The first two give (260 - 160) / 400 * 10 =
        // 2.5 and (460 - 160) / 400 * 10 = 7.5; the last is past the right edge and is clamped to
        // 10.
        Assert.Equal([2.5f, 7.5f, 10f], values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, fill.RectTransform!.AnchorMax.X);

        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        slider.SetValueWithoutNotify(-5f);
        Assert.Equal(0f, slider.Value);
        // Three changes came from the drag and one from rounding 3.4 to 3. The silent set clamps
        // -5 to the minimum of 0 but adds no call.
        Assert.Equal(4, values.Count);
    }

    [Fact]
    public void AButtonShowsItsStatesAndAGroupCanDisableIt()
    {
        var atlas = new SpriteAtlas();
        foreach (string name in new[] { "normal", "highlighted", "pressed", "disabled" })
        {
            atlas.Add(name, new RgbaImage(4, 4));
        }

        atlas.Pack(_game.Backend);
        SceneObject obj = _game.CreateUIObject("Button", stretch: false);
        Image image = obj.AddComponent<Image>();
        // The image's own sprite is also the highlighted one, so the checks before the press and
        // after the release expect the same sprite whether the button is at rest or highlighted.
        image.Sprite = atlas["highlighted"];
        Button button = obj.AddComponent<Button>();
        button.Transition = SelectionTransition.SpriteSwap;
        button.SpriteState = new SpriteState(atlas["highlighted"], atlas["pressed"], atlas["disabled"]);
        _game.RunFrame();
        Assert.Same(atlas["highlighted"], image.ActiveSprite);

        _game.Input.PointerDown(_game.WindowPointOf(obj.RectTransform!));
        _game.RunFrame();
        Assert.Same(atlas["pressed"], image.ActiveSprite);
        _game.Input.PointerUp();
        _game.RunInput();
        Assert.Same(atlas["highlighted"], image.ActiveSprite);

        // The group sits on the UI root, above the button, so its setting has to reach the button
        // through the hierarchy.
        OpacityGroup group = _game.UIRoot.SceneObject.AddComponent<OpacityGroup>();
        group.Interactable = false;
        _game.RunFrame();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Same(atlas["disabled"], image.ActiveSprite);

        button.Transition = SelectionTransition.ColorTint;
        _game.RunFrame();
        Assert.Equal(ColorBlock.Default.Disabled, image.StateTint);
    }

    [Fact]
    public void ListenersChangedDuringAnEventTakeEffectFromTheNextCall()
    {
        var clicked = new UIEvent();
        var calls = new List<string>();
        // Declared before the lambda is assigned, because the lambda captures the variable in
        // order to remove itself.
        Action? self = null;
        self = () =>
        {
            calls.Add("self");
            clicked.RemoveListener(self!);
            clicked.AddListener(() => calls.Add("late"));
        };
        clicked.AddListener(self);
        clicked.AddListener(() => calls.Add("other"));

        // The first call runs "self" and "other", though "self" removes itself and adds "late"
        // meanwhile. The second call runs the changed list, "other" and then "late".
        clicked.Invoke();
        clicked.Invoke();

        Assert.Equal(["self", "other", "other", "late"], calls);
    }
}
