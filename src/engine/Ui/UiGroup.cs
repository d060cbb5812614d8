namespace Fourfold.Engine;

/// <summary>
/// Fades and switches off a whole subtree of interface elements: <see cref="Alpha"/> multiplies into every element
/// below (and into nested groups); <see cref="Interactable"/> false makes the buttons below non-interactable;
/// <see cref="BlocksRaycasts"/> false lets hits pass through the elements below. A subtree whose alpha comes to 0
/// takes no hits either. A disabled group has no effect.
/// </summary>
public sealed class UiGroup : Behaviour, IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1 (as authored).</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every button below non-interactable (they still block hits); nested groups cannot switch it back on.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointer hits pass through every element below, to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
