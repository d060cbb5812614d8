using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Bench;

/// <summary>
/// The level-sized scene the scene and data benches measure: the top-down level camera and 200 round mesh areas
/// of 50 triangles (10 columns x 20 rows filling the 5.625 x 10 view), each with a colour and a ripple layer and a
/// mesh collider.
/// </summary>
public static class BenchLevel
{
    public const int Areas = 200;
    public const int TrianglesPerArea = 50;

    /// <summary>Builds the scene in the current world; <paramref name="decorate"/> adds each area's behaviour.</summary>
    public static GameObject Build(Texture colour, Texture ripple, Action<GameObject, int, GameObject> decorate)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 10, 0);
        cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        cam.AddComponent<Camera>();
        var picture = new GameObject("Picture");
        for (var i = 0; i < Areas; i++)
        {
            int col = i % 10, row = i / 10;
            var go = new GameObject("Area" + i) { Tag = "Color" };
            go.Transform.SetParent(picture.Transform);
            go.Transform.LocalPosition = new Vector3(-2.53f + col * 0.5625f, 0, -4.75f + row * 0.5f);
            go.AddComponent<MeshFilter>().Mesh = Disc(0.25f, TrianglesPerArea, i * 0.01f);
            var r = go.AddComponent<MeshRenderer>();
            r.Materials.Add(new Material("Flat/Opaque") { MainTexture = colour });
            r.Materials.Add(new Material("Flat/Transparent") { MainTexture = ripple });
            go.AddComponent<MeshCollider>();
            decorate(go, i, picture);
        }
        return picture;
    }

    /// <summary>A flat disc in the XZ plane as a triangle fan, turned by <paramref name="turn"/> radians.</summary>
    public static Mesh Disc(float radius, int triangles, float turn = 0f)
    {
        var v = new Vector3[triangles + 1];
        var uv = new Vector2[triangles + 1];
        var t = new int[triangles * 3];
        uv[0] = new Vector2(0.5f, 0.5f);
        for (var k = 0; k < triangles; k++)
        {
            var a = k * MathF.Tau / triangles + turn;
            v[k + 1] = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            uv[k + 1] = new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f);
            t[k * 3] = 0; t[k * 3 + 1] = k + 1; t[k * 3 + 2] = k + 1 < triangles ? k + 2 : 1;
        }
        return new Mesh(v, t, uv);
    }
}
