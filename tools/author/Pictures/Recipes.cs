using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fourfold.Author.Pictures;

/// <summary>One picture to generate: which subject, its seed, how many areas to aim for and the background cut.</summary>
public sealed class PictureRecipe
{
    [JsonPropertyName("scene")] public string Scene { get; set; } = "";
    [JsonPropertyName("title")] public string Title { get; set; } = "";
    [JsonPropertyName("subject")] public string Subject { get; set; } = "";
    [JsonPropertyName("seed")] public long Seed { get; set; }
    [JsonPropertyName("areas")] public int Areas { get; set; }
    [JsonPropertyName("bg")] public string Background { get; set; } = "none";

    /// <summary>An SVG drawing to import instead of a subject: a path under content/ (content/pictures/fox.svg is
    /// "pictures/fox.svg").</summary>
    [JsonPropertyName("svg")] public string? Svg { get; set; }
    /// <summary>A scene of library pictures on a backdrop, instead of a subject.</summary>
    [JsonPropertyName("compose")] public Compose.ComposeRecipe? Compose { get; set; }
}

/// <summary>content/recipes/levels.json: tutorials and levels in play order.</summary>
public sealed class LevelRecipes
{
    [JsonPropertyName("tutorials")] public List<PictureRecipe> Tutorials { get; set; } = new();
    [JsonPropertyName("levels")] public List<PictureRecipe> Levels { get; set; } = new();

    private static readonly JsonSerializerOptions ReadOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static LevelRecipes Load(string path) =>
        JsonSerializer.Deserialize<LevelRecipes>(File.ReadAllText(path), ReadOptions)
        ?? throw new InvalidDataException($"{path}: empty recipe file");

    /// <summary>
    /// The level at list position p is played with progress value p + T - 1 (its label shows p + 1); every sixth
    /// progress value counted from the first tutorial is a bonus position, and those are the bonus scenes.
    /// </summary>
    public bool IsBonus(int position) => Fourfold.Game.UpdateLevelText.IsBonusPosition(position + Tutorials.Count - 1);

    /// <summary>Gallery number of a bonus level: how many bonus levels come before it.</summary>
    public int GalleryIndex(int position) => Enumerable.Range(0, position).Count(IsBonus);
}

public static class PictureFactory
{
    /// <summary>The recipe's picture: an imported drawing when it names one (found under <paramref name="content"/>),
    /// else its subject drawn by the generator.</summary>
    public static Picture Make(PictureRecipe recipe, string? content = null)
    {
        if (recipe.Svg is { } svg)
        {
            if (content is null) throw new InvalidDataException($"{recipe.Scene}: an svg recipe needs the content folder");
            var path = ContentPath.Resolve(content, svg, $"{recipe.Scene}: svg");
            var imported = Import.SvgImporter.Import(File.ReadAllText(path));
            if (imported.Picture.Areas.Count == 0) throw new InvalidDataException($"{recipe.Scene}: {svg} gives no area");
            return imported.Picture;
        }
        if (recipe.Compose is { } scene)
        {
            if (content is null) throw new InvalidDataException($"{recipe.Scene}: a composed scene needs the content folder");
            var imported = global::Fourfold.Author.Compose.SceneComposer.Build(scene, Library.PictureList.Folder(content), recipe.Scene);
            if (imported.Picture.Areas.Count == 0) throw new InvalidDataException($"{recipe.Scene}: the scene gives no area");
            return imported.Picture;
        }
        if (!Subjects.All.TryGetValue(recipe.Subject, out var maker))
            throw new InvalidDataException($"{recipe.Scene}: unknown subject '{recipe.Subject}'");
        var rng = new Util.Rng(recipe.Seed);
        var layers = new List<Layer>();
        var bg = Subjects.Background(recipe.Background, recipe.Areas, rng);
        if (bg is not null) layers.Add(bg);
        layers.AddRange(maker(rng, recipe.Areas));
        return PictureBuilder.Build(layers, recipe.Areas, recipe.Seed);
    }
}
