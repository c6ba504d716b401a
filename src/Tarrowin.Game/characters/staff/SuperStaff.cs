namespace BrenvoGames;

/// <summary>A timed clone of a worker: it waits until started and leaves once its working time is up.</summary>
public interface SuperStaff
{
    bool IsWork();

    bool IsMustBeLeave();
}
