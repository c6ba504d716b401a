namespace Tarrowin.Framework.Resources;

/// <summary>
/// Where assets come from. Both modes read the asset store; the editor mode also skips the
/// start-up resource checks. Downloaded (updatable) resources are not offered.
/// </summary>
public enum ResourceMode
{
    Editor,
    Package,
}
