using System.Collections;
using System.Numerics;
using Tessra.Common.Utils;

/// <summary>
/// A chain's points popping up over its cells, kept inside the allowed area: after the delay the text fades in
/// (full at two thirds of the appearance), stays a moment, fades out and goes back to the pool. Kept for reuse.
/// </summary>
internal sealed class BonusScoreShow : IEnumerator
{
    private const float APPEAR = 0.25f;
    private const float HOLD = 0.2f;
    private const float FADE = 0.15f;
    private const float LOW_ALPHA = 0.25f;

    private static readonly WaitForSeconds _hold = new(HOLD);

    private readonly BounceCellPlayer _player;
    private readonly ActionEaseInterval _action = new() { tweenType = TweenFunc.TweenType.Circ_EaseOut };
    private readonly DelayWait _delay = new();
    private TextLabel? _text;
    private object? _current;
    private Stage _stage;
    private int _generation;
    private int _bonusScore;
    private int _streak;
    private float _delaySeconds;
    private Vector2 _worldPos;
    private CellColor _color;

    public BonusScoreShow(BounceCellPlayer player)
    {
        _player = player;
    }

    private enum Stage
    {
        Wait,
        Setup,
        Appear,
        Fade,
        Done,
    }

    public object? Current => _current;

    public BonusScoreShow Begin(int bonusScore, int streak, Vector2 worldPos, float delay, CellColor cellColor)
    {
        _bonusScore = bonusScore;
        _streak = streak;
        _worldPos = worldPos;
        _delaySeconds = delay;
        _color = cellColor;
        _generation = _player.Generation;
        _stage = Stage.Wait;
        _text = null;
        return this;
    }

    public bool MoveNext()
    {
        _current = null;
        if (_stage == Stage.Done || _generation != _player.Generation)
        {
            _stage = Stage.Done;
            _text = null;
            return false;
        }

        switch (_stage)
        {
            case Stage.Wait:
                // Even no delay lasts until the next frame.
                _stage = Stage.Setup;
                _current = _delay.For(_delaySeconds);
                return true;
            case Stage.Setup:
                Setup();
                _stage = Stage.Appear;
                return Appear();
            case Stage.Appear:
                return Appear();
            default:
                return Fade();
        }
    }

    public void Reset()
    {
    }

    private void Setup()
    {
        TextLabel text = _player.TakeScore();
        _text = text;
        _player.SetupScoreBonusText(text, _bonusScore, _streak, _color);
        Vector2 p = _player.ToScoreLayer(_worldPos);
        Vector2 area = _player.BonusArea;
        p.Y = MathF.Min(p.Y, area.Y);
        p.X = Math.Clamp(p.X, -area.X, area.X);
        text.Transform.LocalPosition = _player.ClearOfOtherScores(text, p);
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
            _stage = Stage.Fade;
            _current = _hold;
            return true;
        }

        float f = _action.Step(_player.SceneObject.Host.Time.DeltaTime);
        BounceCellPlayer.SetOpacity(_text!, LOW_ALPHA + ((1f - LOW_ALPHA) * Math.Min(1.5f * f, 1f)));
        return true;
    }

    private bool Fade()
    {
        if (_action.IsFinished)
        {
            _player.StoreScore(_text!);
            _text = null;
            _stage = Stage.Done;
            _player.Recycle(this);
            return false;
        }

        float f = _action.Step(_player.SceneObject.Host.Time.DeltaTime);
        BounceCellPlayer.SetOpacity(_text!, 1f + ((LOW_ALPHA - 1f) * f));
        return true;
    }
}
