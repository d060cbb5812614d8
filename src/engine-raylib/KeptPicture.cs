using Raylib_cs;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// The world's picture kept between frames. A picture stands still almost all the time, so its fills, outlines and
/// the smoothing pass go into an off-screen texture only on a frame whose scene draws changed (a paint, a ripple's
/// frame, a resize, a palette or focus change: whatever <see cref="SceneChangeTracker"/> sees); every other frame
/// copies that texture to the screen as one quad.
/// </summary>
internal sealed class KeptPicture : IDisposable
{
    private readonly SceneChangeTracker _changes = new();
    private readonly EdgeSmoothing? _smoothing;
    // The smoothing pass reads between pixels of the drawn picture; the smoothed one is copied at whole pixels.
    private readonly Offscreen _drawn;
    private readonly Offscreen? _smoothed;

    /// <param name="smooth">Run the edge-smoothing pass over each redrawn picture.</param>
    public KeptPicture(bool smooth)
    {
        _drawn = new Offscreen(smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        if (!smooth) return;
        _smoothing = new EdgeSmoothing();
        _smoothed = new Offscreen(TextureFilter.Point);
    }

    /// <summary>Frames the picture was drawn again.</summary>
    public int Redraws => _changes.Changes;

    /// <summary>
    /// True when the frame's draws differ from the kept picture's: the caller draws the world now, at the origin of a
    /// target of the given size, and then calls <see cref="EndRedraw"/>. False: the kept picture still stands.
    /// </summary>
    public bool BeginRedraw(RenderList list, int width, int height)
    {
        var made = _drawn.Ensure(width, height);
        made |= _smoothed?.Ensure(width, height) ?? false;
        if (made) _changes.Invalidate();
        if (!_changes.Update(list, width, height)) return false;
        _drawn.Begin();
        return true;
    }

    /// <summary>Ends the world's draws and smooths them into the kept picture.</summary>
    public void EndRedraw()
    {
        Offscreen.End();
        if (_smoothing is null) return;
        _smoothed!.Begin();
        _smoothing.Draw(_drawn.Texture, _drawn.Width, _drawn.Height);
        Offscreen.End();
    }

    /// <summary>Copies the kept picture to (x, y) of the current target, pixel for pixel.</summary>
    public void CopyTo(int x, int y) => (_smoothed ?? _drawn).CopyTo(x, y);

    public void Dispose()
    {
        _drawn.Dispose();
        _smoothed?.Dispose();
        _smoothing?.Dispose();
    }
}
