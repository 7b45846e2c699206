using OrbitPop.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace OrbitPop.Desktop.Backend;

/// <summary>Saves the game view as drawn last (not the letterboxed window) as a PNG.</summary>
public static unsafe class Screenshot
{
    /// <summary>Saves the open window's last game view; false (after logging why) when it could not.</summary>
    public static bool Save(string path)
    {
        var window = RaylibWindow.Current;
        if (window == null)
        {
            Log.Error($"Screenshot {path}: no window is open");
            return false;
        }
        return Save(window.GameView, path);
    }

    public static bool Save(RenderTexture2D view, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromTexture(view.Texture);
            if (img.Data == null)
            {
                Log.Error($"Screenshot {path}: the game view could not be read back");
                return false;
            }
            // GL keeps the bottom row first; PNG wants the top row first.
            Raylib.ImageFlipVertical(&img);
            // The view is opaque; dropping alpha also keeps premultiplied edges from reading as holes.
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) Log.Error($"Screenshot {path}: the PNG could not be written");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path}: {e.Message}");
            return false;
        }
    }
}
