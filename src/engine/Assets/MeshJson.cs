/*
 * Converts meshes to and from flat JSON number arrays. Reading gathers the arrays in whatever key
 * order they come, checks them against each other, and only then groups them into vectors for a
 * new Mesh, so a failed read leaves the mesh null and a reason set. Writing flattens the vectors
 * again and sends each coordinate through one rounding step, so a written mesh can differ slightly
 * from the one in memory. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Fourfold.Engine;

/// <summary>
/// The compact mesh form used in scene files and <c>.mesh.json</c> assets:
/// <c>{"v": [x, y, z, ...], "uv": [u, v, ...], "t": [i, j, k, ...]}</c>, flat arrays, numbers with at most 4 decimals.
/// </summary>
public static class MeshJson
{
    /// <summary>Reads a mesh; false with a reason when the data is malformed (lengths, indices out of range).</summary>
    public static bool TryRead(JsonElement e, out Mesh? mesh, out string? problem)
    {
        mesh = null; problem = null;
        if (e.ValueKind != JsonValueKind.Object) { problem = "a mesh is an object {\"v\": [...], \"uv\": [...], \"t\": [...]}"; return false; }
        // A key that is absent leaves its array empty, so an empty object reads as a mesh with no
        // vertices. When a key occurs twice, the later value replaces the earlier one.
        float[] v = [], uv = [];
        int[] t = [];
        var name = "";
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "v": if (!Floats(p.Value, out v, out var badV)) { problem = $"mesh \"v\" must be an array of finite numbers{badV}"; return false; } break;
                case "uv": if (!Floats(p.Value, out uv, out var badUv)) { problem = $"mesh \"uv\" must be an array of finite numbers{badUv}"; return false; } break;
                case "t": if (!Ints(p.Value, out t)) { problem = "mesh \"t\" must be an array of integers"; return false; } break;
                // A name that is not a string becomes empty instead of failing the read, unlike
                // the arrays.
                case "name": name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : ""; break;
                default: problem = $"unknown mesh key '{p.Name}' (v, uv, t, name)"; return false;
            }
        }
        // These checks wait until the loop has ended because they compare arrays whose keys may
        // come in any order. With 12 numbers in "v" there are 4 vertices, so "uv" must hold 8
        // numbers or none, and indices must lie in 0..3.
        if (v.Length % 3 != 0) { problem = $"mesh \"v\" holds {v.Length} numbers, not a multiple of 3"; return false; }
        var count = v.Length / 3;
        if (uv.Length != 0 && uv.Length != count * 2) { problem = $"mesh \"uv\" holds {uv.Length} numbers, {count * 2} expected (two per vertex)"; return false; }
        if (t.Length % 3 != 0) { problem = $"mesh \"t\" holds {t.Length} indices, not a multiple of 3"; return false; }
        foreach (var i in t)
            if (i < 0 || i >= count) { problem = $"mesh triangle index {i} is outside the {count} vertices"; return false; }
        var verts = new Vector3[count];
        for (var i = 0; i < count; i++) verts[i] = new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
        var uvs = new Vector2[uv.Length / 2];
        for (var i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(uv[i * 2], uv[i * 2 + 1]);
        mesh = new Mesh(verts, t, uvs, name);
        return true;
    }

    /// <summary>Writes a mesh in the compact form (4 decimals).</summary>
    public static void Write(Utf8JsonWriter w, Mesh mesh)
    {
        w.WriteStartObject();
        if (mesh.Name.Length > 0) w.WriteString("name", mesh.Name);
        w.WriteStartArray("v");
        foreach (var p in mesh.Vertices) { Num(w, p.X); Num(w, p.Y); Num(w, p.Z); }
        w.WriteEndArray();
        // Left out when empty, which TryRead accepts as a mesh without texture coordinates.
        if (mesh.Uv.Length > 0)
        {
            w.WriteStartArray("uv");
            foreach (var p in mesh.Uv) { Num(w, p.X); Num(w, p.Y); }
            w.WriteEndArray();
        }
        w.WriteStartArray("t");
        foreach (var i in mesh.Triangles) w.WriteNumberValue(i);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>A number rounded to 4 decimals, written without trailing zeros.</summary>
    internal static void Num(Utf8JsonWriter w, float f)
    {
        // Rounds as a double, so 1.23456 is written as 1.2346 and 0.00001 as 0.
        var r = Math.Round((double)f, 4);
        if (r == 0) r = 0; // no "-0"
        // The invariant culture keeps the decimal separator a point, as JSON requires; the text
        // goes out raw, so the format string alone decides its shape.
        w.WriteRawValue(r.ToString("0.####", CultureInfo.InvariantCulture), skipInputValidation: true);
    }

    // Mesh arrays are most of a level file: read them straight from the UTF-8 text rather than element by element.
    private static bool Floats(JsonElement e, out float[] result, out string bad)
    {
        result = [];
        bad = "";
        if (e.ValueKind != JsonValueKind.Array) return false;
        // Sized from the count of direct items. A nested array or object stops the loop at its
        // opening token, so the index cannot run past the end.
        result = new float[e.GetArrayLength()];
        var reader = new Utf8JsonReader(JsonMarshal.GetRawUtf8Value(e));
        reader.Read(); // [
        var i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) return false;
            var f = reader.GetSingle();
            // Quotes the number as the file spells it, with its zero-based position in the flat
            // array.
            if (!SceneNumbers.Usable(f)) { bad = $" (item {i} is {System.Text.Encoding.UTF8.GetString(reader.ValueSpan)}, {SceneNumbers.Limit})"; return false; }
            result[i++] = f;
        }
        return i == result.Length;
    }

    private static bool Ints(JsonElement e, out int[] result)
    {
        result = [];
        if (e.ValueKind != JsonValueKind.Array) return false;
        result = new int[e.GetArrayLength()];
        var reader = new Utf8JsonReader(JsonMarshal.GetRawUtf8Value(e));
        reader.Read();
        var i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A fraction such as 1.5 or a value beyond the int range returns false here rather
            // than throwing.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var n)) return false;
            result[i++] = n;
        }
        return i == result.Length;
    }
}
