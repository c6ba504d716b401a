/*
 * Phases of a buff; BuffManager.AddBuff extends a running one only in Tick.
 */
namespace BrenvoGames;

public enum BuffState
{
    Init = 0,
    Tick = 1,
    End = 2,
}
