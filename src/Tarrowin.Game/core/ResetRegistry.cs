namespace BrenvoGames;

/// <summary>
/// The resets of the game's single instances and static holders. Each holder registers its own
/// reset once, from its static constructor: that runs before the holder can keep anything, so
/// every holder that holds something is known here, and no list names them by hand.
/// <see cref="ResetAll"/> forgets them all (tests, a new run in the same process).
/// </summary>
public static class ResetRegistry
{
    private static readonly Lock Gate = new();
    private static readonly List<(Type Owner, Action Reset)> Resets = [];

    /// <summary>Adds the reset of a holder; a second registration of the same owner is ignored.</summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            foreach (var entry in Resets)
                if (entry.Owner == owner) return;
            Resets.Add((owner, reset));
        }
    }

    internal static bool IsRegistered(Type owner)
    {
        lock (Gate)
        {
            foreach (var entry in Resets)
                if (entry.Owner == owner) return true;
            return false;
        }
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    internal static void ResetAll()
    {
        (Type Owner, Action Reset)[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var entry in resets) entry.Reset();
    }
}
