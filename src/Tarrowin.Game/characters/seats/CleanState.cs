/*
 * Numbers cleaning stages from 1, so the default value matches none.
 */
namespace BrenvoGames;

public enum CleanState
{
    CS_DIRTY = 1,
    CS_CLEANING = 2,
    CS_VERY_CLEAN = 3,
}
