using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberline.Sdk;
using Timberline.Sdk.Haptics;

/// <summary>
/// The board screen's effects: landed cells bounce, blocks of cells slide up into the gaps of collected ones,
/// merged cells fly into their new rainbow, each chain pops up its points in its colour, and a streak shows its
/// badge, which then falls off the screen. Effects only move display objects; every one that has a completion
/// callback calls it once, unless <see cref="Reset"/> stops it first. Temporary objects come from pools and are
/// tracked until they go back, so a reset leaves nothing on the screen.
/// </summary>
public sealed class BounceCellPlayer : Component, ICollectEffects
{

    /// <summary>How far below the collected cells' centre the streak badge appears, in display units.</summary>
    public const float OFFSET_STREAK = 1.0f;

    /// <summary>Room between two chains' points stacked on each other, in the score layer's units.</summary>
    public const float SCORE_GAP = 6f;

    /// <summary>The name of the badge's animation.</summary>
    public const string STREAK_ANIMATION = "Streak";

    // The highest a badge may appear, in display units, and how fast it falls away.
    // Looked up once: finding the host's stand-in allocates.
    private HapticFeedback? _haptics;
    private BoardView? _boardView;
    private const float STREAK_TOP = 4.0f;
    private const float DROP_TIME_SCALE = 7f;

    // Room and objects made up front for a long chain reaction, so one longer than any before allocates nothing.
    private const int PREWARMED_CELLS = 24;
    private const int PREWARMED_SCORES = 12;
    private const int PREWARMED_STREAKS = 4;
    private const int PREWARMED_MOTIONS = 48;

    private readonly List<TextLabel> _activeScores = new(PREWARMED_SCORES * 2);
    private readonly List<Image> _activeStreaks = new(PREWARMED_STREAKS * 2);
    private readonly List<Cell> _activeCells = new(PREWARMED_CELLS * 2);
    private readonly Stack<CellMotion> _spareMotions = new();
    private readonly Stack<MergeFlight> _spareFlights = new();
    private readonly Stack<BonusScoreShow> _spareScores = new();
    private readonly Stack<StreakBadgeShow> _spareStreaks = new();
    private Cell? _cellSample;
    private float _bounceSpeed = 220f;
    private float _shiftUpDuration = 0.12f;
    private float _bounceOffset = 12f;
    private Vector2 _bonusScoreArea = new(290f, 430f);
    private TextLabel? _bonusScoreSample;
    private Image? _streakScoreSample;
    private Color[] _scoreColors = [];
    private Sprite[] _spriteStreaks = [];
    private ObjectPool<Cell>? _cellPool;
    private ObjectPool<TextLabel>? _scorePool;
    private ObjectPool<Image>? _streakPool;
    private int _generation;

    /// <summary>Template of the temporary cells that fly in a merge.</summary>
    public Cell? CellSample
    {
        get => _cellSample;
        init => _cellSample = value;
    }

    /// <summary>Speed of the bounce, in the cell root's units per second.</summary>
    public float BounceSpeed
    {
        get => _bounceSpeed;
        init => _bounceSpeed = value;
    }

    /// <summary>Seconds a block takes to slide into its gap.</summary>
    public float ShiftUpDuration
    {
        get => _shiftUpDuration;
        init => _shiftUpDuration = value;
    }

    /// <summary>Depth of the bounce, in the cell root's units.</summary>
    public float BounceOffset
    {
        get => _bounceOffset;
        init => _bounceOffset = value;
    }

    /// <summary>Half-width (x) and upper limit (y) of where chain scores may appear, in the score layer's units.</summary>
    public Vector2 BonusScoreArea
    {
        get => _bonusScoreArea;
        init => _bonusScoreArea = value;
    }

    /// <summary>Template of a chain's score text, on an object with an opacity group; its parent is the score layer.</summary>
    public TextLabel? BonusScoreSample
    {
        get => _bonusScoreSample;
        init => _bonusScoreSample = value;
    }

