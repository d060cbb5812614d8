/*
 * Builds the tutorial overlays as Obj trees whose components, animator controllers and clips are
 * plain JSON data. Manager and System each return a root named "Tutorial" holding one canvas; the
 * small private helpers produce the hints, hands, clips and transitions they assemble. Objects and
 * components point at one another by path strings, so renaming an object here means changing the
 * Ref paths and clip paths that spell its name. For the first tutorial, GuardShape computes an
 * outline with a hole, GuardMesh gives the asset name, and Guard is the object that refers to that
 * mesh. No state is kept between calls.
 */
using System.Text.Json.Nodes;
using Fourfold.Author.Pictures;
using Fourfold.Author.Textures;
using Fourfold.Game;
using static Fourfold.Author.Scenes.J;

namespace Fourfold.Author.Scenes;

/// <summary>The guides of the two tutorial scenes, on their own canvas above the level screen.</summary>
public static class TutorialBuilder
{
    /// <summary>
    /// Gives a clip that holds each listed child on or off. States replace one another, so a clip
    /// has to list every sibling: one left out would get no value from this state.
    /// </summary>
    private static JsonObject ShowClip(string name, params (string Path, int On)[] children) => new()
    {
        ["Name"] = name, ["Length"] = N(0.1),
        ["Curves"] = Arr(children.Select(c => (JsonNode?)new JsonObject
        {
            // Both keys carry the same value, so the child does not change over the 0.1 length.
            ["Path"] = c.Path, ["Property"] = "active",
            ["Keys"] = new JsonArray(new JsonObject { ["Time"] = N(0), ["Value"] = c.On }, new JsonObject { ["Time"] = N(0.1), ["Value"] = c.On }),
        })),
    };

    /// <summary>
    /// The last key equals the first (1, 1.08, 1), so the loop restarts without a jump; x and y
    /// share the same keys to keep the proportions. The nodes are built anew on each call because a
    /// JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Pulse() => new()
    {
        ["Name"] = "Pulse", ["Length"] = N(1), ["Loop"] = true,
        ["Curves"] = new JsonArray(
            new JsonObject { ["Path"] = "", ["Property"] = "localScale.x", ["Keys"] = Keys((0, 1), (0.5, 1.08), (1, 1)) },
            new JsonObject { ["Path"] = "", ["Property"] = "localScale.y", ["Keys"] = Keys((0, 1), (0.5, 1.08), (1, 1)) }),
    };

    private static JsonArray Keys(params (double t, double v)[] ks) => Arr(ks.Select(k => (JsonNode?)new JsonObject { ["Time"] = N(k.t), ["Value"] = N(k.v) }));

    private static JsonObject PulseController() => new()
    {
        ["Name"] = "Hint",
        ["States"] = new JsonArray(new JsonObject { ["Name"] = "Pulse", ["Clip"] = Pulse(), ["Loop"] = true }),
        ["DefaultState"] = "Pulse",
    };

    /// <summary>
    /// Hints of a scene are all placed at the same spot, so callers pass active for just one of
    /// them.
    /// </summary>
    private static Obj Hint(string name, string text, double y, bool active)
    {
        var o = Ui.Rect(name, 0.5, 0, 0, y, 720, 130).With(Ui.Image(TextureGen.Ui("button"), Ui.Text, 225, raycast: false))
            .With(C("Animator", ("Controller", PulseController())))
            .Add(Ui.Full("Label").With(Ui.Label(text, 38, Ui.Light)));
        if (!active) o.Inactive();
        return o;
    }

    /// <summary>
    /// The 1080 by 1920 reference size is what the hand positions are computed against: 540 and 960
    /// are its middle.
    /// </summary>
    private static Obj Canvas() => Ui.Full("TutorialCanvas").With(C("Canvas", ("ReferenceWidth", N(1080)), ("ReferenceHeight", N(1920)), ("MatchWidthOrHeight", N(1)), ("SortOrder", -1)));

