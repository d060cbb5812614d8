using System.Numerics;
using System.Runtime.InteropServices;

namespace Fourfold.Engine;

/// <summary>What a <see cref="DrawItem"/> draws.</summary>
public enum DrawKind
{
    /// <summary>A mesh with one of its renderer's materials.</summary>
    Mesh,
    /// <summary>A world-space sprite quad.</summary>
    Sprite,
    /// <summary>Every live particle of a burst, as camera-facing quads.</summary>
    Particles,
}

/// <summary>One draw of a frame, already in order.</summary>
public readonly struct DrawItem
{
    internal DrawItem(DrawKind kind, Component source, Mesh? mesh, Material? material, int materialIndex, Matrix4x4 world,
        int queue, int sortingOrder, long sequence, Camera? camera = null)
    {
        Kind = kind; Source = source; Mesh = mesh; Material = material; MaterialIndex = materialIndex;
        WorldMatrix = world; RenderQueue = queue; SortingOrder = sortingOrder; Sequence = sequence; Camera = camera!;
    }

    internal DrawItem WithCamera(Camera camera) =>
        new(Kind, Source, Mesh, Material, MaterialIndex, WorldMatrix, RenderQueue, SortingOrder, Sequence, camera);

    /// <summary>The camera this draw belongs to.</summary>
    public Camera Camera { get; }
    /// <summary>Mesh, sprite or particles: which of the typed source properties is set.</summary>
    public DrawKind Kind { get; }
    /// <summary>The <see cref="MeshRenderer"/>, <see cref="SpriteRenderer"/> or <see cref="ParticleBurst"/>.</summary>
    public Component Source { get; }
    /// <summary>The mesh (mesh draws).</summary>
    public Mesh? Mesh { get; }
    /// <summary>The material of this pass (mesh draws).</summary>
    public Material? Material { get; }
    /// <summary>Which entry of the renderer's material list this pass is.</summary>
    public int MaterialIndex { get; }
    /// <summary>Local-to-world matrix of the source's object (System.Numerics row-vector convention).</summary>
    public Matrix4x4 WorldMatrix { get; }
    /// <summary>The draw's queue: the material's for a mesh draw, 3000 for sprites and particles; the first sort key.</summary>
    public int RenderQueue { get; }
    /// <summary>The source's sorting order, the second sort key (higher is drawn later).</summary>
    public int SortingOrder { get; }
    /// <summary>World Y of the source's object.</summary>
    public float WorldY => WorldMatrix.M42;
    internal long Sequence { get; }

    /// <summary>The source as a mesh renderer, or null for other kinds.</summary>
    public MeshRenderer? MeshRenderer => Source as MeshRenderer;
    /// <summary>The source as a sprite renderer, or null for other kinds.</summary>
    public SpriteRenderer? SpriteRenderer => Source as SpriteRenderer;
    /// <summary>The source as a particle burst, or null for other kinds.</summary>
    public ParticleBurst? ParticleBurst => Source as ParticleBurst;
}

/// <summary>
/// The ordered draws of one frame, from <see cref="Collect"/>.
/// <para>Draw order: cameras in ascending <see cref="Camera.Depth"/> (ties: creation order), each drawing the
/// objects whose layer is in its <see cref="Camera.CullingMask"/>. Within a camera every draw (each material of a
/// mesh renderer is its own draw; sprites and particle bursts are one each, in queue 3000) is ordered by:</para>
/// <list type="number">
/// <item>render queue ascending, so opaque queues (below 2500, usually 2000) come before transparent ones (3000);</item>
/// <item>sorting order ascending (higher is drawn later, on top);</item>
/// <item>world Y of the object ascending (higher objects are nearer the top-down camera and drawn later);</item>
/// <item>creation order of the renderer, then the material's position in the renderer's list.</item>
/// </list>
/// Only visible sources take part: enabled, on an active object, with something to draw. The interface
/// (canvases) is drawn after all cameras by the interface module's own list.
/// <para>The list and its storage are reused from frame to frame; read <see cref="Items"/> with an index loop
/// and do not keep it past the frame.</para>
/// </summary>
public sealed class RenderList
{
    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _candidates = new();
    private readonly List<SortKey> _keys = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<int> _cameraStarts = new();

