namespace Tarrowin.TestSupport;

/// <summary>The names of the test collections the projects share.</summary>
public static class GameCore
{
    /// <summary>Tests that use the game core's single instances (each test project defines the collection under this name).</summary>
    public const string CollectionName = "Game core singletons";

    /// <summary>Puts the game core's single instances back as a new process has them, before a run a test drives itself.</summary>
    public static void Reset() => BrenvoGames.GameCoreReset.ForTests();
}
