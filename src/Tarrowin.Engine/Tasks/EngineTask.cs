using System.Collections;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tasks;

/// <summary>A routine resumed once a frame on behalf of its host behaviour.</summary>
public sealed class EngineTask : IAsyncOperation
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    internal int WaitFrame;
    internal double Due;

    internal EngineTask(Behaviour host) { Host = host; }

    public Behaviour Host { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }
    public bool IsStopped { get; private set; }
    public bool IsRunning => !IsDone;

    /// <summary>Stops the task; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsStopped = true;
        IsDone = true;
        Stack.Clear();
        Wait = null;
    }
}
