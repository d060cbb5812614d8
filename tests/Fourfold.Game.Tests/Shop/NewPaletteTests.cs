/*
 * Checks the screen that shows progress towards the next palette and offers it when a threshold is
 * reached. Build creates the screen's objects; Alone runs it in a single scene and collects the
 * label texts, while Sequence puts it in a chain of level scenes with a shop, so that ads and
 * scene changes can be followed. Progress has to be in the preference store before the scene
 * loads, because the screen works out its start and end values from it. Tests then let the
 * animation run out before reading the buttons.
 */
using Fourfold.Engine;
using Fourfold.Game.Tests.Level;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Game.Tests.Shop;

/// <summary>The new-palette screen on its own (no sequencer), and inside a sequence of level scenes.</summary>
public class NewPaletteTests : IDisposable
{
    /// <summary>
    /// The test runner creates an instance for each test and disposes it afterwards, so no test
    /// inherits the static world of the one before.
    /// </summary>
    public void Dispose() => World.Reset();

    private sealed class Screen
    {
        public NewPaletteOpenSystem Np = null!;
        public UiImage Bar = null!, HeadImage = null!;
        public UiText Label = null!;
        public GameObject Next = null!, Use = null!, NoThanks = null!, Head = null!;
        public readonly List<Sprite> Sprites = new();
    }

    /// <summary>
    /// The three button objects start inactive, so finding one active proves that the screen
    /// switched it on. The number of pictures is separate from the number of thresholds, which lets
    /// a test leave a threshold without a picture.
    /// </summary>
    private static Screen Build(Scene s, int[] levels, int pictures, ShopSystem? shop = null)
    {
        var x = new Screen();
        GameObject Off(string name) { var go = new GameObject(name, s); go.SetActive(false); return go; }
        x.Bar = new GameObject("Bar", s).AddComponent<UiImage>();
        // The bar starts full because its fill is the part still missing: at 40 percent progress
        // it ends at 0.6.
        x.Bar.FillAmount = 1f;
        x.Label = new GameObject("Value", s).AddComponent<UiText>();
        x.Label.Text = "0%";
        x.Next = Off("NextButton");
        x.Use = Off("UseButton");
        x.NoThanks = Off("NoThanks");
        x.Head = new GameObject("Head", s);
        x.HeadImage = x.Head.AddComponent<UiImage>();
        for (var i = 0; i < pictures; i++) x.Sprites.Add(new Sprite(Texture.CreateSolid("pal" + (i + 1), Color.White)));
        x.Np = LevelWorld.Add<NewPaletteOpenSystem>(s, "NewPalette", np =>
        {
            // The screen gets its own copy of the list, so the tests' list keeps its order
            // whatever the screen does with its own.
            np.sprites = x.Sprites.ToList();
            np.bar = x.Bar;
            np.value = x.Label;
            np.nextBTN = x.Next;
            np.useBTN = x.Use;
            np.noThanksPanel = x.NoThanks;
            np.panelHead = x.Head;
            np.levels = levels.ToList();
            np.shopSystem = shop;
        });
        return x;
    }

    /// <summary>
    /// Null for progress or watched leaves that key out of the store altogether, which differs from
    /// storing 0.
    /// </summary>
    private static (LevelWorld W, MemoryPreferenceStore Store, Screen X, List<string> Labels) Alone(int? progress, int[] levels, int pictures = 3,
        int? watched = null)
    {
        var w = new LevelWorld();
        var store = new MemoryPreferenceStore();
        Preferences.Store = store;
        if (progress is { } p) store.SetInt(SaveKeys.Levels, p);
        if (watched is { } bought) store.SetInt(SaveKeys.PaletteAdWatched(bought), 1);
        Screen x = null!;
        w.Scene("Level", s => x = Build(s, levels, pictures));
        w.World.Scenes.LoadNow("Level");
        var labels = new List<string>();
        for (var t = 0; t < 160; t++)
        {
            w.Step();
            // A text is added only when it differs from the previous one, so the list shows the
            // changes in order and a steady label gives a single entry.
            if (labels.Count == 0 || labels[^1] != x.Label.Text) labels.Add(x.Label.Text);
        }
        return (w, store, x, labels);
    }

