namespace TressRun.Game.Tests;

/// <summary>
/// The game's shared instances are static: every test class that builds them joins this
/// collection so that no two run at once.
/// </summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
