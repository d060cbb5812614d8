namespace Fourfold.Game;

/// <summary>One rule record of a level: an area and the neighbours that must not share its colour.</summary>
public sealed class ObjectDetail
{
    /// <summary>The area this record judges.</summary>
    public DetectDroplette? mainObject;

    /// <summary>Painted and passed its check. Run-time state: scenes never author it.</summary>
    [Fourfold.Engine.NotAuthored] public bool isDone;

    /// <summary>Neighbours of <see cref="mainObject"/>; none may carry its colour.</summary>
    public List<DetectDroplette> others = new();
}
