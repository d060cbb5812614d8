using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// A palette swatch: shows one colour of the selected palette and hands its fill texture to the painting
/// controller when pressed. Dragging out of it brings a droplet of that colour into play.
/// </summary>
public sealed class ColorSelected : Behaviour, IPointerPressHandler
{
    /// <summary>0, 1, 2 pick the first three colours of the palette; any other value the fourth.</summary>
    public int indexNumber;
    public Texture? color;
    internal Texture? colorShape;
    public GameObject? selection;

    [NotCopied] private readonly SwatchDrag _drag = new();

    protected override void Start()
    {
        var controller = TouchDetection._instace;
        if (controller.IsAlive())
        {
            controller.SetSelectionData(this);
            controller.RepaintColors();
        }
        var x = Transform.LocalPosition.X;
        if (x > -1f && x < 1f)
        {
            ClickFunctionality();
            if (controller.IsAlive()) controller.Selected(this);
        }
    }

    protected override void Update() => _drag.Update(colorShape);

    /// <summary>The fill texture a press hands over (the swatch shows <see cref="color"/>).</summary>
    public Texture? ColorShape => colorShape;

    public void SetColorData()
    {
        var catalogue = ColorManager._instance;
        if (!catalogue.IsAlive()) return;
        color = catalogue.GetColorsSelection(indexNumber, out colorShape);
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
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.AddObject(colorShape);
        ShowSelection();
    }

    public void ShowSelection() { if (selection.IsAlive()) selection.SetActive(true); }

    public void HideSelection() { if (selection.IsAlive()) selection.SetActive(false); }
}
