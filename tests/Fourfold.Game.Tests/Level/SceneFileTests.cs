/*
 * Loads levels written as scene JSON into a LevelWorld and plays them through the sequencer and
 * the rule components. World registers the component types and scenes, then opens Game, whose
 * sequencer moves on to a level chosen from the stored progress. One test plays that level to a
 * loss and then to a win. The other builds new records, writes the scene to text and reads it back
 * in a second world. Progress lives in the static Preferences and components are reached through
 * static _instance fields, so setup has to precede the load.
 */
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Level;

/// <summary>The level objects as a scene file authors them: field names, references into the picture, private authored fields.</summary>
public class SceneFileTests
{
    /// <summary>
    /// The areas form a chain: A0 and A2 each touch A1 but not each other, so two colours are
    /// enough to win. Every neighbour pair is listed from both sides. The $ref paths name objects
    /// in this same text, so renaming an object means changing its references too.
    /// </summary>
    private const string LevelJson = """
    {"objects": [
      {"name": "GameManager", "components": [{"$type": "GameManager", "bonusLevel": false, "value": 4}]},
      {"name": "Picture", "children": [
        {"name": "A0", "tag": "Color", "components": [{"$type": "BoxCollider"}, {"$type": "DetectDroplette"}]},
        {"name": "A1", "tag": "Color", "components": [{"$type": "BoxCollider"}, {"$type": "DetectDroplette"}]},
        {"name": "A2", "tag": "Color", "components": [{"$type": "BoxCollider"}, {"$type": "DetectDroplette"}]}]},
      {"name": "Loss", "active": false},
      {"name": "Win", "active": false},
      {"name": "Retry"},
      {"name": "Confetti", "active": false},
      {"name": "Rules", "components": [{"$type": "SelectionManager",
        "checkings": [
          {"mainObject": {"$ref": "Picture/A0", "component": "DetectDroplette"},
           "others": [{"$ref": "Picture/A1", "component": "DetectDroplette"}]},
          {"mainObject": {"$ref": "Picture/A1", "component": "DetectDroplette"},
           "others": [{"$ref": "Picture/A0", "component": "DetectDroplette"}, {"$ref": "Picture/A2", "component": "DetectDroplette"}]},
          {"mainObject": {"$ref": "Picture/A2", "component": "DetectDroplette"},
           "others": [{"$ref": "Picture/A1", "component": "DetectDroplette"}]}],
        "panelLossNew": {"$ref": "Loss"}, "retryButton": {"$ref": "Retry"}, "panelWin": {"$ref": "Win"},
        "conffeti": {"$ref": "Confetti"}, "lossTime": 1.5}]},
      {"name": "Fade", "components": [{"$type": "UiImage", "Color": "#102030FF"}, {"$type": "FadeScript", "fadeInTime": 0.5, "fadeOutTime": 0.25, "color": "#102030FF"}]},
      {"name": "Label", "components": [{"$type": "UiText"}, {"$type": "UpdateLevelText", "maximumBonusLevel": 113}]},
      {"name": "Skip", "components": [{"$type": "UiButton"}, {"$type": "SkipSystem", "btn": {"$ref": "Skip", "component": "UiButton"}}]}
    ]}
    """;

    /// <summary>
    /// With no tutorials, stored progress n means that the level at zero-based position n was the
    /// last one completed.
    /// </summary>
    private const string GameJson = """
    {"objects": [
      {"name": "Persistent", "components": [
        {"$type": "CustomSceneManager", "scenes": ["Level001", "Level002"], "tutorials": [], "artGallery": "Gallery"},
        {"$type": "SDKManager", "isMixing": false}]}
    ]}
    """;

