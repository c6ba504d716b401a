namespace Tarrowin.Framework.Core;

/// <summary>A place in the registry for the in-game debugger window; the game uses none of it, so it holds nothing.</summary>
public sealed class DebuggerComponent : FrameworkComponent
{
}
