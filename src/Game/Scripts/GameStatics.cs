using Client.GameState;
using Tessary.Logging;

/// <summary>
/// The game's static instances in one place. Each is cleared by its owner when that is destroyed; a new world in
/// the same process (a test's) calls <see cref="Reset"/> to start with none of an earlier world's, torn down or not.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameManager.ForgetInstance();
        GameFSM.Instance.Release();
        GameLog.Current = new Log();
        DataManager.gameMode = GameMode.Official;
        SoundEffect.instance = null;
        SoundManager.instance = null;
        BackgroundMusic.ForgetInstance();
    }
}
