namespace Timberline.Desktop;

/// <summary>
/// The art painted and the sounds synthesised on the thread pool from the program's first moment, while the window
/// opens on the main thread; the scene takes them when it is built. A failure surfaces there, as it would have
/// without the head start.
/// </summary>
internal sealed class StartupWork
{
    private readonly Task<GameArt> _art;
    private readonly Task<GameSounds> _sounds;

    private StartupWork(Task<GameArt> art, Task<GameSounds> sounds)
    {
        _art = art;
        _sounds = sounds;
    }

    public GameSounds Sounds => _sounds.GetAwaiter().GetResult();

    public static StartupWork Start() => new(Task.Run(GameArt.Paint), Task.Run(GameSounds.Build));

    /// <summary>The painted art packed into textures of the host's backend (on the main thread, once).</summary>
    public GameArt PackedArt(EngineHost host)
    {
        GameArt art = _art.GetAwaiter().GetResult();
        if (art.Atlas == null)
        {
            art.Pack(host.Renderer.Backend);
        }

        return art;
    }
}
