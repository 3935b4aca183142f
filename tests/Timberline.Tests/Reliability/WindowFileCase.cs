/*
 * Saves a known window rectangle as the good file and judges how WindowPlacement loads other
 * bytes. A null placement is the built-in state; any other must first fit the two test monitors,
 * and only then is its rectangle compared with the saved one.
 */
using Timberline.Desktop;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Reliability;

/// <summary>window.json: where the desktop window was, read before the window opens.</summary>
internal sealed class WindowFileCase : StoredFile
{
    private static readonly PixelRect _saved = new(100, 50, 500, 900);
    private static readonly PixelRect[] _monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    public override string Name => WindowPlacement.FILE_NAME;

    public override byte[] Good()
    {
        using var folder = new TempFolder();
        var data = new DataFolder(folder.Path);
        WindowPlacement.FromRect(_saved).Save(data);
        return File.ReadAllBytes(data.Combine(WindowPlacement.FILE_NAME));
    }

    public override FileOutcome Read(byte[] content)
    {
        using var folder = new TempFolder();
        var data = new DataFolder(folder.Path);
        File.WriteAllBytes(data.Combine(WindowPlacement.FILE_NAME), content);

        WindowPlacement? placement = WindowPlacement.Load(data);
        if (placement == null)
        {
            return FileOutcome.BuiltIn;
        }

        // Whatever was read must still give a window that fits on a screen.
        PixelRect fitted = placement.FitTo(_monitors).Rect;
        // The upper bounds are the largest width and height among _monitors.
        Assert.InRange(fitted.Width, WindowPlacement.MIN_WIDTH, 1920);
        Assert.InRange(fitted.Height, WindowPlacement.MIN_HEIGHT, 1080);
        // Sideways an overlap is enough, but the top edge must lie on that same monitor: a
        // 500-wide window at X -400 still shows 100 pixels and passes.
        Assert.Contains(_monitors, m => fitted.X + fitted.Width > m.X && fitted.X < m.Right && fitted.Y >= m.Y && fitted.Y < m.Bottom);
        return placement.Rect == _saved ? FileOutcome.Good : FileOutcome.OtherValid;
    }
}
