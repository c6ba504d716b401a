/*
 * Numbers the currencies as the saved wallet's keys; GetItemWay casts need Cash and Ore equal.
 */
namespace BrenvoGames;

public enum CurrencyType
{
    None = 0,
    Cash = 2,
    Ore = 3,
    OreIngot = 4,
}
