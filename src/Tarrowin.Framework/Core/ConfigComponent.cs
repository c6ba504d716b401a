namespace Tarrowin.Framework.Core;

/// <summary>A place in the registry for settings read from configuration files; the game uses none of it, so it holds nothing.</summary>
public sealed class ConfigComponent : FrameworkComponent
{
}
