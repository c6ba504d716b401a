using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the player's guide line: a two-point line from the player to a target on the
/// ground. The template sets the line renderer it drives; drawing toward the target comes with
/// the characters subsystem.
/// </summary>
public class MoveLineRender : Behaviour
{
    [SerializeField, FieldInfo("The two-point line renderer the guide line draws with.")]
    private LineRenderer? _line = null;

    /// <summary>The line the guide draws with.</summary>
    internal LineRenderer? Line => _line;
}
