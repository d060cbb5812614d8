using System.Text.Json.Nodes;
using Fourfold.Author.Textures;
using Fourfold.Game;
using static Fourfold.Author.Scenes.J;

namespace Fourfold.Author.Scenes;

/// <summary>
/// The gallery: one frame per bonus picture, 3 units apart along X (the gallery shifts by 3 per picture number).
/// Each frame rebuilds its picture from the same object names as the level (Art_SCENE/A01 ...), so the saved
/// colour of "Art_SCENE_A01" finds its way back through LoadSavedColors.
/// </summary>
public static class GalleryBuilder
{
    public const double Spacing = 3.0;
    public const double ArtScale = 0.5;
    public const double CoveredZ = -7.0;

    public static List<Obj> Build(IReadOnlyList<LevelSceneBuilder.Level> bonus)
    {
        var gallery = new Obj("Gallery").With(C("ArtGallery"));
        foreach (var level in bonus.OrderBy(b => b.GalleryValue))
            gallery.Add(Frame(level));
        var canvas = Ui.Full("Canvas").With(C("Canvas", ("ReferenceWidth", N(1080)), ("ReferenceHeight", N(1920)), ("MatchWidthOrHeight", N(1)), ("SortOrder", 0)));
        canvas.Add(Ui.Rect("Title", 0.5, 1, 0, -150, 900, 130).With(Ui.Label("GALLERY", 96, Ui.Text)));
        // The title of the uncovered picture the camera rests on; each frame fills it in (ArtFrame.title).
        canvas.Add(Ui.Rect("FrameTitle", 0.5, 0.5, 0, 440, 940, 120).With(Ui.Label("", 72, Ui.Text)).Inactive());
        canvas.Add(Ui.TextButton("Back", 0.5, 0, 0, 260, 560, 150, "CONTINUE", Ui.Good, Call(Ref("Gallery", nameof(ArtGallery)), nameof(ArtGallery.Moveback))));
        canvas.Add(Ui.Rect("Tuts", 0.5, 0, 0, 470, 940, 130).With(Ui.Image(TextureGen.Ui("button"), Ui.Text, 225, raycast: false)).Inactive()
            .Add(Ui.Full("Label").With(Ui.Label("Your finished bonus pictures hang here", 46, Ui.Light))));
        canvas.Add(Ui.Rect("TutsSlide", 0.5, 0, 0, 470, 940, 130).With(Ui.Image(TextureGen.Ui("button"), Ui.Accent, 235, raycast: false)).Inactive()
            .Add(Ui.Full("Label").With(Ui.Label("Tap a picture to paint it again", 46, Ui.Light))));
        return new List<Obj>
        {
            new Obj("Main Camera").Tagged("MainCamera").At(0, 10, 0).Rot(90, 0, 0)
                .With(C("Camera", ("Orthographic", true), ("OrthographicSize", N(5)), ("ClearColor", Hex(Palettes.Paper))))
                // The camera looks along its local Z (world down): its trigger reaches from the camera to the frames below.
                .With(C("BoxCollider", ("Center", Vec(0, 0, 10)), ("Size", Vec(0.4, 0.4, 20)), ("IsTrigger", true)))
                .With(C("GalleryDrag", ("snapTime", N(0.25)))),
            new Obj("Paper").At(0, -0.5, 0)
                .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.Paper))))
                .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Opaque", TextureGen.PaperName))))),
            gallery,
            canvas,
            new Obj("ArtTutorial").With(C("ArtTutorial", ("tuts", Ref("Canvas/Tuts")), ("tutsSlide", Ref("Canvas/TutsSlide")), ("maxTimeWait", N(2)))),
        };
    }

    /// <summary>
    /// A covered frame shows its empty board: the picture waits below the bottom of the view (local Z -7) and
    /// uncovering (local Z to 0) slides it up into the frame.
    /// </summary>
    private static Obj Frame(LevelSceneBuilder.Level level)
    {
        var name = $"Frame{level.GalleryValue:00}";
        var path = "Gallery/" + name;
        var artName = LevelSceneBuilder.ArtName(level.Scene);
        Obj Flat(Obj o, double x, double up, double below) => o.At(x, -below, up);
        var art = new Obj(artName).At(0, 0.02, CoveredZ).Scaled(ArtScale, ArtScale, ArtScale);
        foreach (var a in level.Picture.Areas)
            art.Add(new Obj(a.Name).With(C("LoadSavedColors", ("render", Ref($"{path}/{artName}/{a.Name}/Fill", "MeshRenderer"))))
                .Add(new Obj("Fill")
                    .With(C("MeshFilter", ("Mesh", MeshAsset(LevelSceneBuilder.AreaMesh(level.Scene, a.Name)))))
                    .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Blank))), ("SortingOrder", 1)))));
        if (level.Picture.Details.Count > 0)
            art.Add(new Obj("Details").At(0, 0.008, 0)
                .With(C("MeshFilter", ("Mesh", MeshAsset(LevelSceneBuilder.DetailMesh(level.Scene)))))
                .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Ink))), ("SortingOrder", 3))));
        art.Add(new Obj("Outline").At(0, 0.01, 0)
            .With(C("MeshFilter", ("Mesh", MeshAsset(LevelSceneBuilder.OutlineMesh(level.Scene)))))
            .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Ink))), ("SortingOrder", 3))));
        return new Obj(name).At(level.GalleryValue * Spacing, 0, 0.35)
            .With(C("ArtFrame", ("index", level.GalleryValue), ("levelName", level.Scene),
                ("_cg", Ref($"{path}/Cover", "UiGroup")), ("_shape", Ref($"{path}/{artName}", "Transform")),
                ("_particles", Ref($"{path}/Particles")), ("_txtAnimation", Ref($"{path}/Label")),
                ("title", level.Title), ("_title", Ref("Canvas/FrameTitle", "UiText"))))
            .With(C("BoxCollider", ("Center", Vec(0, 0, 0.25)), ("Size", Vec(2.8, 0.4, 2.8)), ("Enabled", false)))
            .Add(Flat(new Obj("Board"), 0, 0.25, 0.02)
                .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.FrameQuad))))
                .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Frame, tint: Hex(0x8A5A3C)))), ("SortingOrder", 0))))
            .Add(Flat(new Obj("Mystery"), 0, 0.25, 0.01)
                .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.Swatch))))
                .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Ui("icon_star"), tint: Hex(0xD8CFBF)))), ("SortingOrder", 0))))
            .Add(art)
            // The cover's fade is the frame's own timing; what hides the picture is its place below the view.
            .Add(new Obj("Cover").With(C("UiGroup", ("Alpha", N(1)))))
            .Add(Flat(new Obj("Particles"), 0, 0.25, -0.5).Inactive()
                .With(C("ParticleBurst", ("Count", 50), ("Speed", N(4)), ("Lifetime", N(1.5)), ("PlayOnEnable", true), ("Seed", level.GalleryValue + 1),
                    ("Colors", Arr(level.BonusColours.Select(c => (JsonNode?)Hex(Palettes.Bonus.First(b => b.Name == c).Rgb)))))))
            // The replay mark: a round play button (a teal disc with a white triangle), not a bare triangle.
            .Add(Flat(new Obj("Label"), 0, -0.95, -0.06).Inactive()
                .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.Swatch))))
                .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Ui("badge"), tint: Hex(0x2BB3A3)))), ("SortingOrder", 7)))
                .Add(new Obj("Play").At(0.02, 0.01, 0).Scaled(0.55, 1, 0.55)
                    .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.Swatch))))
                    .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Ui("icon_play"), tint: Hex(0xFFFFFF)))), ("SortingOrder", 8)))));
    }
}
