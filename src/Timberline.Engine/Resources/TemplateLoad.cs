namespace Timberline.Engine;

/// <summary>A template load in the background: done on the next frame, as a real resource load would be.</summary>
public sealed class TemplateLoad
{
    private readonly long _readyFrame;
    private readonly Template _template;
    private readonly FrameTime _time;

    internal TemplateLoad(Template template, FrameTime time)
    {
        _template = template;
        _time = time;
        _readyFrame = time.FrameCount + 1;
    }

    public bool IsDone => _time.FrameCount >= _readyFrame;

    /// <summary>The template once done, null before.</summary>
    public Template? Template => IsDone ? _template : null;

    public WaitUntil Wait() => new(() => IsDone);
}
