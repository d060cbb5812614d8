using System.Numerics;

namespace Fourfold.Engine;

/// <summary>A rectangle in texture pixels, origin at the bottom left of the picture.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>A texture, or a rectangle of one, drawn as a quad; optionally 9-sliced by <see cref="Border"/>.</summary>
public sealed class Sprite
{
    /// <summary>A sprite without a texture; it draws nothing until <see cref="Texture"/> is set.</summary>
    public Sprite() { }

    /// <summary>
    /// A sprite over <paramref name="region"/> of <paramref name="texture"/> (null: all of it), <paramref
    /// name="pixelsPerUnit"/> texture pixels to a world unit.
    /// </summary>
    public Sprite(Texture texture, PixelRect? region = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Name shown in messages and by <see cref="ToString"/>; the asset store names it after its texture.</summary>
    public string Name { get; set; } = "";
    /// <summary>The picture drawn; shared with other sprites over it. Null draws nothing.</summary>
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

    /// <summary>The name, for messages.</summary>
    public override string ToString() => Name.Length > 0 ? Name : Texture?.Name ?? "sprite";
}
