using Tessary.Logging;

/// <summary>
/// The log for game classes that are not behaviours (the state machine, data records). The scene sets it to its
/// engine's log when it is built; before that, lines go to a private log.
/// </summary>
public static class GameLog
{
    public static Log Current { get; set; } = new();

    public static void Info(string text) => Current.Info(text);
    public static void Warning(string text) => Current.Warning(text);
    public static void Error(string text) => Current.Error(text);
    public static void Error(System.Exception e) => Current.Error(e);
}
