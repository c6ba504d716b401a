namespace Tarrowin.Engine.UI;

/// <summary>
/// Marks a screen-space canvas as taking pointer input: only graphics whose nearest canvas
/// carries an enabled raycaster can be hit.
/// </summary>
public sealed class GraphicRaycaster : UiSettingComponent
{
}
