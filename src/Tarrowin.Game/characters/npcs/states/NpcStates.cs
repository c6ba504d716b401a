using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>
/// The NPC states, each declared once: its line names the state by its full class name (the
/// name the NPC kinds list and the spawner compares) and enters the class in the lookup and the
/// machine's factories. A new state is one more line here.
/// </summary>
public static class NpcStates
{
    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);
    private static readonly List<Action> Registrations = [];

    public static readonly string Born = State<BornState>();
    public static readonly string Rest = State<RestState>();
    public static readonly string Work = State<WorkState>();
    public static readonly string Walk = State<WalkState>();
    public static readonly string Wait = State<WaitState>();
    public static readonly string Discard = State<DiscardState>();
    public static readonly string Disapper = State<DisapperState>();
    public static readonly string LineUp = State<LineUpState>();
    public static readonly string Sit = State<SitState>();
    public static readonly string Steal = State<StealState>();
    public static readonly string Watch = State<WatchState>();

    private static string State<TState>() where TState : NpcState, new()
    {
        var name = typeof(TState).FullName!;
        Types.Add(name, typeof(TState));
        Registrations.Add(FsmStateRegistry.Register<TState>);
        return name;
    }

    private static bool _registered;

    /// <summary>Registers a factory per state, so machines are made without a type search.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        foreach (var register in Registrations) register();
    }

    public static Type TypeOf(string name) =>
        Types.TryGetValue(name, out var t) ? t : throw new InvalidOperationException($"no NPC state named '{name}'");
}
