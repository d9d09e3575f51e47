using System.Runtime.InteropServices;

namespace EndToEndTests;

/// <summary>Asks a window to close as a window manager's close button does: a WM_DELETE_WINDOW client message.</summary>
internal static class X11Close
{
    private const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nuint window;
        public nuint message_type;
        public int format;
        public nint l0, l1, l2, l3, l4;
    }

    // XEvent is a union of 24 longs; the client message is its first member.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEvent
    {
        [FieldOffset(0)] public XClientMessageEvent xclient;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, ref XEvent e);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);

    public static void Send(string windowId)
    {
        // The display by name: a DISPLAY the tests set for their child processes is not in this process's own C environment.
        var display = XOpenDisplay(VirtualScreen.Require());
        if (display == 0) throw new InvalidOperationException("cannot open the X display");
        try
        {
            var window = nuint.Parse(windowId);
            var e = new XEvent();
            e.xclient.type = ClientMessage;
            e.xclient.window = window;
            e.xclient.message_type = XInternAtom(display, "WM_PROTOCOLS", 0);
            e.xclient.format = 32;
            e.xclient.l0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            XSendEvent(display, window, 0, 0, ref e);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
