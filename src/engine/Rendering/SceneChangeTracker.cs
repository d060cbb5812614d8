using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// Remembers everything the scene's draws of the last frame depend on (each draw's mesh and its version, texture
/// and its version, tint, world matrix, sprite region and flips; each camera's matrices and clear colour; the size
/// of the view), so a renderer that keeps the drawn picture between frames redraws it only when one of them moved.
/// The comparison is field by field, not a hash: a frame that looks different is never taken for the last one.
/// Live particle bursts move every frame, so a frame that has one always counts as changed.
/// </summary>
public sealed class SceneChangeTracker
{
    private readonly List<DrawState> _draws = new();
    private readonly List<CameraState> _cameras = new();
    private int _width = -1, _height = -1;
    private bool _known;

    /// <summary>Frames whose scene differed from the frame before (the first frame counts).</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// Compares the frame's draws with the last frame's, keeps them for the next call and says whether they
    /// differ. <paramref name="width"/> and <paramref name="height"/> are the pixel size the scene is drawn at.
    /// </summary>
    public bool Update(RenderList list, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        var changed = !_known || width != _width || height != _height;
        for (var i = 0; i < list.Cameras.Count; i++) changed |= Keep(_cameras, i, CameraState.Of(list.Cameras[i], list.RangeOf(i)));
        changed |= Trim(_cameras, list.Cameras.Count);
        var items = list.Items;
        for (var i = 0; i < items.Count; i++) changed |= Keep(_draws, i, DrawState.Of(items[i]));
        changed |= Trim(_draws, items.Count);
        (_width, _height, _known) = (width, height, true);
        if (changed) Changes++;
        return changed;
    }

    // Stores the state at index i; true when it differs from what was kept there.
    private static bool Keep<T>(List<T> kept, int i, T now) where T : struct, IEquatable<T>
    {
        if (i == kept.Count) { kept.Add(now); return true; }
        if (kept[i].Equals(now)) return false;
        kept[i] = now;
        return true;
    }

    private static bool Trim<T>(List<T> kept, int count)
    {
        if (kept.Count <= count) return false;
        kept.RemoveRange(count, kept.Count - count);
        return true;
    }

    private readonly record struct CameraState(Camera Camera, Matrix4x4 ViewProjection, Color Clear, int Start, int Count)
    {
        public static CameraState Of(Camera c, (int Start, int Count) range) =>
            new(c, c.ViewMatrix * c.ProjectionMatrix, c.ClearColor, range.Start, range.Count);
    }

    // One draw as the renderer sees it. Particle bursts get a serial that never repeats, so they never compare equal.
    private readonly record struct DrawState(
        Component Source, Mesh? Mesh, int MeshVersion, Texture? Texture, int TextureVersion, Color Tint,
        Matrix4x4 World, int Queue, PixelRect Region, float PixelsPerUnit, bool FlipX, bool FlipY, long Live)
    {
        private static long _liveSerial;

        public static DrawState Of(DrawItem item)
        {
            switch (item.Kind)
            {
                case DrawKind.Mesh:
                    {
                        var tex = item.Material!.MainTexture;
                        return new(item.Source, item.Mesh, item.Mesh!.Version, tex, tex?.Version ?? 0, item.Material.Color,
                            item.WorldMatrix, item.RenderQueue, default, 0, false, false, 0);
                    }
                case DrawKind.Sprite:
                    {
                        var sr = item.SpriteRenderer!;
                        var sprite = sr.Sprite;
                        var tex = sprite?.Texture;
                        return new(sr, null, 0, tex, tex?.Version ?? 0, sr.Color, item.WorldMatrix, item.RenderQueue,
                            sprite?.Rect ?? default, sprite?.PixelsPerUnit ?? 0, sr.FlipX, sr.FlipY, 0);
                    }
                default:
                    return new(item.Source, null, 0, null, 0, default, item.WorldMatrix, item.RenderQueue, default, 0, false, false,
                        Interlocked.Increment(ref _liveSerial));
            }
        }
    }
}
