using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>One palette: four colours, each as the swatch texture and the fill texture painted on areas.</summary>
public sealed class ColorsPaletteSelection
{
    public Texture? c1;
    public Texture? c1Shape;
    public Texture? c2;
    public Texture? c2Shape;
    public Texture? c3;
    public Texture? c3Shape;
    public Texture? c4;
    public Texture? c4Shape;
}
