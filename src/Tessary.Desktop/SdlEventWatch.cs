namespace Tessary.Desktop;

/// <summary>
/// Installs a callback that SDL calls with every event as it is queued (SDL_AddEventWatch), so the host sees events
/// that MonoGame reads only as a state, or not at all. The callback is a static method marked
/// [UnmanagedCallersOnly] that SDL calls directly; it gets the user data it was installed with and a pointer to the
/// SDL_Event, and returns 1.
/// </summary>
internal static unsafe class SdlEventWatch
{
    /// <summary>Installs the callback; false when SDL or the call cannot be found.</summary>
    public static bool TryAdd(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userData = 0)
    {
        var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)SdlLibrary.Find("SDL_AddEventWatch");
        if (add is null) return false;
        add(filter, userData);
        return true;
    }
}
