using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// A sprite drawn in the world as a quad in the object's local XY plane, centred on the object, tinted by
/// <see cref="Color"/>. Always a transparent draw (queue 3000); see <see cref="RenderList"/> for the order.
/// </summary>
public sealed class SpriteRenderer : Component, IAlphaTarget
{
    [NotCopied] private readonly long _sequence = RenderRegistry.NextSequence();
    [NotCopied] private World? _registeredIn;
    [NotCopied] private CachedWorldMatrix _worldMatrix;

    /// <summary>The sprite drawn; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Tint multiplied with the sprite's pixels; its alpha fades the quad.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Order among transparent draws (all sprites are): higher is drawn later, on top.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Mirrors the quad left to right.</summary>
    public bool FlipX { get; set; }
    /// <summary>Mirrors the quad top to bottom.</summary>
    public bool FlipY { get; set; }
    /// <summary>Whether it is drawn; a renderer is a component, not a behaviour, so this is its own switch.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The tint's alpha (what "alpha" curves of clips animate).</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>True when it would be drawn.</summary>
    public bool Visible => Enabled && !IsDestroyed && Sprite?.Texture is not null && RenderRegistry.IsLive(GameObject);

    /// <summary>Local-to-world matrix, cached until the transform changes.</summary>
    public Matrix4x4 WorldMatrix => _worldMatrix.Of(Transform);

    internal long Sequence => _sequence;

    /// <summary>Puts the renderer in the draw phase of the world it was made in, while its object is active.</summary>
    protected internal override void OnAttached() => RenderRegistry.Attach(ref _registeredIn, this);

    /// <summary>Takes the renderer out of the draw phase.</summary>
    protected internal override void OnDetached() => RenderRegistry.Detach(ref _registeredIn, this);
}