    /// <summary>Template of the streak badge, with an animator that holds <see cref="STREAK_ANIMATION"/>.</summary>
    public Image? StreakScoreSample
    {
        get => _streakScoreSample;
        init => _streakScoreSample = value;
    }

    /// <summary>Text colour of a chain's points per cell colour, red first.</summary>
    public Color[] ScoreColors
    {
        get => _scoreColors;
        init => _scoreColors = value;
    }

    /// <summary>The streak badges; a streak of s shows entry s − 2 (at least 3 entries).</summary>
    public Sprite[] SpriteStreaks
    {
        get => _spriteStreaks;
        init => _spriteStreaks = value;
    }

    /// <summary>Temporary objects out of their pools: merge cells, score texts, badges.</summary>
    public int ActiveObjects => _activeCells.Count + _activeScores.Count + _activeStreaks.Count;

    public IReadOnlyList<TextLabel> ActiveScores => _activeScores;

    public IReadOnlyList<Image> ActiveStreaks => _activeStreaks;

    public IReadOnlyList<Cell> ActiveCells => _activeCells;

    internal int Generation => _generation;

    internal Vector2 BonusArea => _bonusScoreArea;

    /// <summary>Stops every effect of this player; every pooled object still out goes back.</summary>
    public void Reset()
    {
        _generation++;
        StopAllRoutines();
        for (int i = _activeCells.Count - 1; i >= 0; i--)
        {
            StoreCell(_activeCells[i]);
        }

        for (int i = _activeScores.Count - 1; i >= 0; i--)
        {
            StoreScore(_activeScores[i]);
        }

        for (int i = _activeStreaks.Count - 1; i >= 0; i--)
        {
            StoreStreak(_activeStreaks[i]);
        }
    }

    public void PlayBounceCells(IReadOnlyList<ICellView> cells, Action onFinish) =>
        RunRoutine(TakeMotion().Bounce(cells, onFinish));

    public void PlayShiftUpBlock(IReadOnlyList<ICellView> cells, Vector2 targetPosition, Action onFinish) =>
        RunRoutine(TakeMotion().ShiftUp(cells, targetPosition, onFinish));

    /// <summary>Moves the cells' y by <paramref name="moveOffset"/> × <paramref name="dir"/> over the duration, linearly.</summary>
    public IEnumerator PlayMoveCells(IReadOnlyList<ICellView> cells, int dir, float moveOffset, float duration, bool isLocal, Action? onFinish) =>
        TakeMotion().Move(cells, dir, moveOffset, duration, isLocal, onFinish);

    public IEnumerator PlayMergeCell(IReadOnlyList<Vector2> positions, Vector2 targetPosition, IReadOnlyList<CellColor> colors, float duration, Action callBack)
    {
        MergeFlight flight = _spareFlights.TryPop(out MergeFlight? spare) ? spare : new MergeFlight(this);
        return flight.Begin(positions, targetPosition, colors, duration, callBack);
    }

    public IEnumerator ShowBonusScore(int bonusScore, int streak, Vector2 worldPos, float delay, CellColor cellColor)
    {
        BonusScoreShow show = _spareScores.TryPop(out BonusScoreShow? spare) ? spare : new BonusScoreShow(this);
        return show.Begin(bonusScore, streak, worldPos, delay, cellColor);
    }

    public IEnumerator ShowStreakScore(int streak, float delay, Vector2 worldPos)
    {
        StreakBadgeShow show = _spareStreaks.TryPop(out StreakBadgeShow? spare) ? spare : new StreakBadgeShow(this);
        return show.Begin(streak, delay, worldPos);
    }

