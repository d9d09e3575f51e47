using Tessary.Prefs;

namespace Tilecourt;

/// <summary>
/// What a session is started on once the checks that can refuse a run have passed: the data folder beside the
/// program, and the user folder made and held (<see cref="FolderLock"/> is none when it could not be locked, with
/// <see cref="LockProblem"/> saying why).
/// </summary>
public sealed record SessionClaim(string DataRoot, UserFolderLock? FolderLock, string? LockProblem);
