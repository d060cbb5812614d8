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

    /// <summary>
    /// The button's own switch: off, it shows <see cref="DisabledColor"/> and never clicks (yet still blocks hits).
    /// See <see cref="IsInteractable"/> for the effective state.
    /// </summary>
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

    /// <summary>Tint while interactable and not pressed.</summary>
    public Color NormalColor { get; set; } = Color.White;
    /// <summary>Tint while the pointer that pressed the button is held over it.</summary>
    public Color PressedColor { get; set; } = Color.FromRgba8(200, 200, 200, 255);
    /// <summary>Tint while the button cannot click (itself, disabled, or through a group above).</summary>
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

    /// <summary>Claims an image set before attaching (a copied button) for tinting.</summary>
    protected internal override void OnAttached() { if (_targetImage != null) _targetImage.TintingButton = this; }

    /// <summary>Falls back to the image on its own object when no target image was set.</summary>
    protected internal override void Awake() { if (_targetImage is null) TargetImage = GetComponent<UiImage>(); }

    /// <summary>Ends a press in progress, so an enabled-again button does not show pressed.</summary>
    protected internal override void OnDisable() => IsPressed = false;
}
