using System.Runtime.InteropServices;

namespace Tessary.Files;

/// <summary>What a path names, following symbolic links: a regular file, a folder, a pipe or socket, a device, or nothing.</summary>
public enum FileKind { Missing, Regular, Directory, Pipe, Device }

/// <summary>
/// Tells a regular file from a pipe, a socket or a device before anything opens it: opening a named pipe for
/// reading waits for a writer, and a device such as /dev/zero never ends, so the game reads regular files only.
/// </summary>
public static class FileCheck
{
    private const int AtFdCwd = -100, StatxType = 1, ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000, FifoType = 0x1000, SocketType = 0xC000;
    private static bool _statxMissing;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The kind of what <paramref name="path"/> names, links followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                var buffer = new byte[256];
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return FileKind.Missing;
                int type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
                return type switch
                {
                    RegularType => FileKind.Regular,
                    DirectoryType => FileKind.Directory,
                    FifoType or SocketType => FileKind.Pipe,
                    _ => FileKind.Device,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _statxMissing = true; // an old C library: fall back to what the runtime tells
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    public static bool IsRegular(string path) => KindOf(path) == FileKind.Regular;
}
