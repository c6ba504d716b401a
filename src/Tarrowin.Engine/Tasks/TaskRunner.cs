/*
 * Steps iterator routines, each held in a task as a stack of enumerators with the innermost on
 * top. Start runs a new routine through Advance at once and lists the task only if it is left
 * waiting. The two resume passes then ask IsReady whether each listed task's wait is over and call
 * Advance again. Stopping a task only marks it done; a later pass drops it from the list.
 */
using System.Collections;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tasks;

/// <summary>
/// Runs task routines: each starts at once up to its first wait and is then resumed once a
/// frame, in the task phase (or at the end of the frame when it waits for that). A task
/// stops when its host's object is deactivated or destroyed; disabling the host alone does not.
/// </summary>
public sealed class TaskRunner
{
    private readonly World _world;
    private readonly List<EngineTask> _tasks = [];
    /// <summary>
    /// Each pass walks this copy, so routines may start tasks while it runs; those are first looked
    /// at in the next pass.
    /// </summary>
    private EngineTask[] _snapshot = new EngineTask[32];

    internal TaskRunner(World world) { _world = world; }

    public int RunningCount
    {
        get { int n = 0; foreach (var t in _tasks) if (!t.IsDone) n++; return n; }
    }

    public EngineTask Start(Behaviour host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(routine);
        var task = new EngineTask(host);
        if (host.Destroyed || !host.SceneObject.ActiveInHierarchy)
        {
            // A task cannot start on an inactive host.
            Log.Warning($"task not started: '{host.SceneObject.Name}' is inactive");
            task.Stop();
            return task;
        }
        // The host must hold the task before the first step, so that a StopAll made from inside
        // the routine reaches it.
        task.Stack.Push(routine);
        (host.HostedTasks ??= []).Add(task);
        Advance(task);
        if (!task.IsDone) _tasks.Add(task);
        else host.HostedTasks.Remove(task);
        return task;
    }

    public void StopAll(Behaviour host)
    {
        var list = host.HostedTasks;
        if (list == null || list.Count == 0) return;
        foreach (var t in list) t.Stop();
        list.Clear();
    }

    internal void Clear()
    {
        foreach (var t in _tasks) t.Stop();
        _tasks.Clear();
    }

    internal void ResumeFrame() => Resume(endOfFrame: false);
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        int n = _tasks.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new EngineTask[Math.Max(n, _snapshot.Length * 2)];
        _tasks.CopyTo(_snapshot);
        int frame = _world.Time.FrameCount;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var task = _snapshot[i];
            // An earlier task in this same pass may have stopped this one.
            if (task.IsDone) { anyDone = true; continue; }
            var host = task.Host;
            if (host.Destroyed || !host.SceneObject.ActiveInHierarchy) { task.Stop(); anyDone = true; continue; }
            if (!IsReady(task, frame, endOfFrame)) continue;
            Advance(task);
            if (task.IsDone) anyDone = true;
        }
        Array.Clear(_snapshot, 0, n);
        if (anyDone)
        {
            _tasks.RemoveAll(static t => t.IsDone);
            // Hosts keep only running tasks.
        }
    }

    private bool IsReady(EngineTask task, int frame, bool endOfFrame)
    {
        var time = _world.Time;
        switch (task.Wait)
        {
            case WaitForEndOfFrame:
                return endOfFrame && frame >= task.WaitFrame;
            case null:
                // The strict comparison keeps a routine that yields in frame 10 from resuming
                // before frame 11.
                return !endOfFrame && frame > task.WaitFrame;
        }
        if (endOfFrame) return false;
        // WaitFrames of 3 yielded in frame 10 is ready in frame 13. The timed waits accept a clock
        // up to 1e-6 seconds short of the due time. An operation, another task included, has no
        // frame check and can resume its waiter in the frame of the yield.
        return task.Wait switch
        {
            WaitForSeconds => frame > task.WaitFrame && time.TimeSinceStartPrecise + 1e-6 >= task.Due,
            WaitForSecondsRealtime => frame > task.WaitFrame && time.RealTimeSinceStart + 1e-6 >= task.Due,
            WaitFrames w => frame >= task.WaitFrame + w.Frames,
            WaitUntil u => frame > task.WaitFrame && u.Condition(),
            WaitWhile w => frame > task.WaitFrame && !w.Condition(),
            IAsyncOperation op => op.IsDone,
            _ => frame > task.WaitFrame,
        };
    }

    private void Advance(EngineTask task)
    {
        var time = _world.Time;
        while (!task.IsDone)
        {
            if (task.Stack.Count == 0) { task.IsDone = true; break; }
            var top = task.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"task on '{task.Host.SceneObject.Name}' ({task.Host.GetType().Name}) failed: {e}");
                // A failure in a nested routine ends the whole stack; the routines that yielded it
                // cannot catch it.
                task.Stop();
                break;
            }
            // Stop has emptied the stack, so the Pop below would throw.
            if (task.IsDone) break; // stopped from inside
            // The caller goes on in this same loop, with no frame lost between a nested routine's
            // end and its next step.
            if (!moved) { task.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { task.Stack.Push(nested); continue; }
            task.Wait = y;
            task.WaitFrame = time.FrameCount;
            task.Due = y switch
            {
                WaitForSeconds s => time.TimeSinceStartPrecise + s.Seconds,
                WaitForSecondsRealtime r => time.RealTimeSinceStart + r.Seconds,
                _ => 0,
            };
            return;
        }
        // Reached only by a finished task; one that waits has returned above and stays with its
        // host.
        task.Host.HostedTasks?.Remove(task);
    }
}
