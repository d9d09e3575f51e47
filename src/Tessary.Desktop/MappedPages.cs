using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// Keeps the pages of a read-only file mapping apart, so reading a byte brings in only its own page. On Linux a
/// read fault in a file mapping also maps every cached page around it, up to 64 KB aligned, within the same
/// mapping region; the rasteriser reads a font a glyph at a time from all over its outlines, so two thirds of
/// each shipped font ended up resident for the few hundred characters the first screens show. Giving every
/// other page its own access advice splits the region into single pages, which fault-around does not cross.
/// </summary>
internal static unsafe class MappedPages
{
    // madvise's MADV_RANDOM: also tells the kernel not to read ahead for those pages, which suits a font.
    private const int RandomAccess = 1;

    // Plain integers and a pointer: a call that needs no marshalling code made for it.
    [DllImport("libc", EntryPoint = "madvise")]
    private static extern int MAdvise(byte* address, nuint length, int advice);

    /// <summary>
    /// Splits the mapping at <paramref name="start"/> (page-aligned, as a mapping is) into single pages (Linux;
    /// elsewhere nothing changes). Stops quietly where the kernel refuses, leaving the rest as it was: what is
    /// read stays the same either way.
    /// </summary>
    public static void KeepApart(byte* start, long length)
    {
        if (!OperatingSystem.IsLinux()) return;
        int page = Environment.SystemPageSize;
        if (((nuint)start & (nuint)(page - 1)) != 0) return;
        try
        {
            for (long offset = page; offset < length; offset += 2L * page)
                if (MAdvise(start + offset, (nuint)Math.Min(page, length - offset), RandomAccess) != 0) return;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: the mapping stays one region.
        }
    }
}
