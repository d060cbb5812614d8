// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>
/// Implemented by behaviours that want to know when a collider of their object starts or stops overlapping
/// another collider, at least one of the two being a trigger.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>The pointer went down over a collider of this behaviour's object.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress();
}

/// <summary>The pointer that went down over a collider of this behaviour's object came up (wherever it is now).</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease();
}

/// <summary>The pointer went down and came up over the same collider of this behaviour's object.</summary>
public interface IPointerTapHandler
{
    void OnPointerTap();
}
