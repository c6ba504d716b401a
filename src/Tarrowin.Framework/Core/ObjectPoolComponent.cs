namespace Tarrowin.Framework.Core;

/// <summary>A place in the registry for the framework's object pools (the game has its own); the game uses none of it, so it holds nothing.</summary>
public sealed class ObjectPoolComponent : FrameworkComponent
{
}
