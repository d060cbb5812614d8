/*
 * Checks two pieces of the level screen: the level label with its progress bar, and the
 * full-screen fade. Two builders, Level and Fade, each make a fresh LevelWorld, fill a scene named
 * "Level" in code and load it at once. Level also steps one frame, so its tests see the choice
 * made at start, while Fade leaves the first frame to the test, which can then count from zero.
 * The tests call the component and move game time with Step or Run in frames of 1/64 s, so the
 * expected values depend on how many whole frames a wait takes.
 */
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Level;

public class LevelScreenTests
{
    /// <summary>
    /// Holds what the scene builder creates, because the builder runs inside the load and cannot
    /// return anything. The fields stay null until LoadNow has run.
    /// </summary>
    private sealed class Screen
    {
        public UpdateLevelText Label = null!;
        public UiText BonusText = null!;
        public GameObject Decoration = null!;
        public UiImage Bar = null!;
        public GameObject BarParent = null!;
        public GameObject BarText = null!;
    }

    /// <param name="tutorial">the level scene is one of the sequencer's two tutorials</param>
    private static (LevelWorld, Screen) Level(int? progress, bool bonusLevel = false, bool tutorial = false)
    {
        var w = new LevelWorld();
        // Stored after the world is made and before the scene loads, since the label chooses its
        // text from this value when it starts. With null the key is left out, which is a case of
        // its own in the tests.
        if (progress is { } p) Preferences.SetInt("LEVELS", p);
        var screen = new Screen();
        w.Scene("Level", s =>
        {
            // The sequencer's lists only (asleep, so it loads nothing): two tutorials before the levels.
            var sequencer = new GameObject("Sequencer", s);
            sequencer.SetActive(false);
            // The static instance is set by hand and is shared by the whole process, so a second
            // call to Level in one test replaces the sequencer of the first.
            CustomSceneManager._instance = sequencer.AddComponent<CustomSceneManager>();
            // Both lists hold two names, so the offset between progress and level number stays the
            // same. Only the match with the scene name "Level" changes.
            CustomSceneManager._instance.tutorials = tutorial ? new List<string> { "Tutorial1", "Level" } : new List<string> { "Tutorial1", "Tutorial2" };
            LevelWorld.Add<GameManager>(s, "GameManager", g => g.bonusLevel = bonusLevel);
            var bonus = LevelWorld.Add<UiText>(s, "BonusText", t => t.Text = "authored");
            bonus.GameObject.SetActive(false); // as authored: only the label chosen at start is shown
            screen.BonusText = bonus;
            screen.Decoration = new GameObject("Stars", s);
            // A child of the bonus label, so the tests read its ActiveSelf: its own switch,
            // whatever the parent's state.
            screen.Decoration.Transform.SetParent(bonus.Transform, false);
            screen.BarParent = new GameObject("BarParent", s);
            screen.Bar = LevelWorld.Add<UiImage>(s, "Bar");
            screen.Bar.Transform.SetParent(screen.BarParent.Transform, false);
            screen.BarText = new GameObject("BarText", s);
            var label = new GameObject("LevelText", s);
            label.AddComponent<UiText>();
            screen.Label = label.AddComponent<UpdateLevelText>();
            screen.Label.BonusText = bonus;
            screen.Label.bar = screen.Bar;
            screen.Label.barParent = screen.BarParent;
            screen.Label.barText = screen.BarText;
        });
        w.World.Scenes.LoadNow("Level");
        // One frame lets the label make its choice before a test looks at it.
        w.Step();
        return (w, screen);
    }

