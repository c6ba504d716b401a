using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Leads from a character's collider object back to the character that owns it.</summary>
public sealed class LinkRole : Behaviour
{
    [NotSerialized]
    public Role? Owner;
}
