namespace Fourfold.Engine;

/// <summary>One interface element under a screen point.</summary>
public sealed record UiRaycastResult(UiGraphic Element, Canvas Canvas, Rect ScreenRect)
{
    /// <summary>The element's object.</summary>
    public GameObject GameObject => Element.GameObject;
}
