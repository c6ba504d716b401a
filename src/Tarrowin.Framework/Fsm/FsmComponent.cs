/*
 * Owns the machines and finds them by owner type and name, so two owner types may use the same
 * name. CreateFsm builds and registers a machine, UpdateMachines ticks a snapshot of the list, and
 * DestroyFsm or ShutdownMachines unregisters machines before running their last callbacks. The
 * list keeps the update order and the dictionary serves lookups, so both must change together.
 */
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Fsm;

/// <summary>
/// The state machines of the game's characters, updated once a frame (frame step 4.3) in
/// creation order. A machine made during the pass is first updated in the next frame; a
/// machine destroyed during the pass, even by its own state, gets no later step.
/// </summary>
public sealed class FsmComponent : FrameworkComponent
{
    private readonly List<FsmBase> _machines = [];
    private readonly Dictionary<(Type Owner, string Name), FsmBase> _byName = [];
    /// <summary>
    /// Reused between frames to avoid allocation, and grown at least twofold: 33 machines replace
    /// 32 places with 64.
    /// </summary>
    private FsmBase[] _snapshot = new FsmBase[32];

    public int Count => _machines.Count;

    public IFsm<TOwner> CreateFsm<TOwner>(string name, TOwner owner, params FsmState<TOwner>[] states) where TOwner : class
        => CreateFsm(name, owner, (IReadOnlyList<FsmState<TOwner>>)states);

    /// <summary>A machine whose states are made from full class names through <see cref="FsmStateRegistry"/>.</summary>
    public IFsm<TOwner> CreateFsm<TOwner>(string name, TOwner owner, IReadOnlyList<string> stateTypeNames) where TOwner : class
    {
        ArgumentNullException.ThrowIfNull(stateTypeNames);
        var states = new FsmState<TOwner>[stateTypeNames.Count];
        for (int i = 0; i < states.Length; i++) states[i] = FsmStateRegistry.Create<TOwner>(stateTypeNames[i]);
        return CreateFsm(name, owner, (IReadOnlyList<FsmState<TOwner>>)states);
    }

    public IFsm<TOwner> CreateFsm<TOwner>(string name, TOwner owner, IReadOnlyList<FsmState<TOwner>> states) where TOwner : class
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = (typeof(TOwner), name);
        if (_byName.ContainsKey(key)) throw new InvalidOperationException($"a {typeof(TOwner).Name} machine named '{name}' already exists");
        // Built after the duplicate check and before registration, because the constructor runs
        // each state's OnInit. A refused name initialises nothing, and an OnInit that throws
        // leaves no entry behind.
        var fsm = new Fsm<TOwner>(name, owner, states);
        _machines.Add(fsm);
        _byName[key] = fsm;
        return fsm;
    }

    public bool HasFsm<TOwner>(string name) where TOwner : class => _byName.ContainsKey((typeof(TOwner), name));

    public IFsm<TOwner>? GetFsm<TOwner>(string name) where TOwner : class =>
        _byName.TryGetValue((typeof(TOwner), name), out var f) ? (IFsm<TOwner>)f : null;

    public FsmBase[] GetAllFsms() => _machines.ToArray();

    /// <summary>Destroys a machine: its current state leaves with isShutdown true, every state's OnDestroy runs.</summary>
    public bool DestroyFsm<TOwner>(IFsm<TOwner>? fsm) where TOwner : class
    {
        if (fsm is not FsmBase machine || machine.IsDestroyed) return false;
        // The registered machine must be this very object; a machine of the same name made
        // elsewhere is refused.
        if (!_byName.TryGetValue((typeof(TOwner), machine.Name), out var known) || !ReferenceEquals(known, machine)) return false;
        // Removed first, so the name is free during the leave and destroy callbacks, and stays
        // free if one throws.
        Remove(machine);
        machine.Shutdown();
        return true;
    }

    public bool DestroyFsm<TOwner>(string name) where TOwner : class => DestroyFsm(GetFsm<TOwner>(name));

    private void Remove(FsmBase machine)
    {
        _byName.Remove((machine.OwnerType, machine.Name));
        _machines.Remove(machine);
    }

    internal void UpdateMachines(float elapseSeconds, float realElapseSeconds)
    {
        int n = _machines.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new FsmBase[Math.Max(n, _snapshot.Length * 2)];
        _machines.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var m = _snapshot[i];
            if (m.IsDestroyed) continue;
            long t = FrameProfiler.Begin();
            // Read before the update, which may change state, so the time is charged to the state
            // that began the frame. Null, with profiling off or no current state, skips the
            // record.
            var state = FrameProfiler.Enabled ? m.CurrentStateType : null;
            try { m.Update(elapseSeconds, realElapseSeconds); }
            catch (Exception e) { Log.Failure($"state {m.CurrentStateName} of machine '{m.Name}'", e); }
            if (state != null) FrameProfiler.End("states", state, t);
        }
        // Drops the references, so the buffer does not keep destroyed machines alive.
        Array.Clear(_snapshot, 0, n);
    }

    internal void ShutdownMachines()
    {
        // Copied and emptied first, so a callback that destroys another machine gets false and
        // cannot disturb the loop.
        var all = _machines.ToArray();
        _machines.Clear();
        _byName.Clear();
        foreach (var m in all)
        {
            try { m.Shutdown(); }
            catch (Exception e) { Log.Error($"shutdown of machine '{m.Name}' failed: {e}"); }
        }
    }

    protected override void OnDestroy()
    {
        ShutdownMachines();
        base.OnDestroy();
    }
}
