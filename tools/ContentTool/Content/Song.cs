namespace ContentTool.Content;

/// <summary>
/// A traditional song for the score: its phrases in numbered notation with octave marks (as the tune is sung, one
/// phrase a line of the score), sung <see cref="Verses"/> times. <see cref="Words"/> says where its words come from.
/// </summary>
public sealed record Song(string Title, string Origin, string Source, string Words, int Verses, IReadOnlyList<string> Phrases);
