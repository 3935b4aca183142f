namespace Timberline.Desktop;

/// <summary>
/// A developer's tool run in the player's window (the frame harness's scenes, the render check, the gallery): it
/// builds what the window shows and sees every frame. The tools program hands one to <see cref="DesktopApp.Run(string[], WindowTool?)"/>;
/// the player's program runs without one.
/// </summary>
internal abstract class WindowTool
{
    /// <summary>False for a scene that draws none of the game's art, so none is painted at start.</summary>
    public virtual bool UsesGameArt => true;

    /// <summary>Frames run as fast as they can instead of at the app's frame rate.</summary>
    public virtual bool Uncapped => false;

    /// <summary>Builds what the window shows, on a host whose first frame has not run yet.</summary>
    public abstract void Open(WindowStage stage);

    /// <summary>A step of the start-up ended (by name); called on the main thread and, for the art, from the thread pool.</summary>
    public virtual void StartupStep(string step)
    {
    }

    /// <summary>Before the engine's frame.</summary>
    public virtual void BeginFrame()
    {
    }

    /// <summary>Right after the frame was presented.</summary>
    public virtual void Presented()
    {
    }

    /// <summary>After the last frame, before the window closes.</summary>
    public virtual void Finish()
    {
    }
}
