using Tessra.GameOps;

/// <summary>
/// The application's top-level controller, one per process, reached through <see cref="Instance"/>. This part holds
/// what gameplay reaches it for: the sounds and their volume switch, the cell and highlight image tables, the two
/// generators it forwards to (so a game sees the flow as its generator), and the application's pause notification.
/// </summary>
public sealed partial class GameFlow : Component, IHandCellGenerator, IBoardCellGenerator
{
    private Sprite?[] _cellSprite = [];
    private Sprite?[] _highlightSprite = [];
    private AudioPlayer? _audioSource;
    private AudioClip? _sfxTapButton;
    private AudioClip? _sfxShoot;
    private AudioClip? _sfxScore;
    private AudioClip? _sfxPullBoard;
    private AudioClip? _sfxGameOver;
    private AudioClip? _sfxRainbow;
    private AudioClip? _sfxStreak;
    private AudioClip? _sfxAddColor;
    private AudioClip? _sfxHighScore;
    private GameConfigs _gameConfigs = BuiltInGameConfigs.Create();

    private BasicHandCellGenerator? _basicGenerator;
    private BoardCellGenerator? _boardGenerator;
    private IHandCellGenerator _handCellGenerator = null!;
    private IBoardCellGenerator _boardCellGenerator = null!;

    // The ops bootstrap, once the flow has made it; until then the pause comes straight from the application.
    private TessraApp? _tessraApp;
    private AppPaused? _appPausedWithoutOps;

    public static GameFlow? Instance { get; private set; }

    /// <summary>The ops bootstrap; the pause notification goes through it once it is set.</summary>
    public TessraApp? TessraApp
    {
        get => _tessraApp;
        set => _tessraApp = value;
    }

    /// <summary>Cell images indexed by <see cref="CellColor"/> value, <c>None</c> to <c>RainBow</c>.</summary>
    public Sprite?[] CellSprites
    {
        get => _cellSprite;
        init => _cellSprite = value;
    }

    /// <summary>Highlighted cell images, indexed like <see cref="CellSprites"/>.</summary>
    public Sprite?[] HighlightSprites
    {
        get => _highlightSprite;
        init => _highlightSprite = value;
    }

    public AudioClip? SfxTapButton { init => _sfxTapButton = value; }

    public AudioClip? SfxShoot { init => _sfxShoot = value; }

    public AudioClip? SfxScore { init => _sfxScore = value; }

    public AudioClip? SfxPullBoard { init => _sfxPullBoard = value; }

    public AudioClip? SfxGameOver { init => _sfxGameOver = value; }

    public AudioClip? SfxRainbow { init => _sfxRainbow = value; }

    public AudioClip? SfxStreak { init => _sfxStreak = value; }

    public AudioClip? SfxAddColor { init => _sfxAddColor = value; }

    public AudioClip? SfxHighScore { init => _sfxHighScore = value; }

    /// <summary>The rules of every game: the built-in record unless a stored one replaced it.</summary>
    public GameConfigs GameConfigs
    {
        get => _gameConfigs;
        init => _gameConfigs = value;
    }

    /// <summary>The flow's sound player.</summary>
    public AudioPlayer AudioSource => _audioSource ??= GetComponent<AudioPlayer>() ?? SceneObject.AddComponent<AudioPlayer>();

    public BasicHandCellGenerator? HandGenerator => _basicGenerator;

    public BoardCellGenerator? BoardGenerator => _boardGenerator;

    public Sprite? GetCellSprite(CellColor color) => SpriteAt(_cellSprite, color);

    public Sprite? GetHighlightSprite(CellColor color) => SpriteAt(_highlightSprite, color);

    /// <summary>The sound switch: with sounds off every clip still plays, at volume 0.</summary>
    public void ApplySfxSwitch(bool isOn) => AudioSource.Volume = isOn ? 1f : 0f;

    public void PlaySfxTapButton() => PlaySfx(_sfxTapButton);

