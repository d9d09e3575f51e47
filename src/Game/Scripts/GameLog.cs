using Tessary.Logging;

/// <summary>
/// The log for game classes that are not behaviours (the state machine, data records). The scene sets it to its
/// engine's log when it is built and the scene's game controller lets go of it when destroyed; outside a scene,
/// lines go to a private log.
/// </summary>
public static class GameLog
{
    public static Log Current { get; set; } = new();

    /// <summary>Goes back to a private log if <paramref name="log"/> is the current one (its world is torn down).</summary>
    public static void Release(Log log)
    {
        if (ReferenceEquals(Current, log)) Current = new Log();
    }

    public static void Info(string text) => Current.Info(text);
    public static void Warning(string text) => Current.Warning(text);
    public static void Error(string text) => Current.Error(text);
    public static void Error(System.Exception e) => Current.Error(e);
}
