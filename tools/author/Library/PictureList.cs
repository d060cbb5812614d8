namespace Fourfold.Author.Library;

/// <summary>One vendored picture: its file under content/pictures/, the package it came from and the title players see.</summary>
public sealed record LibraryPicture(string Name, string Package, string Title)
{
    public string FileName => Name + ".svg";
}

/// <summary>
/// content/pictures/pictures.tsv: the chosen pictures, one a line (name, package, title; tab-separated, '#' starts a
/// comment). The refresh command writes exactly these files; recipes and the composer find pictures by name here.
/// </summary>
public static class PictureList
{
    public const string FileName = "pictures.tsv";

    public static string Folder(string content) => Path.Combine(content, "pictures");

    public static IReadOnlyList<LibraryPicture> Load(string content)
    {
        var path = Path.Combine(Folder(content), FileName);
        var list = new List<LibraryPicture>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cols = line.Split('\t');
            if (cols.Length != 3 || cols.Any(c => c.Trim().Length == 0))
                throw new InvalidDataException($"{path}:{lineNo}: expected 'name<TAB>package<TAB>title'");
            var name = cols[0].Trim();
            // Names become file names: keep them to the package's own alphabet so a line cannot point outside the folder.
            if (!name.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-'))
                throw new InvalidDataException($"{path}:{lineNo}: picture name '{name}' may only use a-z, 0-9 and '-'");
            if (!seen.Add(name)) throw new InvalidDataException($"{path}:{lineNo}: '{name}' is listed twice");
            list.Add(new LibraryPicture(name, cols[1].Trim(), cols[2].Trim()));
        }
        return list;
    }
}
