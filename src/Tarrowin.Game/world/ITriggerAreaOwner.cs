using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>A building or play that owns trigger areas; it tells its areas apart by their transforms.</summary>
public interface ITriggerAreaOwner
{
    /// <summary>The player entered the area <paramref name="t"/> (other characters' entering is not reported).</summary>
    void TriggerEnter(Role role, Transform t);

    /// <summary>A character left the area <paramref name="t"/>.</summary>
    void TriggerExit(Role role, Transform t);

    /// <summary>A character is still inside the area <paramref name="t"/> (every physics step).</summary>
    void TriggerStay(Role role, Transform t);
}
