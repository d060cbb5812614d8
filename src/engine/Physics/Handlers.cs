namespace Fourfold.Engine;

/// <summary>
/// Implemented by behaviours that want to know when a collider of their object starts or stops overlapping
/// another collider, at least one of the two being a trigger.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>
    /// Called in the pointer-events phase of the frame in which <paramref name="other"/> starts overlapping a
    /// collider of this object.
    /// </summary>
    void OnTriggerEnter(Collider other);
    /// <summary>Called in the frame after <paramref name="other"/> stops overlapping or either collider goes (disabled, destroyed, deactivated); a behaviour no longer active is not called.</summary>
    void OnTriggerExit(Collider other);
}

/// <summary>The pointer went down over a collider of this behaviour's object.</summary>
public interface IPointerPressHandler
{
    /// <summary>Called in the pointer-events phase of the frame the pointer went down, for the nearest non-trigger collider under it only.</summary>
    void OnPointerPress();
}

/// <summary>The pointer that went down over a collider of this behaviour's object came up (wherever it is now).</summary>
public interface IPointerReleaseHandler
{
    /// <summary>Called in the frame the pointer came up, wherever it is then.</summary>
    void OnPointerRelease();
}

/// <summary>The pointer went down and came up over the same collider of this behaviour's object.</summary>
public interface IPointerTapHandler
{
    /// <summary>Called in the frame of the release, with the release call, when the pressed collider is still the nearest under the pointer.</summary>
    void OnPointerTap();
}
