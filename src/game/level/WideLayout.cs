using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Lays a screen's interface out for a window wider than its 9:16 column (its canvas follows the height, so the
/// column keeps the size it has in a 9:16 window). Elements pinned to the canvas's left or right edge (its children
/// and those of <see cref="sidePanel"/>, whose parents span the canvas) stay at the column's edges, and when the space beside the column is wide enough, the elements of
/// <see cref="sidePanel"/> leave the column for a panel centred in the space on its left, stacked top to bottom
/// in list order and centred as a block. A 9:16 or taller window keeps the authored layout.
/// </summary>
public sealed class WideLayout : Behaviour
{
    public Canvas? canvas;
    /// <summary>What moves beside the column in a wide window, top to bottom.</summary>
    public List<UiRect> sidePanel = new();
    /// <summary>Narrowest space beside the column, in reference units, that takes the side panel.</summary>
    public float minSideWidth = 800f;
    /// <summary>Space between the elements of the side panel, in reference units.</summary>
    public float gap = 60f;

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    private readonly Dictionary<UiRect, Placement> _authored = new();
    private (int Width, int Height) _laidOutFor = (-1, -1);

    /// <summary>True while the side panel is shown.</summary>
    public bool SidePanelShown { get; private set; }

    protected override void Awake()
    {
        if (!canvas.IsAlive()) canvas = GameObject.GetComponent<Canvas>();
        if (canvas is null) return;
        foreach (var child in canvas.Transform.Children)
            if (child.GameObject.GetComponent<UiRect>() is { } r) Remember(r);
        foreach (var r in sidePanel) if (r is not null) Remember(r);
    }

    private void Remember(UiRect r) => _authored.TryAdd(r, new Placement(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta));

    protected override void Start() => LayOut();

    // Before the interface is drawn and hit-tested, so a resized window is laid out in the frame it shows.
    protected override void LateUpdate() => LayOut();

    private void LayOut()
    {
        var world = World.Current;
        var size = (world.ScreenWidth, world.ScreenHeight);
        if (size == _laidOutFor || canvas is null) return;
        _laidOutFor = size;
        foreach (var (r, p) in _authored)
        {
            if (!r.IsAlive()) continue;
            r.AnchorMin = p.AnchorMin;
            r.AnchorMax = p.AnchorMax;
            r.Pivot = p.Pivot;
            r.AnchoredPosition = p.Position;
            r.SizeDelta = p.Size;
        }
        SidePanelShown = false;
        var side = SideWidth(canvas, size.ScreenWidth, size.ScreenHeight);
        if (side <= 0f) return;
        foreach (var (r, p) in _authored)
        {
            if (!r.IsAlive()) continue;
            if (p.AnchorMin.X == 0f && p.AnchorMax.X == 0f) r.AnchoredPosition = p.Position + new Vector2(side, 0f);
            else if (p.AnchorMin.X == 1f && p.AnchorMax.X == 1f) r.AnchoredPosition = p.Position - new Vector2(side, 0f);
        }
        if (side < minSideWidth) return;

        var panel = sidePanel.Where(r => r.IsAlive() && _authored.ContainsKey(r)).ToList();
        var total = panel.Sum(r => _authored[r].Size.Y) + gap * Math.Max(0, panel.Count - 1);
        // From the top of the block down, in reference units from the canvas's vertical centre.
        var top = total / 2f;
        foreach (var r in panel)
        {
            var p = _authored[r];
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
            r.SizeDelta = new Vector2(Math.Min(p.Size.X, side), p.Size.Y);
            r.AnchoredPosition = new Vector2(side / 2f + (p.Pivot.X - 0.5f) * r.SizeDelta.X, top - (1f - p.Pivot.Y) * p.Size.Y);
            top -= p.Size.Y + gap;
        }
        SidePanelShown = true;
    }

    /// <summary>Width in reference units of the space on each side of the column; 0 for a 9:16 or taller screen.</summary>
    public static float SideWidth(Canvas canvas, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || canvas.ReferenceWidth <= 0 || canvas.ReferenceHeight <= 0) return 0f;
        // With the height followed, the canvas is this wide in reference units.
        var width = canvas.ReferenceHeight * screenWidth / screenHeight;
        var side = (width - canvas.ReferenceWidth) / 2f;
        return side > 0.5f ? side : 0f;
    }
}
