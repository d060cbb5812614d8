using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// One level on the level map: its number, title and a small preview of its picture. The preview is drawn from
/// the author tool's index map of the picture (each pixel names an area, or the ink, or nothing) and the colours
/// stored for the level, so the map never loads a level scene.
/// </summary>
public sealed class LevelMapCell : Behaviour
{
    /// <summary>Position of the level in the sequencer's list.</summary>
    public int index;
    public string scene = "";
    public string title = "";
    /// <summary>Texture asset of the index map: a pixel's green and blue bytes give 1 + the area's position in <see cref="areas"/>.</summary>
    public string indexMap = "";
    /// <summary>Object paths of the picture's areas, in index-map order.</summary>
    public List<string> areas = new();
    public UiImage? thumb;
    public UiText? number;
    public UiText? caption;
    /// <summary>Shown on the level being played now.</summary>
    public GameObject? currentMark;

    private static readonly Color Ink = new(0x2B / 255f, 0x2B / 255f, 0x33 / 255f, 1f);
    private static readonly Color Unpainted = new(1f, 1f, 1f, 1f);

    // The preview last drawn for each level with the colours it was drawn for: a later visit of the map reuses it,
    // and a level painted again since gets a new one in its place (the old one goes).
    private static readonly Dictionary<string, (string Colours, Sprite Sprite)> Drawn = new();

    static LevelMapCell() => World.RegisterStaticReset(Drawn.Clear);

    /// <summary>Fills the labels (the level's number as its level screen shows it) and draws the preview with
    /// <paramref name="colours"/> (area path to texture name; empty for none).</summary>
    public void Show(int levelNumber, bool current, IReadOnlyDictionary<string, string> colours, string coloursKey)
    {
        if (number is not null) number.Text = levelNumber.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        if (caption is not null) caption.Text = current ? "PLAY" : title;
        if (currentMark.IsAlive()) currentMark.SetActive(current);
        if (thumb is null) return;
        if (!Drawn.TryGetValue(scene, out var drawn) || drawn.Colours != coloursKey)
        {
            var texture = Draw(colours);
            if (texture is null) return;
            drawn = (coloursKey, new Sprite(texture) { Name = texture.Name });
            Drawn[scene] = drawn;
        }
        thumb.Sprite = drawn.Sprite;
    }

    private Texture? Draw(IReadOnlyDictionary<string, string> colours)
    {
        // Read for this preview only: kept by the store, the index maps of every level reached would stay for the run.
        var map = Assets.Store.ReadTextureOnce(indexMap);
        if (map?.Pixels is not { } px) return null;
        var palette = new Color[areas.Count + 1];
        for (var k = 0; k < areas.Count; k++)
            palette[k + 1] = colours.TryGetValue(areas[k], out var name) && ColourOf(name) is { } c ? c : Unpainted;
        var rgba = new byte[px.Length];
        for (var i = 0; i + 3 < px.Length; i += 4)
        {
            if (px[i + 3] == 0) continue; // outside the picture: transparent
            Color c;
            if (px[i] == 255) c = Ink;
            else
            {
                var k = (px[i + 1] << 8) | px[i + 2];
                c = k > 0 && k < palette.Length ? palette[k] : Unpainted;
            }
            rgba[i] = (byte)(c.R * 255f); rgba[i + 1] = (byte)(c.G * 255f); rgba[i + 2] = (byte)(c.B * 255f); rgba[i + 3] = 255;
        }
        return Texture.Create("level-map/" + scene, map.Width, map.Height, rgba);
    }

    // A paint texture is one flat colour: its centre pixel is it.
    private static Color? ColourOf(string textureName)
    {
        var t = Assets.Store.TryGetTexture(textureName);
        if (t is null) return null;
        return t.Solid ?? (t.Width > 0 && t.Height > 0 ? t.GetPixel(t.Width / 2, t.Height / 2) : null);
    }
}
