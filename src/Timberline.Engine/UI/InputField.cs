/*
 * Keeps a string and a caret index in step while the player edits, and shows both through a label,
 * a placeholder and a caret image built on demand. Focus is held by the host's input, not here:
 * activating and deactivating only ask it to change. Typed characters and assigned text pass the
 * same character and length rules, and edits end in Changed, which refreshes the view before
 * listeners run. The caret is redrawn separately on every Update, since moving it changes no text.
 */
using System.Numerics;
using System.Text;

namespace Timberline.Engine;

/// <summary>
/// Text entry: the pointer going down on it gives it the keys; typed text goes in at the caret, Backspace and
/// Delete remove, the arrows, Home and End move the caret, Enter submits (single line) or breaks the line
/// (multi-line). Its <see cref="TextComponent"/> shows the text, <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    public const float CARET_BLINK_SECONDS = 0.5f;

    private string _text = string.Empty;
    private Image? _caret;

    public TextLabel? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public InputFieldLineType LineType { get; set; }

    public InputFieldContentType ContentType { get; set; }

    /// <summary>0: no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public float CaretWidth { get; set; } = 3f;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>The editing ended (focus lost or Enter on a single line).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter on a single-line field.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => SceneObject.Host.Input.FocusedField == this;

    /// <summary>
    /// Stays between 0 and the text length; Insert and the removals index the string with it
    /// unchecked, so code that shortens the text must move it too.
    /// </summary>
    public int CaretPosition { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            string filtered = Filter(value ?? string.Empty);
            // Compared after filtering, so an assignment that differs only in rejected characters
            // raises no event and leaves the caret alone. It also ends the recursion when a
            // listener writes the same text back.
            if (filtered == _text)
            {
                return;
            }

            _text = filtered;
            CaretPosition = _text.Length;
            Changed();
        }
    }

    public void ActivateInputField()
    {
        if (IsInteractable())
        {
            SceneObject.Host.Input.SetFocus(this);
        }
    }

    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            SceneObject.Host.Input.SetFocus(null);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            ActivateInputField();
            // The caret goes to the end wherever the press landed.
            CaretPosition = _text.Length;
        }
    }

    internal void OnFocusLost()
    {
        RefreshView();
        OnEndEdit.Invoke(Text);
    }

    /// <summary>
    /// Applies typed text first, then removals, then caret moves, and reports them with one change
    /// event. Enter comes last, so submit listeners read the finished text.
    /// </summary>
    internal void ProcessKeys(InputState state)
    {
        bool changed = false;
        foreach (char c in state.TypedText)
        {
            changed |= Insert(c);
        }

        if (state.WasPressed(Key.Backspace) && CaretPosition > 0)
        {
            // Removes the character before the caret: "abc" with the caret at 2 becomes "ac" with
            // the caret at 1. Delete takes the one after it, so there the caret stays.
            _text = _text.Remove(CaretPosition - 1, 1);
            CaretPosition--;
            changed = true;
        }

        if (state.WasPressed(Key.Delete) && CaretPosition < _text.Length)
        {
            _text = _text.Remove(CaretPosition, 1);
            changed = true;
        }

        if (state.WasPressed(Key.Left))
        {
            CaretPosition = Math.Max(0, CaretPosition - 1);
        }

        if (state.WasPressed(Key.Right))
        {
            CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        }

        if (state.WasPressed(Key.Home))
        {
            CaretPosition = 0;
        }

        if (state.WasPressed(Key.End))
        {
            CaretPosition = _text.Length;
        }

        if (changed)
        {
            Changed();
        }

        if (state.WasPressed(Key.Enter))
        {
            if (LineType == InputFieldLineType.MultiLine)
            {
                if (Insert('\n'))
                {
                    Changed();
                }
            }
            else
            {
                OnSubmit.Invoke(Text);
                // Listeners run first, while the field still has the focus; if one of them moves
                // it elsewhere, this call does nothing.
                DeactivateInputField();
            }
        }
    }

    /// <summary>
    /// Text that was never assigned has raised no change, so the placeholder needs this first
    /// refresh.
    /// </summary>
    protected internal override void Start() => RefreshView();

    protected internal override void Update()
    {
        base.Update();
        UpdateCaret();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
        if (_caret != null)
        {
            // UpdateCaret runs only from Update, so the caret is hidden here as well.
            _caret.Enabled = false;
        }
    }

    private bool Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return false;
        }

        // A line break is judged by line type alone, because Accepts would refuse it as a control
        // character.
        if (c == '\n' ? LineType != InputFieldLineType.MultiLine : !Accepts(c))
        {
            return false;
        }

        _text = _text.Insert(CaretPosition, c.ToString());
        CaretPosition++;
        return true;
    }

    private bool Accepts(char c) => ContentType switch
    {
        InputFieldContentType.EmailAddress => char.IsLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c, StringComparison.Ordinal),
        _ => !char.IsControl(c),
    };

    /// <summary>
    /// Skips refused characters and keeps the rest: with a limit of 3 on a standard single-line
    /// field, "a\nbcd" gives "abc".
    /// </summary>
    private string Filter(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if ((CharacterLimit > 0 && sb.Length >= CharacterLimit) || (c == '\n' ? LineType != InputFieldLineType.MultiLine : !Accepts(c)))
            {
                continue;
            }

            sb.Append(c);
        }

        return sb.ToString();
    }

    private void Changed()
    {
        RefreshView();
        OnValueChanged.Invoke(Text);
    }

    private void RefreshView()
    {
        if (TextComponent is { } label)
        {
            label.Text = Text;
        }

        if (Placeholder is { } placeholder)
        {
            placeholder.Enabled = _text.Length == 0;
        }
    }

    private void UpdateCaret()
    {
        // Unscaled time sets the blink: with a half-second phase, 1.3 s leaves 0.3 and shows the
        // caret, 1.7 s leaves 0.7 and hides it.
        bool show = IsFocused && TextComponent is { IsActiveAndEnabled: true }
            && (Time.UnscaledTimeSinceStart % (2 * CARET_BLINK_SECONDS)) < CARET_BLINK_SECONDS;
        if (!show)
        {
            if (_caret != null)
            {
                _caret.Enabled = false;
            }

            return;
        }

        TextLabel label = TextComponent!;
        if (_caret == null)
        {
            var obj = new SceneObject("Caret", isRect: true, parent: label.SceneObject);
            _caret = obj.AddComponent<Image>();
            _caret.RaycastTarget = false;
        }

        _caret.Enabled = true;
        _caret.Color = CaretColor;
        Vector2 local = label.GetCaretLocalPosition(CaretPosition);
        RectTransform caretRect = _caret.RectTransform!;
        caretRect.AnchorMin = new Vector2(0.5f, 0.5f);
        caretRect.AnchorMax = new Vector2(0.5f, 0.5f);
        caretRect.Pivot = new Vector2(0f, 1f);
        caretRect.SizeDelta = new Vector2(CaretWidth, label.FontSize);
        // The anchors sit at the label's centre, so the centre is subtracted from the local point;
        // the pivot makes that point the caret's top left corner.
        caretRect.AnchoredPosition = local - label.RectTransform!.Rect.Center;
    }
}
