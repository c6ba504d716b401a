using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Time;

namespace Tarrowin.Engine.Scene;

/// <summary>Where in the frame a registered system runs (see <see cref="World.RunFrame"/>).</summary>
public enum FramePhase
{
    /// <summary>Once per fixed step, after the behaviours' fixed updates (physics, triggers).</summary>
    FixedStep,
    /// <summary>After the fixed steps and before the behaviours' updates (the application framework).</summary>
    Framework,
    /// <summary>After tasks have resumed (tweens).</summary>
    AfterTasks,
    /// <summary>After the behaviours' late updates (the camera brain).</summary>
    Late,
    /// <summary>Drawing; the headless host registers nothing here.</summary>
    Render,
}

/// <summary>A piece of the engine or framework that runs at a fixed point of every frame.</summary>
public interface IFrameSystem
{
    void Run(World world);
}

public sealed partial class World
{
    /// <summary>
    /// Runs one frame: clocks, start pass, fixed steps, the framework, behaviour updates,
    /// tasks, tweens, late updates and the camera brain, drawing, then end-of-frame tasks.
    /// </summary>
    public void RunFrame(float realDeltaSeconds)
    {
        MakeCurrent();
        Time.BeginFrame(realDeltaSeconds);
        Log.CurrentFrame = Time.FrameCount;

        long t = FrameProfiler.Begin();
        RunStartPass();

        Time.AccumulateFixed();
        int steps = 0;
        while (Time.TakeFixedStep())
        {
            // Components made by the previous step's callbacks start before this step's
            // contacts, so a volume spawned in a callback gets its enter before any stay.
            RunStartPass();
            RunFixedUpdates();
            RunSystems(FramePhase.FixedStep);
            if (++steps >= EngineTime.MaxFixedStepsPerFrame) { Time.DropFixedRemainder(); break; }
        }
        t = Lap("fixed steps", t);

        RunSystems(FramePhase.Framework);
        t = Lap("framework", t);

        RunStartPass();
        RunUpdates();
        t = Lap("updates", t);

        Tasks.ResumeFrame();
        t = Lap("tasks", t);
        RunSystems(FramePhase.AfterTasks);
        t = Lap("after tasks", t);

        RunLateUpdates();
        RunSystems(FramePhase.Late);
        t = Lap("late", t);

        RunSystems(FramePhase.Render);
        t = Lap("render", t);
        Tasks.ResumeEndOfFrame();
        CompactIfNeeded();
        Lap("end of frame", t);
    }

    private static long Lap(string phase, long start)
    {
        if (!FrameProfiler.Enabled) return 0;
        FrameProfiler.End("frame", phase, start);
        return FrameProfiler.Begin();
    }

    internal void RunStartPass()
    {
        if (_startQueue.Count == 0) return;
        (_startQueue, _startBuffer) = (_startBuffer, _startQueue);
        var list = _startBuffer;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.StartQueued = false;
            if (b.Started || b.Destroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { ReportCallbackError(b, "Start", e); }
        }
        list.Clear();
    }

    private int Snapshot(List<Behaviour> source)
    {
        int n = source.Count;
        if (_snapshot.Length < n) _snapshot = new Behaviour[Math.Max(n, _snapshot.Length * 2)];
        source.CopyTo(_snapshot);
        return n;
    }

    private enum Callback { Update, LateUpdate, FixedUpdate }

    private void RunUpdates() => RunCallbacks(_updaters, Callback.Update);
    private void RunLateUpdates() => RunCallbacks(_lateUpdaters, Callback.LateUpdate);

    private void RunFixedUpdates()
    {
        if (_fixedUpdaters.Count > 0) RunCallbacks(_fixedUpdaters, Callback.FixedUpdate);
    }

    /// <summary>Calls one per-frame callback on a snapshot of the started, enabled, active behaviours.</summary>
    private void RunCallbacks(List<Behaviour> list, Callback callback)
    {
        int n = Snapshot(list);
        var snap = _snapshot;
        bool timed = FrameProfiler.Enabled;
        string group = timed ? CallbackGroup(callback) : "";
        for (int i = 0; i < n; i++)
        {
            var b = snap[i];
            if (!b.Started || b.Destroyed || !b.EnabledFlag || !b.SceneObject.ActiveInHierarchy) continue;
            long t = timed ? FrameProfiler.Begin() : 0;
            try
            {
                switch (callback)
                {
                    case Callback.Update: b.Update(); break;
                    case Callback.LateUpdate: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e) { ReportCallbackError(b, callback.ToString(), e); }
            if (timed) FrameProfiler.End(group, b.GetType(), t);
        }
        Array.Clear(snap, 0, n);
    }

    private static string CallbackGroup(Callback callback) => callback switch
    {
        Callback.Update => "updates",
        Callback.LateUpdate => "late",
        _ => "fixed steps",
    };

    /// <summary>
    /// A callback that throws is logged with its component and the frame goes on, as a
    /// player would expect from a game that must not stop on one faulty object.
    /// </summary>
    internal static void ReportCallbackError(Component c, string callback, Exception e)
    {
        Log.Failure($"{callback} of {c.GetType().Name} on '{c.SceneObject.Transform.GetPath()}'", e);
    }
}
