using System.Runtime.InteropServices;
using System.Text;

namespace Tessary.Desktop;

/// <summary>What the window tells the desktop it belongs to.</summary>
public static class WindowClass
{
    // Plain pointers to UTF-8 text: a call that needs no marshalling code made for it at start-up.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern unsafe int SetEnv(byte* name, byte* value, int overwrite);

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
            SetUtf8("SDL_VIDEO_X11_WMCLASS"u8, name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a C library to call, the window keeps the runtime's class: nothing else changes.
        }
    }

    private static unsafe void SetUtf8(ReadOnlySpan<byte> variable, string value)
    {
        // The literal's bytes end in a NUL the span leaves out; the value is given one. A plain ASCII name (the
        // usual kind) is copied as it is, which spares the window thread readying the UTF-8 encoder at start-up.
        byte[] bytes;
        if (Ascii.IsValid(value))
        {
            bytes = new byte[value.Length + 1];
            for (int i = 0; i < value.Length; i++) bytes[i] = (byte)value[i];
        }
        else
        {
            bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
            Encoding.UTF8.GetBytes(value, bytes);
        }
        fixed (byte* v = variable)
        fixed (byte* b = bytes)
            SetEnv(v, b, 0);
    }
}
