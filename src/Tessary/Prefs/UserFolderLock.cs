namespace Tessary.Prefs;

/// <summary>
/// Holds the user folder for one game at a time, for as long as the game runs: an exclusive lock on a small file
/// in the folder (an advisory lock the system drops when the process ends, however it ends). A second game on the
/// same folder would overwrite the first one's best score and settings when it exits, so it is refused.
/// </summary>
public sealed class UserFolderLock : IDisposable
{
    public const string FileName = "tilecourt.lock";

    private readonly FileStream _stream;

    private UserFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist). Returns it, or none when another live game
    /// holds it; <paramref name="problem"/> says why when the lock file cannot be made at all (a read-only folder),
    /// in which case the game can run but nothing guards the folder.
    /// </summary>
    public static UserFolderLock? TryTake(string folder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Who holds it, for a person who looks: the file's content is not what locks it.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            stream.Write(pid);
            stream.Flush();
            return new UserFolderLock(stream);
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // The runtime reports a lock held elsewhere as a sharing violation (HRESULT 0x80070020 on every platform).
    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) == 32 || e.HResult == 11;

    public void Dispose() => _stream.Dispose();
}
