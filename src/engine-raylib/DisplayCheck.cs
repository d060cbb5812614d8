using System.Runtime.InteropServices;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: opening a window without a usable display
/// ends the process with a segmentation fault instead of an error.
/// </summary>
public static partial class DisplayCheck
{
    // The probe connection stays open while the window lives. Closing it before the window library opened its
    // own made that connection land on the freed one's address now and then, and window creation then crashed
    // inside the GL driver (about one start in twenty when starts followed each other quickly).
    private static IntPtr _probe;

    /// <summary>Null when a display is usable, otherwise a one-line reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || _probe != IntPtr.Zero) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "no display: DISPLAY is not set (start an X server such as Xvfb, or run with --headless)";
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
                return $"cannot open display '{display}' (is the X server running? or run with --headless)";
            _probe = handle;
        }
        catch (DllNotFoundException) { /* no libX11 to ask; let the window library try */ }
        catch (EntryPointNotFoundException) { }
        return null;
    }

    /// <summary>
    /// True when GL will most likely be drawn by a software rasteriser: asked for by the environment, or an X server
    /// that offers no direct rendering extension (as Xvfb), where Mesa falls back to its CPU driver. Call after
    /// <see cref="Problem"/>.
    /// </summary>
    public static bool SoftwareGl()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        if (!OperatingSystem.IsLinux() || _probe == IntPtr.Zero) return false;
        try
        {
            return !HasExtension("DRI3") && !HasExtension("DRI2");
        }
        catch (EntryPointNotFoundException) { return false; }

        static bool HasExtension(string name) => XQueryExtension(_probe, name, out _, out _, out _) != 0;
    }

    /// <summary>Closes the probe connection; call once the window is closed.</summary>
    public static void Release()
    {
        if (_probe == IntPtr.Zero) return;
        _ = XCloseDisplay(_probe);
        _probe = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