    /// <summary>The chain's text: its base points, then "x" and the streak when the streak is above 1.</summary>
    public void SetupScoreBonusText(TextLabel scoreObject, int bonusScore, int streak, CellColor color)
    {
        Span<char> text = stackalloc char[24];
        int length = FormatScore(text, bonusScore, streak);
        scoreObject.SetText(text[..length]);
        if (_scoreColors.Length > 0)
        {
            // A chain of rainbows only has no colour of its own: it takes the last (rainbow) entry.
            int index = color == CellColor.None ? _scoreColors.Length - 1 : (int)color - 1;
            scoreObject.Color = _scoreColors[Math.Clamp(index, 0, _scoreColors.Length - 1)];
        }
    }

    /// <summary>Writes the chain's text ("30", "10x3") into <paramref name="text"/>; returns its length.</summary>
    public static int FormatScore(Span<char> text, int bonusScore, int streak)
    {
        if (streak <= 1)
        {
            bonusScore.TryFormat(text, out int points, provider: CultureInfo.InvariantCulture);
            return points;
        }

        (bonusScore / streak).TryFormat(text, out int length, provider: CultureInfo.InvariantCulture);
        text[length++] = 'x';
        streak.TryFormat(text[length..], out int digits, provider: CultureInfo.InvariantCulture);
        return length + digits;
    }

    /// <summary>The badge a streak shows: entry s − 2, with s held below the number of badges.</summary>
    public Sprite? StreakSprite(int streak)
    {
        int count = _spriteStreaks.Length;
        if (count == 0)
        {
            return null;
        }

        int s = streak >= count ? count - 1 : streak;
        return _spriteStreaks[Math.Clamp(s - 2, 0, count - 1)];
    }

    public void ThrowPiece(Vector2 position, int col, CellColor color) =>
        ThrowWoodenPiecePlayer.Instance?.ThrowPiece(position, col, color);

    public void PlaySfxRainbow() => GameFlow.Instance?.PlaySfxRainbow();

    public void PlaySfxStreak() => GameFlow.Instance?.PlaySfxStreak();

    /// <summary>The light tap after a removal, through the haptics stand-in (which keeps the vibration switch).</summary>
    public void HapticLight() => (_haptics ??= SceneObject.Host.Haptics()).LightTap();

    internal Cell TakeCell()
    {
        Cell cell = _cellPool!.Get();
        _activeCells.Add(cell);

        // A merge flies cells of the board's size, shrunk with it on a wide board.
        float fit = (_boardView ??= GetComponent<BoardView>())?.Fit ?? 1f;
        cell.Transform.LocalScale = new Vector2(fit, fit);
        return cell;
    }

    internal void StoreCell(Cell cell)
    {
        if (_activeCells.Remove(cell) && !cell.IsDestroyed)
        {
            _cellPool!.Store(cell);
        }
    }

    /// <summary>
    /// Where a chain's points go so that they cover none still showing: the chains of one move stack, each new one
    /// just above the one in its way, or below it when there is no room left above the allowed area.
    /// </summary>
    internal Vector2 ClearOfOtherScores(TextLabel text, Vector2 at)
    {
        Vector2 size = text.PlaqueRect.Size;
        bool downwards = false;
        for (int attempt = 0; attempt <= _activeScores.Count; attempt++)
        {
            TextLabel? inTheWay = null;
            for (int i = 0; i < _activeScores.Count; i++)
            {
                TextLabel other = _activeScores[i];
                if (other != text && Overlaps(at, size, other.Transform.LocalPosition, other.PlaqueRect.Size))
                {
                    inTheWay = other;
                    break;
                }
            }

            if (inTheWay == null)
            {
                return at;
            }

            Vector2 o = inTheWay.Transform.LocalPosition;
            float step = ((size.Y + inTheWay.PlaqueRect.Height) / 2f) + SCORE_GAP;
            downwards |= o.Y + step > _bonusScoreArea.Y;
            at.Y = downwards ? o.Y - step : o.Y + step;
        }

        return at;
    }

