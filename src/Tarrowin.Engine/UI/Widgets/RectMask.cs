namespace Tarrowin.Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle (on screen: the bounding box of its
/// corners); the pointer does not hit clipped parts either. The desktop clips with scissor rectangles.
/// </summary>
public sealed class RectMask : UiSettingComponent
{
}
