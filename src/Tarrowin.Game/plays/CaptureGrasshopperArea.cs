using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the player's insect catch volume: it knows its owner; catching grasshoppers
/// comes with the grasshopper waves.
/// </summary>
public sealed class CaptureGrasshopperArea : Behaviour
{
    [NotSerialized]
    public Player? Owner;
}