    private static bool Overlaps(Vector2 a, Vector2 aSize, Vector2 b, Vector2 bSize) =>
        MathF.Abs(a.X - b.X) < (aSize.X + bSize.X) / 2f && MathF.Abs(a.Y - b.Y) < (aSize.Y + bSize.Y) / 2f;

    internal TextLabel TakeScore()
    {
        TextLabel text = _scorePool!.Get();
        _activeScores.Add(text);
        return text;
    }

    internal void StoreScore(TextLabel text)
    {
        if (_activeScores.Remove(text) && !text.IsDestroyed)
        {
            SetOpacity(text, 1f);
            _scorePool!.Store(text);
        }
    }

    internal Image TakeStreak()
    {
        Image badge = _streakPool!.Get();
        _activeStreaks.Add(badge);
        return badge;
    }

    /// <summary>Back to the pool under its own parent: the throw layer it fell under may go before the board does.</summary>
    internal void StoreStreak(Image badge)
    {
        if (!_activeStreaks.Remove(badge) || badge.IsDestroyed || badge.SceneObject.IsDestroyed)
        {
            return;
        }

        badge.GetComponent<Animator>()?.Stop();
        if (_streakScoreSample?.SceneObject.Parent is { } home && badge.SceneObject.Parent != home)
        {
            badge.SceneObject.SetParent(home);
        }

        badge.Transform.LocalRotation = 0f;
        badge.Transform.LocalScale = Vector2.One;
        _streakPool!.Store(badge);
    }

    /// <summary>A display position in the score layer's units.</summary>
    internal Vector2 ToScoreLayer(Vector2 world) =>
        _bonusScoreSample?.SceneObject.Parent?.Transform.InverseTransformPoint(world) ?? world;

    internal static void SetOpacity(TextLabel text, float alpha)
    {
        if (text.GetComponent<OpacityGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
        else
        {
            text.Alpha = alpha;
        }
    }

    internal static Vector2 StreakPosition(Vector2 worldPos) => new(worldPos.X, MathF.Min(worldPos.Y - OFFSET_STREAK, STREAK_TOP));

    internal float BounceTime => _bounceSpeed > 0f ? _bounceOffset / _bounceSpeed : 0f;

    internal float DropTimeScale => DROP_TIME_SCALE;

    internal void Recycle(CellMotion motion) => _spareMotions.Push(motion);

    internal void Recycle(MergeFlight flight) => _spareFlights.Push(flight);

    internal void Recycle(BonusScoreShow show) => _spareScores.Push(show);

    internal void Recycle(StreakBadgeShow show) => _spareStreaks.Push(show);

    protected override void Awake()
    {
        if (_cellSample != null)
        {
            _cellSample.SceneObject.SetActive(false);
            _cellPool = new ObjectPool<Cell>(_cellSample);
            _cellPool.Prewarm(PREWARMED_CELLS);
        }

        for (int i = 0; i < PREWARMED_MOTIONS; i++)
        {
            _spareMotions.Push(new CellMotion(this));
        }

        for (int i = 0; i < PREWARMED_SCORES; i++)
        {
            _spareScores.Push(new BonusScoreShow(this));
        }

        for (int i = 0; i < PREWARMED_STREAKS; i++)
        {
            _spareFlights.Push(new MergeFlight(this));
            _spareStreaks.Push(new StreakBadgeShow(this));
        }

        if (_bonusScoreSample != null)
        {
            _bonusScoreSample.SceneObject.SetActive(false);
            _scorePool = new ObjectPool<TextLabel>(_bonusScoreSample);
            _scorePool.Prewarm(PREWARMED_SCORES);
        }

        if (_streakScoreSample != null)
        {
            _streakScoreSample.SceneObject.SetActive(false);
            _streakPool = new ObjectPool<Image>(_streakScoreSample);
            _streakPool.Prewarm(PREWARMED_STREAKS);
        }
    }

    private CellMotion TakeMotion() => _spareMotions.TryPop(out CellMotion? spare) ? spare : new CellMotion(this);
}
