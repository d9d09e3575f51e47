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

/// <summary>What the window tells the desktop it belongs to.</summary>
public static class WindowClass
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Names the application's X11 window class (which taskbars group by and a .desktop file's StartupWMClass
    /// matches), instead of the runtime's own name, "dotnet". SDL reads it from the process environment when the
    /// window system starts, so this must run before the first window is made; a value already set by the user wins.
    /// </summary>
    public static void Set(string name)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("SDL_VIDEO_X11_WMCLASS") is not null) return;
        try
        {
            SetEnv("SDL_VIDEO_X11_WMCLASS", name, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a C library to call, the window keeps the runtime's class: nothing else changes.
        }
    }
}
