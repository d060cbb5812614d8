using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Fourfold.Author.Library;
using Fourfold.Author.Util;

namespace Fourfold.Author.Compose;

/// <summary>
/// Builds one SVG document from a backdrop and library pictures, each picture inside its own &lt;g transform&gt;, so the
/// importer makes the areas of the whole scene at once. Pictures may overlap the backdrop but never each other or the
/// frame's edge, so no drawn subject is ever cut.
/// </summary>
public static partial class SceneComposer
{
    /// <summary>The picture frame in frame units (the level screen shows 5.2 x 5).</summary>
    public const double Width = 5.2, Height = 5.0;
    /// <summary>Canvas units per frame unit in the composed document.</summary>
    public const double Scale = 100;

    public static string Compose(ComposeRecipe recipe, string picturesFolder, string where)
    {
        if (!Backdrops.All.TryGetValue(recipe.Backdrop, out var draw))
            throw new InvalidDataException($"{where}: unknown backdrop '{recipe.Backdrop}' (known: {string.Join(", ", Backdrops.All.Keys.Order())})");
        CheckPlacement(recipe.Items, where);

        var canvas = new Backdrops.Canvas();
        draw(canvas, new Rng(recipe.Seed), left: recipe.Seed % 2 == 0);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width * Scale} {Height * Scale}\" width=\"{Width * Scale}\" height=\"{Height * Scale}\">");
        svg.Append("<g id=\"backdrop\">").Append(canvas.Svg).Append("</g>");
        for (var i = 0; i < recipe.Items.Count; i++)
            svg.Append(Placed(recipe.Items[i], picturesFolder, $"p{i}-", where));
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static void CheckPlacement(List<ComposeItem> items, string where)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var a = items[i];
            if (a.Size <= 0) throw new InvalidDataException($"{where}: item {i} ({a.Picture}) needs a size above 0");
            const double eps = 1e-9;
            if (a.X - a.Size / 2 < -eps || a.X + a.Size / 2 > Width + eps || a.Y - a.Size / 2 < -eps || a.Y + a.Size / 2 > Height + eps)
                throw new InvalidDataException($"{where}: item {i} ({a.Picture}) reaches out of the {Width} x {Height} frame");
            for (var j = 0; j < i; j++)
            {
                var b = items[j];
                var reach = (a.Size + b.Size) / 2 - eps;
                if (Math.Abs(a.X - b.X) < reach && Math.Abs(a.Y - b.Y) < reach)
                    throw new InvalidDataException($"{where}: items {j} ({b.Picture}) and {i} ({a.Picture}) overlap; pictures may only overlap the backdrop");
            }
        }
    }

    /// <summary>One picture's drawing moved into its square, with its ids prefixed so two copies never clash.</summary>
    private static string Placed(ComposeItem item, string folder, string idPrefix, string where)
    {
        var path = Path.Combine(folder, item.Picture + ".svg");
        if (!File.Exists(path)) throw new InvalidDataException($"{where}: no picture '{item.Picture}' in {folder}");
        var root = XElement.Parse(File.ReadAllText(path));
        var box = (root.Attribute("viewBox")?.Value ?? "0 0 32 32").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var s = item.Size * Scale / Math.Max(box[2], box[3]);
        var left = (item.X - item.Size / 2) * Scale - box[0] * s;
        var top = (item.Y - item.Size / 2) * Scale - box[1] * s;
        foreach (var e in root.DescendantsAndSelf())
            foreach (var attr in e.Attributes().ToList())
            {
                if (attr.Name.LocalName == "id") attr.Value = idPrefix + attr.Value;
                else if (attr.Value.Contains('#')) attr.Value = IdReference().Replace(attr.Value, m => m.Groups[1].Value + "#" + idPrefix + m.Groups[2].Value);
            }
        var transform = item.Flip
            ? $"translate({Num.F(left + item.Size * Scale)} {Num.F(top)}) scale({Num.F(-s)} {Num.F(s)})"
            : $"translate({Num.F(left)} {Num.F(top)}) scale({Num.F(s)})";
        var g = new XElement(root.Name.Namespace + "g", new XAttribute("id", idPrefix + item.Picture), new XAttribute("transform", transform), root.Nodes());
        return g.ToString(SaveOptions.DisableFormatting).Replace(" xmlns=\"http://www.w3.org/2000/svg\"", "");
    }

    [GeneratedRegex(@"(url\(|^)#([A-Za-z_][\w.-]*)")]
    private static partial Regex IdReference();
}
