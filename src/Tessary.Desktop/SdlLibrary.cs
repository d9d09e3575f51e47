using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>Finds a function of the SDL library that MonoGame has loaded, under any of its platform names.</summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll" };

    /// <summary>The named function as a delegate, or none when neither SDL nor the function can be found.</summary>
    public static T? Find<T>(string export) where T : Delegate
    {
        foreach (var name in Names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly,
                    DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, export, out var fn)) return Marshal.GetDelegateForFunctionPointer<T>(fn);
        }
        return null;
    }
}
