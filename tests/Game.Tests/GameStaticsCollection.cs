namespace GameTests;

/// <summary>Tests that touch the game's static instances (game controller, mode, log) run one at a time.</summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
}
