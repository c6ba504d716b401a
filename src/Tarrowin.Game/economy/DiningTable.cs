using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for a dining table as its seats meet it: the kitchen that serves it and its seat
/// states, ticked every frame. Seating, the player's cleaning volume and levels come with the
/// economy.
/// </summary>
public class DiningTable : Building
{
    [FieldInfo("The kitchen that serves the table.")]
    public Kitchen? Kitchen;

    [NotSerialized]
    public readonly List<SitPointState> SitStates = [];

    public Kitchen? GetKitchen() => Kitchen;

    /// <summary>Builds one seat state per seat layout, all usable.</summary>
    public void InitSits(IEnumerable<SitPoint> points)
    {
        SitStates.Clear();
        foreach (var point in points)
        {
            var seat = new SitPointState
            {
                table = this, Point = point, TheCustomer = null, IsBusy = false, State = CleanState.CS_VERY_CLEAN,
                EatState = EatState.ES_NONE, IsLocked = false, Unlock = true,
            };
            seat.init();
            SitStates.Add(seat);
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        foreach (var seat in SitStates) seat.Update(dt);
    }
}
