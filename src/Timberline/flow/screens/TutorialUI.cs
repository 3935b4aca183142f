using System.Collections;
using System.Numerics;
using Tessra.Common.UI;
using Tessra.Common.Utils;

/// <summary>
/// The tutorial's layer over the game: the score zone with the help message and the instruction panel, the hint
/// hand that taps or drags, the pulsing highlight of the limit line and the skip button. The director drives it;
/// the hint and highlight routines belong to this screen and end with it.
/// </summary>
public sealed class TutorialUI : UIController
{
    public const float SCORE_ZONE_FADE_SECONDS = 0.5f;
    public const float TOUCH_HINT_FRAME_SECONDS = 0.1f;
    public const float DRAG_HINT_MOVE_SECONDS = 1.5f;
    public const float DRAG_HINT_FADE_SECONDS = 0.15f;
    public const float HIGHLIGHT_HALF_SECONDS = 0.6f;
    public const float HIGHLIGHT_SCALE = 1.1f;

    /// <summary>World units kept free above the confirm button and below the limit line round the message box.</summary>
    public const float MESSAGE_GAP = 0.06f;

    /// <summary>The message box shrinks no further than this to fit under the limit line.</summary>
    public const float MIN_MESSAGE_SCALE = 0.66f;

    private Sprite?[] _spriteHintHand = [];
    private OpacityGroup? _groupScoreZone;
    private TextLabel? _helpMessageText;
    private SceneObject? _objHintHand;
    private SceneObject? _groupInstruction;
    private SceneObject? _highlightGameOverLine;
    private Image? _handImage;
    private Routine? _hintRoutine;
    private Routine? _highlightRoutine;
    private bool _playHighlightEffect;
    private Vector2 _messageLowPosition;
    private float _lineWorldY = float.NaN;

    /// <summary>The two hand pictures the touch hint alternates; the first is also the drag hint's.</summary>
    public Sprite?[] SpriteHintHand
    {
        get => _spriteHintHand;
        init => _spriteHintHand = value;
    }

    /// <summary>The group that fades in at each step and out after it.</summary>
    public OpacityGroup? GroupScoreZone
    {
        get => _groupScoreZone;
        init => _groupScoreZone = value;
    }

    /// <summary>The help message; its parent is the message box.</summary>
    public TextLabel? HelpMessageText
    {
        get => _helpMessageText;
        init => _helpMessageText = value;
    }

    /// <summary>The hint hand; its first image child shows the hand.</summary>
    public SceneObject? ObjHintHand
    {
        get => _objHintHand;
        init => _objHintHand = value;
    }

    /// <summary>The instruction panel with its confirm button.</summary>
    public SceneObject? GroupInstruction
    {
        get => _groupInstruction;
        init => _groupInstruction = value;
    }

    /// <summary>The highlight laid over the limit line.</summary>
    public SceneObject? GameOverLineHighlight
    {
        get => _highlightGameOverLine;
        init => _highlightGameOverLine = value;
    }

    /// <summary>Where the message box goes when the board reaches down to its usual place: over the board's top rows.</summary>
    public Vector2 MessageHighPosition { get; init; }

    /// <summary>
    /// The world height the drag hint's hand must stay above: the top of the hand pieces, so the hand neither
    /// covers the next piece nor hangs off the bottom of the screen. Negative infinity: no floor.
    /// </summary>
    public float DragHintFloorY { get; set; } = float.NegativeInfinity;

    public Action? OnSkip { get; set; }

    public Action? OnConfirmTutorial { get; set; }

    public bool IsHighlightingGameOverLine => _playHighlightEffect;

    public bool IsHintShown => _objHintHand?.ActiveSelf ?? false;

    public Image? HandImage => _handImage;

    /// <summary>Whether the last hint shown was a drag (else a touch).</summary>
    public bool IsDragHint { get; private set; }

    /// <summary>Where the last hint touched, or where its drag started, in the world.</summary>
    public Vector2 HintFrom { get; private set; }

    /// <summary>Where the last hint's drag ended; the touch point for a touch hint.</summary>
    public Vector2 HintTo { get; private set; }

    public void ShowInstructionGroup() => _groupInstruction?.SetActive(true);

    public IEnumerator ShowTutorialScoreZone()
    {
        _groupScoreZone?.SceneObject.SetActive(true);
        _groupInstruction?.SetActive(false);
        var action = new ActionEaseInterval { duration = SCORE_ZONE_FADE_SECONDS, tweenType = TweenFunc.TweenType.Circ_EaseOut };
        while (!action.IsFinished)
        {
            SetScoreZoneAlpha(action.Step(Time.DeltaTime));
            yield return null;
        }

        SetScoreZoneAlpha(1f);
    }

