using System.Numerics;

// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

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

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>The tint's alpha (what "alpha" curves of clips animate).</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>True when it would be drawn.</summary>
    public bool Visible => Enabled && !IsDestroyed && Sprite?.Texture is not null && RenderRegistry.IsLive(GameObject);

    /// <summary>Local-to-world matrix, cached until the transform changes.</summary>
    public Matrix4x4 WorldMatrix => _worldMatrix.Of(Transform);

    internal long Sequence => _sequence;

    protected internal override void OnAttached() => RenderRegistry.Attach(ref _registeredIn, this);

    protected internal override void OnDetached() => RenderRegistry.Detach(ref _registeredIn, this);
}
