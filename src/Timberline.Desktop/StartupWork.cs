namespace Timberline.Desktop;

/// <summary>
/// The font, the art, the sounds and the music, made on the thread pool from the program's first moment while the
/// window opens on the main thread; the scene takes them when it is built. They come from the cache
/// when it holds them for this version of the painting code, this screen's scale (and this font file); otherwise
/// they are painted, synthesised and rasterised (on every core), laid out on the atlas once the window tells the
/// scale, and written to the cache, so the main thread only uploads. A failure surfaces where the scene takes them,
/// as it would have without the head start.
/// </summary>
internal sealed class StartupWork
{
    /// <summary>Even a font with every script in it stays below this.</summary>
    public const int MAX_FONT_FILE_BYTES = 64 << 20;

    private readonly Task<FontAtlas?> _font;
    private readonly TaskCompletionSource<float> _scale = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // The music is small and quick to make: never cached, made beside the rest.
    private readonly Task<GameMusic>? _music;
    private readonly Action<string> _step;
    private readonly ArtCache _cache;
    private readonly FontCache _fontCache;
    private Task<Made>? _made;
    private GameArt? _packed;
    private GameSounds? _sounds;

    private StartupWork(Action<string> step, string cacheFolder, bool art)
    {
        _step = step;
        _cache = new ArtCache(cacheFolder);
        _fontCache = new FontCache(cacheFolder);
        _font = Task.Run(MakeFont);
        _made = art ? Task.Run(Make) : null;
        _music = art ? Task.Run(GameMusic.Build) : null;
    }

    /// <summary>The system font's file, or null for the built-in font; known once <see cref="Font"/> is.</summary>
    public string? FontPath { get; private set; }

    /// <summary>The font's atlas, not yet uploaded; null for the built-in font.</summary>
    public FontAtlas? Font => _font.GetAwaiter().GetResult();

    public GameMusic? Music => _music?.GetAwaiter().GetResult();

    public GameSounds? Sounds => _sounds ?? _made?.GetAwaiter().GetResult().Sounds;

    /// <summary>Starts the work; <paramref name="step"/> hears each part end; <paramref name="art"/> false makes the font only.</summary>
    public static StartupWork Start(Action<string> step, string cacheFolder, bool art) => new(step, cacheFolder, art);

    /// <summary>The scale the atlas is kept at (<see cref="GameArt.ScaleFor"/>), told once the window is open; the layout waits for it.</summary>
    public void SetArtScale(float scale) => _scale.TrySetResult(scale);

    /// <summary>The art uploaded into textures of the host's backend (on the main thread, once); null when no art was made.</summary>
    public GameArt? PackedArt(EngineHost host)
    {
        if (_packed != null || _made == null)
        {
            return _packed;
        }

        // Once uploaded, nothing here holds the pages' pixels: the textures have them.
        Made made = _made.GetAwaiter().GetResult();
        _made = null;
        _sounds = made.Sounds;
        made.Art.Load(made.Atlas, host.Renderer.Backend);
        _step("art packed");
        _packed = made.Art;
        return made.Art;
    }

    private Made Make()
    {
        ArtCache.Cached? cached = _cache.TryLoad();
        _step(cached != null ? "cache read" : "no cache");
        if (cached != null && cached.Art.Scale == Scale())
        {
            return new Made(cached.Art, cached.Atlas, cached.Sounds);
        }

        // No cache, or one made for another screen: painted for this one, while the window opens.
        cached = null;
        Task<GameSounds> sounds = Task.Run(GameSounds.Build);
        GameArt art = GameArt.Paint();
        _step("art painted");
        PackedAtlas atlas = art.Layout(Scale());
        _step("art laid out");
        GameSounds made = sounds.GetAwaiter().GetResult();
        _cache.Save(art, atlas, made);
        _step("cache written");

        // The painted pictures are garbage now; they go back before the upload and the first frame add to them.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return new Made(art, atlas, made);
    }

    private float Scale() => _scale.Task.GetAwaiter().GetResult();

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

        if (BoundedFile.TryRead(path, MAX_FONT_FILE_BYTES, out byte[] data, out string problem) != FileReadStatus.Read)
        {
            Log.Warning($"[Desktop] Could not read the font {path}: {problem}");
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

    private sealed record Made(GameArt Art, PackedAtlas Atlas, GameSounds Sounds);
}
