using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// Draws runs of mesh draws that share a texture as one merged mesh in world space, uploaded once and
/// rebuilt only when something in the run changes (a mesh, a transform, a material or which draws form the
/// run). A picture of 200 areas thus costs a handful of draw calls per frame instead of 200.
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    // Raylib meshes index with 16 bits.
    public const int MaxVertices = 65535;

    private readonly List<Batch> _batches = new();
    private RlMaterial _material;
    private bool _materialLoaded;

    /// <summary>Merged meshes rebuilt so far (for tests and the bench).</summary>
    public int Rebuilds { get; private set; }

    private sealed class Batch
    {
        public long Signature = long.MinValue;
        public readonly List<RlMesh> Gpu = new();
    }

    /// <summary>One draw of a run: the mesh under its world matrix, tinted.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 World, Engine.Color Tint, int TransformVersion, object Source);

    private int _next;

    /// <summary>Call before the first run of a frame.</summary>
    public void BeginFrame() => _next = 0;

    /// <summary>Draws one run (all parts under one texture) through the current projection.</summary>
    public void Draw(List<Part> parts, Texture2D texture)
    {
        if (parts.Count == 0) return;
        if (_next == _batches.Count) _batches.Add(new Batch());
        var batch = _batches[_next++];
        var signature = Signature(parts, texture.Id);
        if (signature != batch.Signature)
        {
            Rebuild(batch, parts);
            batch.Signature = signature;
        }
        if (!_materialLoaded) { _material = LoadMaterialDefault(); _materialLoaded = true; }
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        }
        foreach (var m in batch.Gpu) DrawMesh(m, _material, Matrix4x4.Identity);
    }

    /// <summary>Frees batches not used this frame (the scene shrank).</summary>
    public void EndFrame()
    {
        for (var i = _batches.Count - 1; i >= _next; i--)
        {
            Free(_batches[i]);
            _batches.RemoveAt(i);
        }
    }

    private static long Signature(List<Part> parts, uint textureId)
    {
        var h = new HashCode();
        h.Add(textureId);
        h.Add(parts.Count);
        var h2 = 17L;
        foreach (var p in parts)
        {
            h.Add(RuntimeHelpers.GetHashCode(p.Mesh));
            h.Add(p.Mesh.Version);
            h.Add(RuntimeHelpers.GetHashCode(p.Source));
            h.Add(p.TransformVersion);
            h.Add(p.Tint);
            h2 = h2 * 31 + p.TransformVersion * 7 + p.Mesh.Version + RuntimeHelpers.GetHashCode(p.Source);
        }
        return ((long)h.ToHashCode() << 32) ^ (uint)h2;
    }

    private void Rebuild(Batch batch, List<Part> parts)
    {
        Free(batch);
        Rebuilds++;
        // Split where the 16-bit index range would overflow; the renderer never passes a single bigger mesh.
        int start = 0, vertices = 0, triangles = 0;
        for (var i = 0; i <= parts.Count; i++)
        {
            var m = i < parts.Count ? parts[i].Mesh : null;
            if (m is null || vertices + m.Vertices.Length > MaxVertices)
            {
                if (triangles > 0) batch.Gpu.Add(Build(parts, start, i, vertices, triangles));
                start = i; vertices = 0; triangles = 0;
            }
            if (m is null) break;
            vertices += m.Vertices.Length;
            triangles += m.Triangles.Length / 3;
        }
    }

    private static RlMesh Build(List<Part> parts, int start, int end, int vertexCount, int triangleCount)
    {
        var mesh = new RlMesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        int v = 0, t = 0;
        for (var i = start; i < end; i++)
        {
            var p = parts[i];
            var src = p.Mesh;
            var tint = GpuTextures.ToRaylib(p.Tint);
            var baseIndex = v;
            var uvs = src.Uv;
            for (var k = 0; k < src.Vertices.Length; k++)
            {
                pos[v] = Vector3.Transform(src.Vertices[k], p.World);
                // Pixels are uploaded top row first while the engine's UV origin is the bottom left.
                var tc = k < uvs.Length ? uvs[k] : Vector2.Zero;
                uv[v] = new Vector2(tc.X, 1f - tc.Y);
                col[v] = tint;
                v++;
            }
            var tris = src.Triangles;
            var n = src.Vertices.Length;
            for (var k = 0; k + 2 < tris.Length; k += 3)
            {
                // A bad index would read past the merged buffer; such a triangle is left out.
                if ((uint)tris[k] >= (uint)n || (uint)tris[k + 1] >= (uint)n || (uint)tris[k + 2] >= (uint)n) continue;
                idx[t++] = (ushort)(baseIndex + tris[k]);
                idx[t++] = (ushort)(baseIndex + tris[k + 1]);
                idx[t++] = (ushort)(baseIndex + tris[k + 2]);
            }
        }
        mesh.TriangleCount = t / 3;
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Free(Batch batch)
    {
        foreach (var m in batch.Gpu) UnloadMesh(m);
        batch.Gpu.Clear();
        batch.Signature = long.MinValue;
    }

    public void Dispose()
    {
        foreach (var b in _batches) Free(b);
        _batches.Clear();
        // The default material's shader and texture belong to raylib; only the map array is ours.
        if (_materialLoaded) { unsafe { MemFree(_material.Maps); } _materialLoaded = false; }
    }
}
