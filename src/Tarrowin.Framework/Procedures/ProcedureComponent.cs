using System.Collections;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Fsm;

namespace Tarrowin.Framework.Procedures;

/// <summary>
/// The procedure machine. It is built when the component starts (frame 1): every procedure's
/// OnInit runs then; the entrance procedure is entered at the end of that frame, so the first
/// procedure update is in frame 2. A change of procedure runs leave and enter inside the call;
/// the new procedure's first update is in the next frame. At quit the current procedure
/// leaves with isShutdown true.
/// </summary>
public sealed class ProcedureComponent : FrameworkComponent
{
    [FieldInfo("Full class names of every procedure of the machine.")]
    public List<string> AvailableProcedureTypeNames = [];

    [FieldInfo("Full class name of the procedure entered at the end of the first frame.")]
    public string EntranceProcedureTypeName = "";

    private ProcedureBase[]? _givenProcedures;
    private Type? _givenEntrance;
    private Fsm<ProcedureComponent>? _machine;
    private Type? _entrance;

    /// <summary>The machine, once built (the procedures reach it as their owner argument).</summary>
    public IFsm<ProcedureComponent>? ProcedureFsm => _machine;

    public ProcedureBase? CurrentProcedure => _machine?.CurrentState as ProcedureBase;

    /// <summary>Game seconds spent in the current procedure.</summary>
    public float CurrentProcedureTime => _machine?.CurrentStateTime ?? 0f;

    /// <summary>
    /// Sets the procedures in code instead of by class names (hosts and tests); call before
    /// the component starts.
    /// </summary>
    public void UseProcedures(Type entrance, params ProcedureBase[] procedures)
    {
        if (_machine != null) throw new InvalidOperationException("the procedure machine is already built");
        _givenEntrance = entrance;
        _givenProcedures = procedures;
    }

    public bool HasProcedure<T>() where T : ProcedureBase => _machine?.HasState<T>() ?? false;
    public bool HasProcedure(Type type) => _machine?.HasState(type) ?? false;
    public T? GetProcedure<T>() where T : ProcedureBase => _machine?.GetState<T>();

    protected override void Start()
    {
        if (!TryBuild(out var error))
        {
            Log.Error($"procedure machine not built: {error}");
            return;
        }
        StartTask(EnterAtEndOfFrame());
    }

    private bool TryBuild(out string error)
    {
        ProcedureBase[] procedures;
        Type? entrance;
        if (_givenProcedures != null)
        {
            procedures = _givenProcedures;
            entrance = _givenEntrance;
        }
        else
        {
            procedures = new ProcedureBase[AvailableProcedureTypeNames.Count];
            for (int i = 0; i < procedures.Length; i++)
            {
                var name = AvailableProcedureTypeNames[i];
                var type = TypeResolver.FindByFullName(name);
                if (type == null) { error = $"no procedure class named '{name}'"; return false; }
                if (!typeof(ProcedureBase).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
                { error = $"'{name}' is not a concrete procedure with a parameterless constructor"; return false; }
                procedures[i] = (ProcedureBase)Activator.CreateInstance(type)!;
            }
            entrance = TypeResolver.FindByFullName(EntranceProcedureTypeName);
            if (entrance == null) { error = $"no entrance procedure class named '{EntranceProcedureTypeName}'"; return false; }
        }
        if (procedures.Length == 0) { error = "no procedures are listed"; return false; }
        if (entrance == null || Array.FindIndex(procedures, p => p.GetType() == entrance) < 0)
        { error = $"the entrance procedure {entrance?.FullName ?? "(none)"} is not among the procedures"; return false; }
        try { _machine = new Fsm<ProcedureComponent>("Procedure", this, procedures); }
        catch (ArgumentException e) { error = e.Message; return false; }
        _entrance = entrance;
        error = "";
        return true;
    }

    private IEnumerator EnterAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (_machine == null || _machine.IsRunning || _machine.IsDestroyed || _entrance == null) yield break;
        _machine.Start(_entrance);
    }

    /// <summary>Frame step 4.2.</summary>
    internal void UpdateProcedure(float elapseSeconds, float realElapseSeconds)
    {
        if (_machine == null || !_machine.IsRunning || _machine.IsDestroyed) return;
        _machine.Update(elapseSeconds, realElapseSeconds);
    }

    internal void ShutdownProcedures()
    {
        if (_machine == null || _machine.IsDestroyed) return;
        _machine.Shutdown();
    }

    protected override void OnDestroy()
    {
        ShutdownProcedures();
        base.OnDestroy();
    }
}
