using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>Asks SDL (loaded by MonoGame) which video driver it runs on: "x11", "wayland", or "offscreen"/"dummy" with no display.</summary>
internal static class SdlVideo
{
    /// <summary>The current driver's name, or none when SDL or the call could not be found.</summary>
    public static unsafe string? CurrentDriver()
    {
        var call = (delegate* unmanaged[Cdecl]<nint>)SdlLibrary.Find("SDL_GetCurrentVideoDriver");
        if (call is null) return null;
        var ptr = call();
        return ptr == 0 ? null : Marshal.PtrToStringUTF8(ptr);
    }

    /// <summary>True for a driver that shows a window on a display.</summary>
    public static bool IsDisplayDriver(string? driver) => driver is not null && driver is not ("offscreen" or "dummy");
}
