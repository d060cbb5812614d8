using System.Text.Json.Nodes;
using Fourfold.Author.Pictures;
using Fourfold.Author.Preview;
using Fourfold.Author.Textures;
using Fourfold.Game;
using static Fourfold.Author.Scenes.J;

namespace Fourfold.Author.Scenes;

/// <summary>
/// The level map scene: a cell per level of the list (the game shows those reached), each with a preview drawn
/// at run time from the level's index map, a small picture where every pixel names its area (green and blue
/// bytes: 1 + the area's position), the ink (red 255) or nothing (transparent).
/// </summary>
public static class LevelMapBuilder
{
    public const string Name = "Map";
    public const int ThumbSize = 128;
    public const int Columns = 3;
    public const double SlotWidth = 330, SlotHeight = 420, ViewHeight = 1200;

    public static string IndexMap(string scene) => TextureGen.Folder + "/thumbs/" + scene;

    /// <summary>The index map of a picture, as PNG bytes.</summary>
    public static byte[] IndexMapPng(Picture picture)
    {
        double x0 = Shapes.MinX - 0.05, z0 = Shapes.MinZ - 0.05, size = Math.Max(Shapes.MaxX - Shapes.MinX, Shapes.MaxZ - Shapes.MinZ) + 0.1;
        var raster = new Raster(ThumbSize, ThumbSize, x0, z0, ThumbSize / size);
        raster.ClearTransparent();
        for (var i = 0; i < picture.Areas.Count; i++) raster.Fill(picture.Areas[i].Shape, (uint)(i + 1));
        const uint ink = 0xFF0000;
        foreach (var d in picture.Details) raster.Fill(d, ink);
        // Lines a little thicker than the level's, so they read at this size.
        foreach (var s in picture.Borders) raster.Line(s.X0, s.Z0, s.X1, s.Z1, s.Major ? 0.09 : 0.06, ink);
        return raster.PngBytes();
    }

    public static List<Obj> Build(IReadOnlyList<LevelSceneBuilder.Level> levels)
    {
        var canvas = Ui.Full("Canvas").With(C("Canvas", ("ReferenceWidth", N(1080)), ("ReferenceHeight", N(1920)), ("MatchWidthOrHeight", N(1)), ("SortOrder", 0)));
        // The grid scrolls in a band between the title and the back control; what leaves the band goes off.
        var view = Ui.Rect("View", 0.5, 1, 0, -300 - ViewHeight / 2, Columns * SlotWidth, ViewHeight);
        var content = Ui.Rect("Content", 0.5, 1, 0, 0, Columns * SlotWidth, ViewHeight);
        content.Components.First(c => (string)c["$type"]! == "UiRect")["Pivot"] = Vec(0.5, 1);
        for (var k = 0; k < levels.Count; k++) content.Add(Cell(k, levels[k]));
        view.Add(content);
        canvas.Add(view);
        // Bands of paper over the band's edges, so a row half scrolled out is cut at them.
        canvas.Add(Ui.Rect("Header", 0.5, 1, 0, -150, 4000, 300).With(Ui.Image(TextureGen.Ui("square"), Palettes.Paper, raycast: false))
            .Add(Ui.Rect("Title", 0.5, 0.5, 0, 0, 900, 130).With(Ui.Label("LEVEL MAP", 96, Ui.Text))));
        canvas.Add(Ui.Rect("Footer", 0.5, 0, 0, 210, 4000, 420).With(Ui.Image(TextureGen.Ui("square"), Palettes.Paper, raycast: false)));
        // Clear of the banner strip at the bottom.
        canvas.Add(Ui.TextButton("Back", 0.5, 0, 0, 270, 560, 150, "CONTINUE", Ui.Good, Call(Ref("LevelMap", nameof(LevelMap)), nameof(LevelMap.Back))));
        canvas.Add(Ui.Full("Fade").With(Ui.Image(TextureGen.Ui("square"), Palettes.Paper, raycast: false))
            .With(C("FadeScript", ("fadeInTime", N(0.5)), ("fadeOutTime", N(0.5)), ("img", Ref("Canvas/Fade", "UiImage")), ("color", Hex(Palettes.Paper)))));
        return new List<Obj>
        {
            new Obj("Main Camera").Tagged("MainCamera").At(0, 10, 0).Rot(90, 0, 0)
                .With(C("Camera", ("Orthographic", true), ("OrthographicSize", N(5)), ("ClearColor", Hex(Palettes.Paper)))),
            new Obj("Paper").At(0, -0.5, 0)
                .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.Paper))))
                .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Opaque", TextureGen.PaperName))))),
            canvas,
            new Obj("LevelMap").With(C("LevelMap", ("content", Ref("Canvas/View/Content", "UiRect")),
                ("cells", Arr(Enumerable.Range(0, levels.Count).Select(k => (JsonNode?)Ref($"Canvas/View/Content/Cell{k:000}", "LevelMapCell")))),
                ("columns", Columns), ("slot", Vec(SlotWidth, SlotHeight)), ("viewHeight", N(ViewHeight)))),
        };
    }

    private static Obj Cell(int k, LevelSceneBuilder.Level level)
    {
        var path = $"Canvas/View/Content/Cell{k:000}";
        var cell = Ui.Rect($"Cell{k:000}", 0.5, 1, 0, 0, SlotWidth - 30, SlotHeight - 30).Inactive()
            .With(Ui.Image(TextureGen.Ui("button"), 0xFFFFFF))
            .With(Ui.Button(Call(Ref("LevelMap", nameof(LevelMap)), nameof(LevelMap.Play), k)))
            .With(C("LevelMapCell", ("index", k), ("scene", level.Scene), ("title", level.Title), ("indexMap", IndexMap(level.Scene)),
                ("areas", Arr(level.Picture.Areas.Select(a => (JsonNode?)(LevelSceneBuilder.ArtName(level.Scene) + "/" + a.Name)))),
                ("thumb", Ref(path + "/Thumb", "UiImage")), ("number", Ref(path + "/Number", "UiText")), ("caption", Ref(path + "/Caption", "UiText")),
                ("currentMark", Ref(path + "/Current"))));
        cell.Add(Ui.Rect("Current", 0.5, 0.5, 0, 0, SlotWidth - 14, SlotHeight - 14).With(Ui.Image(TextureGen.Ui("button"), Ui.Good, raycast: false)).Inactive()
            .Add(Ui.Rect("Inner", 0.5, 0.5, 0, 0, SlotWidth - 40, SlotHeight - 40).With(Ui.Image(TextureGen.Ui("button"), 0xFFFFFF, raycast: false))));
        cell.Add(Ui.Rect("Thumb", 0.5, 1, 0, -30 - 130, 260, 260).With(J.C("UiImage", ("Sprite", null), ("Color", "#FFFFFFFF"), ("RaycastTarget", false), ("PreserveAspect", true))));
        cell.Add(Ui.Rect("Number", 0.5, 0, 0, 80, 280, 60).With(Ui.Label((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 48, Ui.Text)));
        cell.Add(Ui.Rect("Caption", 0.5, 0, 0, 32, 280, 44).With(Ui.Label(level.Title, 32, 0x7A7A86, bold: false)));
        return cell;
    }
}
