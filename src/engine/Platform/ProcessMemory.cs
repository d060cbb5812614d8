using System.Globalization;

namespace Fourfold.Engine;

/// <summary>
/// The process's memory as the system counts it, for reports of the host and the bench: peak and current resident
/// set (a software GL driver keeps its copies of textures and buffers in the process, so they are included), the
/// proportional share, anonymous memory, and the managed heap. Linux only; elsewhere the system figures are 0.
/// </summary>
public static class ProcessMemory
{
    /// <summary>One line: "memory peak-rss-mb P rss-mb R pss-mb S anon-mb A gc-heap-mb H gc-committed-mb C".</summary>
    public static string Line()
    {
        var status = Read("/proc/self/status");
        var rollup = Read("/proc/self/smaps_rollup");
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory peak-rss-mb {Kb(status, "VmHWM:") / 1024.0:F1} rss-mb {Kb(status, "VmRSS:") / 1024.0:F1} pss-mb {Kb(rollup, "Pss:") / 1024.0:F1} " +
            $"anon-mb {Kb(status, "RssAnon:") / 1024.0:F1} gc-heap-mb {gc.HeapSizeBytes / 1048576.0:F1} gc-committed-mb {gc.TotalCommittedBytes / 1048576.0:F1}");
    }

    private static string[] Read(string file)
    {
        try { return File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    private static long Kb(string[] lines, string key)
    {
        foreach (var l in lines)
        {
            if (!l.StartsWith(key, StringComparison.Ordinal)) continue;
            var value = l[key.Length..].Trim().Split(' ')[0];
            return long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
        }
        return 0;
    }
}