    [Fact]
    public void Progress_seven_of_five_ten_twenty_moves_from_twenty_to_forty_percent_and_stops_at_thirty_nine()
    {
        var (_, store, x, labels) = Alone(7, new[] { 5, 10, 20 });

        // Progress 7 lies between the thresholds 5 and 10. The start is the level before, (6 - 5)
        // / 5 = 0.2, and the end is (7 - 5) / 5 = 0.4.
        Assert.Equal(0.2f, x.Np.InitialValue);
        Assert.Equal(0.4f, x.Np.FinalValue);
        // The picture belongs to the threshold being approached: 10 is at index 1.
        Assert.Same(x.Sprites[1], x.HeadImage.Sprite);
        Assert.Equal("20%", labels[0]);
        Assert.Equal("39%", labels[^1]);
        Assert.DoesNotContain("40%", labels);
        Assert.True(x.Next.ActiveSelf);
        Assert.False(x.Use.ActiveSelf);
        Assert.False(x.NoThanks.ActiveSelf);
        Assert.False(x.Np.IsAnimating);
        Assert.Equal(0.6f, x.Bar.FillAmount, 5);
        Assert.False(store.HasKey(SaveKeys.UnlockedPalette));
    }

    [Fact]
    public void Reaching_a_threshold_offers_the_palette_and_raises_the_counter_at_start_and_end()
    {
        // Alone would run the animation to its end, and this test has to look at the counter after
        // the first step as well.
        var w = new LevelWorld();
        var store = new MemoryPreferenceStore();
        Preferences.Store = store;
        store.SetInt(SaveKeys.Levels, 10);
        Screen x = null!;
        w.Scene("Level", s => x = Build(s, new[] { 5, 10, 20 }, 3));
        w.World.Scenes.LoadNow("Level");
        w.Step();
        Assert.Equal(1, store.GetInt(SaveKeys.UnlockedPalette));
        // Progress 10 completes the span from 5 to 10, so the bar starts at (9 - 5) / 5 = 0.8.
        Assert.Equal(0.8f, x.Np.InitialValue);

        var labels = new List<string>();
        for (var t = 0; t < 160; t++)
        {
            w.Step();
            if (labels.Count == 0 || labels[^1] != x.Label.Text) labels.Add(x.Label.Text);
        }

        Assert.Equal(new[] { "100%", NewPaletteOpenSystem.UnlockedText }, labels.TakeLast(2));
        Assert.Equal(2, store.GetInt(SaveKeys.UnlockedPalette));
        Assert.True(x.Use.ActiveSelf);
        Assert.True(x.NoThanks.ActiveSelf);
        Assert.False(x.Next.ActiveSelf);
        Assert.Equal(1, x.Np.OpeningPanelIndex); // the offer is palette 2
    }

    [Theory]
    // palette whose ad was watched in the shop (null = none): reaching palette 2's threshold offers it only when not owned
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_palette_the_player_owns_is_not_offered_again(int? watched, bool offered)
    {
        // Progress 10 reaches the threshold of palette 2. Having watched the ad for palette 1 does
        // not matter; for palette 2 it means the player owns it, and the next button replaces the
        // offer.
        var (_, _, x, labels) = Alone(10, new[] { 5, 10, 20 }, watched: watched);
        Assert.Equal(offered, x.Use.ActiveSelf);
        Assert.Equal(offered, x.NoThanks.ActiveSelf);
        Assert.Equal(!offered, x.Next.ActiveSelf);
        Assert.Equal(offered ? NewPaletteOpenSystem.UnlockedText : NewPaletteOpenSystem.OwnedText, labels[^1]);
    }

    [Fact]
    public void Progress_zero_stays_at_zero_percent()
    {
        var (_, _, x, labels) = Alone(0, new[] { 5, 10, 20 });
        Assert.Equal(0f, x.Np.InitialValue);
        Assert.Equal(new[] { "0%" }, labels);
        Assert.True(x.Next.ActiveSelf);
    }

    [Theory]
    [InlineData(25, 3, false)] // above every threshold: no picture either
    [InlineData(-1, 3, true)]  // no progress: the picture of the first entry stays
    [InlineData(7, 1, false)]  // a threshold without a picture
    public void Fallback_shows_only_the_next_button(int progress, int pictures, bool pictureSet)
    {
        // With progress 7 and one picture, the threshold 10 needs the picture at index 1, which
        // does not exist, so the screen falls back.
        var (_, store, x, labels) = Alone(progress, new[] { 5, 10, 20 }, pictures);

        // The head is hidden in all three cases, even for progress -1, where its image does have a
        // picture.
        Assert.False(x.Head.ActiveSelf);
        Assert.True(x.Next.ActiveSelf);
        Assert.False(x.Use.ActiveSelf);
        Assert.Equal(new[] { "0%" }, labels);
        Assert.Equal(pictureSet, x.HeadImage.Sprite is not null);
        Assert.False(store.HasKey(SaveKeys.UnlockedPalette));
    }

