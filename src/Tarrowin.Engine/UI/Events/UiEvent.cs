namespace Tarrowin.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click, a slider's value change). Invoking
/// walks a snapshot, so a listener may add or remove listeners; a listener that throws is
/// logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];
    private int _count;

    public int ListenerCount => _count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_count == _listeners.Length) Array.Resize(ref _listeners, Math.Max(2, _count * 2));
        _listeners[_count++] = listener;
    }

    public void RemoveListener(Action listener)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_listeners[i] != listener) continue;
            var copy = new Action[_listeners.Length];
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

    public void Invoke()
    {
        // Removal makes a new array, so this array and count are a snapshot.
        var snapshot = _listeners;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Diagnostics.Log.Error($"UI listener failed: {e}"); }
        }
    }
}
