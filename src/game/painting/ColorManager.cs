using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The colour catalogue: the palettes, the bonus colours and the blank texture, and which palette the player
/// chose (kept under "COLOR"). One catalogue serves the whole run; later copies remove themselves.
/// </summary>
public sealed class ColorManager : Behaviour
{
    public const string ColorKey = "COLOR";

    public List<ColorsPaletteSelection> colorsPalettes = new();
    public List<Texture> colorsBonus = new();
    public static ColorManager? _instance;
    private int INDEX;
    public Texture? blank;

    static ColorManager() => World.RegisterStaticReset(() => _instance = null);

    protected override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
            GameObject.KeepAcrossLoads(GameObject);
        }
        else if (_instance != this)
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        if (_instance != this) return;
        INDEX = Preferences.GetInt(ColorKey, 0);
        // A stored index can outlive a shorter palette list; the first palette is always owned, so that one is
        // shown and reported until the player chooses again.
        if (colorsPalettes.Count > 0 && (INDEX < 0 || INDEX >= colorsPalettes.Count)) INDEX = 0;
    }

    /// <summary>The swatch texture of colour <paramref name="c_number"/> of the selected palette (0..2, anything else the fourth); its fill texture through <paramref name="shape"/>.</summary>
    public Texture? GetColorsSelection(int c_number, out Texture? shape)
    {
        var palette = SelectedPalette();
        if (palette is null)
        {
            shape = blank;
            return blank;
        }
        switch (c_number)
        {
            case 0: shape = palette.c1Shape; return palette.c1;
            case 1: shape = palette.c2Shape; return palette.c2;
            case 2: shape = palette.c3Shape; return palette.c3;
            default: shape = palette.c4Shape; return palette.c4;
        }
    }

    private ColorsPaletteSelection? SelectedPalette()
    {
        if (colorsPalettes.Count == 0) return null;
        return INDEX >= 0 && INDEX < colorsPalettes.Count ? colorsPalettes[INDEX] : colorsPalettes[0];
    }

    /// <summary>The first bonus colour named exactly <paramref name="tex"/>, else the blank texture.</summary>
    public Texture? GetTexture(string tex)
    {
        foreach (var t in colorsBonus)
            if (t is not null && string.Equals(t.Name, tex, StringComparison.Ordinal)) return t;
        return blank;
    }

    public int GetIndex() => INDEX;

    /// <summary>Selects palette <paramref name="value"/>, stores it and repaints the swatches of the level, if one is loaded.</summary>
    public void SetIndex(int value)
    {
        INDEX = value;
        Preferences.SetInt(ColorKey, value);
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.RepaintColors();
    }
}
