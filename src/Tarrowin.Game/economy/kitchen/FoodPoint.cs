using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>One slot of a kitchen for one kind of raw good, laid out on the kitchen's scene object.</summary>
[Serializable]
public sealed class FoodPoint
{
    [FieldInfo("The slot's visible object; shown only while the slot is unlocked.")]
    public Transform? Point;

    [FieldInfo("The slot accepts goods and counts for carriers.")]
    public bool IsUnlock;

    [FieldInfo("The ItemBase id of the good the slot is for.")]
    public int FoodId;

    [FieldInfo("The good's ItemGroup; set when the kitchen wakes.")]
    public int GroupId;

    [FieldInfo("The anchor under which the goods pile up.")]
    public Transform? Foods;

    [FieldInfo("How many goods the slot holds; set from the kitchen's level.")]
    public int Capacity;
}
