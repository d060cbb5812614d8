/*
 * Proves that a painting level can be written wholly as scene JSON. The text is served by a small
 * catalogue, loaded through the normal scene loader and resolved against textures registered in
 * memory. The test first reads the loaded fields back through the live components, then taps the
 * area to show that colour, ripple and rules work together.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game.Tests.Painting;

/// <summary>The painting components as a level author writes them in a scene file, loaded and played.</summary>
public class PaintingSceneFileTests
{
    /// <summary>
    /// References name an object by its path from the scene root, with a component where one is
    /// needed, so renaming an object means changing each path that leads through it. The second
    /// rule record is left empty on purpose: loading and playing must cope with a record that has
    /// no area.
    /// </summary>
    private const string Level = """
        {
          "scene": "Painted",
          "objects": [
            {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 10, 0], "rotation": [90, 0, 0]},
             "components": [{"$type": "Camera", "Orthographic": true, "OrthographicSize": 5}]},
            {"name": "TouchDetection", "components": [{"$type": "TouchDetection", "_camera": {"$ref": "Main Camera", "component": "Camera"}}]},
            {"name": "Ripples", "components": [{"$type": "RippleEffectManager", "waterEffect": [{"$asset": "textures/r0"}, {"$asset": "textures/r1"}], "empty": {"$asset": "textures/empty"}}]},
            {"name": "Colors", "components": [{"$type": "ColorManager", "blank": {"$asset": "textures/blank"},
              "colorsPalettes": [{"c1": {"$asset": "textures/s1"}, "c1Shape": {"$asset": "textures/f1"}, "c2": {"$asset": "textures/s2"}, "c2Shape": {"$asset": "textures/f2"},
                                  "c3": {"$asset": "textures/s1"}, "c3Shape": {"$asset": "textures/f1"}, "c4": {"$asset": "textures/s2"}, "c4Shape": {"$asset": "textures/f2"}}]}]},
            {"name": "Picture", "children": [
              {"name": "A", "tag": "Color", "transform": {"position": [-1.5, 0.1, 0]},
               "components": [{"$type": "BoxCollider", "Size": [1, 0.02, 1]},
                              {"$type": "MeshRenderer", "Materials": [{"ShaderName": "Flat/Opaque"}, {"ShaderName": "Flat/Transparent"}]},
                              {"$type": "DetectDroplette", "bonus": true, "highlight": {"$ref": "Picture/A/Glow"}, "render": {"$ref": "Picture/A", "component": "MeshRenderer"}}],
               "children": [{"name": "Glow", "active": false, "components": [{"$type": "Animator"}]}]}
            ]},
            {"name": "Rules", "components": [{"$type": "SelectionManager", "checkings": [{"mainObject": {"$ref": "Picture/A", "component": "DetectDroplette"}}, {}]}]},
            {"name": "Palette", "components": [{"$type": "ColorPalette"}], "children": [
              {"name": "Swatch0", "transform": {"position": [-2, 0.2, 0]},
               "components": [{"$type": "BoxCollider"}, {"$type": "MeshRenderer", "Materials": [{}]}, {"$type": "ColorSelected", "indexNumber": 0}]},
              {"name": "Swatch1", "transform": {"position": [2, 0.2, 0]},
               "components": [{"$type": "BoxCollider"}, {"$type": "MeshRenderer", "Materials": [{}]}, {"$type": "ColorSelected", "indexNumber": 1}]}
            ]}
          ]
        }
        """;

    /// <summary>
    /// Knows a single scene name and fills the scene from the constant above, so no scene file is
    /// needed on disk.
    /// </summary>
    private sealed class JsonCatalog(AssetStore assets) : ISceneCatalog
    {
        public IEnumerable<string> SceneNames => new[] { "Painted" };
        public bool Contains(string name) => name == "Painted";
        public void Populate(string name, Scene scene) => SceneFile.PopulateFromJson(scene, Level, "Painted.scene.json", null, assets);
    }

    [Fact]
    public void An_authored_level_loads_every_painting_field_and_plays_a_tap_paint()
    {
        // Only the fixture's world, input and stepping are used here. Its own Build and Load are
        // passed over, and the scene comes from the catalogue set below.
        var f = new PaintingFixture();
        // Must come before loading, so that the $type names in the JSON can be matched to the
        // game's component classes.
        ComponentTypes.Register(typeof(TouchDetection).Assembly);
        var assets = new AssetStore(Path.GetTempPath());
        // Registered under bare names, while the JSON asks for them with a textures/ prefix. The
        // Same checks below show that both lead to the same object.
        foreach (var n in new[] { "r0", "r1", "empty", "blank", "s1", "f1", "s2", "f2" }) assets.RegisterTexture(Texture.CreateSolid(n, Color.White));
        World.Current.Scenes.Catalog = new JsonCatalog(assets);
        World.Current.Scenes.LoadNow("Painted");
        f.Step(2);

        var touch = TouchDetection._instace!;
        var area = GameObject.FindObjectOfType<DetectDroplette>()!;
        var swatches = GameObject.FindObjectsOfType<ColorSelected>();
        Assert.Equal(2, touch.colorsSelected.Count);
        Assert.Same(assets.LoadTexture("s2"), swatches[1].color);
        Assert.Same(assets.LoadTexture("f2"), touch.colorMain); // the second swatch, picked at start
        // Two water textures give a HalfEffect of 1.
        Assert.Equal(2, RippleEffectManager._instance!.HalfEffect * 2);

        var camera = Camera.Main!;
        // The tap needs screen coordinates, so the area's world position is projected through the
        // loaded camera, which tests the authored camera as well.
        var at = camera.WorldToScreenPoint(area.Transform.Position);
        f.Tap(new Vector2(at.X, at.Y));
        Assert.Same(assets.LoadTexture("f2"), area.GetColor());
        // By 0.3 s the ripple has moved on to its second texture, shown on the second material
        // while the first keeps the colour.
        f.StepSeconds(0.3f);
        Assert.Same(assets.LoadTexture("r1"), area.render!.Materials[1].MainTexture);
        Assert.False(Preferences.HasKey("Picture_A")); // a bonus colour is saved when the picture is won
    }
}