    /// <summary>Tutorial 1: four hints that follow clicks and paints, a pointer hand, and two colliders switched after the first paint.</summary>
    public static Obj Manager(LevelSceneBuilder.Level level)
    {
        // Prefix of the Ref paths to the picture's areas and to the guard.
        var art = LevelSceneBuilder.ArtName(level.Scene);
        var canvas = Canvas();
        // The first hint shows before play, while the palette is still out of view: it cannot ask for a colour yet.
        string[] hints = { "Let's paint this flower!", "Tap the centre to paint it", "Now pick another colour", "Paint a petal with it" };
        // The count 4 matches the hints array and the four Animator references made below.
        for (var i = 0; i < 4; i++) canvas.Add(Hint($"Hint{i}", hints[i], 1590, i == 0));
        var hand = Ui.Rect("Pointer", 0.5, 0.5, 0, 0, 1080, 1920)
            .With(C("Animator", ("Controller", new JsonObject
            {
                ["Name"] = "Pointer",
                ["Parameters"] = new JsonArray(
                    new JsonObject { ["Name"] = "Left", ["Kind"] = "Trigger" },
                    new JsonObject { ["Name"] = "Right_First", ["Kind"] = "Trigger" },
                    new JsonObject { ["Name"] = "Right_Last", ["Kind"] = "Trigger" },
                    new JsonObject { ["Name"] = "Done", ["Kind"] = "Trigger" }),
                ["States"] = new JsonArray(
                    // Before any tap the hand shows the palette; idle before the first paint, the centre; after it, the petal.
                    new JsonObject { ["Name"] = "Idle", ["Clip"] = ShowClip("Idle", ("Palette", 1), ("First", 0), ("Last", 0)) },
                    new JsonObject { ["Name"] = "Left", ["Clip"] = ShowClip("Left", ("Palette", 0), ("First", 1), ("Last", 0)) },
                    new JsonObject { ["Name"] = "Right_First", ["Clip"] = ShowClip("Right_First", ("Palette", 0), ("First", 0), ("Last", 1)) },
                    new JsonObject { ["Name"] = "Right_Last", ["Clip"] = ShowClip("Right_Last", ("Palette", 0), ("First", 0), ("Last", 1)) },
                    new JsonObject { ["Name"] = "Done", ["Clip"] = ShowClip("Done", ("Palette", 0), ("First", 0), ("Last", 0)) }),
                ["DefaultState"] = "Idle",
                ["Transitions"] = new JsonArray(
                    Trigger("Left"), Trigger("Right_First"), Trigger("Right_Last"), Trigger("Done")),
            })));
        // Hands where the player should tap: the palette, the first area (the centre) and the second one.
        var centre = level.Picture.Areas.OrderBy(a => a.Shape.Centroid.Distance(Shapes.Factory.CreatePoint(new NetTopologySuite.Geometries.Coordinate(0, 0.7)))).First();
        // Takes the first area in list order that is not the centre, so the picture needs at least
        // two areas; with one, First throws.
        var second = level.Picture.Areas.First(a => a != centre);
        (double x, double y) Screen(NetTopologySuite.Geometries.Geometry g) => (g.InteriorPoint.X * 192, 960 + g.InteriorPoint.Y * 192);
        // InteriorPoint is used because a centroid can fall outside a concave shape. Screen scales
        // by 192 and adds 960 to y only, so 540 is added to x below: a point at (0, 0.7) gives (0,
        // 1094.4) and puts the hand at (540, 1054.4).
        var (fx, fy) = Screen(centre.Shape);
        var (sx, sy) = Screen(second.Shape);
        hand.Add(HandAt("Palette", 540 + LevelScreenBuilder.SwatchX[2] * 192, 960 + LevelScreenBuilder.PaletteZ * 192 - 40));
        hand.Add(HandAt("First", 540 + fx, fy - 40));
        hand.Add(HandAt("Last", 540 + sx, sy - 40));
        canvas.Add(hand);
        var centreIndex = level.Picture.Areas.IndexOf(centre);
        // col1 is the guard over the picture and col2 the collider of the second area, the same
        // one the "Last" hand points at.
        return new Obj("Tutorial").With(C("TutorialManager",
                ("animations", Arr(Enumerable.Range(0, 4).Select(i => (JsonNode?)Ref($"Tutorial/TutorialCanvas/Hint{i}", "Animator")))),
                ("col1", Ref($"{art}/Guard", "MeshCollider")),
                ("col2", Ref($"{art}/{second.Name}", "MeshCollider")),
                ("anim", Ref("Tutorial/TutorialCanvas/Pointer", "Animator"))))
            .Add(canvas);
    }

    public static string GuardMesh(string scene) => $"generated/{scene}/guard";

    /// <summary>The picture's surroundings with a hole where the first hinted area is.</summary>
    public static NetTopologySuite.Geometries.Polygon GuardShape(Picture p)
    {
        // The same nearest-to-(0, 0.7) rule picks centre in Manager; the two must agree, or the
        // hole would not lie under the "First" hand.
        var first = p.Areas[FirstTarget(p)].Shape;
        // Buffer rounds the corners, and the second Envelope squares them again: a 2 by 3 box
        // becomes 2.4 by 3.4. The margin also keeps the hole away from the outer edge.
        var all = Shapes.Factory.BuildGeometry(p.Areas.Select(a => (NetTopologySuite.Geometries.Geometry)a.Shape)).Envelope.Buffer(0.2).Envelope;
        var guard = all.Difference(first);
        // Difference gives several pieces when the area itself has a hole, whose inside is left as
        // an island; only the largest piece is kept.
        return guard as NetTopologySuite.Geometries.Polygon
            ?? (NetTopologySuite.Geometries.Polygon)Enumerable.Range(0, guard.NumGeometries).Select(guard.GetGeometryN).OrderByDescending(g => g.Area).First();
    }

