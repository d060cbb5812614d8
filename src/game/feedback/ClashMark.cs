using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Keeps a clash readable for as long as the loss is shown: the two areas' highlights pulse, a mark sits on their
/// shared border, and the loss card is moved to the end of the screen (top or bottom) that covers less of the two.
/// A tap on the picture meanwhile makes the pair pulse hard and says why nothing was painted.
/// </summary>
public class ClashMark : Behaviour
{
    public static ClashMark? _instance;

    static ClashMark() => World.RegisterStaticReset(() => _instance = null);

    /// <summary>The mark on the shared border (a UI element anchored at the canvas' bottom left).</summary>
    public UiRect? mark;
    /// <summary>The loss panel's card, moved clear of the pair.</summary>
    public UiRect? lossCard;
    /// <summary>Centre heights (reference pixels from the bottom) the card may take: low, then high.</summary>
    public float lowY = 370f, highY = 1410f;
    /// <summary>Height of the card, reference pixels.</summary>
    public float cardHeight = 460f;
    /// <summary>Height of the canvas, reference pixels (the message box is placed from its centre).</summary>
    public float canvasHeight = 1920f;
    /// <summary>Pulses per second.</summary>
    public float pulseRate = 1.6f;

    private DetectDroplette? _a, _b;
    private float _time;
    private float _nudge;

    public bool IsShowing => _a is not null;

    /// <summary>Where the mark was put, in screen pixels (origin bottom left).</summary>
    public Vector2 MarkScreenPoint { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Marks the pair (their failure highlights are on).</summary>
    public void Show(DetectDroplette painted, DetectDroplette neighbour)
    {
        _a = painted;
        _b = neighbour;
        _time = 0f;
        foreach (var area in Pair) OwnMaterial(area);
        var point = SharedBorderPoint(painted, neighbour);
        var camera = Camera.Main;
        if (camera is not null && mark.IsAlive())
        {
            var screen = camera.WorldToScreenPoint(point);
            MarkScreenPoint = new Vector2(screen.X, screen.Y);
            var scale = Scale();
            mark.AnchoredPosition = MarkScreenPoint / scale;
            mark.GameObject.SetActive(true);
        }
        PlaceLossCard();
    }

    /// <summary>Unmarks the pair (retry, reset).</summary>
    public void Hide()
    {
        foreach (var area in Pair) SetPulse(area, 1f);
        _a = _b = null;
        if (mark.IsAlive()) mark.GameObject.SetActive(false);
    }

    /// <summary>A tap the picture refused: a hard pulse and the reason, said where the loss card is (never over the pair).</summary>
    public void Refused()
    {
        _nudge = 0.6f;
        if (!Toast._instance.IsAlive()) return;
        Toast._instance.Show(Toast.PictureLocked);
        if (lossCard.IsAlive() && Toast._instance.box.IsAlive() && Toast._instance.box.GetComponent<UiRect>() is { } box)
            box.AnchoredPosition = new Vector2(box.AnchoredPosition.X, lossCard.AnchoredPosition.Y + cardHeight * 0.15f - canvasHeight / 2f);
    }

    /// <summary>Moves the loss card to the end of the screen that covers less of the pair.</summary>
    public void PlaceLossCard()
    {
        if (!lossCard.IsAlive() || _a is null) return;
        var spans = Pair.Select(ScreenSpan).Where(s => s is not null).Select(s => s!.Value).ToList();
        float Overlap(float centre) => spans.Sum(s => Math.Max(0f, Math.Min(s.Max, centre + cardHeight / 2) - Math.Max(s.Min, centre - cardHeight / 2)));
        var y = Overlap(lowY) <= Overlap(highY) ? lowY : highY;
        lossCard.AnchoredPosition = new Vector2(lossCard.AnchoredPosition.X, y);
    }

    private IEnumerable<DetectDroplette> Pair => new[] { _a, _b }.Where(a => a.IsAlive())!;

    protected override void Update()
    {
        if (_a is null) return;
        _time += Time.DeltaTime;
        _nudge = Math.Max(0f, _nudge - Time.DeltaTime);
        var rate = _nudge > 0f ? pulseRate * 4f : pulseRate;
        var wave = 0.5f + 0.5f * MathF.Cos(_time * rate * 2f * MathF.PI);
        foreach (var area in Pair) SetPulse(area, 0.45f + 0.55f * wave);
        if (mark.IsAlive()) mark.GameObject.Transform.LocalScale = new Vector3(1f + 0.15f * wave);
    }

    // The highlight's material is the area's own from here on, so its pulse shows on this area alone.
    private static void OwnMaterial(DetectDroplette area)
    {
        if (Highlight(area) is { } r && r.Materials.Count > 0) r.Materials[0] = new Material(r.Materials[0]);
    }

    private static void SetPulse(DetectDroplette area, float alpha)
    {
        if (Highlight(area) is { } r && r.Materials.Count > 0) r.Materials[0].Color = Color.White.WithAlpha(alpha);
    }

    private static MeshRenderer? Highlight(DetectDroplette area) =>
        area.highlight.IsAlive() ? area.highlight.GetComponent<MeshRenderer>() : null;

    private float Scale() => mark.IsAlive() && mark.GameObject.GetComponentInParent<Canvas>() is { } c && c.ScaleFactor > 0 ? c.ScaleFactor : 1f;

    // Height range on screen of an area, in reference pixels.
    private (float Min, float Max)? ScreenSpan(DetectDroplette area)
    {
        var camera = Camera.Main;
        if (camera is null || !area.render.IsAlive()) return null;
        var b = area.render.Bounds;
        var scale = Scale();
        var ys = new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Min.Y, b.Max.Z), new Vector3(b.Max.X, b.Min.Y, b.Min.Z) }
            .Select(p => camera.WorldToScreenPoint(p).Y / scale).ToList();
        return (ys.Min(), ys.Max());
    }

    /// <summary>
    /// A world point on the border two areas share: among the vertices of the one that lie on the other, the one
    /// nearest their middle (so it sits on the border even when it curves); the midpoint of the two areas when
    /// they share no vertex.
    /// </summary>
    public static Vector3 SharedBorderPoint(DetectDroplette a, DetectDroplette b)
    {
        var va = WorldVertices(a);
        var vb = WorldVertices(b);
        const float cell = 1e-3f;
        var grid = new HashSet<(long, long)>(vb.Select(v => ((long)MathF.Round(v.X / cell), (long)MathF.Round(v.Z / cell))));
        var shared = va.Where(v =>
        {
            var (x, z) = ((long)MathF.Round(v.X / cell), (long)MathF.Round(v.Z / cell));
            for (var dx = -1; dx <= 1; dx++) for (var dz = -1; dz <= 1; dz++) if (grid.Contains((x + dx, z + dz))) return true;
            return false;
        }).ToList();
        if (shared.Count == 0)
        {
            var ca = va.Count > 0 ? Average(va) : a.Transform.Position;
            var cb = vb.Count > 0 ? Average(vb) : b.Transform.Position;
            return (ca + cb) / 2f;
        }
        var middle = Average(shared);
        return shared.OrderBy(v => Vector3.DistanceSquared(v, middle)).First();
    }

    private static Vector3 Average(List<Vector3> points) => points.Aggregate(Vector3.Zero, (s, p) => s + p) / points.Count;

    private static List<Vector3> WorldVertices(DetectDroplette area)
    {
        if (!area.render.IsAlive() || area.render.GetComponent<MeshFilter>()?.Mesh is not { } mesh) return new List<Vector3>();
        var m = area.render.WorldMatrix;
        return mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToList();
    }
}
