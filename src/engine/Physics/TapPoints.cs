using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fourfold.Engine;

/// <summary>
/// The one rule for where a press meets an object, shared by the layout file, the autoplay bot and the headless
/// host: in a mesh, the centres of its triangles, largest triangle first (they lie well inside it); in a box, its
/// centre. Callers that must be sure a press gets through check the point with a ray, as the engine will.
/// </summary>
public static class TapPoints
{
    /// <summary>At most this many points of a mesh are offered (the largest triangles; the rest add little).</summary>
    public const int MaxPerMesh = 12;

    // Kept per mesh and version: sorting the triangles every frame for a few hundred areas would cost more than the frame.
    private static readonly ConditionalWeakTable<Mesh, Tuple<int, List<Vector3>>> Cache = new();

    /// <summary>Points of <paramref name="mesh"/> to press, in its own space, best first (empty for a mesh without triangles).</summary>
    public static IReadOnlyList<Vector3> OfMesh(Mesh mesh)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(mesh, out var cached) && cached.Item1 == mesh.Version) return cached.Item2;
            var centres = mesh.TriangleCentresLargestFirst();
            if (centres.Count > MaxPerMesh) centres.RemoveRange(MaxPerMesh, centres.Count - MaxPerMesh);
            Cache.AddOrUpdate(mesh, Tuple.Create(mesh.Version, centres));
            return centres;
        }
    }

    /// <summary>World points where a press meets <paramref name="collider"/>, best first: a mesh collider's mesh points, a box's centre.</summary>
    public static IEnumerable<Vector3> Candidates(Collider collider)
    {
        if (collider is MeshCollider { SharedMesh: { } mesh })
        {
            var toWorld = collider.Transform.LocalToWorld;
            foreach (var p in OfMesh(mesh)) yield return Vector3.Transform(p, toWorld);
        }
        else if (collider is BoxCollider) yield return collider.Bounds.Center;
    }

    /// <summary>The best world point of <paramref name="collider"/>, or null when it offers none.</summary>
    public static Vector3? Best(Collider collider)
    {
        foreach (var p in Candidates(collider)) return p;
        return null;
    }
}
