using Raylib_cs;
using static Raylib_cs.Raylib;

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
    private Raylib_cs.Color? _flat;
    private bool _warm;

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
    /// Compares the frame's draws with the kept picture's and says whether the scene changed. When it changed and has
    /// draws, <paramref name="draw"/> is true: the caller draws the world now, at the origin of a target of the given
    /// size, and then calls <see cref="EndRedraw"/>. A scene without draws is only its camera's clear colour, so it
    /// needs no off-screen texture and no smoothing (which would leave a flat colour as it is).
    /// </summary>
    public bool Update(RenderList list, int width, int height, out bool draw)
    {
        var changed = _changes.Update(list, width, height);
        draw = false;
        if (list.Items.Count == 0)
        {
            _flat = list.Cameras.Count > 0 ? GpuTextures.ToRaylib(list.Cameras[0].ClearColor) : Raylib_cs.Color.Black;
            return changed;
        }
        _flat = null;
        if (Ensure(width, height)) changed = true;
        draw = changed;
        if (draw) _drawn.Begin();
        return changed;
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

    /// <summary>
    /// Makes the off-screen textures and runs the smoothing pass once, if a scene with draws has not done so yet: the
    /// software driver compiles each new drawing state on first use, which is better paid on a still frame than on
    /// the frame a level opens.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        // Only before any scene with draws: the tracker then still holds a scene without draws, so the next one with
        // draws differs from it and is drawn over whatever this leaves.
        if (_warm) return;
        Ensure(width, height);
        _drawn.Begin();
        ClearBackground(Raylib_cs.Color.Black);
        EndRedraw();
    }

    /// <summary>
    /// Copies the kept picture to (x, y) of the current target, pixel for pixel; a scene without draws clears the
    /// target (within the scissor) to its colour instead.
    /// </summary>
    public void CopyTo(int x, int y)
    {
        if (_flat is { } colour)
        {
            // A clear, limited by the caller's scissor to the view: no drawing state for the driver to compile, which
            // matters on the very first frame.
            Rlgl.DrawRenderBatchActive();
            ClearBackground(colour);
            return;
        }
        (_smoothed ?? _drawn).CopyTo(x, y);
    }

    private bool Ensure(int width, int height)
    {
        _warm = true;
        var made = _drawn.Ensure(width, height);
        made |= _smoothed?.Ensure(width, height) ?? false;
        return made;
    }

    public void Dispose()
    {
        _drawn.Dispose();
        _smoothed?.Dispose();
        _smoothing?.Dispose();
    }
}
