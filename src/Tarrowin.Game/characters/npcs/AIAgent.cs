using System.Globalization;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>
/// Holds an NPC's state machine: one state object per name of the owner's state list, made by
/// full class name, started in the first. The framework updates it once a frame.
/// </summary>
public sealed class AIAgent
{
    private IFsm<AIAgent>? _fsm;

    public Npc? Owner { get; set; }

    public IFsm<AIAgent>? Fsm => _fsm;

    static AIAgent() => NpcStates.Register();

    public void Init(int id, Npc? owner)
    {
        Owner = owner;
        if (owner == null)
        {
            Log.Error("AI Owner is null!!!!");
            return;
        }
        var names = owner.GetStateNames();
        if (names == null)
        {
            Log.Error("stateNames is null!");
            return;
        }
        var fsms = GameEntry.Fsm;
        if (fsms == null) return;
        string name = "AIAgent" + id.ToString(CultureInfo.InvariantCulture);
        // A machine left behind under this name (an NPC whose destroy never ran) gives way.
        if (fsms.HasFsm<AIAgent>(name)) fsms.DestroyFsm<AIAgent>(name);
        _fsm = fsms.CreateFsm(name, this, names);
    }

    public void Start()
    {
        var names = Owner?.GetStateNames();
        if (names == null)
        {
            Log.Error("stateNames is null!");
            return;
        }
        if (_fsm == null || names.Length == 0) return;
        _fsm.Start(NpcStates.TypeOf(names[0]));
    }

    public void StopAndDstroy()
    {
        if (_fsm == null) return;
        var fsm = _fsm;
        _fsm = null;
        GameEntry.Fsm?.DestroyFsm(fsm);
    }

    public string GetStateName() => _fsm?.CurrentState?.GetType().FullName ?? "";
}
