using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A timed clone of a worker: it waits until started and leaves once its working time is up.
/// Its working time is one <see cref="CloneWork"/>; the operations on it (<see cref="SuperStaffWork"/>)
/// are written once for both kinds of clone.
/// </summary>
#pragma warning disable IDE1006 // fixed name: the interface both super staff implement, without the I
public interface SuperStaff
#pragma warning restore IDE1006
{
    internal CloneWork Work { get; }
}

/// <summary>What a clone is asked: start it, whether it works, whether its time is up.</summary>
public static class SuperStaffWork
{
    public static void StartWork(this SuperStaff clone, Transform? resetPoint, bool isWork, float duration) =>
        clone.Work.Start((Role)clone, resetPoint, isWork, duration);

    public static bool IsWork(this SuperStaff clone) => clone.Work.IsWork;

    public static bool IsMustBeLeave(this SuperStaff clone) => clone.Work.IsMustBeLeave;
}
