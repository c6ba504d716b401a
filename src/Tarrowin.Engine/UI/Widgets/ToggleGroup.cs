using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>Keeps at most one of its toggles on; without "allow switch off" the last one cannot be turned off by a click.</summary>
public sealed class ToggleGroup : Component
{
    [FieldInfo("All toggles may be off.")]
    public bool AllowSwitchOff;

    private readonly List<Toggle> _toggles = [];

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.Set(false, true);
    }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var other in _toggles) if (other != t && other.IsOn) return false;
        return t.IsOn;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public void SetAllTogglesOff()
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = old;
    }
}
