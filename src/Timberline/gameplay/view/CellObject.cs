using Tessra.Common.UI;
using Tessra.Common.Utils;

/// <summary>
/// The board's cell view: a body image in the cell's colour, an overlay that pulses the colour a countdown cell is
/// about to take, and the countdown's remaining turns drawn in digits.
/// </summary>
public sealed class CellObject : Cell
{
    private const float PULSE_ALPHA = 0.9f;
    private const float PULSE_FADE = 0.5f;
    private const float PULSE_PAUSE = 2f;

    private readonly ActionEaseInterval _pulseAction = new() { duration = PULSE_FADE, tweenType = TweenFunc.TweenType.Linear };
    private SceneObject? _objNormal;
    private Image? _imageNextColor;
    private BitmapNumberUI? _turnObject;
    private Image? _image;
    private Sprite? _normalSprite;
    private PulseStage _pulse;
    private float _pauseLeft;

    internal enum PulseStage
    {
        Off,
        FadeIn,
        FadeOut,
        Pause,
    }

    /// <summary>The cell's body; its image shows the colour.</summary>
    public SceneObject? ObjNormal
    {
        get => _objNormal;
        init => _objNormal = value;
    }

    /// <summary>The overlay that pulses the colour the countdown cell will take.</summary>
    public Image? ImageNextColor
    {
        get => _imageNextColor;
        init => _imageNextColor = value;
    }

    /// <summary>The remaining turns of a countdown cell.</summary>
    public BitmapNumberUI? TurnObject
    {
        get => _turnObject;
        init => _turnObject = value;
    }

    public Image? Image => _image ??= _objNormal?.GetComponent<Image>();

    public bool IsPulsing => _pulse != PulseStage.Off;

    public override void Show(Sprite? sprite)
    {
        if (Image is { } image)
        {
            image.Alpha = 1f;
            if (sprite != null)
            {
                image.Sprite = sprite;
                _normalSprite = sprite;
            }
        }

        _objNormal?.SetActive(true);
        HideRemainTurn();
        StopCountdownEffect();
    }

    public override void Highlight(CellColor color)
    {
        if (Image is { } image)
        {
            _normalSprite = image.Sprite;
            image.Sprite = GameFlow.Instance?.GetHighlightSprite(color) ?? image.Sprite;
        }
    }

    public override void UnHighlight()
    {
        if (Image is { } image)
        {
            image.Sprite = _normalSprite;
        }
    }

    public override void ShowEffectCountdown(CellColor nextColor)
    {
        if (_pulse != PulseStage.Off || _imageNextColor is not { } overlay)
        {
            return;
        }

        overlay.Sprite = GameFlow.Instance?.GetCellSprite(nextColor);
        overlay.Alpha = 0f;
        overlay.SceneObject.SetActive(true);
        _pulseAction.Reset();
        _pulse = PulseStage.FadeIn;
        StepPulse();
    }

    public override void StopCountdownEffect()
    {
        if (_pulse == PulseStage.Off)
        {
            return;
        }

        _pulse = PulseStage.Off;
        _imageNextColor?.SceneObject.SetActive(false);
    }

    public override void ShowRemainTurn(int turn)
    {
        if (_turnObject is { } number)
        {
            number.SceneObject.SetActive(true);
            number.ShowNumber(turn);
        }
    }

    public override void HideRemainTurn() => _turnObject?.SceneObject.SetActive(false);

    protected override void Update()
    {
        if (_pulse != PulseStage.Off)
        {
            StepPulse();
        }
    }

    protected override void OnDisable()
    {
        // A view going back to the pool keeps no pulse running.
        StopCountdownEffect();
    }

    // The pulse, over and over: fade the overlay in, fade it out, rest; the same action serves both fades.
    private void StepPulse()
    {
        Image overlay = _imageNextColor!;
        switch (_pulse)
        {
            case PulseStage.FadeIn:
            case PulseStage.FadeOut:
                bool fadingIn = _pulse == PulseStage.FadeIn;
                if (_pulseAction.IsFinished)
                {
                    overlay.Alpha = fadingIn ? PULSE_ALPHA : 0f;
                    _pulseAction.Reset();
                    if (fadingIn)
                    {
                        _pulse = PulseStage.FadeOut;
                    }
                    else
                    {
                        _pulse = PulseStage.Pause;
                        _pauseLeft = PULSE_PAUSE;
                    }

                    return;
                }

                float f = _pulseAction.Step(Time.DeltaTime);
                overlay.Alpha = fadingIn ? PULSE_ALPHA * f : PULSE_ALPHA * (1f - f);
                return;
            case PulseStage.Pause:
                _pauseLeft -= Time.DeltaTime;
                if (_pauseLeft <= 0f)
                {
                    _pulse = PulseStage.FadeIn;
                    StepPulse();
                }

                return;
        }
    }
}
