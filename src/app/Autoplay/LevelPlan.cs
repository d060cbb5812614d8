namespace Fourfold.App.Autoplay;

/// <summary>What the bot means to do in one level, drawn when the level opens.</summary>
internal sealed class LevelPlan
{
    public int Paints, MistakeAt = -1, SkipAfter;
    public bool Skip, Shop, Gallery, ShopDone, ShopPicked, GalleryDone, PaletteAsked, ForceReset;

    public static LevelPlan Draw(Random r, AutoplayStyle s) => new()
    {
        MistakeAt = r.NextDouble() < s.MistakeChance ? r.Next(1, 8) : -1,
        Skip = r.NextDouble() < s.SkipChance,
        SkipAfter = r.Next(0, 4),
        Shop = r.NextDouble() < s.ShopChance,
        Gallery = r.NextDouble() < s.GalleryChance,
    };
}
