using Raylib_cs;
using Timberline.Desktop;

namespace Timberline.Tools;

/// <summary>
/// A run for the frame-time harness (<c>--bench-report FILE</c>): the frame meter fed after each present, with the
/// frame's draw counts, and one steady frame's draw calls (the last before the measured ones) saved beside the
/// report for the bare comparison program.
/// </summary>
internal sealed class BenchRun
{
    private readonly string _reportPath;
    private readonly RaylibRenderBackend _backend;
    private readonly string? _fontPath;
    private readonly Func<bool> _ready;
    private readonly FrameMeter _meter;
    private readonly StartupTimeline _timeline;
    private readonly List<(string Name, Func<bool> Probe)> _milestones;
    private DrawScript? _script;

    /// <param name="firstShownUnixMs">When the window first showed a picture, before the loop.</param>
    /// <param name="milestones">Moments to note besides the ready one: each at the first present its probe is true.</param>
    public BenchRun(string reportPath, int frames, RaylibRenderBackend backend, string? fontPath, Func<bool> ready, double firstShownUnixMs,
        StartupTimeline timeline, IEnumerable<(string Name, Func<bool> Probe)> milestones)
    {
        _timeline = timeline;
        _milestones = [.. milestones];
        _reportPath = reportPath;
        _backend = backend;
        _fontPath = fontPath;
        _ready = ready;
        _meter = new FrameMeter(frames);
        _meter.Shown(firstShownUnixMs);
    }

    /// <summary>The path of the draw calls saved beside a report.</summary>
    public static string ScriptPath(string reportPath) => Path.ChangeExtension(reportPath, ".draws");

    /// <summary>Before the frame is drawn.</summary>
    public void BeginFrame()
    {
        if (_meter.InLastWarmupFrame && _script == null)
        {
            _script = new DrawScript();
            _script.Window(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _script.Font(_fontPath);
            _backend.Script = _script;
        }
    }

    /// <summary>Right after the frame was presented.</summary>
    public void Presented()
    {
        _backend.Script = null;
        RenderStats stats = _backend.LastFrame;
        _meter.Count("quads", stats.Quads);
        _meter.Count("texts", stats.Texts);
        _meter.Count("glyphs", stats.Glyphs);
        _meter.Count("textureChanges", stats.TextureChanges);
        _meter.Count("targetSwitches", stats.TargetSwitches);
        _meter.Count("drawn", _backend.LastFrameReused ? 0 : 1);
        _meter.Presented(_ready());
        for (int i = _milestones.Count - 1; i >= 0; i--)
        {
            if (_milestones[i].Probe())
            {
                _timeline.Mark(_milestones[i].Name);
                _milestones.RemoveAt(i);
            }
        }
    }

    /// <summary>Writes the report and the saved frame.</summary>
    public void Finish()
    {
        _meter.Note("window", $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        _meter.Note("font", _fontPath ?? string.Empty);
        foreach ((string step, double unixMs) in _timeline.Marks)
        {
            _meter.Milestone(step, unixMs);
        }

        _meter.Write(_reportPath, "game");
        _script?.Save(ScriptPath(_reportPath));
        Log.Info($"[Desktop] Wrote the frame report {_reportPath}");
    }
}
