using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Tessary.Desktop;

/// <summary>
/// Shows rectangles of the back buffer in the window without swapping buffers (GLX's MESA_copy_sub_buffer), so the
/// back buffer keeps every pixel of the last frame and the next frame need only draw what changed, and only that is
/// copied to the window. Offered where it pays and is known to hold: Mesa's software rasterisers under X, whose
/// back buffer is plain memory and whose every shown frame is a copy of it.
/// </summary>
internal sealed unsafe class SubBufferPresenter
{
    private const uint GlRendererName = 0x1F01;
    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    // Every native call here takes plain values and pointers (names as NUL-terminated UTF-8 literals), so no
    // marshalling code is made for them while the window opens.
    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static extern nint CurrentDisplay();

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static extern nint CurrentDrawable();

    [DllImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static extern nint QueryExtensions(nint display, int screen);

    [DllImport("libGL.so.1", EntryPoint = "glXQueryDrawable")]
    private static extern void QueryDrawable(nint display, nint drawable, int attribute, uint* value);

    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;
    // The size the window was last shown at by a swap: copies are safe only at that size.
    private (int, int)? _swappedAt;

    private SubBufferPresenter(nint copy) => _copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;

    /// <summary>The OpenGL renderer's name as the window's context gives it; none when it cannot be asked.</summary>
    public static string? RendererName()
    {
        var fn = GlFunction("glGetString"u8);
        if (fn == 0) return null;
        var name = ((delegate* unmanaged[Cdecl]<uint, nint>)fn)(GlRendererName);
        return name == 0 ? null : Marshal.PtrToStringAnsi(name);
    }

    // A GL or GLX function of the window's context, through SDL; 0 when SDL or the function cannot be found.
    private static nint GlFunction(ReadOnlySpan<byte> name)
    {
        var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)SdlLibrary.Find("SDL_GL_GetProcAddress");
        if (getProc is null) return 0;
        // A UTF-8 literal's bytes are followed by a NUL that the span leaves out.
        fixed (byte* n = name) return getProc(n);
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
            if (display == 0 || CurrentDrawable() == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(QueryExtensions(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var fn = GlFunction("glXCopySubBufferMESA"u8);
            return fn == 0 ? null : new SubBufferPresenter(fn);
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
        if (display == 0 || drawable == 0) return false;
        uint w, h;
        QueryDrawable(display, drawable, GlxWidth, &w);
        QueryDrawable(display, drawable, GlxHeight, &h);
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
