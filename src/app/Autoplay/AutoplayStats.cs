/*
 * Keeps running totals that AutoplayBot raises as it queues input or sees a verdict, and that
 * AutoplayDriver journals through ToString.
 */
namespace Fourfold.App.Autoplay;

/// <summary>What the bot has done so far.</summary>
public sealed class AutoplayStats
{
    public int Actions, Paints, Mistakes, Wins, Losses, Retries, Resets, Skips, Undos, Drags;
    /// <summary>
    /// An ad closed early raises both AdsClosed and AdsClosedEarly, so adding them counts it twice.
    /// </summary>
    public int ShopVisits, PalettePicks, GalleryVisits, Replays, AdsClosed, AdsClosedEarly, ScenesOpened, Unstuck;

    public override string ToString() =>
        $"scenes {ScenesOpened}, paints {Paints}, wins {Wins}, losses {Losses} (mistakes {Mistakes}), retries {Retries}, resets {Resets}, " +
        $"skips {Skips}, undos {Undos}, drags {Drags}, shop {ShopVisits} (picks {PalettePicks}), gallery {GalleryVisits} (replays {Replays}), " +
        $"ads closed {AdsClosed} (early {AdsClosedEarly}), unstuck {Unstuck}";
}
