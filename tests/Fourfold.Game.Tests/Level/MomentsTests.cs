/*
 * Plays short scenes of a level and checks the feedback around them: toast, clash mark, win
 * showcase and confirm dialog. Most tests build a RulesLevel, which loads the first game scene and
 * lets it open the level, and then call Add to place the feedback objects in the open scene. Paint
 * calls drive the rules to a clash, a win or an unfinished picture, and Run moves game time past
 * the waits that follow. The border point test needs no rules and builds its own two areas in a
 * bare LevelWorld.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Level;

/// <summary>The clash that stays marked, the win that shows the picture, the questions before paint is lost, the no-video message.</summary>
public class MomentsTests
{
    /// <summary>
    /// Two areas that list each other: the same colour on both is a clash, different colours win.
    /// </summary>
    private static readonly int[][] Pair = { new[] { 1 }, new[] { 0 } };
    /// <summary>
    /// Area 2 has no neighbours. Painting it alone gives neither a clash nor a win, and a clash
    /// between 0 and 1 leaves it blank.
    /// </summary>
    private static readonly int[][] Three = { new[] { 1 }, new[] { 0 }, Array.Empty<int>() };

    private sealed class Extras
    {
        public Toast Toast = null!;
        public ConfirmDialog Confirm = null!;
        public ClashMark Mark = null!;
        public WinShowcase Show = null!;
    }

    // The level screen's feedback objects, added to the open level as the prefab has them.
    private static Extras Add(RulesLevel level, string title = "")
    {
        // The active scene is the level only because the RulesLevel constructor has already
        // stepped past the load of the first game scene.
        var s = level.W.World.Scenes.Active;
        var e = new Extras();
        e.Toast = LevelWorld.Add<Toast>(s, "Toast", t =>
        {
            t.box = new GameObject("Box", s);
            t.box.AddComponent<UiRect>();
            t.text = t.box.AddComponent<UiText>();
            t.box.SetActive(false);
        });
        e.Confirm = LevelWorld.Add<ConfirmDialog>(s, "Confirm", c =>
        {
            c.panel = new GameObject("Panel", s);
            c.question = c.panel.AddComponent<UiText>();
            c.panel.SetActive(false);
        });
        e.Mark = LevelWorld.Add<ClashMark>(s, "ClashMark");
        e.Show = LevelWorld.Add<WinShowcase>(s, "WinShow", w =>
        {
            var t = new GameObject("Title", s);
            w.title = t.AddComponent<UiText>();
            t.SetActive(false);
        });
        LevelWorld.Add<PictureInfo>(s, "Art", p => p.title = title);
        // One frame lets the added components start before the test uses them.
        level.W.Step();
        return e;
    }

    /// <summary>
    /// Goes through the input system, unlike RulesLevel.Paint, so what answers a touch on the
    /// picture is tested as well. Three frames let the tap be handled.
    /// </summary>
    private static void Tap(RulesLevel level)
    {
        var input = new ScriptedInput();
        level.W.World.Input.Source = input;
        input.Tap(new Vector2(270f, 480f));
        level.W.Step(3);
    }

    [Fact]
    public void From_the_clash_on_a_tap_on_the_picture_paints_nothing_and_says_why_until_retry()
    {
        var level = new RulesLevel(Three);
        var e = Add(level);
        Tap(level);
        Assert.Null(e.Toast.Showing); // before the clash a tap is an ordinary tap

        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        Assert.True(e.Mark.IsShowing);
        Tap(level);
        Assert.Equal(Toast.PictureLocked, e.Toast.Showing);
        level.W.Run(3f);
        Assert.Null(e.Toast.Showing); // it goes by itself

        // About four seconds have passed since the clash, well beyond the 2 s loss time and the
        // half second before the panel.
        level.W.Run(1f);
        Assert.True(level.LossPanel.ActiveSelf);
        Assert.True(e.Mark.IsShowing); // still marked with the panel up
        // The retry lifts the verdict, and with it both the mark and the refusal, so the next tap
        // raises no toast.
        level.Rules.ResetArea();
        Assert.False(e.Mark.IsShowing);
        Tap(level);
        Assert.Null(e.Toast.Showing);
    }

    [Fact]
    public void The_shared_border_point_lies_on_both_areas_outlines()
    {
        var w = new LevelWorld();
        DetectDroplette a = null!, b = null!;
        w.Scene("S", s =>
        {
            // Builds an area whose outline comes from a unit square in the XZ plane. The objects
            // stay at the origin, so x0 in the vertices alone places the square.
            DetectDroplette Square(string name, float x0)
            {
                var go = new GameObject(name, s);
                var fill = new GameObject("Fill", s);
                fill.Transform.SetParent(go.Transform, false);
                fill.AddComponent<MeshFilter>().Mesh = new Mesh(new[]
                {
                    new Vector3(x0, 0, 0), new Vector3(x0 + 1, 0, 0), new Vector3(x0 + 1, 0, 1), new Vector3(x0, 0, 1),
                }, new[] { 0, 2, 1, 0, 3, 2 });
                var area = go.AddComponent<DetectDroplette>();
                area.render = fill.AddComponent<MeshRenderer>();
                return area;
            }
            a = Square("A", 0);
            b = Square("B", 1);
        });
        w.World.Scenes.LoadNow("S");
        w.Step();
        var p = ClashMark.SharedBorderPoint(a, b);
        // The squares span x 0 to 1 and 1 to 2, so a point on both outlines must have x = 1. Its
        // position along the edge is left open.
        Assert.Equal(1f, p.X, 3);
    }

    [Fact]
    public void A_won_picture_shows_its_title_and_the_card_comes_only_after_the_showcase()
    {
        var level = new RulesLevel(Pair, progress: 3);
        var e = Add(level, title: "Fox");
        level.Paint(0, level.Red);
        level.Paint(1, level.Blue);
        Assert.Equal("Fox", e.Show.title!.Text);
        Assert.True(e.Show.title.GameObject.ActiveSelf);
        // Stops just short of the showcase time, and the next 0.06 s crosses it. The margins are
        // wider than one frame of 1/64 s, because Run rounds up to whole frames.
        level.W.Run(SelectionManager.ShowcaseTime - 0.03f);
        Assert.False(level.WinPanel.ActiveSelf);
        level.W.Run(0.06f);
        Assert.True(level.WinPanel.ActiveSelf);
    }

    [Fact]
    public void A_replayed_gallery_picture_goes_back_to_the_gallery_after_the_win()
    {
        Preferences.SetString(SaveKeys.FirstBonusStarted, SaveKeys.FirstBonusStartedValue);
        var level = new RulesLevel(Pair, progress: 10, bonus: true, replay: true);
        level.Paint(0, level.Red);
        level.Paint(1, level.Blue);
        // Outlasts the 2.2 s showcase, so the win panel is due before NextLevel is called as its
        // button would do.
        level.W.Run(2.5f);
        level.Game.NextLevel();
        level.W.Run(1.5f);
        Assert.Equal("Gallery", level.W.ActiveName);
        // The replay mark must be gone after the return, or the next picture would be taken for a
        // replay too.
        Assert.False(Preferences.HasKey(SaveKeys.OnPreviousBonus));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_and_gallery_ask_first_when_paint_would_be_lost_and_act_at_once_otherwise(bool gallery)
    {
        // A replay keeps no picture in progress, so leaving it for the gallery loses its paint.
        var level = new RulesLevel(Three, progress: 10, bonus: gallery, replay: gallery);
        var e = Add(level);
        void Ask() { if (gallery) e.Confirm.AskGallery(); else e.Confirm.AskRestart(); }
        var expected = gallery ? ConfirmDialog.Pending.Gallery : ConfirmDialog.Pending.Restart;

        level.Paint(2, level.Red);
        // Kept in a local because a reload builds the level again and refills Areas; looking it up
        // later would give the new area instead of the painted one.
        var painted = level.Areas[2];
        Ask();
        Assert.Equal(expected, e.Confirm.Asking);
        e.Confirm.Cancel();
        // As long as the wait after Yes below, so a scene change that Cancel failed to stop would
        // show here.
        level.W.Run(1.5f);
        Assert.True(painted.IsAlive()); // nothing happened
        Ask();
        e.Confirm.Yes();
        level.W.Run(1.5f);
        Assert.False(painted.IsAlive()); // the level went (reloaded or left for the gallery)
        Assert.Equal(gallery ? "Gallery" : "Level", level.W.ActiveName);

        // A new world, because the first one has already left or reloaded its level. This one
        // stays unpainted.
        var fresh = new RulesLevel(Three, progress: 10, bonus: gallery, replay: gallery);
        var f = Add(fresh);
        var blank = fresh.Areas[2];
        if (gallery) f.Confirm.AskGallery(); else f.Confirm.AskRestart();
        Assert.Equal(ConfirmDialog.Pending.None, f.Confirm.Asking); // nothing painted: no question
        fresh.W.Run(1.5f);
        Assert.False(blank.IsAlive());
    }

    [Fact]
    public void An_area_locked_after_the_first_paint_can_be_painted_again_once_a_start_over_cleared_it()
    {
        // The first tutorial locks its first painted area (its collider goes off); a quick clash and a start over
        // used to leave it blank and locked, so the tutorial could never be won.
        var level = new RulesLevel(Three);
        level.Paint(2, level.Blue);
        Assert.Equal(2, level.Rules.GetFilledIndex());
        // Taken now and kept, since the same collider must come back on after the start over.
        var collider = level.Areas[2].GetComponent<Collider>()!;
        Assert.False(collider.Enabled);
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        // Still inside the 2 s loss time, so the start over happens before the loss panel is up.
        level.W.Run(1.5f);
        level.Rules.ResetAll();
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void Leaving_a_level_for_the_gallery_asks_nothing_because_its_picture_in_progress_is_kept()
    {
        // An ordinary level, not a replay: the same paint that raises the gallery question on a
        // replay must pass without one here.
        var level = new RulesLevel(Three);
        var e = Add(level);
        level.Paint(2, level.Red);
        e.Confirm.AskGallery();
        Assert.Equal(ConfirmDialog.Pending.None, e.Confirm.Asking);
        level.W.Run(1.5f);
        Assert.Equal("Gallery", level.W.ActiveName);
    }

    [Fact]
    public void A_skip_with_no_video_to_show_says_so()
    {
        var level = new RulesLevel(Pair);
        var e = Add(level);
        level.Skip.Skip();
        Assert.Equal(Toast.NoVideo, e.Toast.Showing);
        // The skip did not happen either: the level stays open.
        Assert.Equal("Level", level.W.ActiveName);
    }
}
