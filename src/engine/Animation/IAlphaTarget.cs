namespace Fourfold.Engine;

/// <summary>A component whose opacity an animation clip's "alpha" curve drives (groups, images, sprites).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity from 0 to 1.</summary>
    float Alpha { get; set; }
}
