using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle (on screen: the bounding box of its
/// corners); the pointer does not hit clipped parts either. The desktop clips with scissor rectangles.
/// </summary>
public sealed class RectMask : Component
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
