using System.Collections;
using System.Numerics;

/// <summary>
/// A streak's badge: after the delay it appears below the last collected cells (never too high), plays its
/// "Streak" animation once, rests a moment and falls off the screen through the throw layer, then goes back to the
/// pool. Kept for reuse.
/// </summary>
internal sealed class StreakBadgeShow : IEnumerator
{
    private const float HOLD = 0.2f;

    private static readonly WaitForSeconds _hold = new(HOLD);

    private readonly BounceCellPlayer _player;
    private readonly DelayWait _delay = new();
    private Image? _badge;
    private Animator? _animator;
    private object? _current;
    private Stage _stage;
    private int _generation;
    private int _streak;
    private float _delaySeconds;
    private Vector2 _worldPos;

    public StreakBadgeShow(BounceCellPlayer player)
    {
        _player = player;
    }

    private enum Stage
    {
        Wait,
        Setup,
        Animate,
        Drop,
        Return,
        Done,
    }

    public object? Current => _current;

    public StreakBadgeShow Begin(int streak, float delay, Vector2 worldPos)
    {
        _streak = streak;
        _delaySeconds = delay;
        _worldPos = worldPos;
        _generation = _player.Generation;
        _stage = Stage.Wait;
        _badge = null;
        return this;
    }

    public bool MoveNext()
    {
        _current = null;
        if (_stage == Stage.Done || _generation != _player.Generation)
        {
            _stage = Stage.Done;
            _badge = null;
            return false;
        }

        switch (_stage)
        {
            case Stage.Wait:
                _stage = Stage.Setup;
                _current = _delay.For(_delaySeconds);
                return true;
            case Stage.Setup:
                Setup();
                _stage = Stage.Animate;
                return true;
            case Stage.Animate:
                if (_animator is { IsPlaying: true })
                {
                    return true;
                }

                _stage = Stage.Drop;
                _current = _hold;
                return true;
            case Stage.Drop:
                _stage = Stage.Return;
                if (ThrowWoodenPiecePlayer.Instance is { } layer && _badge!.SceneObject.Parent == layer.SceneObject)
                {
                    _current = layer.Drop(_badge.SceneObject, _badge.RectTransform!.Size, _player.DropTimeScale);
                    return true;
                }

                return MoveNext();
            default:
                _player.StoreStreak(_badge!);
                _badge = null;
                _stage = Stage.Done;
                _player.Recycle(this);
                return false;
        }
    }

    public void Reset()
    {
    }

    private void Setup()
    {
        Image badge = _player.TakeStreak();
        _badge = badge;
        if (ThrowWoodenPiecePlayer.Instance is { } layer && layer.IsActiveAndEnabled)
        {
            badge.SceneObject.SetParent(layer.SceneObject);
        }

        badge.SceneObject.SetAsLastSibling();
        badge.Transform.LocalRotation = 0f;
        badge.Transform.LocalScale = Vector2.One;
        badge.Transform.Position = BounceCellPlayer.StreakPosition(_worldPos);
        badge.Sprite = _player.StreakSprite(_streak);
        badge.SetNativeSize();
        _animator = badge.GetComponent<Animator>();
        if (_animator == null || !_animator.Play(BounceCellPlayer.STREAK_ANIMATION))
        {
            _animator = null;
        }
    }
}