    public void PlaySfxShoot() => PlaySfx(_sfxShoot);

    public void PlaySfxScore() => PlaySfx(_sfxScore);

    public void PlaySfxPullBoard() => PlaySfx(_sfxPullBoard);

    public void PlaySfxGameOver() => PlaySfx(_sfxGameOver);

    public void PlaySfxRainbow() => PlaySfx(_sfxRainbow);

    public void PlaySfxStreak() => PlaySfx(_sfxStreak);

    public void PlaySfxAddColor() => PlaySfx(_sfxAddColor);

    public void PlaySfxHighScore() => PlaySfx(_sfxHighScore);

    public void SubscribeAppPause(AppPaused listener)
    {
        if (_tessraApp != null)
        {
            _tessraApp.SubscribeAppPause(listener);
        }
        else
        {
            _appPausedWithoutOps += listener;
        }
    }

    public void UnSubscribeAppPause(AppPaused listener)
    {
        if (_tessraApp != null)
        {
            _tessraApp.UnSubscribeAppPause(listener);
        }
        else
        {
            _appPausedWithoutOps -= listener;
        }
    }

    /// <summary>Makes the hand and the board generator, kept both as objects and through their interfaces.</summary>
    public void CreateGenerators()
    {
        IRandomSource random = SceneObject.Host.Random;
        _basicGenerator = new BasicHandCellGenerator(random);
        _boardGenerator = new BoardCellGenerator(random);
        _handCellGenerator = _basicGenerator;
        _boardCellGenerator = _boardGenerator;
    }

    public void Init(IReadOnlyList<CellColor> colors) => _handCellGenerator.Init(colors);

    public CellColor RandomCell() => _handCellGenerator.RandomCell();

    public void AddColor(CellColor color) => _handCellGenerator.AddColor(color);

    public void RemoveColor(CellColor color) => _handCellGenerator.RemoveColor(color);

    public void Reset(IReadOnlyList<CellColor> colors) => _handCellGenerator.Reset(colors);

    public void InitBoardGenerator(IReadOnlyList<CellColor> colors, int boardSize) => _boardCellGenerator.InitBoardGenerator(colors, boardSize);

    public List<List<CellColor>> RandomInitialCells(int numRows) => _boardCellGenerator.RandomInitialCells(numRows);

    public IReadOnlyList<CellColor> RandomNextRow(IBoard board) => _boardCellGenerator.RandomNextRow(board);

    public void AddBoardColor(CellColor color) => _boardCellGenerator.AddBoardColor(color);

    public void RemoveBoardColor(CellColor color) => _boardCellGenerator.RemoveBoardColor(color);

    public void ResetBoardGenerator(IReadOnlyList<CellColor> colors) => _boardCellGenerator.ResetBoardGenerator(colors);

    protected override void Awake()
    {
        Instance = this;
        _audioSource = AudioSource;
        CreateGenerators();
        SceneObject.Host.Services.App.Paused += OnApplicationPausedWithoutOps;
        SceneObject.Host.Services.App.Paused += OnMusicPause;
        OnCreated();
    }

    protected override void OnDestroy()
    {
        SceneObject.Host.Services.App.Paused -= OnApplicationPausedWithoutOps;
        SceneObject.Host.Services.App.Paused -= OnMusicPause;
        OnDestroying();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static Sprite? SpriteAt(Sprite?[] table, CellColor color)
    {
        int index = (int)color;
        return (uint)index < (uint)table.Length ? table[index] : null;
    }

    // The rest of the creation sequence: the ops bootstrap, the configuration, the player's settings, the states.
    partial void OnCreated();

    partial void OnDestroying();

    private void PlaySfx(AudioClip? clip)
    {
        if (clip != null)
        {
            AudioSource.PlayOneShot(clip);
            DuckMusic();
        }
    }

    private void OnApplicationPausedWithoutOps(bool paused)
    {
        if (_tessraApp == null)
        {
            _appPausedWithoutOps?.Invoke(paused);
        }
    }
}
