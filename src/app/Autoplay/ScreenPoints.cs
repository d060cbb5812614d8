using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.App.Autoplay;

/// <summary>
/// Where the bot can press: screen points (pixels, origin bottom left) of buttons and colliders, checked the way
/// the engine will deliver the press, so a point under another element or another collider is never used.
/// </summary>
public sealed class ScreenPoints(World world)
{
    /// <summary>A point over <paramref name="button"/> where it is the topmost element, or null.</summary>
    public Vector2? Of(UiButton button)
    {
        if (!button.IsAlive() || !button.IsInteractable) return null;
        var rect = button.GetComponent<UiRect>()?.ScreenRect ?? button.TargetImage?.ScreenRect;
        if (rect is not { Width: > 1, Height: > 1 } r) return null;
        foreach (var (fx, fy) in Probes)
        {
            var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
            if (!OnScreen(p)) continue;
            var hits = world.Ui.RaycastAll(p);
            if (hits.Count > 0 && IsWithin(hits[0].GameObject, button.GameObject)) return p;
        }
        return null;
    }

    private static readonly (float, float)[] Probes = { (0.5f, 0.5f), (0.35f, 0.5f), (0.65f, 0.5f), (0.5f, 0.35f), (0.5f, 0.65f) };

    /// <summary>
    /// A point where a press reaches <paramref name="collider"/> through the main camera and no interface element
    /// lies above it (the candidates of <see cref="TapPoints"/>, best first), or null.
    /// </summary>
    public Vector2? Of(Collider collider)
    {
        var camera = Camera.Main;
        if (camera is null || !collider.IsAlive() || !collider.Enabled || !collider.GameObject.ActiveInHierarchy) return null;
        foreach (var w in Candidates(collider))
        {
            var s = camera.WorldToScreenPoint(w);
            var p = new Vector2(s.X, s.Y);
            if (s.Z <= 0 || !OnScreen(p) || world.Ui.IsPointerOverUi(p)) continue;
            if (world.Physics.Raycast(camera.ScreenPointToRay(p), out var hit) && ReferenceEquals(hit.Collider, collider)) return p;
        }
        return null;
    }

    private static IEnumerable<Vector3> Candidates(Collider collider) => TapPoints.Candidates(collider);

    private bool OnScreen(Vector2 p) => p.X >= 1 && p.Y >= 1 && p.X < world.ScreenWidth - 1 && p.Y < world.ScreenHeight - 1;

    private static bool IsWithin(GameObject hit, GameObject root)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }
}
