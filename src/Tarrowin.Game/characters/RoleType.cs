namespace BrenvoGames;

/// <summary>The kinds of character; staff rows name them in their <c>Type</c> column.</summary>
public enum RoleType
{
    Player = 1,
    Customer = 2,
    Carrier = 3,
    Cooker = 4,
    Cashier = 5,
    Thielf = 6,
    Cleanner = 7,
    Fisher = 8,
    Viewer = 9,
    RunRobot = 10,
}
