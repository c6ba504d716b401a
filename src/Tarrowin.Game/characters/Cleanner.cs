namespace BrenvoGames;

/// <summary>Stand-in for the cleaner: an NPC of the cleaner type; its goals come with the staff.</summary>
public class Cleanner : Npc
{
    public Cleanner(int id) : base(id) => TypeId = (int)RoleType.Cleanner;
}
