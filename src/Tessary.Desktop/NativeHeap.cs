using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// The C library's heap, as the GL driver and the window system use it. By default glibc hands freed memory at the
/// top of its heap back to the kernel once more than a little lies free; software GL frees and allocates several
/// megabytes for every drawn frame, so the same pages were handed back and faulted in again each frame: about a
/// quarter of a drawn frame on one thread. Keeping up to <see cref="KeptFreeBytes"/> free at the top costs a few
/// megabytes at peak (3.5 MB measured on the board).
/// </summary>
internal static class NativeHeap
{
    public const int KeptFreeBytes = 16 << 20;

    // mallopt's M_TRIM_THRESHOLD.
    private const int TrimThreshold = -1;

    // Plain integers: a call that needs no marshalling code made for it at start-up.
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>Keeps freed memory mapped for reuse (glibc on Linux; elsewhere nothing changes). Called once at start-up.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(TrimThreshold, KeptFreeBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it manages its heap its own way.
        }
    }
}
