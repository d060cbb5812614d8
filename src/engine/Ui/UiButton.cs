// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>
/// A button: a press and a release over the same interactable button raise <see cref="OnClick"/> (the stored calls,
/// then the listeners). It needs something that takes hits on its object or below, normally its <see cref="TargetImage"/>,
/// which it tints with the colour of its state. A button that is not interactable (itself or through a group above)
/// still takes hits, so it blocks what lies below, but it never clicks.
/// </summary>
public sealed class UiButton : Behaviour
{
    private UiImage? _targetImage;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised on a click.</summary>
    public CallList OnClick { get; set; } = new();

    /// <summary>The image tinted by the button's state; the image on the button's own object when not set.</summary>
    public UiImage? TargetImage
    {
        get => _targetImage;
        set
        {
            if (_targetImage != null && _targetImage.TintingButton == this) _targetImage.TintingButton = null;
            _targetImage = value;
            if (value != null) value.TintingButton = this;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = Color.FromRgba8(200, 200, 200, 255);
    public Color DisabledColor { get; set; } = Color.FromRgba8(200, 200, 200, 128);

    /// <summary>True while the pointer that pressed this button is held and still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, enabled, active, and no group above switches interaction off.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiSystem.GroupState(GameObject).Interactable;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Clicks the button from code: raises <see cref="OnClick"/> when it is interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnAttached() { if (_targetImage != null) _targetImage.TintingButton = this; }

    protected internal override void Awake() { if (_targetImage is null) TargetImage = GetComponent<UiImage>(); }

    protected internal override void OnDisable() => IsPressed = false;
}
