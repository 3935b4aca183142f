using System.Collections;
using System.Numerics;

/// <summary>
/// The layer above the board that throws collected cells off it as wooden pieces: every piece thrown in one frame
/// joins one burst, launched at the end of that frame, spreading to both sides, falling, spinning and growing until
/// it is off screen. It also lets a streak badge fall off the screen (<see cref="Drop"/>). The layer is stretched
/// over the screen and centred on the UI camera, and measures in UI units: positions, speeds and sizes below are
/// in its own local units.
/// </summary>
public sealed class ThrowWoodenPiecePlayer : Component
{
    private const float DEG_TO_RAD = 0.017453292f;
    private const float SPIN_PER_UNIT = 0.75f;
    private const float GROWTH = 0.4f;
    private const float GROWTH_ACCELERATION = 0.02f;

    // Made up front for the most a game has in the air, so a burst larger than any before allocates nothing. A
    // piece's record goes back to one shared pool as soon as the piece is off screen, so the records follow the
    // pieces in the air rather than the bursts, whose last pieces can keep a dozen of them up at once.
    private const int PREWARMED_PIECES = 64;
    private const int PREWARMED_REQUESTS = 16;
    private const int PREWARMED_ELEMENTS = 8;

    private readonly List<ThrowRequest> _requestPool = new(PREWARMED_PIECES);
    private readonly List<ThrowRequest> _flying = new(PREWARMED_PIECES);
    private readonly Stack<ElementInfo> _elementPool = new(PREWARMED_PIECES);
    private readonly Stack<DropMotion> _dropPool = new();
    private Action? _onDrawPhase;
    private ObjectPool<Image>? _pool;
    private ThrowRequest? _currentRequest;
    private int _numCols = 9;
    private float _g = -3200f;
    private float _v0 = 1300f;
    private float _timeScale = 1f;
    private float _maxAngle = 78f;
    private float _stepAngle = 9f;
    private bool _scaleOut = true;
    private Image? _rectTransSample;
    private Vector2 _rectSampleSize = new(72f, 72f);
    private Vector2 _halfScreenSize;
    private Vector2 _screenCenter;
    private Vector2 _worldRectSampleSize;

    /// <summary>The live layer, none while no play screen exists.</summary>
    public static ThrowWoodenPiecePlayer? Instance { get; private set; }

    /// <summary>Columns of the burst grid; at least the board's (it grows if a wider board throws).</summary>
    public int NumCols
    {
        get => _numCols;
        init => _numCols = value;
    }

    /// <summary>Vertical acceleration (negative pulls down), units per second² of scaled time.</summary>
    public float Gravity
    {
        get => _g;
        init => _g = value;
    }

    /// <summary>Launch speed, units per second of scaled time.</summary>
    public float V0
    {
        get => _v0;
        init => _v0 = value;
    }

    /// <summary>Multiplies the frame time for thrown pieces.</summary>
    public float PieceTimeScale
    {
        get => _timeScale;
        init => _timeScale = value;
    }

