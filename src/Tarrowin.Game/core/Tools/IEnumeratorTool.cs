using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The component that hosts the game-wide waiting tasks (camera tours, the day/night delay).</summary>
public sealed class IEnumeratorTool : Behaviour
{
    public static IEnumeratorTool? Instance { get; private set; }

    static IEnumeratorTool() => ResetRegistry.Register(typeof(IEnumeratorTool), static () => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
