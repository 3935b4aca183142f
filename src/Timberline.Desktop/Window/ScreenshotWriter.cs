/*
 * Reads the window's pixels back, encodes them as PNG in native memory and writes those bytes to
 * disk. True comes back only once the file is written; a failed encoding, or an IO or access error
 * while saving, is logged and gives false.
 */
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Timberline.Desktop;

/// <summary>Saves what the window shows as a PNG: called after the frame is drawn, before it is presented.</summary>
internal static unsafe class ScreenshotWriter
{
    public static bool Save(string path, long frame)
    {
        string full = Path.GetFullPath(path);
        // Raylib queues draw calls in a batch, so what is still queued must be drawn first or it
        // would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            int size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png == null || size <= 0)
            {
                Log.Error($"[Desktop] Could not encode the picture of frame {frame}");
                return false;
            }

            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // The span views the native buffer without copying it, so the buffer may be freed only
            // after this write.
            File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size));
            Log.Info($"[Desktop] Saved the picture of frame {frame} to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Desktop] Could not save the picture to {full}: {e.Message}");
            return false;
        }
        finally
        {
            if (png != null)
            {
                Raylib.MemFree(png);
            }

            Raylib.UnloadImage(image);
        }
    }
}
