/*
 * Registers with the touch controller on waking, so that picking another swatch can hide this
 * one's marker. A press off the UI selects the colour at once and also starts a drag. Update
 * follows that drag each frame and may turn it into a droplet.
 */
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>A bonus swatch: one fixed colour set in the scene, shown and painted as it is.</summary>
public sealed class PalletColorBonus : Behaviour, IPointerPressHandler
{
    public Texture? color;
    public GameObject? selection;

    [NotCopied] private readonly SwatchDrag _drag = new();

    protected override void Awake()
    {
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.SetSelectionDataBonus(this);
    }

    protected override void Start() => SetColorData();

    protected override void Update() => _drag.Update(color);

    public void SetColorData()
    {
        if (GetComponent<MeshRenderer>()?.Material is { } material) material.MainTexture = color;
    }

    public void OnPointerPress()
    {
        if (SelectionManager.IsPointerOverUIObject()) return;
        Debug.Log(Name % Colorize.Magenta);
        if (SelectionManager._instance.IsAlive()) SelectionManager._instance.ShowHideUI(false);
        ClickFunctionality();
        _drag.Begin(Input.PointerPosition);
    }

    public void ClickFunctionality()
    {
        // AddObject hides the markers of the registered swatches, this one included, so its own
        // marker must be shown afterwards.
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.AddObject(color);
        ShowSelection();
    }

    public void ShowSelection() { if (selection.IsAlive()) selection.SetActive(true); }

    public void HideSelection() { if (selection.IsAlive()) selection.SetActive(false); }
}
