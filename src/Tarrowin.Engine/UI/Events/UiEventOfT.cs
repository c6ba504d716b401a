/*
 * Calls listeners in the order they were added, passing each the same value; adding appends and
 * removing swaps in a new array, so a running Invoke is undisturbed.
 */
namespace Tarrowin.Engine.UI;

/// <summary>A list of listeners that take a value (a toggle's state, a slider's value, a dropdown's index).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];
    private int _count;

    public int ListenerCount => _count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // The floor of 2 lets the empty array grow: 0, 2, 4, 8.
        if (_count == _listeners.Length) Array.Resize(ref _listeners, Math.Max(2, _count * 2));
        _listeners[_count++] = listener;
    }

    public void RemoveListener(Action<T> listener)
    {
        for (int i = 0; i < _count; i++)
        {
            // Only the first match goes, so a listener added twice needs two removals.
            if (_listeners[i] != listener) continue;
            var copy = new Action<T>[_listeners.Length];
            Array.Copy(_listeners, copy, i);
            Array.Copy(_listeners, i + 1, copy, i, _count - i - 1);
            _listeners = copy;
            _count--;
            return;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners = [];
        _count = 0;
    }

    public void Invoke(T value)
    {
        // A listener removed during this call still runs in it; one added waits for the next.
        var snapshot = _listeners;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Diagnostics.Log.Error($"UI listener failed: {e}"); }
        }
    }
}
