using System.Diagnostics;

namespace ContentTool.Audio;

/// <summary>
/// Encodes WAV to Ogg Vorbis with Debian's oggenc. The stream serial number is fixed, so the same input gives the
/// same file on every run.
/// </summary>
public static class OggEncoder
{
    public static void Encode(string wavPath, string oggPath, int quality)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(oggPath)!);
        var start = new ProcessStartInfo("oggenc")
        {
            ArgumentList = { "--quiet", "--quality", quality.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--serial", "20260101", "--output", oggPath, wavPath },
            RedirectStandardError = true,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("oggenc did not start");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"oggenc failed on {wavPath}: {errors.Trim()}");
    }
}
