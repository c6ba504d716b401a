namespace BrenvoGames;

/// <summary>How a price or reward is paid; the wallet takes the number of a way as the currency number.</summary>
public enum GetItemWay
{
    Video = 0,
    Free = 1,
    Cash = 2,
    Ore = 3,
    None = 4,
}
