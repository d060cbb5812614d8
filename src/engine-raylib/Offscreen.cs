using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>An off-screen picture of one size: drawn into between <see cref="Begin"/> and <see cref="End"/>, copied out pixel for pixel.</summary>
internal sealed class Offscreen(TextureFilter filter) : IDisposable
{
    private RenderTexture2D _target;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The colour texture (stored bottom-up, as render textures are).</summary>
    public Texture2D Texture => _target.Texture;

    /// <summary>Makes the texture of that size when it has another size or none yet; true when it was made (its pixels are undefined).</summary>
    public bool Ensure(int width, int height)
    {
        if (_target.Id != 0 && width == Width && height == Height) return false;
        Dispose();
        _target = LoadRenderTexture(width, height);
        SetTextureFilter(_target.Texture, filter);
        (Width, Height) = (width, height);
        return true;
    }

    /// <summary>Sends the following draws here; the viewport and projection cover the texture, origin top left.</summary>
    public void Begin() => BeginTextureMode(_target);

    public static void End() => EndTextureMode();

    /// <summary>Copies the picture, unblended, to (x, y) of the current target (top-left origin).</summary>
    public void CopyTo(int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        // Copied, not blended: the texture holds what the target would have held, alpha included.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative source height flips them.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, Width, -Height), new Vector2(x, y), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
        Width = Height = 0;
    }
}
