using System.Runtime.InteropServices;

namespace Tilecourt.Bench;

/// <summary>The C library's environment, which native libraries loaded later (OpenAL Soft) read.</summary>
internal static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        _ = setenv(name, value, 1);
        Environment.SetEnvironmentVariable(name, value);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
