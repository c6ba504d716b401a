using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Leads from a character's collider object back to the character that owns it. Its shapes, and
/// what it carries, are no model in front of a sign (see <see cref="ScreenOverlaps.ModelInFront"/>):
/// the lines of sight ask again about them when it comes and goes.
/// </summary>
public sealed class LinkRole : Behaviour
{
    [NotSerialized]
    public Role? Owner;

    protected override void OnEnable() => World.FindService<ShapeSight>()?.Reconsider(Transform);

    protected override void OnDisable() => World.FindService<ShapeSight>()?.Reconsider(Transform);
}
