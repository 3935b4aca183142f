namespace Timberline.Desktop;

/// <summary>
/// The sound device, the font, the art and the sounds, opened and made on the thread pool from the program's first moment while the window
/// opens on the main thread; the scene takes them when it is built. They come from the cache when it holds them for
/// this version of the painting code (and this font file); otherwise they are painted, synthesised and rasterised
/// (on every core) and the cache is written in the background. A failure surfaces where the scene takes them, as it
/// would have without the head start.
/// </summary>
internal sealed class StartupWork
{
    private readonly Task<Made>? _made;
    private readonly Task<FontAtlas?> _font;
    private readonly Task<DesktopAudio> _audio;
    private readonly Action<string> _step;
    private readonly ArtCache _cache;
    private readonly FontCache _fontCache;
    private Task? _saving;
    private GameArt? _packed;

    private StartupWork(Action<string> step, string cacheFolder, bool art)
    {
        _step = step;
        _cache = new ArtCache(cacheFolder);
        _fontCache = new FontCache(cacheFolder);
        _audio = Task.Run(DesktopAudio.Open);
        _font = Task.Run(MakeFont);
        _made = art ? Task.Run(Make) : null;
    }

    /// <summary>The sound device (or silence), opened beside the window: a sound server can take a while to answer.</summary>
    public DesktopAudio Audio => _audio.GetAwaiter().GetResult();

    /// <summary>The system font's file, or null for the built-in font; known once <see cref="Font"/> is.</summary>
    public string? FontPath { get; private set; }

    /// <summary>The font's atlas, not yet uploaded; null for the built-in font.</summary>
    public FontAtlas? Font => _font.GetAwaiter().GetResult();

    public GameSounds? Sounds => _made?.GetAwaiter().GetResult().Sounds;

    /// <summary>The scale the atlas is kept at (<see cref="GameArt.ScaleFor"/>), known once the window is open.</summary>
    public float ArtScale { get; set; } = 1f;

    /// <summary>Starts the work; <paramref name="step"/> hears each part end; <paramref name="art"/> false makes the font only.</summary>
    public static StartupWork Start(Action<string> step, string cacheFolder, bool art) => new(step, cacheFolder, art);

    /// <summary>The art packed into textures of the host's backend (on the main thread, once); null when no art was made.</summary>
    public GameArt? PackedArt(EngineHost host)
    {
        if (_packed != null || _made == null)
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
        if (fresh)
        {
            _saving = Task.Run(() =>
            {
                _cache.Save(art, layout, made.Sounds);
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
        if (_cache.TryLoad() is { } cached)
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

    private FontAtlas? MakeFont()
    {
        string? path = SystemFontLocator.Find();
        FontPath = path;
        if (path == null)
        {
            return null;
        }

        if (_fontCache.TryLoad(path) is { } cached)
        {
            _step("font read");
            return cached;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Desktop] Could not read the font {path}: {e.Message}");
            FontPath = null;
            return null;
        }

        FontAtlas? made = FontAtlas.Make(data, Path.GetFileNameWithoutExtension(path));
        _step("font made");
        if (made == null)
        {
            FontPath = null;
            return null;
        }

        _fontCache.Save(path, made);
        return made;
    }

    private sealed record Made(GameArt Art, PackedAtlas? Cached, GameSounds Sounds);
}
