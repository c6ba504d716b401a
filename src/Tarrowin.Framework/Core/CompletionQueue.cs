using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Framework.Core;

/// <summary>
/// The framework's finished work, handed out in request order at frame step 4.6. Work is
/// never finished in the frame of its request, even when it is ready at once; work that is
/// not ready yet (a slow web request) does not hold back later work that is.
/// </summary>
internal sealed class CompletionQueue
{
    private readonly List<PendingCompletion> _pending = [];
    private readonly Func<int> _frame;

    public CompletionQueue(Func<int> frame) { _frame = frame; }

    public int Count => _pending.Count;

    public T Add<T>(T completion) where T : PendingCompletion
    {
        completion.RequestFrame = _frame();
        _pending.Add(completion);
        return completion;
    }

    public void Deliver()
    {
        int n = _pending.Count;
        if (n == 0) return;
        int frame = _frame();
        bool anyDone = false;
        // Work requested by a callback is appended beyond n and waits for a later frame.
        for (int i = 0; i < n && i < _pending.Count; i++) // a callback may cancel everything (the quit)
        {
            var c = _pending[i];
            if (c.Done) { anyDone = true; continue; }
            if (c.Cancelled) { c.Done = true; anyDone = true; continue; }
            if (c.RequestFrame >= frame || !c.IsReady) continue;
            c.Done = true;
            anyDone = true;
            try { c.Complete(); }
            catch (Exception e) { Log.Error($"completion of {c.Describe()} failed: {e}"); }
        }
        if (anyDone) _pending.RemoveAll(static c => c.Done);
    }

    /// <summary>Drops every pending piece of work (the framework is shutting down).</summary>
    public void CancelAll()
    {
        foreach (var c in _pending) c.Cancelled = true;
        _pending.Clear();
    }
}
