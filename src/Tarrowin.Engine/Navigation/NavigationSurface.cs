using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// Put on a map's root: builds the walkable area from the colliders below it when it starts
/// (every object of the map is active by then) and makes it the world's current one. The
/// area goes away with the component.
/// </summary>
public sealed class NavigationSurface : Behaviour
{
    [FieldInfo("Edge of one grid cell in metres (0.1 to 0.25 suits the maps).")]
    public float CellSize = 0.2f;

    [FieldInfo("Clearance kept between an agent's centre and obstacles.")]
    public float AgentRadius = 0.25f;

    [FieldInfo("Obstacles higher than this over the ground do not block.")]
    public float AgentHeight = 1.8f;

    [FieldInfo("Obstacles lower than this over the ground do not block.")]
    public float MaxClimb = 0.1f;

    [FieldInfo("Name of the layer whose colliders are ground.")]
    public string GroundLayer = "Ground";

    /// <summary>The area built last, or null before the first build.</summary>
    public NavigationGrid? Grid { get; private set; }

    protected internal override void Start()
    {
        if (Grid == null) Build();
    }

    /// <summary>Builds (again) from the colliders as they are now.</summary>
    public NavigationGrid Build()
    {
        int layer = Layers.NameToLayer(GroundLayer);
        if (layer < 0) Log.Warning($"navigation surface on '{Transform.GetPath()}': unknown ground layer '{GroundLayer}'; only marked colliders are ground");
        var settings = new NavigationBuildSettings
        {
            CellSize = CellSize,
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            MaxClimb = MaxClimb,
            GroundLayerMask = layer < 0 ? 0 : 1 << layer,
        };
        var service = World.GetService<NavigationService>();
        Grid = NavigationGrid.Build(Transform, settings);
        service.Grid = Grid;
        if (Grid.WalkableCellCount == 0) Log.Warning($"navigation surface on '{Transform.GetPath()}' found no walkable ground");
        return Grid;
    }

    protected internal override void OnDestroy()
    {
        var service = World.GetService<NavigationService>();
        if (Grid != null && service.Grid == Grid) service.Grid = null;
    }
}
