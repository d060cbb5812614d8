using System.Runtime.InteropServices;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: opening a window without a usable display
/// ends the process with a segmentation fault instead of an error.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is usable, otherwise a one-line reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "no display: DISPLAY is not set (start an X server such as Xvfb, or run with --headless)";
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
                return $"cannot open display '{display}' (is the X server running? or run with --headless)";
            XCloseDisplay(handle);
        }
        catch (DllNotFoundException) { /* no libX11 to ask; let the window library try */ }
        catch (EntryPointNotFoundException) { }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
