namespace Timberline.Engine;

/// <summary>The platform's pointer and keys; the host asks it once per frame, before the UI gets its events.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer and keys into the state, whose edges were just cleared.</summary>
    void Poll(InputState state);
}
