using System.Buffers.Binary;

namespace Fourfold.Engine;

/// <summary>
/// Reads a SQLite write-ahead log on its own, for the one case SQLite will not: the database file is gone and the
/// log is all that is left (SQLite deletes a log that belongs to an empty or missing file). Only frames of
/// committed transactions whose salts and running checksums hold are used, as SQLite's own recovery does.
/// </summary>
internal static class WriteAheadLog
{
    private const int HeaderSize = 32, FrameHeaderSize = 24;

    /// <summary>
    /// The database image: <paramref name="baseImage"/> (the file as of the log's last reset, or empty) with every
    /// committed page of <paramref name="log"/> written over it. Null when the log holds no committed transaction.
    /// </summary>
    public static byte[]? Apply(ReadOnlySpan<byte> baseImage, ReadOnlySpan<byte> log)
    {
        if (log.Length < HeaderSize) return null;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(log);
        if (magic is not (0x377f0682 or 0x377f0683)) return null;
        var bigEndian = (magic & 1) == 1;
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(log[8..]);
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return null;
        var salt1 = BinaryPrimitives.ReadUInt32BigEndian(log[16..]);
        var salt2 = BinaryPrimitives.ReadUInt32BigEndian(log[20..]);
        var (s0, s1) = Checksum(log[..24], bigEndian, 0, 0);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(log[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(log[28..])) return null;

        var committed = new Dictionary<uint, int>();
        var pending = new Dictionary<uint, int>();
        uint pages = 0;
        for (var at = HeaderSize; at + FrameHeaderSize + pageSize <= log.Length; at += FrameHeaderSize + pageSize)
        {
            var frame = log[at..];
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2) break;
            (s0, s1) = Checksum(frame[..8], bigEndian, s0, s1);
            (s0, s1) = Checksum(frame.Slice(FrameHeaderSize, pageSize), bigEndian, s0, s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) break;
            var page = BinaryPrimitives.ReadUInt32BigEndian(frame);
            if (page == 0) break;
            pending[page] = at + FrameHeaderSize;
            var sizeAfterCommit = BinaryPrimitives.ReadUInt32BigEndian(frame[4..]);
            if (sizeAfterCommit == 0) continue;
            foreach (var (p, offset) in pending) committed[p] = offset;
            pending.Clear();
            pages = sizeAfterCommit;
        }
        if (pages == 0) return null;

        var image = new byte[(long)pages * pageSize];
        baseImage[..Math.Min(baseImage.Length, image.Length)].CopyTo(image);
        foreach (var (p, offset) in committed)
            if (p <= pages) log.Slice(offset, pageSize).CopyTo(image.AsSpan((int)((p - 1) * pageSize)));
        return image;
    }

    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian, uint s0, uint s1)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked { s0 += x0 + s1; s1 += x1 + s0; }
        }
        return (s0, s1);
    }
}
