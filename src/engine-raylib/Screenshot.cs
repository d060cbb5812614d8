using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>Captures the drawn frame (before it is presented) as a PNG of the game view alone.</summary>
public static partial class Screenshot
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // The binding shipped with the wrapper takes no arguments; the native function does.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Writes the view part of the back buffer to <paramref name="path"/> (directories are created).
    /// Call after drawing and before the frame is presented. Returns false with a reason when writing fails.
    /// </summary>
    public static bool Capture(ViewRect view, int windowHeight, string path, out string? error)
    {
        error = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write {path}: {e.Message}";
            return false;
        }
        if (OutputFile.Refusal(full) is { } refused) { error = "could not write the screenshot: " + refused; return false; }
        var image = Grab(view, windowHeight);
        // Written beside the target and checked whole before it replaces anything: a full disk keeps the old file.
        var temp = OutputFile.TempBeside(full, ".png");
        try
        {
            if (!ExportImage(image, temp)) { error = $"could not write {full}"; return false; }
            if (!EndsLikeAPng(temp)) { error = $"could not write {full}: the picture was not written whole (is the disk full?)"; return false; }
            OutputFile.Commit(temp, full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"could not write {full}: {e.Message}";
            return false;
        }
        finally
        {
            UnloadImage(image);
            OutputFile.Discard(temp);
        }
    }

    // A PNG written to its end finishes with the IEND chunk (length 0, type, fixed checksum).
    private static bool EndsLikeAPng(string file)
    {
        ReadOnlySpan<byte> iend = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        using var f = new FileStream(file, FileMode.Open, FileAccess.Read);
        if (f.Length < 8 + iend.Length) return false;
        f.Seek(-iend.Length, SeekOrigin.End);
        var tail = new byte[iend.Length];
        f.ReadExactly(tail);
        return tail.AsSpan().SequenceEqual(iend);
    }

    /// <summary>
    /// The view as an RGB image. The window's buffer is multisampled, and reading it directly returns single
    /// samples (jagged edges), so it is first resolved into a plain texture of the view's size.
    /// </summary>
    private static Image Grab(ViewRect view, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // The resolve copies the whole window: some drivers refuse a multisample blit whose rectangles differ.
        var windowWidth = GetScreenWidth();
        var target = LoadRenderTexture(windowWidth, windowHeight);
        try
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
            BlitFramebuffer(0, 0, windowWidth, windowHeight, 0, 0, windowWidth, windowHeight, ColorBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            var image = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref image);
            ImageCrop(ref image, new Rectangle(view.X, view.Y, view.Width, view.Height));
            // Blending leaves partial alpha in the texture; a screenshot is opaque.
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return image;
        }
        finally { UnloadRenderTexture(target); }
    }
}
