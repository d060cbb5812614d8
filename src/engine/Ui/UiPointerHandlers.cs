using System.Numerics;

// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

// Pointer events go to the behaviours of one object: the first object, walking up from the topmost element hit at
// the press, that has an enabled behaviour taking interface pointer events (a button or one of these interfaces).

/// <summary>Told when the pointer goes down over the object (screen pixels).</summary>
public interface IUiPointerDownHandler { void OnUiPointerDown(Vector2 screenPosition); }

/// <summary>Told when the pointer that went down over the object is released, wherever it is then.</summary>
public interface IUiPointerUpHandler { void OnUiPointerUp(Vector2 screenPosition); }

/// <summary>Told when a press and the following release both fall on the object.</summary>
public interface IUiClickHandler { void OnUiClick(); }

/// <summary>Told, each frame the pointer that went down over the object moves while held, how far it moved (screen pixels).</summary>
public interface IUiDragHandler { void OnUiDrag(Vector2 delta); }
