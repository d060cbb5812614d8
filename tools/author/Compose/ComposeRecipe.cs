using System.Text.Json.Serialization;

namespace Fourfold.Author.Compose;

/// <summary>
/// A scene made of library pictures placed on a backdrop of simple shapes. Positions and sizes are in frame units:
/// the frame is <see cref="SceneComposer.Width"/> x <see cref="SceneComposer.Height"/>, origin top left, y down.
/// </summary>
public sealed class ComposeRecipe
{
    [JsonPropertyName("backdrop")] public string Backdrop { get; set; } = "";
    /// <summary>Varies the backdrop's hills and waves so two scenes on one backdrop do not look alike; an even seed puts
    /// the sun, moon or cloud top left, an odd one top right.</summary>
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("items")] public List<ComposeItem> Items { get; set; } = new();
}

/// <summary>One picture of a scene: its name in content/pictures, the centre of its square and the square's side.</summary>
public sealed class ComposeItem
{
    [JsonPropertyName("picture")] public string Picture { get; set; } = "";
    [JsonPropertyName("x")] public double X { get; set; }
    [JsonPropertyName("y")] public double Y { get; set; }
    [JsonPropertyName("size")] public double Size { get; set; }
    /// <summary>Mirrors the picture left to right (two animals facing each other).</summary>
    [JsonPropertyName("flip")] public bool Flip { get; set; }
}
