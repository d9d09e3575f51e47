using System.Text.Json;

namespace Tessary.Assets;

/// <summary>
/// Says where a JSON error is, once: "line 7, field 'roles[2].count': …", the line counted from 1. The runtime's
/// own message ends with its 0-based "LineNumber: 6 | BytePositionInLine: 3", which is cut off so the two numbers
/// never disagree on one line.
/// </summary>
public static class JsonErrorText
{
    public static string Describe(JsonException e)
    {
        var message = e.Message;
        foreach (var tail in new[] { " Path: ", " LineNumber: " })
        {
            int at = message.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0) message = message[..at];
        }
        var where = new List<string>(2);
        if (e.LineNumber is { } line) where.Add($"line {line + 1}");
        if (e.Path is { Length: > 0 } p && p != "$") where.Add($"field '{(p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : p)}'");
        return where.Count == 0 ? message.Trim() : $"{string.Join(", ", where)}: {message.Trim()}";
    }
}
