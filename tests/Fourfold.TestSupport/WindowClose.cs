/*
 * Opens a separate X connection for one request, sends a single client message over it and closes
 * it again, keeping no state between calls. The window's own program receives the message and
 * decides what to do, so a return means sent, not closed.
 */
using System.Runtime.InteropServices;

namespace Fourfold.TestSupport;

/// <summary>
/// Asks a window to close the way a window manager's close button does (a WM_DELETE_WINDOW message), which
/// xdotool cannot send; there is no window manager on the test display.
/// </summary>
internal static partial class WindowClose
{
    /// <summary>
    /// Offsets follow Xlib's 64-bit layout, where a C long takes 8 bytes: Format at 48 is a 4-byte
    /// int, so the data starts at 56. Size covers the whole XEvent union (24 longs, 192 bytes), not
    /// just these fields.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    private const int ClientMessage = 33;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref ClientMessageEvent e);
    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// The id must be decimal digits; a "0x" form makes the parse throw, and the finally still
    /// closes the connection.
    /// </summary>
    public static void Request(string display, string windowId)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            var e = new ClientMessageEvent
            {
                Type = ClientMessage, SendEvent = 1, Display = d, Window = ulong.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture),
                MessageType = XInternAtom(d, "WM_PROTOCOLS", 0), Format = 32, Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", 0),
            };
            // Mask 0 without propagation delivers the event to the client that created the window.
            if (XSendEvent(d, e.Window, 0, 0, ref e) == 0) throw new InvalidOperationException("XSendEvent failed");
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }
}