    /// <summary>
    /// The bar rows fit a cycle of six: 4, 10 and 112 leave remainder 4 and fill four fifths, 1
    /// fills one fifth, and 5 and 113 leave remainder 5 and have no bar.
    /// </summary>
    [Theory]
    // progress (null = absent), a tutorial scene, ordinary label shown, its text, bonus label
    // shown, its text, bar shown, fill. Two tutorials: Level001 is played at progress 1.
    [InlineData(null, true, true, "TUTORIAL", false, "authored", false, null)]
    [InlineData(0, true, true, "TUTORIAL", false, "authored", false, null)]
    [InlineData(1, false, true, "LEVEL 01", false, "authored", true, 0.2f)]
    [InlineData(4, false, true, "LEVEL 04", false, "authored", true, 0.8f)]
    [InlineData(10, false, true, "LEVEL 10", false, "authored", true, 0.8f)]
    [InlineData(112, false, true, "LEVEL 112", false, "authored", true, 0.8f)]
    // Bonus positions played with an ordinary picture (random levels past the list) keep their number.
    [InlineData(5, false, true, "LEVEL 05", false, "authored", false, null)]
    [InlineData(113, false, true, "LEVEL 113", false, "authored", false, null)]
    [InlineData(114, false, false, null, true, "LEVEL 114", false, null)]
    public void The_label_and_bar_follow_the_progress_value(int? progress, bool tutorial, bool ordinary,
        string? ordinaryText, bool bonusShown, string bonusText, bool barShown, float? fill)
    {
        var (w, screen) = Level(progress, tutorial: tutorial);
        var text = screen.Label.text!;
        // The label counts as shown only if the component is on and its object is active, so
        // hiding it in either way satisfies a row that expects it hidden.
        Assert.Equal(ordinary, text.Enabled && text.GameObject.ActiveInHierarchy);
        if (ordinaryText is not null) Assert.Equal(ordinaryText, text.Text);
        Assert.Equal(bonusShown, screen.BonusText.GameObject.ActiveSelf);
        Assert.Equal(bonusText, screen.BonusText.Text);
        Assert.Equal(!ordinary, screen.Label.bonusTextStatus);
        Assert.Equal(barShown, screen.BarParent.ActiveSelf);
        Assert.False(screen.Decoration.ActiveSelf);
        if (fill is { } f) Assert.Equal(f, screen.Bar.FillAmount, 3);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Progress_adds_one_fifth_in_ten_steps_over_half_a_second()
    {
        // Progress 4 starts the bar at 0.8. The missing 0.2 comes in ten steps of 0.02, one per
        // 0.05 s.
        var (w, screen) = Level(4);
        screen.Label.Progress();
        w.Run(0.03f);
        Assert.Equal(0.8f, screen.Bar.FillAmount, 3);
        // Each Run of 0.03 s takes two frames. The 0.05 s wait is still open after two (0.031 s)
        // and over after four (0.0625 s), so exactly one step has been added here.
        w.Run(0.03f);
        Assert.Equal(0.82f, screen.Bar.FillAmount, 3);
        w.Run(0.6f); // each wait ends on the first frame after it, so the steps take a little longer than 0.5 s
        Assert.Equal(1f, screen.Bar.FillAmount, 3);
    }

    [Fact]
    public void Progress_does_nothing_on_a_bonus_label()
    {
        // Progress 5 leaves the bar hidden, so a call to Progress must not move the fill even
        // after a full second.
        var (w, screen) = Level(5);
        var before = screen.Bar.FillAmount;
        screen.Label.Progress();
        w.Run(1f);
        Assert.Equal(before, screen.Bar.FillAmount);
    }

    [Fact]
    public void A_bonus_scene_shows_its_authored_bonus_label_and_hides_the_rest()
    {
        // Progress 7 alone would not select the bonus label. The bonusLevel flag of the
        // GameManager decides here, and the authored text is kept instead of a number.
        var (_, screen) = Level(7, bonusLevel: true);
        Assert.False(screen.Label.GameObject.ActiveSelf);
        Assert.True(screen.BonusText.GameObject.ActiveSelf);
        Assert.Equal("authored", screen.BonusText.Text);
        Assert.False(screen.BarParent.ActiveSelf);
    }

    [Fact]
    public void Hide_then_show_brings_back_the_label_that_was_chosen()
    {
        var (_, ordinary) = Level(3);
        ordinary.Label.HideText();
        Assert.False(ordinary.Label.GameObject.ActiveSelf);
        Assert.False(ordinary.BarParent.ActiveSelf);
        ordinary.Label.ShowText();
        Assert.True(ordinary.Label.GameObject.ActiveSelf);
        Assert.False(ordinary.BonusText.GameObject.ActiveSelf);
        Assert.True(ordinary.BarParent.ActiveSelf);

        // Progress 120 chooses the bonus label, so ShowText must bring back that one and leave the
        // bar and the decoration off. The first screen is checked before this, because a new world
        // resets the engine.
        var (_, bonus) = Level(120);
        bonus.Label.HideText();
        bonus.Label.ShowText();
        Assert.True(bonus.BonusText.GameObject.ActiveSelf);
        Assert.False(bonus.BarParent.ActiveSelf);
        Assert.False(bonus.Decoration.ActiveSelf);
    }

    private static (LevelWorld, FadeScript, UiImage) Fade(float fadeIn, float fadeOut, bool active = true)
    {
        var w = new LevelWorld();
        FadeScript fade = null!;
        UiImage image = null!;
        w.Scene("Level", s =>
        {
            fade = LevelWorld.Add<FadeScript>(s, "Fade", f => { f.fadeInTime = fadeIn; f.fadeOutTime = fadeOut; });
            // The image may be added after the FadeScript because the objects wake only once the
            // load completes.
            image = fade.GameObject.AddComponent<UiImage>();
            image.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
            fade.GameObject.SetActive(active);
        });
        w.World.Scenes.LoadNow("Level");
        return (w, fade, image);
    }

    [Fact]
    public void The_scene_start_fades_to_transparent_in_tenths_then_switches_the_image_off()
    {
        var (w, _, image) = Fade(0.625f, 0.625f); // steps of 4 frames
        var seen = new List<float>();
        // The limit of 80 frames ends the loop if the image never switches off; the expected run
        // is 41 frames.
        for (var k = 0; k < 80 && image.Enabled; k++)
        {
            w.Step();
            if (seen.Count == 0 || Math.Abs(seen[^1] - image.Color.A) > 1e-4f) seen.Add(image.Color.A);
        }
        Assert.Equal(new[] { 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f }, seen.Select(a => MathF.Round(a, 3)));
        Assert.False(image.Enabled);
        // Frame 1 sets 0.9, each further tenth takes 4 frames, 0.0 comes on frame 37 and the image
        // goes off on frame 41, or 0.640625 s. The comparison can be exact because these times are
        // whole multiples of 1/64.
        Assert.Equal(1 / 64f + 0.625f, w.World.Clock.Time); // started on the first frame, off after the wait that follows 0.0
        Assert.Equal(0.2f, image.Color.R, 3);
        Assert.Equal(0.4f, image.Color.B, 3);
    }

    [Fact]
    public void The_fade_to_opaque_steps_up_in_tenths_and_stays_opaque()
    {
        // A fade-out time of 0 lets the fade at scene start finish within the first quarter
        // second, so it cannot overlap the fade tested here.
        var (w, fade, image) = Fade(0.625f, 0f);
        w.Run(0.25f);
        Assert.False(image.Enabled);
        fade.FaddedIn();
        Assert.True(image.Enabled);
        // The first tenth is set inside the call itself. A quarter second then holds four waits of
        // 0.0625 s, which gives 0.5.
        Assert.Equal(0.1f, image.Color.A, 3);
        w.Run(0.25f);
        Assert.Equal(0.5f, image.Color.A, 3);
        w.Run(1f);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.True(image.Enabled);
    }

    [Fact]
    public void An_inactive_fade_ignores_both_fades_and_the_direct_fade_out_stops_them()
    {
        var (w, fade, image) = Fade(1f, 1f, active: false);
        w.Step();
        fade.FaddedIn();
        fade.FaddedOut();
        Assert.Equal(1f, image.Color.A);

        var (w2, fade2, image2) = Fade(1f, 1f);
        w2.Run(0.25f);
        fade2.FaddedIn();
        fade2.DirectFaddedOut();
        Assert.Equal(0f, image2.Color.A);
        Assert.False(image2.Enabled);
        // Longer than either one-second fade, so a fade that was still running would have changed
        // the alpha or the image by now.
        w2.Run(1.5f);
        Assert.Equal(0f, image2.Color.A);
        Assert.False(image2.Enabled);
    }
}
