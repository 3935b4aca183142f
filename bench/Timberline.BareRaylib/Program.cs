using Raylib_cs;
using Timberline.BareRaylib;
using Timberline.Desktop;
using Timberline.Tools;

// The bare comparison program of the frame-time harness: a window drawn the plain Raylib-cs way, measured with
// the game's own frame meter.
BareOptions? options = BareOptions.Parse(args, out string error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(BareOptions.USAGE);
    return 2;
}

ScriptedFrame? frame = options.Script != null ? ScriptedFrame.Read(options.Script) : null;
int width = options.Width > 0 ? options.Width : frame?.Width ?? 489;
int height = options.Height > 0 ? options.Height : frame?.Height ?? 870;
var meter = new FrameMeter(options.Frames);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Bare Raylib");
// The frame rate kept as the game keeps it (a sleep to each frame's due time), so the figures compare the drawing.
Raylib.SetTargetFPS(0);
var pacer = new FramePacer();
int framesPerSecond = options.Uncapped ? 0 : 60;
frame?.Load();
var clearColor = new Color(43, 29, 20, 255);

// The longest the game's window shows a still picture before drawing it again.
const double STILL_REDRAW_SECONDS = 0.5;
double lastDrawn = double.NegativeInfinity;
for (int i = 0; i < options.Frames && !Raylib.WindowShouldClose(); i++)
{
    // A still screen is drawn when it was not for a while (the game's own rule), a stepped one every few frames;
    // otherwise the frame only polls input.
    bool draw = options.Still ? Raylib.GetTime() - lastDrawn >= STILL_REDRAW_SECONDS : i % options.DrawEvery == 0;
    if (draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clearColor);
        frame?.Draw();
        Raylib.EndDrawing();
        lastDrawn = Raylib.GetTime();
    }
    else
    {
        Raylib.PollInputEvents();
    }

    pacer.Wait(framesPerSecond);
    meter.Count("drawn", draw ? 1 : 0);
    if (frame != null)
    {
        meter.Count("quads", frame.Quads);
        meter.Count("texts", frame.Texts);
        meter.Count("glyphs", frame.Glyphs);
        meter.Count("textureChanges", frame.TextureChanges);
    }

    meter.Presented(ready: true);
}

meter.Note("window", $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
meter.Resident("end", MemoryMap.ResidentMiB(), GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0));
meter.Memory(MemoryMap.Read());
frame?.Dispose();
Raylib.CloseWindow();
if (options.Report != null)
{
    meter.Write(options.Report, options.Clear ? "bare-clear" : "bare-script");
}

return 0;
