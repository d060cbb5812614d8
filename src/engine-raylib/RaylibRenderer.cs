using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Fourfold.Engine.Texture;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// Draws what the world's scene and interface say, into the letterboxed view of the window: every camera's
/// draws from <see cref="RenderList.Collect"/> under its view and projection, then the interface canvases on
/// top. Back faces are not culled, so the winding of authored meshes does not matter.
/// <para>Without multisampling the world is drawn into a <see cref="KeptPicture"/> only on frames whose scene
/// draws changed, and a frame where neither the scene nor the interface changed is the kept finished frame copied
/// to the screen: a still picture costs one textured quad a frame. Multisampling only smooths what is drawn to the
/// window itself, so with it everything is drawn every frame.</para>
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int RlQuads = 0x0007;

    private readonly RaylibWindow _window;
    private readonly GpuTextures _textures = new();
    private readonly MeshBatcher _batcher = new();
    private readonly UiPainter _ui;
    private readonly List<MeshBatcher.Part> _run = new();
    private readonly List<(EngineTexture? Texture, int Index)> _segment = new();
    private EngineTexture? _runTexture;
    private readonly KeptPicture? _kept;
    private readonly InterfaceChangeTracker _uiChanges = new();
    // The finished frame (world and interface), shown again while neither changes.
    private readonly Offscreen _frame = new(TextureFilter.Point);
    private bool _frameKept;
    private readonly Fonts _fonts;
    private int _framesDrawn;
    private bool _fontsLoaded;

    /// <param name="window">The open window (drawing needs it).</param>
    /// <param name="fonts">The interface fonts (may still be rasterising; the renderer owns them from here).</param>
    public RaylibRenderer(RaylibWindow window, Fonts fonts)
    {
        _window = window;
        _fonts = fonts;
        _ui = new UiPainter(_textures, fonts);
        if (window.AntiAliasing != AntiAliasing.Msaa) _kept = new KeptPicture(smooth: window.AntiAliasing == AntiAliasing.Smooth);
    }

    /// <summary>Textures uploaded so far and merged meshes rebuilt so far (uploads happen once per texture object and version).</summary>
    public int TextureUploads => _textures.UploadCount;
    public int MeshRebuilds => _batcher.Rebuilds;

    /// <summary>Textures whose GPU copies are held now (a copy not drawn for a while is let go).</summary>
    public int TexturesHeld => _textures.Held;

    /// <summary>Frames the world's picture was drawn again (without a kept picture, every frame).</summary>
    public int WorldRedraws { get; private set; }

    /// <summary>Frames shown as the kept finished frame, with neither world nor interface drawn.</summary>
    public int KeptFrames { get; private set; }

    public void Render(World world)
    {
        var view = _window.View;
        // The first frame is the start-up figure; the next ones (the splash) have time to spare for the fonts.
        if (_framesDrawn++ > 0 && !_fontsLoaded) _fontsLoaded = !_fonts.LoadNext();
        try
        {
            var list = RenderList.Collect(world);
            var ui = world.Ui.CollectDrawList();
            if (_kept is null)
            {
                // Multisampling smooths only what is drawn to the window itself, so everything goes there every frame.
                BeginScissorMode(view.X, view.Y, view.Width, view.Height);
                DrawWorld(list, view.X, _window.WindowHeight - view.Y - view.Height, view.Width, view.Height);
                WorldRedraws++;
                DrawInterface(ui, view.X, _window.WindowHeight - view.Y - view.Height, view);
                return;
            }

            var sceneChanged = _kept.Update(list, view.Width, view.Height, out var draw);
            if (draw)
            {
                // Inside the kept picture the view starts at the origin.
                BeginScissorMode(0, 0, view.Width, view.Height);
                DrawWorld(list, 0, 0, view.Width, view.Height);
                EndScissorMode();
                _kept.EndRedraw();
                WorldRedraws++;
            }
            // What the kept picture shows is on the screen, drawn or not: its textures must not age out.
            else MarkShown(list);
            var uiChanged = _uiChanges.Update(ui, view.Width, view.Height);
            if (sceneChanged || uiChanged)
            {
                // Something moves: this frame is drawn to the screen, and kept only once it stands still.
                _frameKept = false;
                BeginScissorMode(view.X, view.Y, view.Width, view.Height);
                _kept.CopyTo(view.X, view.Y);
                DrawInterface(ui, view.X, _window.WindowHeight - view.Y - view.Height, view);
                return;
            }
            if (_frame.Ensure(view.Width, view.Height) || !_frameKept)
            {
                _kept.WarmUp(view.Width, view.Height);
                _frame.Begin();
                _kept.CopyTo(0, 0);
                DrawInterface(ui, 0, 0, view);
                Offscreen.End();
                _frameKept = true;
            }
            else MarkShown(ui);
            BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            _frame.CopyTo(view.X, view.Y);
            KeptFrames++;
        }
        finally
        {
            _textures.EndFrame();
            Rlgl.Viewport(0, 0, _window.WindowWidth, _window.WindowHeight);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, _window.WindowWidth, _window.WindowHeight, 0, 0, 1)));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.EnableBackfaceCulling();
            EndScissorMode();
        }
    }

    private void MarkShown(RenderList list)
    {
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
            _textures.MarkShown(items[i].Kind == DrawKind.Mesh ? items[i].Material!.MainTexture : items[i].SpriteRenderer?.Sprite?.Texture);
    }

    private void MarkShown(IReadOnlyList<UiDrawItem> ui)
    {
        for (var i = 0; i < ui.Count; i++) _textures.MarkShown(ui[i].Sprite?.Texture);
    }

    // The interface in view pixels, origin top left, into the viewport at (x, y) in GL pixels (origin bottom left).
    private void DrawInterface(IReadOnlyList<UiDrawItem> ui, int x, int y, ViewRect view)
    {
        Rlgl.Viewport(x, y, view.Width, view.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, view.Width, view.Height, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        _ui.Draw(ui, view.Width, view.Height);
        Rlgl.DrawRenderBatchActive();
    }

    // Every camera's draws under its view and projection, into the viewport given in GL pixels (origin bottom left).
    private void DrawWorld(RenderList list, int x, int y, int width, int height)
    {
        ClearBackground(list.Cameras.Count > 0 ? GpuTextures.ToRaylib(list.Cameras[0].ClearColor) : Raylib_cs.Color.Black);
        Rlgl.Viewport(x, y, width, height);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _batcher.BeginFrame();
        for (var c = 0; c < list.Cameras.Count; c++)
        {
            var camera = list.Cameras[c];
            Rlgl.DrawRenderBatchActive();
            // System.Numerics multiplies row vectors; raylib expects the transposed (column-vector) form.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ViewMatrix * camera.ProjectionMatrix));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            var (start, count) = list.RangeOf(c);
            DrawCamera(list.Items, start, count, camera);
        }
        Rlgl.DrawRenderBatchActive();
        _batcher.EndFrame();
    }

    private void DrawCamera(IReadOnlyList<DrawItem> items, int start, int count, Camera camera)
    {
        var end = start + count;
        var i = start;
        while (i < end)
        {
            var item = items[i];
            if (item.Kind != DrawKind.Mesh) { FlushRun(); DrawQuads(item, camera); i++; continue; }
            if (item.RenderQueue < 2500)
            {
                // Opaque draws that tie on queue, sorting order and height have no order among themselves that
                // anything could see except through overlap, so they are grouped by texture: fewer draw calls.
                var j = i + 1;
                while (j < end && items[j].Kind == DrawKind.Mesh && items[j].RenderQueue == item.RenderQueue
                       && items[j].SortingOrder == item.SortingOrder && items[j].WorldY == item.WorldY) j++;
                DrawOpaqueSegment(items, i, j);
                i = j;
                continue;
            }
            // Transparent draws keep their order; neighbours that share a texture still merge.
            AddToRun(item);
            i++;
        }
        FlushRun();
    }

    private void DrawOpaqueSegment(IReadOnlyList<DrawItem> items, int start, int end)
    {
        _segment.Clear();
        for (var k = start; k < end; k++) _segment.Add((items[k].Material!.MainTexture, k));
        // Stable: first appearance of each texture decides the group order, creation order within a group.
        var firstSeen = new Dictionary<EngineTexture, int>(ReferenceEqualityComparer.Instance);
        var nullRank = -1;
        for (var k = 0; k < _segment.Count; k++)
        {
            var t = _segment[k].Texture;
            if (t is null) { if (nullRank < 0) nullRank = k; }
            else firstSeen.TryAdd(t, k);
        }
        if (firstSeen.Count + (nullRank >= 0 ? 1 : 0) > 1)
        {
            var ordered = _segment.Select((s, k) => (s.Index, Rank: s.Texture is null ? nullRank : firstSeen[s.Texture], k))
                .OrderBy(x => x.Rank).ThenBy(x => x.k).ToList();
            foreach (var o in ordered) AddToRun(items[o.Index]);
        }
        else
        {
            for (var k = start; k < end; k++) AddToRun(items[k]);
        }
    }

    private void AddToRun(DrawItem item)
    {
        var material = item.Material!;
        var mesh = item.Mesh!;
        var tint = material.Color;
        if (item.RenderQueue >= 2500 && tint.A <= 0f) return; // fully faded overlay: nothing to see
        if (mesh.Vertices.Length > MeshBatcher.MaxVertices) return;
        var texture = material.MainTexture;
        if (_run.Count > 0 && !ReferenceEquals(texture, _runTexture)) FlushRun();
        _runTexture = texture;
        _run.Add(new MeshBatcher.Part(mesh, item.WorldMatrix, tint, item.Source.Transform.Version, item.Source));
    }

    private void FlushRun()
    {
        if (_run.Count == 0) return;
        var gpu = _textures.Get(_runTexture);
        Rlgl.DrawRenderBatchActive(); // keep order with anything batched before
        _batcher.Draw(_run, gpu);
        _run.Clear();
        _runTexture = null;
    }

    private void DrawQuads(DrawItem item, Camera camera)
    {
        if (item.SpriteRenderer is { } sr && sr.Sprite is { Texture: { } tex } sprite)
        {
            var gpu = _textures.Get(tex);
            var size = sprite.WorldSize;
            var r = sprite.Rect;
            float u0 = r.X / tex.Width, u1 = (r.X + r.Width) / tex.Width;
            float tBottom = 1f - r.Y / tex.Height, tTop = 1f - (r.Y + r.Height) / tex.Height;
            if (sr.FlipX) (u0, u1) = (u1, u0);
            if (sr.FlipY) (tBottom, tTop) = (tTop, tBottom);
            var m = item.WorldMatrix;
            var hx = size.X / 2; var hy = size.Y / 2;
            var c = GpuTextures.ToRaylib(sr.Color);
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(new Vector3(-hx, -hy, 0), u0, tBottom, m);
            Corner(new Vector3(hx, -hy, 0), u1, tBottom, m);
            Corner(new Vector3(hx, hy, 0), u1, tTop, m);
            Corner(new Vector3(-hx, hy, 0), u0, tTop, m);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        else if (item.ParticleBurst is { } pb)
        {
            var right = camera.Right; var up = camera.Up; var forward = camera.Forward;
            Rlgl.SetTexture(_textures.White.Id);
            Rlgl.Begin(RlQuads);
            var particles = pb.Particles;
            for (var k = 0; k < particles.Count; k++)
            {
                var p = particles[k];
                var rot = Quaternion.CreateFromAxisAngle(forward, p.Rotation * MathF.PI / 180f);
                var a = Vector3.Transform(right, rot) * (p.Size / 2);
                var b = Vector3.Transform(up, rot) * (p.Size / 2);
                var c = GpuTextures.ToRaylib(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - a - b, 0, 1);
                Vertex(p.Position + a - b, 1, 1);
                Vertex(p.Position + a + b, 1, 0);
                Vertex(p.Position - a + b, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Corner(Vector3 local, float u, float t, Matrix4x4 world) => Vertex(Vector3.Transform(local, world), u, t);

    private static void Vertex(Vector3 p, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        _kept?.Dispose();
        _frame.Dispose();
        _ui.Dispose();
        _batcher.Dispose();
        _textures.Dispose();
    }
}
