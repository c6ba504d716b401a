using System.Collections.Concurrent;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoSdk;

/// <summary>
/// The host's calls into the game. A host may post from any thread; the calls are delivered in
/// posting order on the main thread, at the start of the framework phase of the next frame
/// (after the UI's pointer events, before the framework and the behaviours), to the
/// <see cref="IHostCallTarget"/> on the active object of the given name. A call for an object
/// or method that does not exist is logged and dropped.
/// </summary>
public sealed class HostInbox : IWorldService, IFrameSystem
{
    /// <summary>The order of the delivery within <see cref="FramePhase.Framework"/>: after the event system, before the framework.</summary>
    public const int FrameOrder = -500;

    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> _queue = new();
    private readonly List<IHostCallTarget> _targets = [];
    private World _world = null!;

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Framework, FrameOrder, this);
    }

    /// <summary>Calls waiting for the next delivery.</summary>
    public int PendingCount => _queue.Count;

    public void Post(string targetObject, string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        ArgumentNullException.ThrowIfNull(method);
        _queue.Enqueue((targetObject, method, argument ?? ""));
    }

    void IFrameSystem.Run(World world) => Deliver();

    /// <summary>Delivers the calls posted so far; calls posted while delivering wait for the next frame.</summary>
    public void Deliver()
    {
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var call); n--)
        {
            var target = _world.Find(call.Target);
            bool taken = false;
            try
            {
                if (target != null)
                {
                    _targets.Clear();
                    target.GetComponents(_targets);
                    foreach (var t in _targets)
                        if (t.ReceiveHostCall(call.Method, call.Argument)) { taken = true; break; }
                }
            }
            catch (Exception e)
            {
                Log.Error($"the host call {call.Method}(\"{call.Argument}\") on '{call.Target}' failed: {e}");
                continue;
            }
            if (!taken)
                Log.Warning(target == null
                    ? $"the host called {call.Method} on '{call.Target}', but there is no such object; the call is dropped"
                    : $"the host called {call.Method} on '{call.Target}', which has no such method; the call is dropped");
        }
    }
}
