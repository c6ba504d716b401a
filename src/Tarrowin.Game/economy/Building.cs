using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the work building at the root of every building of a map: its identity, its
/// post's manning record and the item protocol characters call (take one good, offer one good,
/// the put sound), one good at a time at most once per <see cref="TakeOrPutInterval"/> unless a
/// building says otherwise. The base building hands out and accepts nothing.
/// </summary>
public class Building : Behaviour
{
    [FieldInfo("The building's id, unique within its map.")]
    public int BuildingId;

    [FieldInfo("The kind of building (dining tables 40000, cash registers 50000).")]
    public int BuildingType;

    /// <summary>One good per call, at most once per interval at the same building; set again when the building wakes.</summary>
    [NotSerialized]
    public bool OnlyTakeOne = true;

    [FieldInfo("Seconds of game time between two one-at-a-time takes or puts by the same character.")]
    public float TakeOrPutInterval = 0.1f;

    /// <summary>The manning record of the building's post.</summary>
    [NotSerialized]
    public ChargedManager ChargedManager = new();

    protected override void Awake()
    {
        OnlyTakeOne = true;
        InitBuildData(false);
    }

    public virtual bool IsFull() => false;
    public virtual bool IsEmpty() => false;

    /// <summary>Offers a good: true when the building takes it into its care (the caller then drops it from its stack).</summary>
    public virtual bool PutItem(Item item, Action? action) => false;

    public virtual void PutSound() => SoundVolumeModule.Instance.PlaySound(10, SoundVolumeModule.SceneGroup, false, 0);

    /// <summary>The next good handed out, removed from the stock; null when there is none.</summary>
    public virtual Item? TakeItem() => null;

    public virtual Transform? GetWorkTrans() => null;
    public virtual SceneObject GetTakePoint() => SceneObject;

    public virtual float GetItemHeight(List<Item> items)
    {
        float h = 0;
        foreach (var item in items) h += item.Row?.Height ?? 0;
        return h;
    }

    /// <summary>Re-applies the building's level; the base building does nothing.</summary>
    public virtual void InitBuildData(bool needEffect) { }

    public virtual void ChangeModel() { }
}
