using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>Captures the drawn frame (before it is presented) as a PNG of the game view alone.</summary>
public static class Screenshot
{
    /// <summary>
    /// Writes the view part of the back buffer to <paramref name="path"/> (directories are created).
    /// Call after drawing and before the frame is presented. Returns false with a reason when writing fails.
    /// </summary>
    public static bool Capture(ViewRect view, string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Whatever is still batched must reach the framebuffer before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            try
            {
                var rect = new Rectangle(view.X, view.Y, Math.Min(view.Width, image.Width - view.X), Math.Min(view.Height, image.Height - view.Y));
                ImageCrop(ref image, rect);
                // Write beside the target and rename, so a reader never sees half a file.
                var temp = full + ".tmp.png";
                if (!ExportImage(image, temp)) { error = $"could not write {full}"; return false; }
                File.Move(temp, full, overwrite: true);
                return true;
            }
            finally { UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"could not write {path}: {e.Message}";
            return false;
        }
    }
}
