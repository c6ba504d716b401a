namespace Tarrowin.Framework.Core;

/// <summary>A place in the registry for a tree of named run-time data; the game uses none of it, so it holds nothing.</summary>
public sealed class DataNodeComponent : FrameworkComponent
{
}
