using System.Runtime.ExceptionServices;

namespace Tarrowin.Engine.Tasks;

/// <summary>
/// Work handed to a pool thread as soon as it is made, whose result the thread that needs it
/// takes later (<see cref="Result"/>): done by then, it is only handed over; under way, it is
/// waited for; not started yet (every core busy), the asking thread does it itself at once
/// instead of waiting for a pool thread to come free. So work put beside the main thread never
/// makes it slower than doing the work itself, on a busy machine too.
/// </summary>
public sealed class SideWork<T>
{
    private const int NotStarted = 0, Running = 1, Finished = 2;

    private readonly Func<T> _work;
    private readonly object _gate = new();
    private int _state;
    private T? _result;
    private ExceptionDispatchInfo? _error;

    public SideWork(Func<T> work)
    {
        _work = work ?? throw new ArgumentNullException(nameof(work));
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.TryRun(), this, preferLocal: false);
    }

    /// <summary>Whether the work has finished (its result or its exception is in).</summary>
    public bool IsDone => Volatile.Read(ref _state) == Finished;

    /// <summary>The work's result, or its exception thrown again; done here if no thread has begun it.</summary>
    public T Result
    {
        get
        {
            TryRun();
            lock (_gate)
                while (_state != Finished) Monitor.Wait(_gate);
            _error?.Throw();
            return _result!;
        }
    }

    private void TryRun()
    {
        if (Interlocked.CompareExchange(ref _state, Running, NotStarted) != NotStarted) return;
        try { _result = _work(); }
        catch (Exception e) { _error = ExceptionDispatchInfo.Capture(e); }
        lock (_gate)
        {
            _state = Finished;
            Monitor.PulseAll(_gate);
        }
    }
}
