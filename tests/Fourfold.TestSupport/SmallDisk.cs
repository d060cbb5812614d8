using System.Diagnostics;
using Xunit;

namespace Fourfold.TestSupport;

/// <summary>A small tmpfs that a test fills to the last byte (needs root on Linux).</summary>
public static class SmallDisk
{
    private static readonly Lazy<string?> WhyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return "needs root on Linux to mount a small tmpfs";
        var probe = Directory.CreateTempSubdirectory("fourfold-tmpfs-probe-").FullName;
        try { return Mount(probe, "64k") ? null : "mounting a tmpfs is refused here"; }
        finally { Unmount(probe); Directory.Delete(probe); }
    });

    /// <summary>Why such a disk cannot be had here, or null.</summary>
    public static string? Unavailable => WhyNot.Value;

    public static bool Mount(string folder, string size) => Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);

    public static void Unmount(string folder) => Run("umount", "-l", folder);

    private static bool Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A fact that needs <see cref="SmallDisk"/>; skipped with the reason where it cannot be had.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } reason) Skip = reason;
    }
}
