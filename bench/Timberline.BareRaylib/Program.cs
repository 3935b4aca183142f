using Raylib_cs;
using Timberline.BareRaylib;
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
Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
frame?.Load();
var clearColor = new Color(43, 29, 20, 255);
for (int i = 0; i < options.Frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(clearColor);
    frame?.Draw();
    Raylib.EndDrawing();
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
frame?.Dispose();
Raylib.CloseWindow();
if (options.Report != null)
{
    meter.Write(options.Report, options.Clear ? "bare-clear" : "bare-script");
}

return 0;
