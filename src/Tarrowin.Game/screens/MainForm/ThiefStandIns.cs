namespace BrenvoGames;

/// <summary>
/// Stand-in for the thief's stealing state the transfer button asks about, until the thief
/// carries it: never stealing. A member of the thief itself takes precedence as soon as it exists.
/// </summary>
public static class ThiefStandIns
{
    extension(Thielf thief)
    {
        public bool IsStealing => false;
    }
}