    /// <summary>A sequencer over level scenes that each carry a shop and the new-palette screen.</summary>
    private sealed class Sequence
    {
        public readonly ShopWorld Shop = new();
        public Screen X = null!;
        public int Loads;

        /// <summary>
        /// Loading "Game" starts the sequencer, and the three steps that follow let it bring in the
        /// level chosen by the stored progress.
        /// </summary>
        public Sequence(int progress, int levelCount = 14)
        {
            Shop.Store.SetInt(SaveKeys.Levels, progress);
            var names = Enumerable.Range(0, levelCount).Select(i => "Level" + i).ToList();
            Shop.W.Scene("Game", s =>
            {
                LevelWorld.Add<ColorManager>(s, "ColorManager");
                LevelWorld.Add<CustomSceneManager>(s, "CustomSceneManager", c => { c.scenes = names; c.artGallery = "Gallery"; });
            });
            foreach (var n in names)
                Shop.W.Scene(n, s =>
                {
                    // This callback runs again on every level load. It counts the load and
                    // replaces X and the shop's objects, so read them through the sequence after a
                    // scene change instead of keeping them in locals.
                    Loads++;
                    // The shop has one more entry than the screen, the palette at 0. Index i on
                    // the screen is therefore palette i + 1 in the shop.
                    Shop.Populate(s, new[] { 0, 5, 10, 20 });
                    X = Build(s, new[] { 5, 10, 20 }, 3, Shop.Shop);
                });
            Shop.W.World.Scenes.LoadNow("Game");
            Shop.W.Step(3);
        }
    }

    [Fact]
    public void The_palette_won_through_the_ad_is_in_use_and_marked_in_the_next_level()
    {
        var q = new Sequence(progress: 10);
        Assert.Equal("Level11", q.Shop.W.ActiveName);
        TestAds.StartRewarded(q.Shop.W);
        // Lets the progress animation finish, as the use button appears only at its end.
        q.Shop.W.Run(2.2f);
        Assert.True(q.X.Use.ActiveSelf);

        q.X.Np.SelectPalette();
        q.Shop.W.Step();
        Assert.NotNull(MediationSdk.ShowingOverlay);
        // While the ad is showing, the old palette stays in use; the reward is given once the ad
        // has run.
        Assert.Equal(0, q.Shop.InUse);
        q.Shop.W.Run(TestAds.Countdown + 1.5f);

        Assert.Equal(2, q.Shop.InUse);
        Assert.True(q.Shop.Store.HasKey(SaveKeys.PaletteAdWatched(2)));
        Assert.True(q.Shop.Store.HasKey("Palette10"));
        // One load for the first level and one for the next: winning the palette also moves the
        // sequence on.
        Assert.Equal(2, q.Loads);
        Assert.Equal(new[] { false, false, true, false }, ShopWorld.Shown(q.Shop.Marks));
        Assert.Empty(q.Shop.W.Errors);
    }

    [Fact]
    public void Without_an_ad_the_use_control_goes_on_at_once_and_no_thanks_takes_the_ordinary_way()
    {
        var q = new Sequence(progress: 10);
        q.Shop.W.Run(2.2f);
        q.X.Np.SelectPalette();
        // The window is barely longer than the fade, so any added delay would leave the count at
        // one load.
        q.Shop.W.Run(CustomSceneManager.FadeWait + 0.1f); // no interstitial and no delay, only the fade
        Assert.Equal(2, q.Loads);
        Assert.Equal(0, q.Shop.InUse);
        Assert.False(q.Shop.Store.HasKey(SaveKeys.PaletteAdWatched(2)));

        q.Shop.W.Run(2.2f);
        // X now refers to the screen of the second level, built by the load just counted.
        q.X.Np.NoThanks();
        q.Shop.W.Run(1.5f);
        Assert.Equal(3, q.Loads);
        Assert.Equal(0, q.Shop.InUse);
    }

    [Fact]
    public void Past_the_level_list_the_thresholds_still_count_so_the_last_palette_is_offered()
    {
        // The list ends at Level13, so progress 20 lies beyond it. The offer must depend on the
        // threshold 20 alone, not on a level of that number.
        var q = new Sequence(progress: 20, levelCount: 14);
        q.Shop.W.Run(2.2f);
        Assert.True(q.X.Head.ActiveSelf);
        Assert.Equal(2, q.X.Np.OpeningPanelIndex); // palette 3, the last of four
        Assert.True(q.X.Use.ActiveSelf);
    }
}
