namespace ContentTool.Content;

/// <summary>
/// A percussive entry of the sheet list: its own numbered clips and the order in which they are played, one per move
/// (<see cref="Pattern"/> holds clip numbers from 1), so that a run of moves beats out a rhythm.
/// </summary>
public sealed record PercussionSheet(int Id, string Name, string Folder, IReadOnlyList<ClipRecipe> Clips, int[] Pattern)
{
    public static string ClipPath(string folder, int number) => $"Audio/Sheets/{folder}/{number:00}";

    public IEnumerable<string> SheetClipPaths() => Pattern.Select(n => Clips[n - 1].ClipPath);
}
