/*
 * Steps one streak image through its run, with Current carrying the wait between steps. Begin must
 * come first: it stores the streak and position, then starts the base class's delay. Show then
 * sets the badge up, and Play walks Animate, Drop and Return in that order. Once Play returns
 * false the base class calls Recycle; after a reset of the player it calls Drop instead.
 */
using System.Numerics;

/// <summary>
/// A streak's badge: after the delay it appears below the last collected cells (never too high), plays its
/// "Streak" animation once, rests a moment and falls off the screen through the throw layer, then goes back to the
/// pool. Kept for reuse.
/// </summary>
internal sealed class StreakBadgeShow : DelayedEffect
{
    private const float HOLD = 0.2f;

    private static readonly WaitForSeconds _hold = new(HOLD);

    private Image? _badge;
    private Animator? _animator;
    private Stage _stage;
    private int _streak;
    private Vector2 _worldPos;

    public StreakBadgeShow(BounceCellPlayer player)
        : base(player)
    {
    }

    private enum Stage
    {
        Animate,
        Drop,
        Return,
    }

    public StreakBadgeShow Begin(int streak, float delay, Vector2 worldPos)
    {
        _streak = streak;
        _worldPos = worldPos;
        _badge = null;
        _stage = Stage.Animate;
        Start(delay);
        return this;
    }

    protected override bool Show()
    {
        Setup();
        // False ends this step, so Play first checks the animator on the next one.
        return false;
    }

    protected override bool Play()
    {
        switch (_stage)
        {
            case Stage.Animate:
                if (_animator is { IsPlaying: true })
                {
                    return true;
                }

                _stage = Stage.Drop;
                Current = _hold;
                return true;
            case Stage.Drop:
                _stage = Stage.Return;
                // The fall changes the local position and tests it against the layer's bounds, so
                // the badge must be the layer's child; Setup reparents it only while the layer is
                // active.
                if (ThrowWoodenPiecePlayer.Instance is { } layer && _badge!.SceneObject.Parent == layer.SceneObject)
                {
                    Current = layer.Drop(_badge.SceneObject, _badge.RectTransform!.Size, Player.DropTimeScale);
                    return true;
                }

                // _stage is already Return, so this recursion goes one level deep and stores the
                // badge at once.
                return Play();
            default:
                Player.StoreStreak(_badge!);
                _badge = null;
                return false;
        }
    }

    protected override void Drop() => _badge = null;

    protected override void Recycle() => Player.Recycle(this);

    private void Setup()
    {
        Image badge = Player.TakeStreak();
        _badge = badge;
        if (ThrowWoodenPiecePlayer.Instance is { } layer && layer.IsActiveAndEnabled)
        {
            badge.SceneObject.SetParent(layer.SceneObject);
        }

        badge.SceneObject.SetAsLastSibling();
        badge.Transform.LocalRotation = 0f;
        badge.Transform.LocalScale = Vector2.One;
        badge.Transform.Position = BounceCellPlayer.StreakPosition(_worldPos);
        badge.Sprite = Player.StreakSprite(_streak);
        badge.SetNativeSize();
        _animator = badge.GetComponent<Animator>();
        // Without an animator, or if Play fails, the null sends the Animate stage straight to the
        // hold.
        if (_animator == null || !_animator.Play(BounceCellPlayer.STREAK_ANIMATION))
        {
            _animator = null;
        }
    }
}
