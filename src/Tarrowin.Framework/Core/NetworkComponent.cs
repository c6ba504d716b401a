namespace Tarrowin.Framework.Core;

/// <summary>A place in the registry for network channels; the game uses none of it, so it holds nothing.</summary>
public sealed class NetworkComponent : FrameworkComponent
{
}
