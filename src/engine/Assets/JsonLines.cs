using System.Text.Json;

namespace Fourfold.Engine;

/// <summary>Finds where a value sits in a JSON text, so that a problem with a field can name its line.</summary>
internal static class JsonLines
{
    /// <summary>
    /// The 1-based line of the value at <paramref name="path"/> (names joined by '.', array items as
    /// <c>name[3]</c>), or null when the path is not in the text or the text cannot be read.
    /// </summary>
    public static int? LineOf(ReadOnlySpan<byte> json, string path)
    {
        if (path.Length == 0) return null;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // One entry per open container: the path to it, and the next array index (-1 inside an object).
        var stack = new Stack<(string Path, int Index)>();
        string? property = null;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName) { property = reader.GetString(); continue; }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray) { stack.Pop(); continue; }
                var here = Here(stack, ref property);
                if (here == path) return Line(json, reader.TokenStartIndex);
                if (token == JsonTokenType.StartObject) stack.Push((here, -1));
                else if (token == JsonTokenType.StartArray) stack.Push((here, 0));
            }
        }
        catch (JsonException) { }
        return null;
    }

    private static string Here(Stack<(string Path, int Index)> stack, ref string? property)
    {
        if (stack.Count == 0) return "";
        var (outer, index) = stack.Pop();
        string here;
        if (index >= 0) { here = $"{outer}[{index}]"; stack.Push((outer, index + 1)); }
        else { here = outer.Length == 0 ? property ?? "" : outer + "." + property; stack.Push((outer, index)); }
        property = null;
        return here;
    }

    private static int Line(ReadOnlySpan<byte> json, long offset)
    {
        var line = 1;
        foreach (var b in json[..(int)offset]) if (b == (byte)'\n') line++;
        return line;
    }
}