    internal RenderList() { }

    /// <summary>Enabled cameras on active objects, in draw order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Every draw of the frame, camera by camera, in order.</summary>
    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>The slice of <see cref="Items"/> that belongs to <see cref="Cameras"/>[<paramref name="cameraIndex"/>].</summary>
    public (int Start, int Count) RangeOf(int cameraIndex)
    {
        var start = _cameraStarts[cameraIndex];
        var end = cameraIndex + 1 < _cameraStarts.Count ? _cameraStarts[cameraIndex + 1] : _items.Count;
        return (start, end - start);
    }

    /// <summary>Gathers the draws of <paramref name="world"/> as they stand now, in the documented order.</summary>
    public static RenderList Collect(World world)
    {
        var registry = RenderRegistry.Of(world);
        var list = registry.List;
        list.Fill(registry);
        return list;
    }

    private void Fill(RenderRegistry registry)
    {
        _cameras.Clear(); _candidates.Clear(); _keys.Clear(); _items.Clear(); _cameraStarts.Clear();
        foreach (var c in registry.Cameras)
            if (c.IsActiveAndEnabled && !c.GameObject.Scene.IsPopulating) _cameras.Add(c);
        if (_cameras.Count > 1) _cameras.Sort(CameraOrder.Instance);
        if (_cameras.Count == 0) return;

        foreach (var d in registry.Drawables)
        {
            switch (d)
            {
                case MeshRenderer mr when mr.Visible:
                    {
                        var mesh = mr.Mesh!;
                        var m = mr.WorldMatrix;
                        for (var i = 0; i < mr.Materials.Count; i++)
                        {
                            var mat = mr.Materials[i];
                            if (mat is null) continue;
                            _candidates.Add(new DrawItem(DrawKind.Mesh, mr, mesh, mat, i, m, mat.RenderQueue, mr.SortingOrder, mr.Sequence));
                        }
                        break;
                    }
                case SpriteRenderer sr when sr.Visible:
                    _candidates.Add(new DrawItem(DrawKind.Sprite, sr, null, null, 0, sr.WorldMatrix, Material.TransparentQueue, sr.SortingOrder, sr.Sequence));
                    break;
                case ParticleBurst pb when pb.IsActiveAndEnabled && pb.IsPlaying && !pb.GameObject.Scene.IsPopulating:
                    _candidates.Add(new DrawItem(DrawKind.Particles, pb, null, null, 0, pb.Transform.LocalToWorld, Material.TransparentQueue, pb.SortingOrder, pb.Sequence));
                    break;
            }
        }
        // Sorting small keys rather than the draw items themselves keeps this cheap for hundreds of draws.
        for (var i = 0; i < _candidates.Count; i++) _keys.Add(new SortKey(_candidates[i], i));
        CollectionsMarshal.AsSpan(_keys).Sort();

        foreach (var cam in _cameras)
        {
            _cameraStarts.Add(_items.Count);
            var mask = cam.CullingMask;
            foreach (var key in _keys)
            {
                var item = _candidates[key.Index];
                var layer = item.Source.GameObject.Layer;
                if (mask != -1 && (layer < 0 || layer > 31 || (mask & (1 << layer)) == 0)) continue;
                _items.Add(item.WithCamera(cam));
            }
        }
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        internal static readonly CameraOrder Instance = new();
        public int Compare(Camera? a, Camera? b) =>
            a!.Depth != b!.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence);
    }

    private readonly struct SortKey(DrawItem item, int index) : IComparable<SortKey>
    {
        private readonly int _queue = item.RenderQueue;
        private readonly int _order = item.SortingOrder;
        private readonly float _y = item.WorldY;
        private readonly long _sequence = item.Sequence;
        private readonly int _material = item.MaterialIndex;
        public readonly int Index = index;

        public int CompareTo(SortKey b)
        {
            if (_queue != b._queue) return _queue.CompareTo(b._queue);
            if (_order != b._order) return _order.CompareTo(b._order);
            if (_y != b._y) return _y.CompareTo(b._y);
            if (_sequence != b._sequence) return _sequence.CompareTo(b._sequence);
            return _material.CompareTo(b._material);
        }
    }
}
