using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// Stops and restarts the mixing of the sound device MonoGame opened (OpenAL Soft's ALC_SOFT_pause_device), so that
/// a device with nothing to play costs no CPU. It finds the OpenAL library MonoGame loaded (the one beside the
/// program) and its current context; where there is none, or the device cannot pause, <see cref="Find"/> gives none.
/// </summary>
internal sealed unsafe class OpenAlDeviceSleep
{
    private static readonly string[] LibraryNames = ["libopenal.so", "libopenal.so.1", "soft_oal.dll", "libopenal.1.dylib", "libopenal.dylib"];

    private readonly nint _device;
    private readonly delegate* unmanaged[Cdecl]<nint, void> _pause;
    private readonly delegate* unmanaged[Cdecl]<nint, void> _resume;

    private OpenAlDeviceSleep(nint device, nint pause, nint resume)
    {
        _device = device;
        _pause = (delegate* unmanaged[Cdecl]<nint, void>)pause;
        _resume = (delegate* unmanaged[Cdecl]<nint, void>)resume;
    }

    public static OpenAlDeviceSleep? Find()
    {
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var folder in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native") })
            foreach (var name in LibraryNames)
            {
                var file = Path.Combine(folder, name);
                if (File.Exists(file) && NativeLibrary.TryLoad(file, out var library) && From(library) is { } sleep) return sleep;
            }
        return null;
    }

    private static OpenAlDeviceSleep? From(nint library)
    {
        if (!NativeLibrary.TryGetExport(library, "alcGetCurrentContext", out var current) ||
            !NativeLibrary.TryGetExport(library, "alcGetContextsDevice", out var deviceOf) ||
            !NativeLibrary.TryGetExport(library, "alcIsExtensionPresent", out var hasExtension) ||
            !NativeLibrary.TryGetExport(library, "alcGetProcAddress", out var procAddress)) return null;
        // A copy of the library other than MonoGame's has no current context.
        nint context = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (context == 0) return null;
        nint device = ((delegate* unmanaged[Cdecl]<nint, nint>)deviceOf)(context);
        if (device == 0) return null;
        var extension = Marshal.StringToHGlobalAnsi("ALC_SOFT_pause_device");
        var pauseName = Marshal.StringToHGlobalAnsi("alcDevicePauseSOFT");
        var resumeName = Marshal.StringToHGlobalAnsi("alcDeviceResumeSOFT");
        try
        {
            if (((delegate* unmanaged[Cdecl]<nint, nint, byte>)hasExtension)(device, extension) == 0) return null;
            var getProc = (delegate* unmanaged[Cdecl]<nint, nint, nint>)procAddress;
            nint pause = getProc(device, pauseName), resume = getProc(device, resumeName);
            return pause == 0 || resume == 0 ? null : new OpenAlDeviceSleep(device, pause, resume);
        }
        finally
        {
            Marshal.FreeHGlobal(extension);
            Marshal.FreeHGlobal(pauseName);
            Marshal.FreeHGlobal(resumeName);
        }
    }

    /// <summary>Stops the device's mixing; its voices keep their places.</summary>
    public void Pause() => _pause(_device);

    public void Resume() => _resume(_device);
}
