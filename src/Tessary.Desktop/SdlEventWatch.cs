using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// Installs a callback that SDL calls with every event as it is queued (SDL_AddEventWatch), so the host sees events
/// that MonoGame reads only as a state, or not at all. The callback gets a pointer to the SDL_Event.
/// </summary>
internal static class SdlEventWatch
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int Filter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(Filter filter, IntPtr userData);

    // Kept here so the collector never frees a delegate SDL calls.
    private static readonly List<Filter> Installed = new();

    /// <summary>Installs the callback; false when SDL or the call cannot be found.</summary>
    public static bool TryAdd(Filter filter)
    {
        var add = SdlLibrary.Find<AddEventWatch>("SDL_AddEventWatch");
        if (add is null) return false;
        lock (Installed) Installed.Add(filter);
        add(filter, IntPtr.Zero);
        return true;
    }
}
