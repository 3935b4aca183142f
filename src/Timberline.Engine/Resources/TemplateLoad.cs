namespace Timberline.Engine;

/// <summary>A template load in the background: done on the next frame, as a real resource load would be.</summary>
public sealed class TemplateLoad
{
    private readonly long _readyFrame;
    private readonly Template _template;

    internal TemplateLoad(Template template, long readyFrame)
    {
        _template = template;
        _readyFrame = readyFrame;
    }

    public bool IsDone => Time.FrameCount >= _readyFrame;

    /// <summary>The template once done, null before.</summary>
    public Template? Template => IsDone ? _template : null;

    public WaitUntil Wait() => new(() => IsDone);
}
