using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>Asks SDL (loaded by MonoGame) which video driver it runs on: "x11", "wayland", or "offscreen"/"dummy" with no display.</summary>
internal static class SdlVideo
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriver();

    private static readonly string[] LibraryNames = { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll" };

    /// <summary>The current driver's name, or none when SDL or the call could not be found.</summary>
    public static string? CurrentDriver()
    {
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib))
                continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetCurrentVideoDriver", out var fn)) continue;
            var ptr = Marshal.GetDelegateForFunctionPointer<GetCurrentVideoDriver>(fn)();
            return ptr == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(ptr);
        }
        return null;
    }

    /// <summary>True for a driver that shows a window on a display.</summary>
    public static bool IsDisplayDriver(string? driver) => driver is not null && driver is not ("offscreen" or "dummy");
}
