using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>What a building does when a character enters, stands in or leaves one of its trigger areas.</summary>
public interface ITriggerAreaOwner
{
    void TriggerEnter(Role role, Transform area);
    void TriggerStay(Role role, Transform area);
    void TriggerExit(Role role, Transform area);
}
