using Tarrowin.Engine.Scene;

namespace Tarrowin.Framework.UI;

/// <summary>
/// A component on a group's root object that turns the group's depth into drawing order (the
/// game's helper sets its canvas's sorting order from it). The UI component calls
/// <see cref="SetDepth"/> when the group is made and whenever its depth changes.
/// </summary>
public abstract class UIGroupHelperBase : Behaviour
{
    protected internal abstract void SetDepth(int depth);
}