    /// <summary>Fades the score zone out; it stays active, only transparent.</summary>
    public IEnumerator FadeOutScoreZoneUI()
    {
        var action = new ActionEaseInterval { duration = SCORE_ZONE_FADE_SECONDS, tweenType = TweenFunc.TweenType.Circ_EaseOut };
        while (!action.IsFinished)
        {
            SetScoreZoneAlpha(1f - action.Step(Time.DeltaTime));
            yield return null;
        }

        SetScoreZoneAlpha(0f);
    }

    /// <summary>The instruction panel's confirm button.</summary>
    public void ConfirmTutorial()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        OnConfirmTutorial?.Invoke();
    }

    /// <summary>The skip button.</summary>
    public void Skip()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        OnSkip?.Invoke();
    }

    public void ShowHelpMessage(string message)
    {
        if (_helpMessageText == null)
        {
            return;
        }

        _helpMessageText.SceneObject.Parent?.SetActive(true);
        _helpMessageText.Text = message;
    }

    public void HideHelpMessage() => _helpMessageText?.SceneObject.Parent?.SetActive(false);

    /// <summary>
    /// Keeps the message box clear of the cells: in its usual place under the board while the board leaves room
    /// above <paramref name="boardBottomWorldY"/>; else, while an instruction shows (no piece to move), between its
    /// confirm button and the limit line, smaller if it must, so the whole board and the line stay in sight; else
    /// over the board's top rows, away from the limit line.
    /// </summary>
    public void PlaceHelpMessage(float boardBottomWorldY)
    {
        if (_helpMessageText?.SceneObject.Parent?.RectTransform is not { } box)
        {
            return;
        }

        box.LocalScale = Vector2.One;
        box.LocalPosition = _messageLowPosition;
        Span<Vector2> corners = stackalloc Vector2[4];
        box.GetWorldCorners(corners);
        if (corners[1].Y > boardBottomWorldY && !FitUnderTheLine(box, corners[1].Y - corners[0].Y))
        {
            box.LocalPosition = MessageHighPosition;
        }
    }

    // The room between the instruction's confirm button and the limit line, if the box fits there at two thirds of
    // its size or more.
    private bool FitUnderTheLine(RectTransform box, float height)
    {
        if (_groupInstruction is not { ActiveSelf: true } group || float.IsNaN(_lineWorldY) || height <= 0f
            || group.GetComponentInChildren<Button>()?.RectTransform is not { } confirm)
        {
            return false;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        confirm.GetWorldCorners(corners);
        float floor = MathF.Max(corners[1].Y, corners[2].Y) + MESSAGE_GAP;
        float room = _lineWorldY - MESSAGE_GAP - floor;
        float scale = MathF.Min(1f, room / height);
        if (scale < MIN_MESSAGE_SCALE)
        {
            return false;
        }

        box.LocalScale = new Vector2(scale, scale);
        box.Position = new Vector2(box.Position.X, floor + (height * scale / 2f));
        return true;
    }

    public bool IsHelpMessageHigh => _helpMessageText?.SceneObject.Parent?.Transform.LocalPosition == MessageHighPosition;

    public string HelpMessage => _helpMessageText?.Text ?? string.Empty;

    public bool IsHelpMessageShown => _helpMessageText?.SceneObject.Parent?.ActiveSelf ?? false;

    public void ShowHintTouchHand(Vector2 pos)
    {
        StopHint();
        IsDragHint = false;
        HintFrom = HintTo = pos;
        _hintRoutine = StartRoutine(TouchHint(pos));
    }

    public void ShowHintDragHand(Vector2 fromPos, Vector2 toPos)
    {
        StopHint();
        IsDragHint = true;
        if (_handImage != null)
        {
            _handImage.Sprite = HandSprite(0);
            _handImage.SetNativeSize();
            _handImage.Alpha = 1f;
        }

        // The drag runs level, high enough that the whole hand clears the pieces.
        float lift = MathF.Max(0f, DragHintFloorY + HandDepth(fromPos) - MathF.Min(fromPos.Y, toPos.Y));
        fromPos.Y += lift;
        toPos.Y += lift;
        HintFrom = fromPos;
        HintTo = toPos;

        _hintRoutine = StartRoutine(DragHint(fromPos, toPos));
    }

    // How far the hand's picture reaches below its fingertip when the tip is at the point, in world units.
    private float HandDepth(Vector2 at)
    {
        if (_objHintHand == null || _handImage?.RectTransform is not { } rect)
        {
            return 0f;
        }

        _objHintHand.Transform.Position = at;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        float lowest = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        return at.Y - lowest;
    }

    /// <summary>Hides the hand; a running hint ends at its next check.</summary>
    public void HideHintHand() => _objHintHand?.SetActive(false);

    public void HighlightGameOverLine()
    {
        _playHighlightEffect = true;
        if (_highlightRoutine is { IsDone: false })
        {
            return;
        }

        _highlightRoutine = StartRoutine(PulseGameOverLine());
    }

    public void UnHighlightGameOverLine()
    {
        _playHighlightEffect = false;
        if (_highlightRoutine != null)
        {
            StopRoutine(_highlightRoutine);
            _highlightRoutine = null;
        }

        if (_highlightGameOverLine != null)
        {
            _highlightGameOverLine.Transform.LocalScale = Vector2.One;
            _highlightGameOverLine.SetActive(false);
        }
    }

    /// <summary>Lays the highlight over the limit line, which sits at this height in the world.</summary>
    public void PlaceGameOverLine(float worldY)
    {
        _lineWorldY = worldY;
        if (_highlightGameOverLine != null)
        {
            Transform line = _highlightGameOverLine.Transform;
            line.Position = new Vector2(line.Position.X, worldY);
        }
    }

    protected override void Awake()
    {
        _messageLowPosition = _helpMessageText?.SceneObject.Parent?.Transform.LocalPosition ?? Vector2.Zero;
        if (_objHintHand != null)
        {
            foreach (SceneObject child in _objHintHand.Children)
            {
                if (child.GetComponent<Image>() is { } image)
                {
                    _handImage = image;
                    break;
                }
            }
        }
    }

    protected override void OnUIRemoved()
    {
        StopHint();
        UnHighlightGameOverLine();
    }

    private void StopHint()
    {
        if (_hintRoutine != null)
        {
            StopRoutine(_hintRoutine);
            _hintRoutine = null;
        }
    }

    private Sprite? HandSprite(int index) => index < _spriteHintHand.Length ? _spriteHintHand[index] : null;

    private void SetScoreZoneAlpha(float alpha) => _groupScoreZone?.Alpha = alpha;

    private IEnumerator TouchHint(Vector2 pos)
    {
        SceneObject hand = _objHintHand!;
        hand.SetActive(true);
        hand.Transform.Position = pos;
        _handImage?.Alpha = 1f;
        int frame = 0;

        // One wait for every step: the hint blinks for as long as the player takes, and allocates nothing meanwhile.
        var wait = new WaitForSeconds(TOUCH_HINT_FRAME_SECONDS);
        while (hand.ActiveSelf)
        {
            _handImage?.Sprite = HandSprite(frame);
            frame = 1 - frame;
            yield return wait;
        }
    }

    private IEnumerator DragHint(Vector2 from, Vector2 to)
    {
        SceneObject hand = _objHintHand!;
        hand.SetActive(true);
        var move = new ActionEaseInterval { duration = DRAG_HINT_MOVE_SECONDS, tweenType = TweenFunc.TweenType.Linear };
        var fade = new ActionEaseInterval { duration = DRAG_HINT_FADE_SECONDS, tweenType = TweenFunc.TweenType.Circ_EaseOut };
        _handImage?.Color = Color.White;
        var hold = new WaitForSeconds(DRAG_HINT_FADE_SECONDS);
        while (hand.ActiveSelf)
        {
            hand.Transform.Position = from;
            SetHandAlpha(0f);
            fade.Reset();
            while (!fade.IsFinished)
            {
                SetHandAlpha(fade.Step(Time.DeltaTime));
                yield return null;
            }

            SetHandAlpha(1f);
            yield return hold;

            while (!move.IsFinished)
            {
                hand.Transform.Position = Vector2.Lerp(from, to, move.Step(Time.DeltaTime));
                yield return null;
            }

            hand.Transform.Position = to;
            yield return hold;

            fade.Reset();
            while (!fade.IsFinished)
            {
                SetHandAlpha(1f - fade.Step(Time.DeltaTime));
                yield return null;
            }

            SetHandAlpha(0f);
            move.Reset();
        }
    }

    private IEnumerator PulseGameOverLine()
    {
        SceneObject line = _highlightGameOverLine!;
        line.SetActive(true);
        var grow = new ActionEaseInterval { duration = HIGHLIGHT_HALF_SECONDS, tweenType = TweenFunc.TweenType.Sine_EaseOut };
        var shrink = new ActionEaseInterval { duration = HIGHLIGHT_HALF_SECONDS, tweenType = TweenFunc.TweenType.Sine_EaseOut };
        while (_playHighlightEffect)
        {
            grow.Reset();
            while (!grow.IsFinished)
            {
                line.Transform.LocalScale = new Vector2(Lerp(1f, HIGHLIGHT_SCALE, grow.Step(Time.DeltaTime)));
                yield return null;
            }

            line.Transform.LocalScale = new Vector2(HIGHLIGHT_SCALE);
            shrink.Reset();
            while (!shrink.IsFinished)
            {
                line.Transform.LocalScale = new Vector2(Lerp(HIGHLIGHT_SCALE, 1f, shrink.Step(Time.DeltaTime)));
                yield return null;
            }

            line.Transform.LocalScale = Vector2.One;
        }
    }

    private static float Lerp(float from, float to, float f) => from + ((to - from) * f);

    private void SetHandAlpha(float alpha) => _handImage?.Alpha = alpha;
}
