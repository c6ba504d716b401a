using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// A UI component whose settings change how the UI is built: a setting changed, and the component
/// enabled or disabled, mark the UI changed so its next build does not reuse what it drew before,
/// and mark its object, so a remembered screen box of a subtree holding it is measured again.
/// </summary>
public abstract class UiSettingComponent : Component
{
    private UiSystem? _ui;

    /// <summary>The UI of this object's world (only while the object is in a world).</summary>
    protected UiSystem Ui => _ui ??= World.GetService<UiSystem>();

    /// <summary>Marks the UI changed; nothing while the object is not in a world.</summary>
    protected void Changed()
    {
        if (SceneObject == null || !SceneObject.InWorld) return;
        Ui.MarkChanged();
        Transform.MarkDrawn();
    }

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
}
