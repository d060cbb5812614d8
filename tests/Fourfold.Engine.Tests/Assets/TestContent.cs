/*
 * Gives tests a temporary content folder and writes text files and one-colour PNG images into it.
 * Png fills a pixel buffer and passes it to EncodePng, which assembles the file from a signature
 * and three chunks. Chunk adds the length and checksum, using BE and Crc. Disposing the object
 * deletes the folder.
 */
using System.IO.Compression;
using System.Text;

namespace Fourfold.Engine.Tests.Assets;

/// <summary>A throw-away content folder with the files a test writes into it.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent() => Root = Directory.CreateTempSubdirectory("fourfold-content-").FullName;

    public string Root { get; }

    /// <summary>
    /// Creates missing parent folders and replaces an existing file. The path is relative to Root,
    /// and the full path is returned.
    /// </summary>
    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string Png(string name, int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var path = Path.Combine(Root, "textures", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Four bytes per pixel, row by row from the top, which is the layout EncodePng expects.
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++) { rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = a; }
        File.WriteAllBytes(path, EncodePng(w, h, rgba));
        return path;
    }

    /// <summary>
    /// An IOException, for example from a file still open, is swallowed so that cleanup can't fail
    /// a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Root, recursive: true); } catch (IOException) { } }

    /// <summary>Minimal PNG encoder (8-bit RGBA, no filter) so tests need no image library.</summary>
    public static byte[] EncodePng(int w, int h, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        // Width and height take four bytes each, then bit depth 8 and colour type 6, which is
        // RGBA. The last three bytes stay 0: standard compression, standard filtering and no
        // interlacing.
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The inner using must end before raw is read, because closing the ZLibStream writes the
        // last block and checksum; leaveOpen keeps raw usable. Each row starts with a 0 byte,
        // meaning no filter.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgba, y * w * 4, w * 4); }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// PNG numbers are big-endian: 258 is written as 0, 0, 1, 2.
    /// </summary>
    private static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(td)); s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires it: start with all ones, work from the lowest bit up and
    /// invert at the end.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
