using System.Runtime.InteropServices;

namespace Fourfold.Engine;

/// <summary>
/// Files the game writes at a path a person gave it (a screenshot, the layout file) or into the data folder.
/// Only a regular file is ever replaced (never a device, a folder or a pipe), and only by a file that was
/// written whole beside it and flushed to the disk: a full disk leaves the old file as it was.
/// </summary>
public static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> may be written (absent, or a regular file); otherwise why not, for one line.</summary>
    public static string? Refusal(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (Directory.Exists(path)) return $"{path} is a folder, not a file";
        var kind = Kind(path);
        return kind is null or "a regular file" ? null : $"{path} is {kind}, not a regular file";
    }

    /// <summary>
    /// True when opening <paramref name="path"/> to append would wait for a reader or fail (a named pipe, a socket).
    /// A log may go to a device such as /dev/null; it may not hang the start.
    /// </summary>
    public static bool WouldBlock(string path) => Kind(path) is "a named pipe" or "a socket";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file beside it; throws <see cref="IOException"/> on any failure, leaving the old file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempBeside(path);
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            Commit(temp, path, bytes.Length);
        }
        finally { Discard(temp); }
    }

    /// <summary>A fresh name in the folder of <paramref name="path"/> for its temporary file.</summary>
    public static string TempBeside(string path, string extension = ".tmp") =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + extension);

    /// <summary>
    /// Moves a temporary file written by someone else (a native library) into place once it is flushed to the disk
    /// and has <paramref name="expectedLength"/> bytes (any length above zero when null). Throws <see cref="IOException"/> otherwise.
    /// </summary>
    public static void Commit(string temp, string path, long? expectedLength = null)
    {
        using (var f = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var length = f.Length;
            if (expectedLength is { } n ? length != n : length == 0)
                throw new IOException($"only {length} bytes of {path} could be written (is the disk full?)");
            f.Flush(flushToDisk: true);
        }
        if (Refusal(path) is { } why) throw new IOException(why);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes a temporary file of <see cref="Write"/> or <see cref="Commit"/> if it is still there.</summary>
    public static void Discard(string temp)
    {
        try { if (File.Exists(temp)) File.Delete(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The file's type from statx (one layout on every Linux architecture); elsewhere only folder or file can be told apart.
    private static string? Kind(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) ? "a regular file" : null;
        var buffer = new byte[256];
        var name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        try
        {
            if (Statx(AtCurrentFolder, name, 0, StatxType, buffer) != 0) return null; // absent (or unreadable): the write says why
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) ? "a regular file" : null;
        }
        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => "a regular file",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0x1000 => "a named pipe",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a regular file",
        };
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
}
