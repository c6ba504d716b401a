namespace Tarrowin.Game.Tests;

/// <summary>Tests that use the game core's single instances; they never run in parallel with each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCoreCollection
{
    public const string Name = GameCore.CollectionName;
}
