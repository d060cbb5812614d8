using System.Numerics;

// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>A rectangle in texture pixels, origin at the bottom left of the picture.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>A texture, or a rectangle of one, drawn as a quad; optionally 9-sliced by <see cref="Border"/>.</summary>
public sealed class Sprite
{
    public Sprite() { }

    public Sprite(Texture texture, PixelRect? region = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; set; } = "";
    public Texture? Texture { get; set; }

    /// <summary>Part of the texture in pixels; null means all of it.</summary>
    public PixelRect? Region { get; set; }

    /// <summary>9-slice borders in pixels: X left, Y bottom, Z right, W top. Zero means stretch the whole picture.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Texture pixels per world unit for world-space sprites.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The region in pixels (all of the texture when none is set).</summary>
    public PixelRect Rect => Region ?? new PixelRect(0, 0, Texture?.Width ?? 0, Texture?.Height ?? 0);

    /// <summary>Size in world units (<see cref="Rect"/> / <see cref="PixelsPerUnit"/>).</summary>
    public Vector2 WorldSize { get { var r = Rect; var ppu = PixelsPerUnit > 0 ? PixelsPerUnit : 100f; return new(r.Width / ppu, r.Height / ppu); } }

    public override string ToString() => Name.Length > 0 ? Name : Texture?.Name ?? "sprite";
}
