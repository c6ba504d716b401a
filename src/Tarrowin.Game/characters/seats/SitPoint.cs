using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>A seat's fixed layout on its table: where the customer sits (also the seat's trigger volume) and where the dish lies.</summary>
public sealed class SitPoint
{
    [FieldInfo("Where the customer sits; the player cleans the seat standing here.")]
    public Transform? SitTransform;

    [FieldInfo("Where the dish and the leftovers are placed.")]
    public Transform? EatTransform;

    [FieldInfo("The seat's trigger area.")]
    public Transform? TrrigerArea;
}
