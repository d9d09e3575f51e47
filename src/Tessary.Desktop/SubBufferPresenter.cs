using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Tessary.Desktop;

/// <summary>
/// Shows rectangles of the back buffer in the window without swapping buffers (GLX's MESA_copy_sub_buffer), so the
/// back buffer keeps every pixel of the last frame and the next frame need only draw what changed, and only that is
/// copied to the window. Offered where it pays and is known to hold: Mesa's software rasterisers under X, whose
/// back buffer is plain memory and whose every shown frame is a copy of it.
/// </summary>
internal sealed class SubBufferPresenter
{
    private const uint GlRendererName = 0x1F01;
    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetString(uint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CopySubBuffer(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static extern IntPtr CurrentDisplay();

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static extern IntPtr CurrentDrawable();

    [DllImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static extern IntPtr QueryExtensions(IntPtr display, int screen);

    [DllImport("libGL.so.1", EntryPoint = "glXQueryDrawable")]
    private static extern void QueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);

    private readonly CopySubBuffer _copy;
    // The size the window was last shown at by a swap: copies are safe only at that size.
    private (int, int)? _swappedAt;

    private SubBufferPresenter(CopySubBuffer copy) => _copy = copy;

    /// <summary>The OpenGL renderer's name as the window's context gives it; none when it cannot be asked.</summary>
    public static string? RendererName()
    {
        var fn = SdlLibrary.Find<GetProcAddress>("SDL_GL_GetProcAddress")?.Invoke("glGetString") ?? IntPtr.Zero;
        if (fn == IntPtr.Zero) return null;
        var name = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GlRendererName);
        return name == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(name);
    }

    /// <summary>True for Mesa's software rasterisers (llvmpipe, softpipe).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal));

    /// <summary>A presenter for the window's current GLX context, or none where there is no such context or no copy.</summary>
    public static SubBufferPresenter? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = CurrentDisplay();
            if (display == IntPtr.Zero || CurrentDrawable() == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringAnsi(QueryExtensions(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var fn = SdlLibrary.Find<GetProcAddress>("SDL_GL_GetProcAddress")?.Invoke("glXCopySubBufferMESA") ?? IntPtr.Zero;
            return fn == IntPtr.Zero ? null : new SubBufferPresenter(Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(fn));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GLX (Wayland, another platform): frames are shown by swapping buffers.
            return null;
        }
    }

    /// <summary>
    /// Copies window rectangles (top-left origin, y down) of a back buffer of the given size to the window. False,
    /// with nothing copied, while the window's drawable is not yet of that size (the window system applies a new
    /// size a little later) and for the first frame at a new size, which software GL must swap to take the size
    /// up (a copy before that is refused by the X server): the frame must then be shown by swapping, and the next
    /// one drawn whole.
    /// </summary>
    public bool Show(IReadOnlyList<Rectangle> rects, int width, int height)
    {
        var display = CurrentDisplay();
        var drawable = CurrentDrawable();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero) return false;
        QueryDrawable(display, drawable, GlxWidth, out uint w);
        QueryDrawable(display, drawable, GlxHeight, out uint h);
        if (w != width || h != height)
        {
            _swappedAt = null;
            return false;
        }
        if (_swappedAt != (width, height))
        {
            _swappedAt = (width, height);
            return false;
        }
        // GLX counts rows from the bottom.
        foreach (var r in rects)
            if (r.Width > 0 && r.Height > 0) _copy(display, drawable, r.X, height - r.Bottom, r.Width, r.Height);
        return true;
    }
}
