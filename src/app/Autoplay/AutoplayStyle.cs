namespace Fourfold.App.Autoplay;

/// <summary>How often the bot does each thing; chances are per level unless said otherwise.</summary>
public sealed class AutoplayStyle
{
    /// <summary>Game seconds between two actions (varied by ±40 %).</summary>
    public float ThinkSeconds { get; init; } = 0.12f;
    /// <summary>Paint one area in a neighbour's colour on purpose.</summary>
    public double MistakeChance { get; init; } = 0.25;
    /// <summary>After a loss: undo the clashing move (else start the picture over).</summary>
    public double RetryChance { get; init; } = 0.6;
    /// <summary>Skip the level for a rewarded ad part-way through.</summary>
    public double SkipChance { get; init; } = 0.08;
    /// <summary>Open the shop before play and pick a palette.</summary>
    public double ShopChance { get; init; } = 0.12;
    /// <summary>Open the gallery from the level screen.</summary>
    public double GalleryChance { get; init; } = 0.05;
    /// <summary>Per paint: undo the last paint.</summary>
    public double UndoChance { get; init; } = 0.04;
    /// <summary>Per paint: carry the colour over as a droplet dragged out of the swatch.</summary>
    public double DragChance { get; init; } = 0.08;
    /// <summary>On the win panel: take the new palette for a rewarded ad when offered.</summary>
    public double TakePaletteChance { get; init; } = 0.3;
    /// <summary>Close a full-screen ad early with its skip control.</summary>
    public double CloseAdEarlyChance { get; init; } = 0.15;
    /// <summary>In the gallery: replay an uncovered picture.</summary>
    public double ReplayChance { get; init; } = 0.3;

    /// <summary>Slower, for a person watching in the window.</summary>
    public static AutoplayStyle Watchable => new() { ThinkSeconds = 0.45f };
}
