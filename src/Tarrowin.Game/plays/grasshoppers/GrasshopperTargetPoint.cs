using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A landing point of a grasshopper area, guarding farms: an insect that sits on it for 3 s
/// withers the point's active farms, and a farm of a withered point that is unlocked later
/// withers at once. The end of the wave heals them.
/// </summary>
public sealed class GrasshopperTargetPoint : Behaviour
{
    public const float WitherSeconds = 3f;

    [FieldInfo("Ids of the farms the point guards, in order.")]
    public int[] FramsID = [];

    /// <summary>The insect that holds the point, or null.</summary>
    [NotSerialized]
    public Grasshopper? grasshopper;

    /// <summary>An insect sits on the point.</summary>
    [NotSerialized]
    public bool _canCetch;

    /// <summary>Seconds the insect has sat.</summary>
    [NotSerialized]
    public float time;

    [NotSerialized]
    public bool IsSick;

    [NotSerialized]
    public readonly List<Farm> farms = [];

    private Subscription _unlocks = Subscription.None;

    /// <summary>No live insect holds the point.</summary>
    public bool IsFree => grasshopper == null || !grasshopper.IsAlive() || grasshopper.TargetPoint != this;

    protected override void Awake() => _unlocks = GameEvents.UnlockBuilding.Subscribe(GameEntry.Event, OnUnlockBuilding);

    protected override void OnDestroy() => _unlocks.Dispose();

    protected override void Update()
    {
        if (farms.Count == 0) FindFarms();
        if (!_canCetch) return;
        time += World.Time.DeltaTime;
        if (time < WitherSeconds || IsSick) return;
        IsSick = true;
        foreach (var farm in farms)
            if (farm.IsAlive() && farm.SceneObject.ActiveInHierarchy) farm.Withered();
    }

    private void FindFarms()
    {
        var scene = ProcedureMain.Current?.GetGame()?.GetScene();
        if (scene == null) return;
        foreach (var id in FramsID)
        {
            if (scene.GetBuildingById(id) is not Farm farm) break;
            farms.Add(farm);
        }
    }

    public void OnUnlockBuilding(Building? building)
    {
        if (!IsSick || building is not Farm farm) return;
        if (farms.Contains(farm)) farm.Withered();
    }

    /// <summary>The point is reset at the start of a wave: no time sat, not sick.</summary>
    public void ResetPoint()
    {
        time = 0;
        IsSick = false;
        _canCetch = false;
        grasshopper = null;
    }

    /// <summary>The wave is over: the point is healthy and its farms recover.</summary>
    public void ClearGrasshopper()
    {
        IsSick = false;
        _canCetch = false;
        time = 0;
        grasshopper = null;
        foreach (var farm in farms)
            if (farm.IsAlive()) farm.GetHealthy();
    }
}
