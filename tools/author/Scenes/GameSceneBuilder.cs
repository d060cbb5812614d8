/*
 * Builds the object list for the first game scene from two lists of scene names; Generator.Run
 * checks the returned objects against the schema and saves them. Textures appear only as names
 * obtained from TextureGen, so nothing here draws or reads an image. The scene names go to the
 * sequencer in the order they are passed in, tutorials and levels kept apart.
 */
using System.Text.Json.Nodes;
using Fourfold.Author.Textures;
using static Fourfold.Author.Scenes.J;

namespace Fourfold.Author.Scenes;

/// <summary>The first game scene: the persistent objects (colour catalogue, ripple manager, service object and,
/// last because it starts the next load, the scene sequencer).</summary>
public static class GameSceneBuilder
{
    public const string Name = "Game";
    /// <summary>
    /// Serves both as the gallery scene's file name in Generator and as the name given to the
    /// sequencer, so the two stay in step.
    /// </summary>
    public const string Gallery = "Gallery";

    public static List<Obj> Build(IReadOnlyList<string> tutorials, IReadOnlyList<string> levels)
    {
        var palettes = new JsonArray();
        for (var p = 0; p < Palettes.All.Length; p++)
        {
            var rec = new JsonObject();
            // Record keys count from 1 while texture indices count from 0: for p = 2 and i = 0 the
            // record gets c1 from SwatchName(2, 0) and c1Shape from FillName(2, 0).
            for (var i = 0; i < 4; i++)
            {
                rec[$"c{i + 1}"] = Tex(TextureGen.SwatchName(p, i));
                rec[$"c{i + 1}Shape"] = Tex(TextureGen.FillName(p, i));
            }
            palettes.Add(rec);
        }
        return new List<Obj>
        {
            new Obj("Main Camera").Tagged("MainCamera").At(0, 10, 0).Rot(90, 0, 0)
                .With(C("Camera", ("Orthographic", true), ("OrthographicSize", N(5)), ("ClearColor", Hex(Palettes.Paper)))),
            new Obj("ColorManager").With(C("ColorManager",
                ("colorsPalettes", palettes),
                ("colorsBonus", Arr(Palettes.Bonus.Select(b => (JsonNode?)Tex(TextureGen.BonusName(b.Name))))),
                ("blank", Tex(TextureGen.Blank)))),
            new Obj("RippleEffectManager").With(C("RippleEffectManager",
                ("waterEffect", Arr(Enumerable.Range(0, TextureGen.RippleFrames).Select(f => (JsonNode?)Tex(TextureGen.RippleName(f))))),
                ("empty", Tex(TextureGen.Empty)),
                ("timeDelayTextureChange", N(0.1)))),
            // Mixing off: paints show their colour and ripple.
            new Obj("SDKManager").With(C("SDKManager", ("isMixing", false), ("isVibration", true))),
            new Obj("Settings").With(C("SettingsKeeper")),
            new Obj("CustomSceneManager").With(C("CustomSceneManager",
                ("scenes", Arr(levels.Select(l => (JsonNode?)l))),
                ("tutorials", Arr(tutorials.Select(t => (JsonNode?)t))),
                ("VariantA", ""), ("VariantB", ""),
                ("artGallery", Gallery))),
        };
    }
}
