namespace BrenvoGames;

/// <summary>Forgets every single instance of the game core, so a test starts a new run in the same process.</summary>
internal static class GameCoreReset
{
    // Every holder registers its own reset with the registry (see ResetRegistry).
    public static void ForTests() => ResetRegistry.ResetAll();
}