    /// <summary>
    /// A null progress leaves LEVELS unset, as on a first run, and opens Level001; 0 opens
    /// Level002. The value is stored before Game loads because the sequencer chooses its scene as
    /// it starts.
    /// </summary>
    private static LevelWorld World(int? progress = null)
    {
        ComponentTypes.Register(typeof(SelectionManager).Assembly);
        var w = new LevelWorld();
        if (progress is { } p) Preferences.SetInt("LEVELS", p);
        w.Scene("Game", s => SceneFile.PopulateFromJson(s, GameJson, "Game.scene.json"));
        w.Scene("Level001", s => SceneFile.PopulateFromJson(s, LevelJson, "Level001.scene.json"));
        w.Scene("Level002", s => SceneFile.PopulateFromJson(s, LevelJson, "Level002.scene.json"));
        w.World.Scenes.LoadNow("Game");
        w.Step(3);
        return w;
    }

    [Fact]
    public void A_level_authored_in_a_scene_file_plays_by_its_records()
    {
        var w = World(progress: 0);
        Assert.Empty(w.Errors);
        Assert.Equal("Level002", w.ActiveName);
        Assert.False(SDKManager._instance!.IsMixing);
        Assert.Equal("LEVEL 02", UpdateLevelText._instance!.text!.Text); // the number of the scene's name
        var fade = FadeScript._instance!.img!.Color;
        Assert.Equal((0x10 / 255f, 0x20 / 255f, 0x30 / 255f), (fade.R, fade.G, fade.B));
        // The authored alpha is FF, so a value below one shows that the fade to transparent is
        // already running.
        Assert.True(fade.A < 1f);

        var rules = SelectionManager._instance!;
        Assert.Equal(1.5f, rules.lossTime);
        var areas = rules.checkings.Select(r => r.mainObject!).ToList();
        Assert.Equal(new[] { "A0", "A1", "A2" }, areas.Select(a => a.Name));
        var red = Texture.CreateSolid("red", new Color(1, 0, 0));
        areas[2].StartFilling(red, null);
        areas[0].StartFilling(red, null);
        Assert.False(rules.isCompleted); // A0 and A2 are not neighbours
        // A1 borders both red ends, so red breaks the rule here. A0 is the first entry in A1's
        // others, and dd02 holds it.
        areas[1].StartFilling(red, null);
        Assert.Same(areas[0], rules.dd02);
        // The run outlasts the authored lossTime of 1.5 seconds, which must pass before the panel
        // shows.
        w.Run(2.1f);
        Assert.True(rules.panelLossNew!.ActiveSelf);

        // Only A1 is filled again after the reset, yet the level is won, so A0 and A2 keep their
        // red.
        rules.ResetArea();
        areas[1].StartFilling(Texture.CreateSolid("blue", new Color(0, 0, 1)), null);
        w.Run(2.3f);
        Assert.True(rules.panelWin!.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt("LEVELS", -9));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_record_authoring_command_writes_records_the_loader_reads_back()
    {
        var w = World();
        var level = w.World.Scenes.Active;
        var manager = SelectionManager.AddComponentInThis(level)!;
        // LevelJson gives A0 the neighbour A1. Putting in A2 instead means that finding just A2 in
        // the copy proves these new records made the round trip, not the authored ones.
        manager.checkings[0].others.Add(manager.checkings[2].mainObject!);
        var json = new SceneFileWriter().Write(level);

        // Reading into a second world makes the references resolve against the copy's own objects.
        var again = new LevelWorld();
        again.Scene("Copy", s2 => SceneFile.PopulateFromJson(s2, json, "Copy.scene.json"));
        var copy = again.World.Scenes.LoadNow("Copy")!;
        var rules = copy.AllObjects().Select(o => o.GetComponent<SelectionManager>()).First(m => m is not null)!;
        Assert.Equal(new[] { "A0", "A1", "A2" }, rules.checkings.Select(r => r.mainObject!.Name));
        Assert.Equal(new[] { "A2" }, rules.checkings[0].others.Select(o => o.Name));
        Assert.All(rules.checkings.Skip(1), r => Assert.Empty(r.others));
        Assert.DoesNotContain("isDone", json);
    }
}
