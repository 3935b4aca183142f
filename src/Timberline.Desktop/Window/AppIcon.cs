using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Timberline.Desktop;

/// <summary>The program's icon, painted by the game's own code: set on the window, or written as a PNG for a package.</summary>
internal static unsafe class AppIcon
{
    /// <summary>Gives the window its icon (the window manager keeps a copy of the pixels).</summary>
    public static void SetOnWindow()
    {
        byte[] topDown = TopDown(AppIconPainter.Paint(AppIconPainter.WINDOW_SIDE));
        fixed (byte* pixels = topDown)
        {
            Raylib.SetWindowIcon(AsImage(pixels, AppIconPainter.WINDOW_SIDE));
        }
    }

    /// <summary>Writes the icon at the package's size as a PNG; false (with the reason logged) when it cannot.</summary>
    public static bool Write(string path)
    {
        byte[] topDown = TopDown(AppIconPainter.Paint(AppIconPainter.FILE_SIDE));
        byte* png = null;
        try
        {
            int size = 0;
            fixed (byte* pixels = topDown)
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(AsImage(pixels, AppIconPainter.FILE_SIDE), (sbyte*)type, &size);
            }

            if (png == null || size <= 0)
            {
                Log.Error("[Desktop] Could not encode the icon");
                return false;
            }

            File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Desktop] Could not write the icon to {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (png != null)
            {
                Raylib.MemFree(png);
            }
        }
    }

    private static Image AsImage(byte* pixels, int side) => new()
    {
        Data = pixels,
        Width = side,
        Height = side,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    // The engine's images keep the bottom row first; image files and window icons start at the top.
    private static byte[] TopDown(RgbaImage image)
    {
        int row = image.Width * 4;
        byte[] flipped = new byte[image.Pixels.Length];
        for (int y = 0; y < image.Height; y++)
        {
            image.Pixels.AsSpan((image.Height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row, row));
        }

        return flipped;
    }
}
