using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>One undo record: the painted area and the colour it had just before the paint.</summary>
public sealed class SequenceTable
{
    public DetectDroplette shape;
    /// <summary>None for an area never painted, the blank texture for a cleared one.</summary>
    public Texture? color;

    public SequenceTable(DetectDroplette shape, Texture? color)
    {
        this.shape = shape;
        this.color = color;
    }
}
