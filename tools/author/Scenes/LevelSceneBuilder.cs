/*
 * Describes one level as two objects: Screen, an instance of the shared prefab with overrides, and
 * Art, the picture itself. The two are tied by paths of the form ArtName/area name, which Screen's
 * neighbour records use to point at the components that Art creates. Mesh data is built by
 * separate methods and stored by Generator under the names given here, so a scene and its mesh
 * files agree only while both go through the same name methods. Bonus levels differ by extra
 * overrides and a flag on each area.
 */
using System.Text.Json.Nodes;
using Fourfold.Author.Pictures;
using Fourfold.Author.Textures;
using static Fourfold.Author.Scenes.J;

namespace Fourfold.Author.Scenes;

/// <summary>Writes one level (or tutorial) scene: the shared level screen plus the picture and its rule records.</summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// Heights inside Art add to this one: the outline at local 0.01 ends up at 0.06, above the
    /// screen's paper at -0.5.
    /// </summary>
    public const double PictureY = 0.05;

    /// <summary>Widths of the drawn lines: borders on the drawing's own lines, borders of cuts, thin decoration.</summary>
    public const double MajorLine = 0.055, MinorLine = 0.03, DecorationLine = 0.022;

    /// <summary>The picture's root; bonus areas save their colour under "ROOT_AREA", and the gallery rebuilds the same names.</summary>
    public static string ArtName(string scene) => "Art_" + scene;

    /// <summary>
    /// Area meshes share a folder with "outline" and "details", so an area needs a name other than
    /// those two to keep its own mesh file.
    /// </summary>
    public static string AreaMesh(string scene, string area) => $"generated/{scene}/{area}";
    public static string OutlineMesh(string scene) => $"generated/{scene}/outline";
    public static string DetailMesh(string scene) => $"generated/{scene}/details";

    /// <summary>
    /// Screen reads GalleryValue and BonusColours only when Bonus is true; ordinary levels carry
    /// them unused. An empty Title makes Art leave out the PictureInfo component.
    /// </summary>
    public sealed record Level(string Scene, Picture Picture, bool Bonus, int GalleryValue, string[] BonusColours, string Title = "");

    /// <summary>
    /// Overrides are keyed by object path below the prefab root, then by component, then by
    /// property; "$active" sits beside the components because it belongs to the object.
    /// </summary>
    public static Obj Screen(Level level)
    {
        var screen = new Obj(LevelScreenBuilder.Root) { Prefab = LevelScreenBuilder.PrefabName, Overrides = new JsonObject() };
        var art = ArtName(level.Scene);
        var records = new JsonArray();
        // Neighbours holds positions in Areas. If area 0 lists 1 and 2, its record names area 0 as
        // mainObject and areas 1 and 2 as others.
        foreach (var a in level.Picture.Areas)
            records.Add(new JsonObject
            {
                ["mainObject"] = Ref($"{art}/{a.Name}", "DetectDroplette"),
                ["others"] = Arr(a.Neighbours.Select(n => (JsonNode?)Ref($"{art}/{level.Picture.Areas[n].Name}", "DetectDroplette"))),
            });
        // The outer key is the object and the inner one its component of the same name; together
        // they replace the empty "checkings" list of the prefab.
        screen.Overrides["SelectionManager"] = new JsonObject { ["SelectionManager"] = new JsonObject { ["checkings"] = records } };
        if (level.Bonus)
        {
            screen.Overrides["GameManager"] = new JsonObject { ["GameManager"] = new JsonObject { ["bonusLevel"] = true, ["value"] = level.GalleryValue } };
            screen.Overrides["Canvas/Top/BonusText"] = new JsonObject { ["$active"] = true };
            // Bonus swatches sit at the same places as the ordinary ones, so each pair is swapped:
            // one goes off, the other on. BonusColours must hold at least four names.
            for (var i = 0; i < 4; i++)
            {
                screen.Overrides[$"PaletteRig/Palette/Swatch{i}"] = new JsonObject { ["$active"] = false };
                screen.Overrides[$"PaletteRig/Palette/Bonus{i}"] = new JsonObject
                {
                    ["$active"] = true,
                    ["PalletColorBonus"] = new JsonObject { ["color"] = Tex(TextureGen.BonusName(level.BonusColours[i])) },
                    ["MeshRenderer"] = new JsonObject { ["Materials"] = new JsonArray(Material("Flat/Opaque", TextureGen.BonusSwatchName(level.BonusColours[i]))) },
                };
            }
        }
        return screen;
    }

    /// <summary>The picture: one object per area (tag "Color", area component, collider) with its fill and highlight children, and the outline on top.</summary>
    public static Obj Art(Level level)
    {
        var art = ArtName(level.Scene);
        var root = new Obj(art).At(0, PictureY, 0);
        if (level.Title.Length > 0) root.With(C("PictureInfo", ("title", level.Title)));
        foreach (var a in level.Picture.Areas)
        {
            // Fill, highlight and collider share this mesh, so the tappable shape is exactly the
            // painted one.
            var mesh = MeshAsset(AreaMesh(level.Scene, a.Name));
            var highlight = new JsonObject
            {
                ["Name"] = "Highlight",
                ["Parameters"] = new JsonArray(new JsonObject { ["Name"] = "Off", ["Kind"] = "Trigger" }),
                ["States"] = new JsonArray(new JsonObject { ["Name"] = "On" }, new JsonObject { ["Name"] = "Off" }),
                ["DefaultState"] = "On",
                ["Transitions"] = new JsonArray(new JsonObject { ["From"] = "Any", ["To"] = "Off", ["Conditions"] = new JsonArray(new JsonObject { ["Parameter"] = "Off", ["Mode"] = "If" }) }),
            };
            // Sorting orders run fill 1, highlight 2, ink 3. The fill starts with two empty
            // transparent materials, so an unpainted area shows the paper. The highlight starts
            // inactive, and its controller begins in "On" until the "Off" trigger fires.
            root.Add(new Obj(a.Name).Tagged("Color")
                .With(C("DetectDroplette", ("highlight", Ref($"{art}/{a.Name}/Highlight")), ("render", Ref($"{art}/{a.Name}/Fill", "MeshRenderer")), ("bonus", level.Bonus)))
                .With(C("MeshCollider", ("Mesh", mesh)))
                .Add(new Obj("Fill")
                    .With(C("MeshFilter", ("Mesh", mesh)))
                    .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Empty), Material("Flat/Transparent", TextureGen.Empty))), ("SortingOrder", 1))))
                .Add(new Obj("Highlight").At(0, 0.005, 0).Inactive()
                    .With(C("MeshFilter", ("Mesh", mesh)))
                    .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Highlight))), ("SortingOrder", 2)))
                    .With(C("Animator", ("Controller", highlight)))));
        }
        // Detail is ink like the outline and lies just under it: no collider, so taps on a pupil reach the eye.
        if (level.Picture.Details.Count > 0)
            root.Add(new Obj("Details").At(0, 0.008, 0)
                .With(C("MeshFilter", ("Mesh", MeshAsset(DetailMesh(level.Scene)))))
                .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Ink))), ("SortingOrder", 3))));
        // Added last, after the areas and any Details. Generator skips this child by its name
        // "Outline" when it looks for the second tutorial area, so the name must not change alone.
        root.Add(new Obj("Outline").At(0, 0.01, 0)
            .With(C("MeshFilter", ("Mesh", MeshAsset(OutlineMesh(level.Scene)))))
            .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.Ink))), ("SortingOrder", 3))));
        return root;
    }

    /// <summary>The borders and the thin decoration lines, one ink mesh.</summary>
    public static MeshData OutlineMeshData(Picture picture)
    {
        // Borders choose between MinorLine and MajorLine; decorations get the thinner
        // DecorationLine in the place of MinorLine and are appended, so one mesh and one material
        // draw both.
        var mesh = MeshData.Outline(picture.Borders, MinorLine, MajorLine, 0);
        if (picture.Decorations.Count > 0) mesh.Append(MeshData.Outline(picture.Decorations, DecorationLine, MajorLine, 0));
        return mesh;
    }

    /// <summary>Every detail polygon triangulated into one mesh.</summary>
    public static MeshData DetailMeshData(Picture picture)
    {
        // A picture without details gives an empty mesh; Generator does not call this in that
        // case.
        var mesh = new MeshData();
        foreach (var d in picture.Details) mesh.Append(MeshData.Area(d));
        return mesh;
    }
}
