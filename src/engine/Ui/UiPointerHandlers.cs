using System.Numerics;

namespace Fourfold.Engine;

// Pointer events go to the behaviours of one object: the first object, walking up from the topmost element hit at
// the press, that has an enabled behaviour taking interface pointer events (a button or one of these interfaces).

/// <summary>Told when the pointer goes down over the object (screen pixels).</summary>
public interface IUiPointerDownHandler
{
    /// <summary>Called in the pointer-events phase of the press, with the pointer's screen position (pixels, origin bottom left).</summary>
    void OnUiPointerDown(Vector2 screenPosition);
}

/// <summary>Told when the pointer that went down over the object is released, wherever it is then.</summary>
public interface IUiPointerUpHandler
{
    /// <summary>Called in the frame of the release, with where the pointer is then (it may be off the object).</summary>
    void OnUiPointerUp(Vector2 screenPosition);
}

/// <summary>Told when a press and the following release both fall on the object.</summary>
public interface IUiClickHandler
{
    /// <summary>Called in the frame of the release, after <see cref="IUiPointerUpHandler.OnUiPointerUp"/>.</summary>
    void OnUiClick();
}

/// <summary>Told, each frame the pointer that went down over the object moves while held, how far it moved (screen pixels).</summary>
public interface IUiDragHandler
{
    /// <summary>Called once per frame of movement with the distance moved since the last frame, in screen pixels.</summary>
    void OnUiDrag(Vector2 delta);
}
