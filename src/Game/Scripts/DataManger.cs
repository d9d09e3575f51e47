/// <summary>The game mode: what tiles show and whether merges score or unlock roles.</summary>
public enum GameMode
{
    Official = 0,
    Troops = 1,
    Classics = 2,
}

/// <summary>The global game mode, chosen on the start screen; it survives scene reloads.</summary>
public static class DataManager
{
    public static GameMode gameMode = GameMode.Official;
}
