/*
 * Loads scene and prefab JSON into live objects, writes it back and checks the outcome, both for
 * good files and for broken ones. The component types declared first serve as targets: the loader
 * finds them by name, so their field names are the keys used in the JSON. Each test gets a new
 * content folder, asset store and world from the constructor. The early tests call Load on a scene
 * from Empty, while the later ones set a SceneFileCatalog and go through the world's scene
 * director, which adds error reports, asset release and reading ahead. WarmUpTests stands apart
 * and uses none of that setup.
 */
using System.Numerics;
using Fourfold.Engine;
using Fourfold.Engine.Tests.Assets;

namespace Fourfold.Engine.Tests.SceneFiles;

/// <summary>
/// The member names, in this order, are what the error for an unknown value lists.
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>
/// A plain class, not a component, so it is written inline as a nested object. Its owner field
/// shows that a reference inside such a record, even within a list, is resolved like one on a
/// component.
/// </summary>
public sealed class Neighbours
{
    public string area = "";
    public List<int> ids = new();
    public bool done;
    public Everything? owner;
}

/// <summary>
/// Carries a field for each kind of value the loader and writer handle. A field added here needs a
/// value in Full and a check in the round-trip test to be covered.
/// </summary>
public sealed class Everything : Behaviour
{
    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Color tint = Color.White;
    public List<string> names = new();
    public int[] numbers = [];
    public Neighbours record = new();
    public List<Neighbours> records = new();
    public GameObject? other;
    public Everything? peer;
    public Transform? anchor;
    public Marker? second;
    public Texture? fill;
    public Sprite? icon;
    public Mesh? shape;
    public CallList onDone = new();
    public Dictionary<string, float> floats = new();
    /// <summary>
    /// Differs from the field speed only in case, and both are set in Full, so keys must be matched
    /// with exact case.
    /// </summary>
    public float Speed { get; set; } = 1f;
    /// <summary>
    /// Private, yet read and written because of the attribute; Secret exposes the result to the
    /// tests.
    /// </summary>
    [Authored] private int _secret = 4;
    /// <summary>
    /// Public, yet kept out of the files by the attribute. It records calls with their argument
    /// type: Hit adds a boxed int, Scale a boxed float.
    /// </summary>
    [NotAuthored] public List<object?> Hits = new();

    public int Secret => _secret;
    public void Hit(int n) => Hits.Add(n);
    public void Scale(float f) => Hits.Add(f);
}

public sealed class Marker : Component
{
    /// <summary>
    /// Counts attachments across the whole process, since it is static. A test that reads it must
    /// set it to 0 first.
    /// </summary>
    public static int Attached;
    public int id;
    protected override void OnAttached() => Attached++;
}

