/*
 * Runs one score popup of the BounceCellPlayer as a routine in two phases. Begin stores the
 * chain's values and starts the delay; Setup then takes a text from the player's pool and places
 * it. Play runs Appear until its interval ends, then Fade, which stores the text again. Both
 * phases share one interval, reset between them.
 */
using System.Numerics;
using Tessra.Common.Utils;

/// <summary>
/// A chain's points popping up over its cells, kept inside the allowed area: after the delay the text fades in
/// (full at two thirds of the appearance), stays a moment, fades out and goes back to the pool. Kept for reuse.
/// </summary>
internal sealed class BonusScoreShow : DelayedEffect
{
    private const float APPEAR = 0.25f;
    private const float HOLD = 0.2f;
    private const float FADE = 0.15f;
    private const float LOW_ALPHA = 0.25f;

    private static readonly WaitForSeconds _hold = new(HOLD);

    private readonly ActionEaseInterval _action = new() { tweenType = TweenFunc.TweenType.Circ_EaseOut };
    private TextLabel? _text;
    private bool _fading;
    private int _bonusScore;
    private int _streak;
    private Vector2 _worldPos;
    private CellColor _color;

    public BonusScoreShow(BounceCellPlayer player)
        : base(player)
    {
    }

    public BonusScoreShow Begin(int bonusScore, int streak, Vector2 worldPos, float delay, CellColor cellColor)
    {
        _bonusScore = bonusScore;
        _streak = streak;
        _worldPos = worldPos;
        _color = cellColor;
        // A recycled show still holds its last run's state; with _fading left true, Play would
        // skip the appearance.
        _text = null;
        _fading = false;
        Start(delay);
        return this;
    }

    protected override bool Show()
    {
        Setup();
        return true;
    }

    protected override bool Play() => _fading ? Fade() : Appear();

    /// <summary>
    /// Only the reference is let go here; the player's Reset stores the active texts itself.
    /// </summary>
    protected override void Drop() => _text = null;

    protected override void Recycle() => Player.Recycle(this);

    private void Setup()
    {
        TextLabel text = Player.TakeScore();
        _text = text;
        Player.SetupScoreBonusText(text, _bonusScore, _streak, _color);
        Vector2 p = Player.ToScoreLayer(_worldPos);
        Vector2 area = Player.BonusArea;
        // Only the top and sides are limited: with an area of (290, 430), (350, 500) becomes (290,
        // 430).
        p.Y = MathF.Min(p.Y, area.Y);
        p.X = Math.Clamp(p.X, -area.X, area.X);
        // Stacking comes after the limits, so it may move the text below other scores.
        text.Transform.LocalPosition = Player.ClearOfOtherScores(text, p);
        text.SceneObject.SetAsLastSibling();
        _action.duration = APPEAR;
        _action.Reset();
    }

    private bool Appear()
    {
        if (_action.IsFinished)
        {
            BounceCellPlayer.SetOpacity(_text!, 1f);
            _action.duration = FADE;
            _action.Reset();
            _fading = true;
            Current = _hold;
            return true;
        }

        float f = _action.Step(DeltaTime);
        // A step value of 1/3 gives 0.25 + 0.75 × 0.5 = 0.625; from 2/3 on it stays 1.
        BounceCellPlayer.SetOpacity(_text!, LOW_ALPHA + ((1f - LOW_ALPHA) * Math.Min(1.5f * f, 1f)));
        return true;
    }

    private bool Fade()
    {
        if (_action.IsFinished)
        {
            Player.StoreScore(_text!);
            _text = null;
            return false;
        }

        float f = _action.Step(DeltaTime);
        // Falls from 1 to 0.25, not to zero; StoreScore sets full opacity again.
        BounceCellPlayer.SetOpacity(_text!, 1f + ((LOW_ALPHA - 1f) * f));
        return true;
    }
}
