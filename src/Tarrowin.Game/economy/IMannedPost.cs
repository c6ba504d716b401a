using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A building with a post that a worker mans by standing at it: the kitchen's stove, the
/// register's till, the fishing farm's pier, the generator's treadmill. Hired workers and the
/// autoplayer find posts by this, not by the building's class; who works there and who is
/// charging is the building's <see cref="Building.ChargedManager"/>, and the building drives the
/// charge and the work itself.
/// </summary>
public interface IMannedPost
{
    /// <summary>Where the worker stands: where a hired worker walks to and where the player takes the post.</summary>
    Transform? GetWorkTrans();

    /// <summary>What working here is called in the autoplayer's task ("stove", "till").</summary>
    string PostName { get; }

    /// <summary>
    /// How much work waits here for a worker now, to rank the posts for a free pair of hands: 0 when
    /// no guest waits on this post (a producer that only fills its stock says 0 always).
    /// </summary>
    int WorkWaiting { get; }

    /// <summary>Whether the worker here is still needed now: guests wait on the post or a step it began still runs.</summary>
    bool KeepsWorker { get; }
}