    /// <summary>Launch angle above the horizontal of the steepest column, degrees.</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        init => _maxAngle = value;
    }

    /// <summary>Upper bound of the random flattening from one column to the next, degrees.</summary>
    public float StepAngle
    {
        get => _stepAngle;
        init => _stepAngle = value;
    }

    /// <summary>Pieces grow while flying.</summary>
    public bool ScaleOut
    {
        get => _scaleOut;
        init => _scaleOut = value;
    }

    /// <summary>Template of a thrown piece, a child of the layer (hidden once the layer wakes).</summary>
    public Image? RectTransSample
    {
        get => _rectTransSample;
        init => _rectTransSample = value;
    }

    /// <summary>Size of a piece in the game area's units.</summary>
    public Vector2 RectSampleSize
    {
        get => _rectSampleSize;
        init => _rectSampleSize = value;
    }

    /// <summary>Half the visible area, in the layer's units.</summary>
    public Vector2 HalfScreenSize => _halfScreenSize;

    /// <summary>Bursts in flight, for tests.</summary>
    public int FlyingBursts => _flying.Count;

    internal IReadOnlyList<ThrowRequest> FlyingRequests => _flying;

    /// <summary>Pieces in flight, for tests.</summary>
    public int FlyingPieces
    {
        get
        {
            int count = 0;
            foreach (ThrowRequest request in _flying)
            {
                count += request.Count - request.Stopped;
            }

            return count + (_currentRequest?.Count ?? 0);
        }
    }

    /// <summary>Pieces waiting in the pool.</summary>
    public int IdlePieces => _pool?.Count ?? 0;

    /// <summary>Adds one piece at a display position to burst column <paramref name="col"/>, showing that colour.</summary>
    public void ThrowPiece(Vector2 position, int col, CellColor color)
    {
        if (_pool == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (col >= _numCols)
        {
            _numCols = col + 1;
        }

        col = Math.Max(col, 0);
        _currentRequest ??= GetThrowRequest();
        ThrowRequest request = _currentRequest;
        request.EnsureColumns(NumCols);
        request.ColMin = Math.Min(request.ColMin, col);
        request.ColMax = Math.Max(request.ColMax, col);
        request.Count++;
        Column column = request.Columns[col];
        column.Count++;
        if (column.Elements.Count < column.Count)
        {
            column.Elements.Add(_elementPool.TryPop(out ElementInfo? free) ? free : new ElementInfo());
        }

        ElementInfo element = column.Elements[column.Count - 1];
        Image piece = _pool.Get();
        piece.Sprite = GameFlow.Instance?.GetHighlightSprite(color);
        piece.Transform.LocalPosition = ToLayer(position);
        piece.Transform.LocalRotation = 0f;
        piece.Transform.LocalScale = Vector2.One;
        element.rectThrowObject = piece;
        element.Stop = false;
    }

    /// <summary>Lets an object under this layer fall off the screen, spinning a little; a routine to wait for.</summary>
    public IEnumerator Drop(SceneObject objDrop, Vector2 worldSize, float timeScale)
    {
        if (!_dropPool.TryPop(out DropMotion? motion))
        {
            motion = new DropMotion(this);
        }

        RefreshScreenSize();
        motion.Begin(objDrop, worldSize, timeScale, Host.Random.Range(0, 10) % 2 == 0 ? 0.1f : -0.1f);
        return motion;
    }

    /// <summary>A request from the pool, or a new one with empty columns.</summary>
    public ThrowRequest GetThrowRequest()
    {
        if (_requestPool.Count > 0)
        {
            ThrowRequest reused = _requestPool[^1];
            _requestPool.RemoveAt(_requestPool.Count - 1);
            return reused;
        }

        return new ThrowRequest(NumCols);
    }

    public void StoreThrowRequest(ThrowRequest request)
    {
        for (int c = request.ColMin; c <= request.ColMax && c < request.Columns.Count; c++)
        {
            Column column = request.Columns[c];
            foreach (ElementInfo element in column.Elements)
            {
                _elementPool.Push(element);
            }

            column.Elements.Clear();
            column.Count = 0;
        }

        request.Count = 0;
        request.Stopped = 0;
        request.ColMin = NumCols;
        request.ColMax = 0;
        _requestPool.Add(request);
    }

    /// <summary>Whether a box at this position, half the given size across, lies wholly beyond an edge.</summary>
    public bool IsOutOfScreen(Vector2 position, Vector2 halfSize)
    {
        Vector2 p = position - _screenCenter;
        return p.X - halfSize.X >= _halfScreenSize.X
            || p.X + halfSize.X <= -_halfScreenSize.X
            || p.Y - halfSize.Y >= _halfScreenSize.Y
            || p.Y + halfSize.Y <= -_halfScreenSize.Y;
    }

    /// <summary>Whether a turned rectangle lies wholly beyond an edge; its corners land in <paramref name="vectors"/>.</summary>
    public bool IsOutScreenRotate(RectTransform rectTransform, Vector2[] vectors)
    {
        rectTransform.GetWorldCorners(vectors);
        Matrix3x2.Invert(Transform.WorldMatrix, out Matrix3x2 toLayer);
        float minX = float.MaxValue;
        float maxX = float.MinValue;
        float minY = float.MaxValue;
        float maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = Vector2.Transform(vectors[i], toLayer) - _screenCenter;
            vectors[i] = p;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        return minX > _halfScreenSize.X || maxX < -_halfScreenSize.X || minY > _halfScreenSize.Y || maxY < -_halfScreenSize.Y;
    }

    /// <summary>A display (world) position in the layer's units.</summary>
    public Vector2 ToLayer(Vector2 world) => Transform.InverseTransformPoint(world);

    protected override void Awake()
    {
        Instance = this;
        _onDrawPhase = OnDrawPhase;
        if (RectTransSample != null)
        {
            RectTransSample.SceneObject.SetActive(false);
            _pool = new ObjectPool<Image>(RectTransSample);
            _pool.Prewarm(PREWARMED_PIECES);
        }

        for (int i = 0; i < PREWARMED_PIECES; i++)
        {
            _elementPool.Push(new ElementInfo());
        }

        for (int i = 0; i < PREWARMED_REQUESTS; i++)
        {
            var request = new ThrowRequest(BoardLimits.MAX_COLUMNS);
            foreach (Column column in request.Columns)
            {
                column.Elements.Capacity = PREWARMED_ELEMENTS;
            }

            StoreThrowRequest(request);
        }
    }

    protected override void OnEnable() => Host.DrawPhase += _onDrawPhase;

    protected override void OnDisable()
    {
        Host.DrawPhase -= _onDrawPhase;
        if (_currentRequest != null)
        {
            ReturnPieces(_currentRequest);
            StoreThrowRequest(_currentRequest);
            _currentRequest = null;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (_flying.Count == 0)
        {
            return;
        }

        float dt = Time.DeltaTime * PieceTimeScale;
        var a = new Vector2(0f, Gravity);
        var growth = new Vector2(GROWTH_ACCELERATION);
        for (int i = _flying.Count - 1; i >= 0; i--)
        {
            ThrowRequest request = _flying[i];
            if (request.Stopped >= request.Count)
            {
                _flying.RemoveAt(i);
                StoreThrowRequest(request);
                continue;
            }

            for (int c = request.ColMin; c <= request.ColMax; c++)
            {
                Column column = request.Columns[c];
                for (int e = column.Count - 1; e >= 0; e--)
                {
                    ElementInfo element = column.Elements[e];
                    if (!element.Stop && StepPiece(request, element, a, growth, dt))
                    {
                        column.Elements.RemoveAt(e);
                        column.Count--;
                        _elementPool.Push(element);
                    }
                }
            }
        }
    }

    private EngineHost Host => SceneObject.Host;

    // True when the piece has left the screen and gone back to the pool.
    private bool StepPiece(ThrowRequest request, ElementInfo element, Vector2 a, Vector2 growth, float dt)
    {
        Image piece = element.rectThrowObject!;
        Transform t = piece.Transform;
        element.v += a * dt;
        Vector2 s = element.v * dt;
        Vector2 position = t.LocalPosition + s;
        t.LocalPosition = position;
        t.LocalRotation += s.X * SPIN_PER_UNIT;
        if (ScaleOut)
        {
            element.scaleSpeed += growth * dt;
            t.LocalScale += element.scaleSpeed * dt * GROWTH;
        }

        if (!IsOutOfScreen(position, _worldRectSampleSize))
        {
            return false;
        }

        t.LocalRotation = 0f;
        t.LocalScale = Vector2.One;
        _pool!.Store(piece);
        element.rectThrowObject = null;
        element.Stop = true;
        request.Stopped++;
        return true;
    }

    // The end of the frame: every piece thrown in it has joined the burst, which now takes off.
    private void OnDrawPhase()
    {
        if (_currentRequest is not { } request)
        {
            return;
        }

        _currentRequest = null;
        RefreshScreenSize();
        Launch(request);
        _flying.Add(request);
    }

    private void Launch(ThrowRequest request)
    {
        IRandomSource random = Host.Random;
        int side = -1;
        float step = StepAngle;
        int split;
        if (request.ColMax - request.ColMin + 1 == NumCols)
        {
            split = random.Range(2, NumCols - 2);
        }
        else if (request.ColMax == request.ColMin)
        {
            side = random.Range(0, 10) % 2 == 0 ? 1 : -1;
            step = 4f * StepAngle;
            split = request.ColMin;
        }
        else
        {
            split = random.Range(request.ColMin, request.ColMax);
        }

        float angle = MaxAngle;
        for (int c = request.ColMin; c < split; c++)
        {
            angle -= random.Range(0f, step);
            LaunchColumn(request.Columns[c], angle, side, random);
        }

        angle = MaxAngle;
        for (int c = split; c <= request.ColMax; c++)
        {
            angle -= random.Range(0f, step);
            LaunchColumn(request.Columns[c], angle, -side, random);
        }
    }

    private void LaunchColumn(Column column, float angle, int side, IRandomSource random)
    {
        float radians = angle * DEG_TO_RAD;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        for (int e = 0; e < column.Count; e++)
        {
            ElementInfo element = column.Elements[e];
            float speed = random.Range(0.75f, 1f) * V0;
            element.Stop = false;
            element.v = new Vector2(speed * side * cos, speed * sin);
            element.scaleSpeed = new Vector2(random.Range(0.025f, 0.15f));
        }
    }

    private void ReturnPieces(ThrowRequest request)
    {
        for (int c = request.ColMin; c <= request.ColMax && c < request.Columns.Count; c++)
        {
            Column column = request.Columns[c];
            for (int e = 0; e < column.Count; e++)
            {
                ElementInfo element = column.Elements[e];
                if (!element.Stop && element.rectThrowObject is { } piece)
                {
                    _pool!.Store(piece);
                    element.rectThrowObject = null;
                    element.Stop = true;
                }
            }
        }
    }

    // The visible area as the layer sees it: the UI camera's view, measured from the layer's centre.
    private void RefreshScreenSize()
    {
        Camera? camera = GetComponentInParentRoot()?.EventCamera;
        Vector2 half = camera != null ? new Vector2(camera.HalfWidth, camera.OrthographicSize) : new Vector2(Host.Display.Width, Host.Display.Height) / 2f;
        Vector2 center = camera?.Center ?? half;
        Vector2 corner = ToLayer(center + half);
        _screenCenter = ToLayer(center);
        _halfScreenSize = new Vector2(MathF.Abs(corner.X - _screenCenter.X), MathF.Abs(corner.Y - _screenCenter.Y));
        _worldRectSampleSize = RectSampleSize;
    }

    private UIRoot? GetComponentInParentRoot() => SceneObject.GetComponentInParent<UIRoot>();

    internal void Recycle(DropMotion motion) => _dropPool.Push(motion);

    /// <summary>The pieces of one burst column still in the air.</summary>
    public sealed class Column
    {
        public int Count { get; set; }

        public List<ElementInfo> Elements { get; } = [];
    }
}
