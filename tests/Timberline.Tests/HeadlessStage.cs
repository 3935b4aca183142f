namespace Timberline.Tests;

/// <summary>
/// The one place where a headless stage's services are written out: a manual clock at <see cref="Start"/>, chance from
/// a seed, a settings store in memory, the headless backend and scripted input, sound that only records, and the
/// device with its options. A stage names only what it changes (<c>new HeadlessStage { Seed = 42, Http = hook }</c>)
/// and builds a host or a whole headless game from it.
/// </summary>
internal sealed record HeadlessStage
{
    /// <summary>When every stage's clock starts, unless it says otherwise.</summary>
    public static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public int Seed { get; init; } = 1;

    /// <summary>The clock; by default a manual one at <see cref="Start"/>.</summary>
    public ManualClock? Clock { get; init; }

    public ISettingsStore? Settings { get; init; }

    /// <summary>Answers the stage's requests in-process; without one they would go to the real network.</summary>
    public HttpMessageHandler? Http { get; init; }

    public TextResources? Resources { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IRenderBackend? Backend { get; init; }

    public DeviceOptions? Device { get; init; }

    public bool FrameExact { get; init; }

    public EngineServices Services()
    {
        ISettingsStore settings = Settings ?? new MemorySettingsStore();
        return new EngineServices
        {
            Clock = Clock ?? new ManualClock(Start),
            Random = new RandomSource(Seed),
            Settings = settings,
            FrameExact = FrameExact,
            Http = Http != null ? new HttpTransport(Http) : HttpTransport.Shared,
            Resources = Resources ?? new TextResources(),
            Audio = Audio ?? new HeadlessAudioBackend(),
            RenderBackend = Backend ?? new HeadlessRenderBackend(),
            InputSource = new HeadlessInput(),
            Device = new DeviceService(settings, Device ?? new DeviceOptions()),
        };
    }

    public EngineHost Host() => new(Services());

    public HeadlessGame Game() => new(Services());
}

/// <summary>The flow of a headless stage: the art's cell images and a silent clip, named after it, for every sound.</summary>
internal static class StageFlow
{
    public const string TAP = "tap";
    public const string HIGH_SCORE = "high_score";

    public static GameFlow Create(GameArt art, GameConfigs? configs = null) => Create(art.CellSprites(), art.HighlightSprites(), configs);

    public static GameFlow Create(Sprite?[] cells, Sprite?[] highlights, GameConfigs? configs = null) => new()
    {
        CellSprites = cells,
        HighlightSprites = highlights,
        GameConfigs = configs ?? BuiltInGameConfigs.Create(),
        SfxTapButton = Clip(TAP),
        SfxShoot = Clip("shoot"),
        SfxScore = Clip("score"),
        SfxPullBoard = Clip("pull"),
        SfxGameOver = Clip("game_over"),
        SfxRainbow = Clip("rainbow"),
        SfxStreak = Clip("streak"),
        SfxAddColor = Clip("add_color"),
        SfxHighScore = Clip(HIGH_SCORE),
    };

    private static AudioClip Clip(string name) => new(name, new float[8]);
}
