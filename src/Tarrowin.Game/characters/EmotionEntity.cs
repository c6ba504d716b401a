using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the mood bubble's follower: its object keeps to <see cref="Target"/>'s position.
/// Following comes with the characters subsystem.
/// </summary>
public class EmotionEntity : Behaviour
{
    [FieldInfo("The character root the bubble follows (set when the bubble is shown, cleared when it goes back).")]
    public Transform? Target;
}
