/*
 * Asks a window to close the way a window manager does, by sending it a WM_PROTOCOLS client
 * message that carries the WM_DELETE_WINDOW atom. SendDeleteWindow opens its own short-lived
 * connection to the named display, looks up both atoms, fills the native event and sends it. The
 * structs must match Xlib's memory layout, because Xlib reads them by offset.
 */
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>What a window manager sends when the player clicks a window's close button: WM_DELETE_WINDOW.</summary>
internal static class X11Close
{
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;

    /// <summary>
    /// On 64-bit, each int before a pointer-sized field is followed by four bytes of padding, as in
    /// C: Serial starts at offset 8 and the whole struct takes 96 bytes. Reordering or resizing a
    /// field shifts everything after it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessageEvent
    {
        public int Type;
        public nint Serial;
        public int SendEvent;
        public nint Display;
        public nint Window;
        public nint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    // XEvent is a union of 24 longs; the client message fills its start.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEvent
    {
        [FieldOffset(0)] public ClientMessageEvent Message;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nint window, bool propagate, long mask, ref XEvent e);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);

    public static void SendDeleteWindow(string displayName, long window)
    {
        var display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"cannot open display {displayName}");
        try
        {
            // With Format 32 the data is read as long-sized items; Data0 names the protocol and
            // the rest stay zero.
            var e = new XEvent
            {
                Message = new ClientMessageEvent
                {
                    Type = ClientMessage,
                    Display = display,
                    Window = (nint)window,
                    MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                    Format = 32,
                    Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
                },
            };
            XSendEvent(display, (nint)window, false, NoEventMask, ref e);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
