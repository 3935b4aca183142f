using System.Text;

namespace Timberline.Desktop;

/// <summary>
/// Where the window sits and how big it is, in screen pixels, kept in the data folder between runs. Public fields
/// are the file's keys.
/// </summary>
internal sealed class WindowPlacement
{
    public const string FILE_NAME = "window.json";

    /// <summary>The share of the screen's height a first window takes, leaving room for the desktop's bars.</summary>
    public const float FIRST_HEIGHT_SHARE = 0.85f;

    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;

    /// <summary>The file holds four numbers; anything much bigger is not one of ours.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    /// <summary>How much of the title bar must lie on a screen for a remembered position to be kept.</summary>
    private const int VISIBLE_GRIP = 48;

    public int X;
    public int Y;
    public int Width;
    public int Height;

    public PixelRect Rect => new(X, Y, Width, Height);

    public static WindowPlacement FromRect(PixelRect rect) => new() { X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height };

    /// <summary>A first window: portrait 9:16, most of the screen's height, centred on it.</summary>
    public static WindowPlacement FirstOn(PixelRect monitor)
    {
        int height = Math.Max(MIN_HEIGHT, (int)(monitor.Height * FIRST_HEIGHT_SHARE));
        int width = (int)Math.Round(height * (double)Display.PORTRAIT_ASPECT);
        if (width > monitor.Width)
        {
            width = Math.Max(MIN_WIDTH, monitor.Width);
            height = (int)Math.Round(width / (double)Display.PORTRAIT_ASPECT);
        }

        return FromRect(new PixelRect(monitor.X + ((monitor.Width - width) / 2), monitor.Y + ((monitor.Height - height) / 2), width, height));
    }

    /// <summary>
    /// The remembered placement made safe for the screens there are now: no bigger than the screen it is on and
    /// no smaller than the minimum; a window whose title bar would be off every screen moves back to the first one.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<PixelRect> monitors)
    {
        if (monitors.Count == 0)
        {
            return FromRect(Rect);
        }

        PixelRect home = monitors[0];
        bool reachable = false;
        foreach (PixelRect monitor in monitors)
        {
            if (TitleBarOn(monitor))
            {
                home = monitor;
                reachable = true;
                break;
            }
        }

        int width = Math.Clamp(Width, MIN_WIDTH, Math.Max(MIN_WIDTH, home.Width));
        int height = Math.Clamp(Height, MIN_HEIGHT, Math.Max(MIN_HEIGHT, home.Height));
        if (!reachable)
        {
            return FromRect(new PixelRect(home.X + ((home.Width - width) / 2), home.Y + ((home.Height - height) / 2), width, height));
        }

        int x = Math.Clamp(X, home.X - width + VISIBLE_GRIP, home.Right - VISIBLE_GRIP);
        int y = Math.Clamp(Y, home.Y, home.Bottom - VISIBLE_GRIP);
        return FromRect(new PixelRect(x, y, width, height));
    }

    /// <summary>The placement saved in the folder, or null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(DataFolder folder)
    {
        string path = folder.Combine(FILE_NAME);
        FileReadStatus status = BoundedFile.TryRead(path, MAX_FILE_BYTES, out byte[] bytes, out string problem);
        switch (status)
        {
            case FileReadStatus.Missing:
                return null;
            case FileReadStatus.Refused:
                Log.Warning($"[Window] Ignored the saved window placement, {problem}; kept it as {CorruptFile.SetAside(path) ?? "it was"}");
                return null;
            case FileReadStatus.Failed:
                Log.Warning($"[Window] Could not read {path}: {problem}");
                return null;
        }

        string text = Encoding.UTF8.GetString(bytes);
        if (!StoredText.TryRead(() => JsonObjectSerializer.FromJson<WindowPlacement>(text, DesktopRecords.Default), out JsonResult<WindowPlacement> parsed, out string error))
        {
            parsed = new JsonResult<WindowPlacement>(default, error);
        }

        if (!parsed.Ok)
        {
            Log.Warning($"[Window] Ignored the saved window placement ({parsed.Error})");
            return null;
        }

        WindowPlacement placement = parsed.Value!;
        if (placement.Width <= 0 || placement.Height <= 0)
        {
            Log.Warning($"[Window] Ignored a saved window of {placement.Width} x {placement.Height}");
            return null;
        }

        return placement;
    }

    public void Save(DataFolder folder)
    {
        string path = folder.Combine(FILE_NAME);
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(JsonObjectSerializer.ToJson(this, DesktopRecords.Default)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Window] Could not save the window placement to {path}: {e.Message}");
        }
    }

    private bool TitleBarOn(PixelRect monitor) =>
        X + Width - VISIBLE_GRIP >= monitor.X && X + VISIBLE_GRIP <= monitor.Right &&
        Y >= monitor.Y && Y + VISIBLE_GRIP <= monitor.Bottom;
}