/// <summary>
/// The test framework makes a new instance for each test case, so the constructor is the setup and
/// Dispose the clean-up. No files or assets carry over between cases.
/// </summary>
public sealed class SceneFileTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly AssetStore _assets;

    public SceneFileTests()
    {
        World.Reset();
        ComponentTypes.Register(typeof(SceneFileTests).Assembly);
        _assets = new AssetStore(_content.Root);
        // The global store and the one passed to Load are the same object. The checks for
        // identical textures, sprites and meshes compare against _assets and rely on this.
        Engine.Assets.Store = _assets;
        _content.Png("Red", 1, 1, 255, 0, 0);
        _content.Write("meshes/tri.mesh.json", """{"v": [0,0,0, 1,0,0, 0,0,1], "uv": [0,0, 1,0, 0,1], "t": [0,2,1]}""");
        // The reference path starts with the prefab's own root name. It has to hold for instances
        // too, although those are given other names.
        _content.Write("prefabs/Card.prefab.json", """
            {"name": "Card", "components": [{"$type": "Everything", "other": {"$ref": "Card/Face"}, "label": "card"}],
             "children": [{"name": "Face", "components": [{"$type": "Marker", "id": 1}]}]}
            """);
        // Placed beside the prefabs folder, not in it, so that the name '../Beside' would point at
        // a file that exists. The error table expects it to be refused all the same.
        _content.Write("Beside.prefab.json", """{"name": "Beside"}""");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Builds the JSON into the scene and returns its root objects. The file argument is not read
    /// from disk; it is the name that problems are reported under.
    /// </summary>
    private List<GameObject> Load(Scene scene, string json, string file = "t.scene.json") =>
        SceneFile.PopulateFromJson(scene, json, file, Path.Combine(_content.Root, "prefabs"), _assets);

    /// <summary>
    /// Opens one more scene without closing those already open, so a test can hold an original and
    /// its reloaded copy side by side. It replaces the world's catalog, so a test that needs a
    /// SceneFileCatalog must set it after its last call that relies on Empty, or call Empty at the
    /// end.
    /// </summary>
    private Scene Empty()
    {
        World.Current.Scenes.Catalog = new CodeSceneCatalog().Add("empty", _ => { });
        return World.Current.Scenes.LoadNow("empty", SceneLoadMode.Additive)!;
    }

    /// <summary>
    /// One file with every kind of value. A refers to B before B is declared, so references can
    /// only be resolved once all objects are known. Late stands at the top level but names a
    /// parent, so it ends up under A/Child. Speed and speed appear together on purpose of testing
    /// case, and trailing commas are left in several places.
    /// </summary>
    private const string Full = """
        {
          "scene": "full",
          // comments and trailing commas are allowed for hand editing
          "objects": [
            {"name": "A", "tag": "Player", "layer": 5,
             "transform": {"position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2]},
             "components": [
               {"$type": "Everything", "count": 3, "speed": 0.25, "label": "hi \"there\"", "flag": true, "mood": "Angry",
                "v2": [1, 2], "v3": [1, 2, 3], "tint": "#FF000080", "names": ["x", "y"], "numbers": [4, 5],
                "record": {"area": "r", "ids": [1, 2], "done": true},
                "records": [{"area": "first"}, {"area": "second", "owner": {"$ref": "B", "component": "Everything"}}],
                "other": {"$ref": "B"}, "peer": {"$ref": "B"}, "anchor": {"$ref": "A/Child"},
                "second": {"$ref": "B", "component": "Marker#1"},
                "fill": {"$asset": "Red"}, "icon": {"$asset": "textures/Red"}, "shape": {"$asset": "tri"},
                "onDone": [{"target": {"$ref": "B"}, "method": "Hit", "arg": 3}, {"target": {"$ref": "B", "component": "Everything"}, "method": "Scale", "arg": 2.5}],
                "floats": {"_WavesSpeed": 0.5},
                "Speed": 7, "_secret": 9, "Enabled": false,},
               {"$type": "Marker", "id": 1}
             ],
             "children": [{"name": "Child", "active": false}]},
            {"name": "B", "components": [{"$type": "Everything", "shape": {"$mesh": {"v": [0,0,0, 1.23456,0,0, 0,0,1], "t": [0,1,2]}}},
                                          {"$type": "Marker", "id": 10}, {"$type": "Marker", "id": 11}]},
            {"name": "Late", "parent": "A/Child"},
          ],
        }
        """;

    [Fact]
    public void Every_kind_of_value_loads_and_the_writer_round_trips_it()
    {
        var scene = Empty();
        var roots = Load(scene, Full);
        // Late is not among the roots, because its parent key moved it below A/Child.
        Assert.Equal(new[] { "A", "B" }, roots.Select(r => r.Name));
        var a = roots[0];
        var b = roots[1];
        var e = a.GetComponent<Everything>()!;
        var eb = b.GetComponent<Everything>()!;
        Assert.Equal(("Player", 5), (a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 90, 0), a.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.False(a.Transform.Find("Child")!.GameObject.ActiveSelf);
        Assert.NotNull(a.Transform.Find("Child/Late"));
        Assert.Equal((3, 0.25f, "hi \"there\"", true, Mood.Angry), (e.count, e.speed, e.label, e.flag, e.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (e.v2, e.v3));
        // Eight hex digits: the last pair, 80, is the alpha of 128.
        Assert.Equal(Color.FromRgba8(255, 0, 0, 128), e.tint);
        Assert.Equal(new[] { "x", "y" }, e.names);
        Assert.Equal(new[] { 4, 5 }, e.numbers);
        Assert.Equal(("r", true), (e.record.area, e.record.done));
        Assert.Equal(new[] { 1, 2 }, e.record.ids);
        Assert.Equal(new[] { "first", "second" }, e.records.Select(r => r.area));
        Assert.Same(eb, e.records[1].owner);
        Assert.Same(b, e.other);
        // The file names only object B here. The component is picked by the type of the field.
        Assert.Same(eb, e.peer);
        Assert.Same(a.Transform.Find("Child"), e.anchor);
        // Marker#1 counts from zero, so it is B's second Marker, the one with id 11.
        Assert.Equal(11, e.second!.id);
        Assert.Same(_assets.LoadTexture("Red"), e.fill);
        // The file says textures/Red here and plain Red for the fill; both names lead to the
        // store's shared asset.
        Assert.Same(_assets.LoadSprite("Red"), e.icon);
        Assert.Equal(1, e.shape!.TriangleCount);
        Assert.Equal(0.5f, e.floats["_WavesSpeed"]);
        Assert.Equal((7f, 9, false), (e.Speed, e.Secret, e.Enabled));
        // Loading keeps the full value. Rounding to four decimals happens only on writing, as the
        // text check below shows with 1.2346.
        Assert.Equal(1.23456f, eb.shape!.Vertices[1].X);

        e.onDone.Invoke();
        // Both calls reach B's component in file order. The first target names no component, the
        // second does. The values are compared as boxed objects, so 3 must arrive as an int and
        // 2.5 as a float.
        Assert.Equal(new object[] { 3, 2.5f }, eb.Hits);

        var text = new SceneFileWriter(_assets).Write(scene);
        Assert.Contains("[0, 0, 0, 1.2346, 0, 0, 0, 0, 1]", text); // inline meshes: 4 decimals, one line
        Assert.Contains("\"names\": [\"x\", \"y\"]", text);
        Assert.Contains("{\"$ref\": \"B\", \"component\": \"Marker#1\"}", text);
        Assert.Contains("\"hi \\\"there\\\"\"", text);
        Assert.DoesNotContain("\"Hits\"", text);

        // Two open scenes now hold objects named A and B. The checks below want references from
        // the copy to lead to the copy's own B.
        var again = Empty();
        var roots2 = Load(again, text, "written.scene.json");
        var e2 = roots2[0].GetComponent<Everything>()!;
        Assert.Equal((e.count, e.speed, e.label, e.mood, e.tint, e.Secret, e.Speed, e.Enabled), (e2.count, e2.speed, e2.label, e2.mood, e2.tint, e2.Secret, e2.Speed, e2.Enabled));
        Assert.Same(roots2[1].GetComponent<Everything>(), e2.records[1].owner);
        Assert.Same(e.fill, e2.fill);
        Assert.Same(e.shape, e2.shape); // a mesh asset stays the shared asset
        Assert.Equal(2.5f, e2.onDone.Calls[1].Argument); // a float argument stays a float
        Assert.NotNull(roots2[0].Transform.Find("Child/Late"));
        // Writing the reloaded scene must give the same text to the letter. The mesh value was
        // rounded in the first pass, and 1.2346 stays 1.2346 in the second.
        Assert.Equal(text, new SceneFileWriter(_assets).Write(again));
    }

    [Fact]
    public void The_game_opens_a_scene_whose_texture_is_missing_or_unreadable_with_the_placeholder_and_names_it()
    {
        var errors = new List<string>();
        World.Current.ErrorReported += (m, _) => errors.Add(m);
        // Two kinds of failure are set up: Bad exists but cannot be decoded, Blue has no file at
        // all.
        _content.Write("textures/Bad.png", "not a PNG at all, whatever the name says");
        _content.Write("scenes/Lost.scene.json", """
            {"objects": [{"name": "A", "components": [{"$type": "Everything", "fill": {"$asset": "Blue"}, "icon": {"$asset": "Bad"}}]},
                         {"name": "B", "components": [{"$type": "Everything", "fill": {"$asset": "Blue"}}]}]}
            """);
        World.Current.Scenes.Catalog = new SceneFileCatalog(_content.Root, _assets);
        var scene = World.Current.Scenes.LoadNow("Lost");
        Assert.NotNull(scene);
        var (a, b) = (scene.RootObjects[0].GetComponent<Everything>()!, scene.RootObjects[1].GetComponent<Everything>()!);
        Assert.Same(a.fill, b.fill); // one placeholder for one name: a missing colour stays one colour
        // Both the texture field and the texture inside the sprite get the placeholder's solid
        // colour, so the scene opens with no empty fields.
        Assert.Equal(AssetStore.MissingColor, a.fill!.Solid);
        Assert.Equal(AssetStore.MissingColor, a.icon!.Texture!.Solid);
        // Single demands one message for the texture and not one for each use; the two uses are
        // listed inside that message.
        var blue = Assert.Single(errors, m => m.Contains("Lost.scene.json", StringComparison.Ordinal) && m.Contains("'Blue'", StringComparison.Ordinal));
        Assert.Contains("texture 'Blue' is missing", blue, StringComparison.Ordinal);
        Assert.Contains("2 uses: A Everything.fill, B Everything.fill", blue, StringComparison.Ordinal);
        Assert.Single(errors, m => m.Contains("Lost.scene.json", StringComparison.Ordinal) && m.Contains("'Bad'", StringComparison.Ordinal));
        // The validator's strict read (on its own asset store) still refuses the file.
        Assert.Throws<SceneFileException>(() => SceneFile.Populate(Empty(), Path.Combine(_content.Root, "scenes", "Lost.scene.json"), null, new AssetStore(_content.Root)));
    }

    /// <summary>
    /// Each row gives the JSON, then the expected object path, component, field and a part of the
    /// message. Parts that cannot be known stay empty, as for a prefab that is not found or JSON
    /// that does not parse. Numbers fail in stages: 1e400 and 1e39 do not fit a float, while 2e9
    /// does but lies outside ±1e9. Mesh items are counted as a flat list, so item 3 is the second
    /// vertex's X. Overrides are reported under the instance's name, C/Face, not the prefab's.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Nope"}]}]}""", "A", "Nope", "", "unknown component type 'Nope'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Marker", "idd": 1}]}]}""", "A", "Marker", "idd", "unknown field")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Marker", "ID": 1}]}]}""", "A", "Marker", "ID", "did you mean 'id'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Marker", "id": "x"}]}]}""", "A", "Marker", "id", "expected an integer")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Marker", "id": 1.5}]}]}""", "A", "Marker", "id", "expected an integer")]
    [InlineData("""{"objects": [{"name": "A", "children": [{"name": "K", "components": [{"$type": "Everything", "mood": "Happy"}]}]}]}""", "A/K", "Everything", "mood", "expected one of Calm, Angry")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "v3": [1, 2]}]}]}""", "A", "Everything", "v3", "array of 3 numbers")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "records": [{}, {"areaa": "x"}]}]}]}""", "A", "Everything", "records[1].areaa", "unknown field")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "other": {"$ref": "A/Missing"}}]}]}""", "A", "Everything", "other", "dangling reference: no object at 'A/Missing'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "peer": {"$ref": "B"}}]}, {"name": "B"}]}""", "A", "Everything", "peer", "'B' has no Everything")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "second": {"$ref": "A", "component": "Everything"}}]}]}""", "A", "Everything", "second", "the field needs a Marker")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "fill": {"$asset": "Blue"}}]}]}""", "A", "Everything", "fill", "missing texture asset 'Blue'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "shape": {"$asset": "round"}}]}]}""", "A", "Everything", "shape", "missing mesh asset 'round'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "speed": 1e400}]}]}""", "A", "Everything", "speed", "1e400: numbers in a scene must be finite")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "v3": [0, -1e39, 0]}]}]}""", "A", "Everything", "v3", "item 1 is -1e39")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "speed": 2e9}]}]}""", "A", "Everything", "speed", "within ±1e9")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "shape": {"$mesh": {"v": [0,0,0, 1e39,0,0, 0,0,1], "t": [0,1,2]}}}]}]}""", "A", "Everything", "shape", "item 3 is 1e39")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "shape": {"$mesh": {"v": [0,0,0], "t": [0,1,2]}}}]}]}""", "A", "Everything", "shape", "outside the 1 vertices")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"$type": "Everything", "onDone": [{"target": {"$ref": "Z"}, "method": "Hit"}]}]}]}""", "A", "Everything", "onDone[0].target", "no object at 'Z'")]
    [InlineData("""{"objects": [{"prefab": "Ghost"}]}""", "", "", "prefab", "prefab 'Ghost' not found")]
    [InlineData("""{"objects": [{"prefab": "../Beside"}]}""", "", "", "prefab", "prefab '../Beside' not found")]
    [InlineData("""{"objects": [{"prefab": "Card", "name": "C", "overrides": {"Back": {"Marker": {"id": 2}}}}]}""", "C/Back", "", "", "no object at 'Back'")]
    [InlineData("""{"objects": [{"prefab": "Card", "name": "C", "overrides": {"Face": {"Marker": {"idx": 2}}}}]}""", "C/Face", "Marker", "idx", "unknown field")]
    [InlineData("""{"objects": [{"name": "A", "parent": "Nobody"}]}""", "", "", "parent", "no earlier object has the path 'Nobody'")]
    [InlineData("""{"objects": [{"name": "A", "colour": 1}]}""", "A", "", "colour", "unknown key")]
    [InlineData("{\n  \"objects\": [\n    {\"name\": \"A\",, }\n  ]\n}", "", "", "", "bad JSON at line 3")]
    public void Every_problem_names_its_file_object_and_field(string json, string objectPath, string component, string field, string message)
    {
        var scene = Empty();
        var ex = Assert.Throws<SceneFileException>(() => Load(scene, json));
        // Passes if one problem matches in all five parts; further problems beside it are allowed.
        Assert.Contains(ex.Problems, p => p.File == "t.scene.json" && p.ObjectPath == objectPath && p.Component == component && p.Field == field && p.Message.Contains(message));
        Assert.Contains("t.scene.json", ex.Message);
        // A refused file leaves the scene without a single root object.
        Assert.Empty(scene.RootObjects);
    }

    /// <summary>
    /// Four mistakes are spread over one scene and a prefab it uses: a text as id, the type Nope,
    /// the reference to Gone and the prefab's key wrong. Reading must go on after each so that one
    /// run names them all.
    /// </summary>
    [Fact]
    public void All_problems_are_reported_together_and_nothing_is_built()
    {
        var scene = Empty();
        Marker.Attached = 0;
        var json = """
            {"objects": [
              {"name": "Ok", "components": [{"$type": "Marker", "id": 1}]},
              {"name": "A", "components": [{"$type": "Marker", "id": "one"}, {"$type": "Nope"}, {"$type": "Everything", "other": {"$ref": "Gone"}}]},
              {"prefab": "Bad"}
            ]}
            """;
        _content.Write("prefabs/Bad.prefab.json", """{"name": "Bad", "components": [{"$type": "Marker", "wrong": 1}]}""");
        var ex = Assert.Throws<SceneFileException>(() => Load(scene, json));
        Assert.Equal(4, ex.Problems.Count);
        // A mistake inside a prefab is reported under the prefab's file and its own path, not
        // under the scene that uses it.
        Assert.Contains(ex.Problems, p => p.File.EndsWith("Bad.prefab.json") && p.ObjectPath == "Bad" && p.Field == "wrong");
        Assert.Empty(scene.RootObjects);
        // The object Ok is valid and has a Marker, so a count of 0 shows that the checks are
        // finished before any component is attached.
        Assert.Equal(0, Marker.Attached);
    }

    [Fact]
    public void Prefab_instances_refer_to_their_own_objects_take_overrides_and_are_written_back_as_instances()
    {
        var scene = Empty();
        // Keys under overrides are paths relative to the instance: a dot is its root, Face its
        // child. $active stands among the components but switches the object itself.
        var roots = Load(scene, """
            {"objects": [
              {"prefab": "Card", "name": "C1"},
              {"prefab": "Card", "name": "C2", "transform": {"position": [0, 0, 2]},
               "overrides": {".": {"Everything": {"label": "second"}}, "Face": {"Marker": {"id": 9}, "$active": false}}},
              {"name": "Holder", "components": [{"$type": "Everything", "peer": {"$ref": "C2"}, "anchor": {"$ref": "C1/Face"}}]}
            ]}
            """);
        GameObject c1 = roots[0], c2 = roots[1];
        // Card/Face leads to the Face of the same instance, although the roots are now called C1
        // and C2.
        Assert.Same(c1.Transform.Find("Face")!.GameObject, c1.GetComponent<Everything>()!.other);
        Assert.Same(c2.Transform.Find("Face")!.GameObject, c2.GetComponent<Everything>()!.other);
        // C1 keeps the prefab's id of 1 while C2 has 9, so an override stays with its own
        // instance.
        Assert.Equal(1, c1.Transform.Find("Face")!.GameObject.GetComponent<Marker>()!.id);
        Assert.Equal(9, c2.Transform.Find("Face")!.GameObject.GetComponent<Marker>()!.id);
        Assert.False(c2.Transform.Find("Face")!.GameObject.ActiveSelf);
        Assert.Equal(("card", "second"), (c1.GetComponent<Everything>()!.label, c2.GetComponent<Everything>()!.label));
        Assert.Same(c2.GetComponent<Everything>(), roots[2].GetComponent<Everything>()!.peer);

        c1.GetComponent<Everything>()!.count = 5; // an edit by a tool
        var text = new SceneFileWriter(_assets).Write(scene);
        // Splitting on a text gives one piece more than it occurs, hence the minus one: two
        // instances, two prefab keys.
        Assert.Equal(2, text.Split("\"prefab\": \"Card\"").Length - 1);
        // C1's Marker still has the prefab's id, so it must not turn up as an override. The text
        // includes line breaks and indentation and has to be kept in step with the writer's
        // layout.
        Assert.DoesNotContain("\"Face\": {\n          \"Marker\": {\n            \"id\": 1", text);
        Assert.DoesNotContain("\"other\"", text); // unchanged prefab references are not repeated

        var again = Empty();
        var r2 = Load(again, text, "written.scene.json");
        // The edit was made on the live object only, so it can come back just by having been
        // written as an override.
        Assert.Equal(5, r2[0].GetComponent<Everything>()!.count);
        Assert.Equal(9, r2[1].Transform.Find("Face")!.GameObject.GetComponent<Marker>()!.id);
        Assert.Same(r2[1].Transform.Find("Face")!.GameObject, r2[1].GetComponent<Everything>()!.other);
        Assert.Equal(new Vector3(0, 0, 2), r2[1].Transform.LocalPosition);
        Assert.Equal(text, new SceneFileWriter(_assets).Write(again));
    }

    [Fact]
    public void Meshes_of_a_scene_left_are_released_and_read_again_when_it_comes_back()
    {
        // Both files have the same content but remain two assets, so the count below tells them
        // apart by file.
        const string mesh = """{"v": [0, 0, 0, 1, 0, 0, 0, 0, 1], "t": [0, 1, 2]}""";
        _content.Write("meshes/a.mesh.json", mesh);
        _content.Write("meshes/b.mesh.json", mesh);
        // Scene A uses its mesh through a MeshFilter and scene B through a MeshCollider, so both
        // kinds of use must keep a mesh in the store.
        _content.Write("scenes/A.scene.json", """{"objects": [{"name": "A", "components": [{"$type": "MeshFilter", "Mesh": {"$asset": "meshes/a"}}]}]}""");
        _content.Write("scenes/B.scene.json", """{"objects": [{"name": "B", "components": [{"$type": "MeshCollider", "Mesh": {"$asset": "meshes/b"}}]}]}""");
        World.Current.Scenes.Catalog = new SceneFileCatalog(_content.Root, _assets);
        var firstA = World.Current.Scenes.LoadNow("A")!.RootObjects[0].GetComponent<MeshFilter>()!.Mesh;
        Assert.Same(firstA, _assets.TryGetMesh("a", out _)); // in use: kept

        // No mode is given, so this load replaces scene A, and the mesh only A used can go.
        World.Current.Scenes.LoadNow("B");
        Assert.Equal(1, _assets.MeshCount); // only B's mesh stays
        var b = GameObject.Find("B")!.GetComponent<MeshCollider>()!.Mesh;
        Assert.Same(b, _assets.TryGetMesh("b", out _));

        var secondA = World.Current.Scenes.LoadNow("A")!.RootObjects[0].GetComponent<MeshFilter>()!.Mesh;
        Assert.NotNull(secondA);
        // The test still holds firstA, but the store has let go of it. Another object with equal
        // vertices shows a new read, not a kept one.
        Assert.NotSame(firstA, secondA); // read again from its file
        Assert.Equal(firstA!.Vertices, secondA.Vertices);
    }

    /// <summary>
    /// Proves by removal that the load takes its data from the read: the files are deleted between
    /// the two. Prepare reads without building, Prepared hands out the waiting read without using
    /// it up, and LoadNow consumes it.
    /// </summary>
    [Fact]
    public async Task A_scene_read_ahead_is_what_its_load_builds_and_keeps_its_meshes_through_other_loads()
    {
        _content.Png("Blue", 1, 1, 0, 0, 255);
        _content.Write("prefabs/Badge.prefab.json", """{"name": "Badge", "components": [{"$type": "Everything", "icon": {"$asset": "Blue"}}]}""");
        _content.Write("scenes/Ahead.scene.json", """
            {"objects": [{"name": "A", "components": [{"$type": "Everything", "label": "ahead", "count": 3, "fill": {"$asset": "Red"}, "shape": {"$asset": "meshes/tri"}, "other": {"$ref": "Badge"}}]},
                         {"prefab": "Badge"}, {"prefab": "Badge"}]}
            """);
        _content.Write("scenes/Other.scene.json", """{"objects": [{"name": "O"}]}""");
        var errors = new List<string>();
        World.Current.ErrorReported += (m, _) => errors.Add(m);
        var catalog = new SceneFileCatalog(_content.Root, _assets);
        World.Current.Scenes.Catalog = catalog;
        var worker = new Thread(() => World.Current.Scenes.Prepare("Ahead").Wait()); // as the splash does: off the main thread
        worker.Start();
        // Joining makes sure the read is complete before it is looked up; the worker itself waits
        // for the Prepare task.
        worker.Join();
        var read = World.Current.Scenes.Prepared("Ahead")!;
        // The mesh is already in the store although no scene uses it yet.
        Assert.Equal(1, _assets.MeshCount);
        Assert.Equal(2, read.Textures.Count); // Red and Blue, each once
        var authored = read.Authored<Everything>()!; // its settings, before it opens; references left out
        Assert.Equal(("ahead", 3), (authored.label, authored.count));
        Assert.Throws<InvalidOperationException>(() => authored.GameObject); // on no object
        Assert.Null(authored.other);
        // Inactive objects are included in the search, so this rules out hidden ones too: reading
        // ahead puts no objects in the world.
        Assert.Empty(GameObject.FindObjectsOfType<Everything>(includeInactive: true));

        // With the picture and mesh files gone and a single-mode load in between, the load can only have them
        // from the read.
        File.Delete(Path.Combine(_content.Root, "textures", "Red.png"));
        File.Delete(Path.Combine(_content.Root, "textures", "Blue.png"));
        File.Delete(Path.Combine(_content.Root, "meshes", "tri.mesh.json"));
        // Replaces the open scene, which is when unused meshes are released. The mesh held by the
        // waiting read has to survive this.
        World.Current.Scenes.LoadNow("Other");
        World.Current.Scenes.LoadNow("Ahead");
        var a = GameObject.Find("A")!.GetComponent<Everything>()!;
        Assert.Equal(new Color(1, 0, 0, 1), a.fill!.GetPixel(0, 0));
        // Being the same object, and not just an equal one, shows the mesh came from the read. Its
        // file is gone by now.
        Assert.Same(read.Meshes[0], a.shape);
        Assert.Same(GameObject.Find("Badge"), a.other);
        var icon = GameObject.Find("Badge")!.GetComponent<Everything>()!.icon;
        Assert.Equal(new Color(0, 0, 1, 1), icon!.Texture!.GetPixel(0, 0));
        Assert.True(read.IsUsed);
        Assert.Null(World.Current.Scenes.Prepared("Ahead")); // a read builds one load; the next reads the file
        Assert.Empty(errors);

        await World.Current.Scenes.Prepare("NoSuchScene"); // nothing to read: no error, no exception
        Assert.Empty(errors);
    }

    /// <summary>
    /// Covers three reads ahead that must not simply be used: Edited changes on disk afterwards,
    /// Broken has a bad value and Unpainted lacks a texture. The messages are stored with their
    /// thread to show who reports them.
    /// </summary>
    [Fact]
    public async Task A_read_ahead_of_a_file_that_changed_or_failed_gives_way_to_a_fresh_read()
    {
        _content.Write("scenes/Edited.scene.json", """{"objects": [{"name": "Before"}]}""");
        _content.Write("scenes/Broken.scene.json", """{"objects": [{"name": "X", "components": [{"$type": "Marker", "id": true}]}]}""");
        _content.Write("scenes/Unpainted.scene.json", """{"objects": [{"name": "U", "components": [{"$type": "Everything", "fill": {"$asset": "Gone"}}]}]}""");
        var errors = new List<(string Message, int Thread)>();
        World.Current.ErrorReported += (m, _) => errors.Add((m, Environment.CurrentManagedThreadId));
        World.Current.Scenes.Catalog = new SceneFileCatalog(_content.Root, _assets);
        await World.Current.Scenes.Prepare("Edited");
        await World.Current.Scenes.Prepare("Broken");
        Assert.Empty(errors); // a read ahead reports nothing: the load does
        await World.Current.Scenes.Prepare("Unpainted");
        Assert.Empty(errors);
        World.Current.Scenes.LoadNow("Unpainted");
        // The filter accepts any message that names the texture and does not ask for the scene
        // file's name. Two are expected.
        Assert.Equal(2, errors.Count(e => e.Message.Contains("'Gone'", StringComparison.Ordinal)));
        // The load runs on the calling thread with no await in between, so the thread id read here
        // is the one that loaded.
        Assert.All(errors, e => Assert.Equal(Environment.CurrentManagedThreadId, e.Thread));
        // Emptied so that the check for Broken further down sees only later messages.
        errors.Clear();

        _content.Write("scenes/Edited.scene.json", """{"objects": [{"name": "After", "tag": "edited by a tool"}]}""");
        // Moves the write time a minute ahead, so it is sure to differ from the time at the read
        // even when both writes happen within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(Path.Combine(_content.Root, "scenes", "Edited.scene.json"), DateTime.UtcNow.AddMinutes(1));
        World.Current.Scenes.LoadNow("Edited");
        Assert.Null(GameObject.Find("Before"));
        Assert.NotNull(GameObject.Find("After"));

        // A broken scene gives null instead of an exception. Its error arrives only now, and the
        // scene opened before it stays active.
        Assert.Null(World.Current.Scenes.LoadNow("Broken"));
        Assert.Contains(errors, e => e.Message.Contains("Broken", StringComparison.Ordinal) && e.Message.Contains("id", StringComparison.Ordinal));
        Assert.Equal("Edited", World.Current.Scenes.Active.Name);
    }

    [Fact]
    public void A_bad_scene_file_is_reported_by_the_director_and_the_open_scene_keeps_running()
    {
        _content.Write("scenes/Good.scene.json", """{"objects": [{"name": "G", "components": [{"$type": "Marker", "id": 1}]}]}""");
        // Lies in a subfolder, yet is listed and loaded by its bare name. The catalog lists it
        // although its content is bad, because that shows only on loading.
        _content.Write("scenes/sub/Bad.scene.json", """{"objects": [{"name": "X", "components": [{"$type": "Marker", "id": true}]}]}""");
        var errors = new List<string>();
        World.Current.ErrorReported += (m, _) => errors.Add(m);
        var catalog = new SceneFileCatalog(_content.Root, _assets);
        World.Current.Scenes.Catalog = catalog;
        Assert.Equal(new[] { "Bad", "Good" }, catalog.SceneNames);
        World.Current.Scenes.LoadNow("Good");
        // Asks for the scene through the static front; the Step after it gives the director a
        // frame, and the outcome is checked after that.
        Scenes.Load("Bad");
        World.Current.Step(0.1f);
        Assert.Equal("Good", Scenes.ActiveName);
        // The message joins file, object, component and field, so a reader can find the bad value
        // from this line alone.
        Assert.Contains(errors, e => e.Contains("Bad.scene.json") && e.Contains("X Marker.id"));
        Assert.NotNull(GameObject.Find("G"));
        Assert.Null(GameObject.Find("X"));

        _content.Write("scenes/Later.scene.json", """{"objects": []}""");
        Assert.True(Scenes.Load("Later")); // written while running: found on the next look-up
    }
}

/// <summary>
/// Runs the two warm-up tasks and checks that they leave no trace in a fresh world: no root objects
/// and the same number of colliders. The collider count is taken before they start, and each wait
/// is limited to 30 seconds so that a hang fails the test instead of blocking the run.
/// </summary>
public sealed class WarmUpTests
{
    [Fact]
    public async Task Warming_up_reads_its_sample_off_the_main_thread_and_leaves_the_world_alone()
    {
        var world = World.Reset();
        var before = world.Physics.ColliderCount;
        Assert.True(await SceneFile.WarmUp().WaitAsync(TimeSpan.FromSeconds(30))); // the sample still matches the engine's components
        await SqlitePreferenceStore.WarmUp().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Empty(world.Scenes.Active.RootObjects);
        Assert.Equal(before, world.Physics.ColliderCount);
    }
}
