using System.Text;
using System.Text.Json;

namespace GameTests.Content;

/// <summary>Every character the game can show, with the file it came from: data texts and the literals of the code.</summary>
internal static class ShippedText
{
    /// <summary>Each distinct character of every string in every data JSON file and every text file, by file.</summary>
    public static IEnumerable<(int CodePoint, string File)> DataCharacters()
    {
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Data, "*.json", SearchOption.AllDirectories))
        {
            var text = new StringBuilder();
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions
            { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
                CollectStrings(doc.RootElement, text);
            foreach (var cp in Distinct(text.ToString())) yield return (cp, RepoPaths.Relative(file));
        }
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Data, "*.txt", SearchOption.AllDirectories))
        {
            if (IsUnder(file, RepoPaths.Fonts)) continue; // licence texts are not shown in the game
            foreach (var cp in Distinct(File.ReadAllText(file))) yield return (cp, RepoPaths.Relative(file));
        }
    }

    /// <summary>Each distinct non-ASCII character inside the string and character literals of src/**/*.cs, by file.</summary>
    public static IEnumerable<(int CodePoint, string File)> SourceCharacters()
    {
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Source, "*.cs", SearchOption.AllDirectories))
        {
            var rel = RepoPaths.Relative(file);
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            foreach (var cp in Distinct(CSharpLiterals.Read(File.ReadAllText(file))))
                if (cp > 0x7F) yield return (cp, rel);
        }
    }

    private static void CollectStrings(JsonElement e, StringBuilder into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Append(e.GetString()).Append('\n'); break;
            case JsonValueKind.Array: foreach (var item in e.EnumerateArray()) CollectStrings(item, into); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) CollectStrings(p.Value, into); break;
        }
    }

    /// <summary>
    /// The distinct code points of a text, less control and format characters (line breaks, tabs, the byte order
    /// mark), which draw nothing.
    /// </summary>
    private static IEnumerable<int> Distinct(string s)
    {
        var seen = new HashSet<int>();
        foreach (var rune in s.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format) continue;
            if (seen.Add(rune.Value)) yield return rune.Value;
        }
    }

    private static bool IsUnder(string file, string folder) =>
        Path.GetFullPath(file).StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
