using System.Numerics;
using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// The program's one window: opened hidden, placed where it was last time (or fitted to the screen), then shown.
/// Escape never closes it; F11 toggles full screen. While it is an ordinary window its placement is tracked, so the
/// one saved at the end is the last windowed one, not the full-screen size.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    public const string TITLE = "Timberline";

    /// <summary>Frames between two looks at where the window is: asking is a round trip to the display server.</summary>
    public const int PLACEMENT_CHECK_FRAMES = 30;

    private WindowPlacement _placement;
    private bool _closed;
    private int _framesToPlacementCheck;

    private DesktopWindow(WindowPlacement placement)
    {
        _placement = placement;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The most pixels per UI unit the game area can have on this machine's screens: full screen on the largest.</summary>
    public static float LargestGamePixelsPerUnit()
    {
        float best = 0f;
        foreach (PixelRect m in Monitors())
        {
            best = Math.Max(best, Math.Min(m.Width / UIScaler.DesignResolution.X, m.Height / UIScaler.DesignResolution.Y));
        }

        return best > 0f ? best : GameArt.PIXELS_PER_UNIT;
    }

    /// <summary>The last ordinary (not full-screen, not minimised) placement; what the next run starts with.</summary>
    public WindowPlacement Placement
    {
        get
        {
            TrackPlacement();
            return _placement;
        }
    }

    /// <summary>The window, or null (with the reason logged) when this machine cannot show one.</summary>
    public static DesktopWindow? Open(WindowPlacement? remembered)
    {
        // Raylib crashes outright when it finds no display, so look before asking it for a window.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("[Desktop] There is no display to open the window on (DISPLAY is not set); try xvfb-run.");
            return null;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowPlacement.MIN_WIDTH * 2, WindowPlacement.MIN_HEIGHT * 2, TITLE);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[Desktop] The window could not be opened.");
            return null;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        AppIcon.SetOnWindow();
        List<PixelRect> monitors = Monitors();
        PixelRect current = monitors.Count > 0 ? monitors[Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1)] : new PixelRect(0, 0, 1280, 1024);
        WindowPlacement placement = remembered?.FitTo(monitors) ?? WindowPlacement.FirstOn(current);
        Raylib.SetWindowMinSize(WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        return new DesktopWindow(placement);
    }

    /// <summary>Presents one frame of a single colour, before there is anything to draw.</summary>
    public static void ShowBlank(Timberline.Engine.Color color)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(color.R8, color.G8, color.B8, (byte)255));
        Raylib.EndDrawing();
    }

    /// <summary>The frame's window work: the full-screen key and the placement to remember.</summary>
    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            // The placement before the switch is the one to keep.
            TrackPlacement();
            Raylib.ToggleBorderlessWindowed();
        }

        if (--_framesToPlacementCheck <= 0)
        {
            _framesToPlacementCheck = PLACEMENT_CHECK_FRAMES;
            TrackPlacement();
        }
    }

    public void Dispose()
    {
        if (!_closed)
        {
            _closed = true;
            Raylib.CloseWindow();
        }
    }

    private void TrackPlacement()
    {
        if (!_closed && !IsFullscreen && !IsMinimized && !Raylib.IsWindowMaximized())
        {
            Vector2 at = Raylib.GetWindowPosition();
            var now = new PixelRect((int)at.X, (int)at.Y, Width, Height);
            if (now != _placement.Rect)
            {
                _placement = WindowPlacement.FromRect(now);
            }
        }
    }

    private static List<PixelRect> Monitors()
    {
        var monitors = new List<PixelRect>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            int width = Raylib.GetMonitorWidth(i);
            int height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0)
            {
                monitors.Add(new PixelRect((int)at.X, (int)at.Y, width, height));
            }
        }

        return monitors;
    }
}
