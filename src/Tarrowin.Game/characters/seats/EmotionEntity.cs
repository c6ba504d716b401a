using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Keeps a mood bubble on the character it belongs to.</summary>
public class EmotionEntity : Behaviour
{
    [FieldInfo("The character root the bubble follows (set when the bubble is shown, cleared when it goes back).")]
    public Transform? Target;

    protected override void Update()
    {
        if (Target.IsAlive()) Transform.Position = Target!.Position;
    }
}
