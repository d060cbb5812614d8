using System.Numerics;

namespace Fourfold.Engine.Tests.Physics;

/// <summary>The one rule for where a press meets an object.</summary>
public sealed class TapPointTests : IDisposable
{
    public TapPointTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void A_mesh_offers_its_largest_triangle_first_and_a_changed_mesh_its_new_points()
    {
        // A sliver and a large triangle: the point to press is inside the large one.
        var mesh = new Mesh(new[] { new Vector3(0, 0, 0), new Vector3(0.1f, 0, 0), new Vector3(0, 0, 0.1f), new Vector3(1, 0, 0), new Vector3(4, 0, 0), new Vector3(1, 0, 3) },
            new[] { 0, 1, 2, 3, 4, 5 });
        var go = new GameObject("Area");
        go.Transform.LocalPosition = new Vector3(10, 0, 0);
        go.AddComponent<MeshCollider>().Mesh = mesh;
        var collider = go.GetComponent<MeshCollider>()!;
        Assert.Equal(new Vector3(12, 0, 1), TapPoints.Best(collider));
        Assert.Equal(2, TapPoints.Candidates(collider).Count());

        // Edited in place: the cached points follow the mesh's new version.
        mesh.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(0, 0, 3), new Vector3(1, 0, 0), new Vector3(1.1f, 0, 0), new Vector3(1, 0, 0.1f) };
        Assert.Equal(new Vector3(11, 0, 1), TapPoints.Best(collider));
    }

    [Fact]
    public void A_box_offers_its_centre_and_a_large_mesh_at_most_twelve_points()
    {
        var box = new GameObject("Box").AddComponent<BoxCollider>();
        box.Transform.LocalPosition = new Vector3(2, 0, -3);
        Assert.Equal(box.Bounds.Center, TapPoints.Best(box));

        var vertices = Enumerable.Range(0, 40).SelectMany(i => new[] { new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i, 0, 1 + i) }).ToArray();
        var mesh = new Mesh(vertices, Enumerable.Range(0, vertices.Length).ToArray());
        Assert.Equal(TapPoints.MaxPerMesh, TapPoints.OfMesh(mesh).Count);
    }
}