    /// <summary>An untagged collider just above the picture: taps on it paint nothing.</summary>
    public static Obj Guard(string scene) =>
        new Obj("Guard").At(0, 0.03, 0).With(C("MeshCollider", ("Mesh", MeshAsset(GuardMesh(scene)))))
            .With(C("TutorialGuard", ("manager", Ref("Tutorial", "TutorialManager"))));

    /// <summary>The area a tutorial hand points at first (the one nearest the flower's centre).</summary>
    public static int FirstTarget(Picture p) => p.Areas.IndexOf(p.Areas.OrderBy(a => a.Shape.Centroid.Distance(Shapes.Factory.CreatePoint(new NetTopologySuite.Geometries.Coordinate(0, 0.7)))).First());

    /// <summary>
    /// State and parameter share one name, so each trigger needs a state called the same.
    /// </summary>
    private static JsonObject Trigger(string name) =>
        new() { ["From"] = "Any", ["To"] = name, ["Conditions"] = new JsonArray(new JsonObject { ["Parameter"] = name, ["Mode"] = "If" }) };

    /// <summary>
    /// Starts inactive and is switched on by the Pointer clips, whose paths must equal the name
    /// given here. Positions count from the corner, not the middle.
    /// </summary>
    private static Obj HandAt(string name, double x, double y) =>
        Ui.Rect(name, 0, 0, x, y, 120, 120).With(Ui.Image(TextureGen.Ui("icon_hand"), Ui.Text, raycast: false)).Inactive();

    /// <summary>Tutorial 2: a scripted guide; painting the listed areas in turn moves the hint on.</summary>
    public static Obj System(LevelSceneBuilder.Level level)
    {
        var art = LevelSceneBuilder.ArtName(level.Scene);
        // Up to four areas, in list order; a picture with fewer gives a shorter sequence.
        var steps = level.Picture.Areas.Take(4).ToList();
        string[] texts =
        {
            "Paint the parts of the house", "Neighbours need other colours", "Keep going!", "Undo takes a paint back", "Fill every part to win",
        };
        var canvas = Canvas();
        var hints = Ui.Rect("Hints", 0.5, 0.5, 0, 0, 1080, 1920);
        for (var i = 0; i < texts.Length; i++) hints.Add(Hint($"Hint{i}", texts[i], 1590, i == 0));
        var states = new JsonArray();
        var transitions = new JsonArray();
        for (var i = 0; i < texts.Length; i++)
        {
            // Step i turns Hint i on and the other four off, for example Step2 gives 0, 0, 1, 0,
            // 0.
            states.Add(new JsonObject { ["Name"] = $"Step{i}", ["Clip"] = ShowClip($"Step{i}", Enumerable.Range(0, texts.Length).Select(k => ($"Hint{k}", k == i ? 1 : 0)).ToArray()) });
            transitions.Add(new JsonObject { ["From"] = "Any", ["To"] = $"Step{i}", ["Conditions"] = new JsonArray(new JsonObject { ["Parameter"] = "Index", ["Mode"] = "Equals", ["Threshold"] = i }) });
        }
        // The Animator sits on the hints' parent, so the clips reach them by bare names such as
        // Hint0.
        hints.With(C("Animator", ("Controller", new JsonObject
        {
            ["Name"] = "Steps",
            ["Parameters"] = new JsonArray(new JsonObject { ["Name"] = "Index", ["Kind"] = "Int" }),
            ["States"] = states, ["DefaultState"] = "Step0", ["Transitions"] = transitions,
        })));
        canvas.Add(hints);
        // Entry i passes i + 1 because Step0 is already the default state. Four areas give 1 to 4,
        // ending at the fifth text; taking more areas needs more texts, or the index would match
        // no state.
        var sequence = new JsonArray();
        for (var i = 0; i < steps.Count; i++)
            sequence.Add(new JsonObject
            {
                ["uEvent"] = Calls(Call(Ref("Tutorial", nameof(TutorialSystem)), nameof(TutorialSystem.SetAnim), i + 1)),
                ["dd"] = Ref($"{art}/{steps[i].Name}", "DetectDroplette"),
            });
        return new Obj("Tutorial").With(C("TutorialSystem", ("anim", Ref("Tutorial/TutorialCanvas/Hints", "Animator")), ("sequence", sequence))).Add(canvas);
    }
}
