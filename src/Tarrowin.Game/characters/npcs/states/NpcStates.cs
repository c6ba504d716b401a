using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>The eleven NPC states by full class name: the names the NPC kinds list and the spawner compares.</summary>
public static class NpcStates
{
    public const string Born = "BrenvoGames.BornState";
    public const string Rest = "BrenvoGames.RestState";
    public const string Work = "BrenvoGames.WorkState";
    public const string Walk = "BrenvoGames.WalkState";
    public const string Wait = "BrenvoGames.WaitState";
    public const string Discard = "BrenvoGames.DiscardState";
    public const string Disapper = "BrenvoGames.DisapperState";
    public const string LineUp = "BrenvoGames.LineUpState";
    public const string Sit = "BrenvoGames.SitState";
    public const string Steal = "BrenvoGames.StealState";
    public const string Watch = "BrenvoGames.WatchState";

    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal)
    {
        [Born] = typeof(BornState), [Rest] = typeof(RestState), [Work] = typeof(WorkState), [Walk] = typeof(WalkState),
        [Wait] = typeof(WaitState), [Discard] = typeof(DiscardState), [Disapper] = typeof(DisapperState),
        [LineUp] = typeof(LineUpState), [Sit] = typeof(SitState), [Steal] = typeof(StealState), [Watch] = typeof(WatchState),
    };

    private static bool _registered;

    /// <summary>Registers a factory per state, so machines are made without a type search.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        FsmStateRegistry.Register<BornState>();
        FsmStateRegistry.Register<RestState>();
        FsmStateRegistry.Register<WorkState>();
        FsmStateRegistry.Register<WalkState>();
        FsmStateRegistry.Register<WaitState>();
        FsmStateRegistry.Register<DiscardState>();
        FsmStateRegistry.Register<DisapperState>();
        FsmStateRegistry.Register<LineUpState>();
        FsmStateRegistry.Register<SitState>();
        FsmStateRegistry.Register<StealState>();
        FsmStateRegistry.Register<WatchState>();
    }

    public static Type TypeOf(string name) =>
        Types.TryGetValue(name, out var t) ? t : throw new InvalidOperationException($"no NPC state named '{name}'");
}
