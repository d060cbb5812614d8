namespace Fourfold.Engine;

/// <summary>An interface element that is drawn: a colour, a rectangle (its own or its parent's) and whether it takes pointer hits.</summary>
public abstract class UiGraphic : Behaviour
{
    /// <summary>Tint; its alpha multiplies with the groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element takes pointer hits (and so blocks what lies below it).</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>Where the element is on screen (its rectangle's, or its parent's when it has none).</summary>
    public Rect ScreenRect => UiLayout.Of(GameObject, World.Current).Screen;

    /// <summary>Colour alpha times the alpha of every enabled group at or above the element.</summary>
    public float EffectiveAlpha => Color.A * UiSystem.GroupState(GameObject).Alpha;
}
