using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>A seat's fixed layout on its table: where the customer sits (also the seat's trigger volume) and where the dish lies.</summary>
public sealed class SitPoint
{
    public Transform? SitTransform;
    public Transform? EatTransform;
    public Transform? TrrigerArea;
}
