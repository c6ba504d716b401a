namespace BrenvoGames;

/// <summary>
/// A flight's landing callback with the values it acts on, reused from flight to flight: a kind
/// of flight started on every event (a dish served, a good put down, a bill paid) takes one with
/// <see cref="Take"/>, fills it and sets <see cref="Callback"/> as the flight's <c>callBack</c>,
/// where a lambda would capture a new closure and delegate each time. Once run it lets go of its
/// values and goes back to its pool; a flight dropped before it lands leaves its record to the
/// collector. The pool is per thread, as a world's frames run on one.
/// </summary>
public abstract class FlyLanding<T> where T : FlyLanding<T>, new()
{
    [ThreadStatic] private static Stack<T>? _pool;

    /// <summary>The flight's callback: runs <see cref="Land"/>, then returns the record to its pool.</summary>
    public Action Callback { get; }

    protected FlyLanding() => Callback = Run;

    /// <summary>A record from the pool, or a new one.</summary>
    public static T Take() => _pool is { Count: > 0 } pool ? pool.Pop() : new T();

    /// <summary>What the landing does with the record's values.</summary>
    protected abstract void Land();

    /// <summary>Lets go of the values (they hold the map's objects, which must not outlive it in the pool).</summary>
    protected abstract void Forget();

    private void Run()
    {
        try { Land(); }
        finally
        {
            Forget();
            (_pool ??= new Stack<T>()).Push((T)this);
        }
    }
}
