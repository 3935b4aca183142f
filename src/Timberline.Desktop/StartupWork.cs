namespace Timberline.Desktop;

/// <summary>
/// The art and the sounds, made on the thread pool from the program's first moment while the window opens on the
/// main thread; the scene takes them when it is built. They come from the cache when it holds them for this version
/// of the painting code; otherwise they are painted and synthesised (on every core) and the cache is written in the
/// background. A failure surfaces where the scene takes them, as it would have without the head start.
/// </summary>
internal sealed class StartupWork
{
    private readonly Task<Made> _made;

    // The music is small and quick to make: never cached, made beside the rest.
    private readonly Task<GameMusic> _music = Task.Run(GameMusic.Build);
    private readonly Action<string> _step;
    private readonly ArtCache? _cache;
    private Task? _saving;
    private GameArt? _packed;

    private StartupWork(Action<string> step, ArtCache? cache)
    {
        _step = step;
        _cache = cache;
        _made = Task.Run(Make);
    }

    public GameSounds Sounds => _made.GetAwaiter().GetResult().Sounds;

    public GameMusic Music => _music.GetAwaiter().GetResult();

    /// <summary>The scale the atlas is kept at (<see cref="GameArt.ScaleFor"/>), known once the window is open.</summary>
    public float ArtScale { get; set; } = 1f;

    /// <summary>Starts the work; <paramref name="step"/> hears each part end; without a cache folder everything is made anew.</summary>
    public static StartupWork Start(Action<string> step, ArtCache? cache) => new(step, cache);

    /// <summary>The art packed into textures of the host's backend (on the main thread, once).</summary>
    public GameArt PackedArt(EngineHost host)
    {
        if (_packed != null)
        {
            return _packed;
        }

        Made made = _made.GetAwaiter().GetResult();
        GameArt art = made.Art;
        PackedAtlas? layout = made.Cached;
        if (layout != null && art.Scale != ArtScale)
        {
            // Cached for another screen: painted again for this one.
            art = GameArt.Paint();
            layout = null;
        }

        bool fresh = layout == null;
        layout ??= art.Layout(ArtScale);
        art.Load(layout, host.Renderer.Backend);
        _step("art packed");
        if (fresh && _cache is { } cache)
        {
            _saving = Task.Run(() =>
            {
                cache.Save(art, layout, made.Sounds);
                _step("cache written");
            });
        }

        _packed = art;
        return art;
    }

    /// <summary>Waits for the cache to be written, so a short run leaves it whole for the next.</summary>
    public void Finish() => _saving?.GetAwaiter().GetResult();

    private Made Make()
    {
        if (_cache?.TryLoad() is { } cached)
        {
            _step("cache read");
            return new Made(cached.Art, cached.Atlas, cached.Sounds);
        }

        Task<GameSounds> sounds = Task.Run(GameSounds.Build);
        GameArt art = GameArt.Paint();
        _step("art painted");
        GameSounds made = sounds.GetAwaiter().GetResult();
        _step("sounds made");
        return new Made(art, null, made);
    }

    private sealed record Made(GameArt Art, PackedAtlas? Cached, GameSounds Sounds);
}
