using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Entities;

/// <summary>
/// The entity registry. The game shows everything through its own pools, so the registry
/// stays empty and hiding all entities (done when a map is left) has nothing to hide.
/// </summary>
public sealed class EntityComponent : FrameworkComponent
{
    public int EntityCount => 0;

    public void HideAllLoadingEntities() { }

    public void HideAllLoadedEntities() { }
}
