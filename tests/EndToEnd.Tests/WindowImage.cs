using System.Runtime.InteropServices;

namespace EndToEndTests;

/// <summary>What an X window shows, read from the X server (not from the game): RGB rows, top first.</summary>
internal static class WindowImage
{
    private const int ZPixmap = 2;

    // XImage's first fields, as Xlib lays them out on a 64-bit system.
    private const int WidthOffset = 0, HeightOffset = 4, DataOffset = 16, BytesPerLineOffset = 44, BitsPerPixelOffset = 48;

    /// <summary>The window's pixels as red, green, blue bytes, with its width and height.</summary>
    public static (byte[] Rgb, int Width, int Height) Read(string display, string windowId)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var window = nuint.Parse(windowId);
            if (XGetWindowAttributes(connection, window, out var attributes) == 0)
                throw new InvalidOperationException($"window {windowId} has no attributes");
            var image = XGetImage(connection, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ~0ul, ZPixmap);
            if (image == 0) throw new InvalidOperationException($"window {windowId} could not be read");
            int w = Marshal.ReadInt32(image, WidthOffset), h = Marshal.ReadInt32(image, HeightOffset);
            int stride = Marshal.ReadInt32(image, BytesPerLineOffset), bpp = Marshal.ReadInt32(image, BitsPerPixelOffset);
            if (bpp != 32) throw new InvalidOperationException($"a {bpp}-bit window image is not read here");
            var data = new byte[stride * h];
            Marshal.Copy(Marshal.ReadIntPtr(image, DataOffset), data, 0, data.Length);
            var rgb = new byte[w * h * 3];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Little-endian 32-bit pixels: blue, green, red, unused.
                    int s = y * stride + x * 4, d = (y * w + x) * 3;
                    (rgb[d], rgb[d + 1], rgb[d + 2]) = (data[s + 2], data[s + 1], data[s]);
                }
            return (rgb, w, h);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Attributes
    {
        public int X, Y, Width, Height;
        // The rest of XWindowAttributes, unread.
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 128)] public byte[] Rest;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(nint display, nuint window, out Attributes attributes);
    [DllImport("libX11.so.6")] private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
