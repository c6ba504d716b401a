using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Marks a screen-space canvas as taking pointer input: only graphics whose nearest canvas
/// carries an enabled raycaster can be hit.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    private UiSystem? _ui;

    private void Changed()
    {
        if (SceneObject == null || !SceneObject.InWorld) return;
        _ui ??= World.GetService<UiSystem>();
        _ui.MarkChanged();
    }

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
}
