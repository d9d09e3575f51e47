using System.IO.MemoryMappedFiles;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessary.Desktop;

/// <summary>
/// A whole file mapped read-only into memory until it is disposed. On Linux the file is mapped with the C
/// library's own calls and its pages are kept apart (below); elsewhere, or where those calls are missing, through
/// the runtime's memory-mapped files, whose library is then loaded only there.
/// </summary>
/// <remarks>
/// On Linux a read fault in a file mapping also maps every cached page around it, up to 64 KB aligned, within the
/// same mapping region. A font is read a glyph at a time from all over its outlines, so two thirds of each shipped
/// font ended up resident for the few hundred characters the first screens show. Giving every other page its own
/// access advice splits the region into single pages, which that fault-around does not cross.
/// </remarks>
internal sealed unsafe class FileMapping : IDisposable
{
    private const int ProtRead = 1, MapPrivate = 2;
    // madvise's MADV_RANDOM: also tells the kernel not to read ahead for those pages, which suits a font.
    private const int RandomAccessAdvice = 1;

    // Plain integers and pointers: calls that need no marshalling code made for them (mmap's keeps its error
    // number, for the message of a file that cannot be mapped).
    [DllImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static extern nint MMap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [DllImport("libc", EntryPoint = "munmap")]
    private static extern int MUnmap(byte* address, nuint length);

    [DllImport("libc", EntryPoint = "madvise")]
    private static extern int MAdvise(byte* address, nuint length, int advice);

    // The runtime's mapping, where the file is not mapped directly.
    private IDisposable? _view;

    private FileMapping(byte* data, int length, IDisposable? view)
    {
        Data = data;
        Length = length;
        _view = view;
    }

    /// <summary>The first byte of the file; null once disposed.</summary>
    public byte* Data { get; private set; }

    public int Length { get; }

    /// <summary>The file's bytes; empty once disposed.</summary>
    public ReadOnlySpan<byte> Bytes => Data is null ? default : new(Data, Length);

    /// <summary>
    /// Maps the first <paramref name="length"/> bytes of an open file; the mapping outlives the handle. A file that
    /// cannot be mapped throws <see cref="IOException"/>.
    /// </summary>
    public static FileMapping Map(SafeFileHandle file, int length)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                nint address = MMap(0, (nuint)length, ProtRead, MapPrivate, (int)file.DangerousGetHandle(), 0);
                if (address == -1)
                    throw new IOException($"the file could not be mapped into memory: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                KeepPagesApart((byte*)address, length);
                return new FileMapping((byte*)address, length, null);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Another C library: the runtime maps it.
            }
        }
        return MapThroughRuntime(file, length);
    }

    // Stops quietly where the kernel refuses, or where the C library has no such call, leaving the rest as one
    // region: what is read stays the same either way, and the mapping made is kept.
    private static void KeepPagesApart(byte* start, int length)
    {
        int page = Environment.SystemPageSize;
        try
        {
            for (long offset = page; offset < length; offset += 2L * page)
                if (MAdvise(start + offset, (nuint)Math.Min(page, length - offset), RandomAccessAdvice) != 0) return;
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    // Its own method, so that the memory-mapped files' library is loaded only when it is called.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static FileMapping MapThroughRuntime(SafeFileHandle file, int length)
    {
        var view = RuntimeView.Map(file, length);
        return new FileMapping(view.Data, length, view);
    }

    /// <summary>Unmaps the file; later calls do nothing.</summary>
    public void Dispose()
    {
        if (Data is null) return;
        if (_view is null) MUnmap(Data, (nuint)Length);
        else _view.Dispose();
        Data = null;
        _view = null;
    }

    private sealed class RuntimeView : IDisposable
    {
        private readonly MemoryMappedFile _map;
        private readonly MemoryMappedViewAccessor _view;

        private RuntimeView(MemoryMappedFile map, MemoryMappedViewAccessor view, byte* data)
        {
            _map = map;
            _view = view;
            Data = data;
        }

        public byte* Data { get; }

        public static RuntimeView Map(SafeFileHandle file, int length)
        {
            var map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
            MemoryMappedViewAccessor? view = null;
            try
            {
                view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
                byte* data = null;
                view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
                return new RuntimeView(map, view, data + view.PointerOffset);
            }
            catch
            {
                view?.Dispose();
                map.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _map.Dispose();
        }
    }
}
