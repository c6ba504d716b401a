namespace Tarrowin.Framework.Core;

/// <summary>A place in the registry for packed virtual file systems; the game uses none of it, so it holds nothing.</summary>
public sealed class FileSystemComponent : FrameworkComponent
{
}
