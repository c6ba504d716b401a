namespace Tarrowin.Framework.Core;

/// <summary>
/// Reusable objects by type (event records, notices). <see cref="Release"/> clears an object
/// and keeps it for the next <see cref="Acquire{T}"/>, so firing events costs no allocation
/// once the pool is warm. Safe to use from several worlds on several threads.
/// </summary>
public static class ReferencePool
{
    /// <summary>Idle objects kept per type; releases beyond this are left to the collector.</summary>
    public const int MaxIdlePerType = 256;

    private static readonly Dictionary<Type, Stack<IReference>> Idle = [];

    public static T Acquire<T>() where T : class, IReference, new()
    {
        lock (Idle)
        {
            if (Idle.TryGetValue(typeof(T), out var stack) && stack.Count > 0) return (T)stack.Pop();
        }
        return new T();
    }

    public static void Release(IReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        reference.Clear();
        lock (Idle)
        {
            if (!Idle.TryGetValue(reference.GetType(), out var stack)) Idle[reference.GetType()] = stack = new Stack<IReference>();
            if (stack.Count >= MaxIdlePerType) return;
            foreach (var idle in stack)
                if (ReferenceEquals(idle, reference)) return; // released twice: keep one entry
            stack.Push(reference);
        }
    }

    public static int IdleCount<T>() where T : class, IReference
    {
        lock (Idle) return Idle.TryGetValue(typeof(T), out var stack) ? stack.Count : 0;
    }
}
