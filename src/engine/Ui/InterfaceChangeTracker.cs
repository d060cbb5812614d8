using System.Numerics;

namespace Fourfold.Engine;

/// <summary>
/// Remembers the interface's draws of the last frame (every resolved item, with what its sprite and canvas add:
/// the sprite's texture, version, region and border, the canvas scale), so a renderer that keeps the finished frame
/// shows it again only while none of them moved. Compared field by field, like <see cref="SceneChangeTracker"/>.
/// </summary>
public sealed class InterfaceChangeTracker
{
    private readonly List<ItemState> _items = new();
    private int _width = -1, _height = -1;
    private bool _known;

    /// <summary>Frames whose interface differed from the frame before (the first frame counts).</summary>
    public int Changes { get; private set; }

    /// <summary>Compares the frame's interface draws with the last frame's, keeps them and says whether they differ.</summary>
    public bool Update(IReadOnlyList<UiDrawItem> items, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(items);
        var changed = !_known || width != _width || height != _height || items.Count != _items.Count;
        for (var i = 0; i < items.Count; i++)
        {
            var now = ItemState.Of(items[i]);
            if (i == _items.Count) { _items.Add(now); changed = true; }
            else if (!_items[i].Equals(now)) { _items[i] = now; changed = true; }
        }
        if (_items.Count > items.Count) _items.RemoveRange(items.Count, _items.Count - items.Count);
        (_width, _height, _known) = (width, height, true);
        if (changed) Changes++;
        return changed;
    }

    private readonly record struct ItemState(UiDrawItem Item, Texture? Texture, int TextureVersion, PixelRect Region, Vector4 Border, float Scale)
    {
        public static ItemState Of(UiDrawItem item)
        {
            var sprite = item.Sprite;
            var tex = sprite?.Texture;
            return new(item, tex, tex?.Version ?? 0, sprite?.Rect ?? default, sprite?.Border ?? default, item.Canvas?.ScaleFactor ?? 1f);
        }
    }
}
