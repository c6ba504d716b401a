namespace BrenvoGames;

/// <summary>Stand-in for the map's thief.</summary>
public sealed class Thielf : Role
{
}
