using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// Starts work on a thread that the C library makes and that enters the runtime by itself. Starting a managed
/// thread waits until the runtime has readied the new thread (about two milliseconds at start-up, on the window
/// thread); this returns as soon as the thread exists.
/// </summary>
public static class NativeThread
{
    [DllImport("libc", EntryPoint = "pthread_create")]
    private static extern unsafe int PthreadCreate(nuint* thread, nint attributes, delegate* unmanaged<nint, nint> start, nint argument);

    [DllImport("libc", EntryPoint = "pthread_detach")]
    private static extern int PthreadDetach(nuint thread);

    /// <summary>
    /// Runs <paramref name="work"/> on a new background thread named <paramref name="name"/>; false (nothing
    /// started) where the C library cannot make one (off Linux), and the caller starts a managed thread instead.
    /// What <paramref name="work"/> throws ends the process, as on any thread.
    /// </summary>
    public static unsafe bool TryStart(string name, Action work)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var start = GCHandle.Alloc(new Start(name, work));
        try
        {
            nuint thread;
            if (PthreadCreate(&thread, 0, &Run, GCHandle.ToIntPtr(start)) == 0)
            {
                // Nobody joins it: its resources go when it ends.
                PthreadDetach(thread);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to call: the caller's managed thread does the work.
        }
        start.Free();
        return false;
    }

    private sealed record Start(string Name, Action Work);

    [UnmanagedCallersOnly]
    private static nint Run(nint argument)
    {
        var handle = GCHandle.FromIntPtr(argument);
        var start = (Start)handle.Target!;
        handle.Free();
        var thread = Thread.CurrentThread;
        // The process does not wait for it to end.
        thread.IsBackground = true;
        thread.Name = start.Name;
        try
        {
            start.Work();
        }
        catch (Exception e)
        {
            // Nothing may leave a function the C library called: fail as an unhandled exception would.
            Environment.FailFast($"Unhandled exception on thread {start.Name}", e);
        }
        return 0;
    }
}
