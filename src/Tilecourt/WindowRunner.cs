namespace Tilecourt;

/// <summary>Runs a session in a real window.</summary>
public static class WindowRunner
{
    public static int Run(GameSession session)
    {
        Console.Error.WriteLine("tilecourt: the window is not ready yet; use --headless");
        return 1;
    }
}
