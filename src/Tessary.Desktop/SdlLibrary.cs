using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// Finds a function of the SDL library that MonoGame has loaded, under any of its platform names. Callers call it
/// through an unmanaged function pointer with plain (blittable) arguments, so no marshalling code is made for it
/// while the window opens.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll" };

    /// <summary>The named function's address, or 0 when neither SDL nor the function can be found.</summary>
    public static nint Find(string export)
    {
        foreach (var name in Names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly,
                    DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, export, out var fn)) return fn;
        }
        return 0;
    }
}
