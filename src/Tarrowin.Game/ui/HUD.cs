using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for a character's world-space HUD: it keeps the work ring's state (shown, fill,
/// icon) and its target without drawing anything; the heads-up screens bring the canvas.
/// </summary>
public sealed class HUD
{
    public SceneObject? Owner;
    public bool WorkProgressShown { get; private set; }
    public float WorkProgress { get; private set; }
    public string WorkIcon { get; private set; } = "";
    public bool IsShut { get; private set; }

    public void SetWorkProgress(bool active, float t)
    {
        WorkProgressShown = active;
        WorkProgress = active ? t : 0;
    }

    public void SetWorkIcon(string name)
    {
        if (WorkIcon != name) WorkIcon = name;
    }

    public void Shut()
    {
        IsShut = true;
        Owner = null;
    }
}
