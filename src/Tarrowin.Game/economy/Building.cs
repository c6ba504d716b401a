using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

/// <summary>
/// The base of every work building of a map: its identity, its current level row, the manning
/// state of its post and the item protocol through which characters put goods in and take goods
/// out. Characters never look for buildings: a building's trigger areas find the character and
/// ask it to put or take, and the character then calls the operations here. The base building
/// accepts nothing and hands out nothing.
/// </summary>
public class Building : Behaviour
{
    [FieldInfo("The building's id, unique within its map: the key of the registry, of its levels and of its saved stock.")]
    public int BuildingId;

    [FieldInfo("The kind of building, one of the values declared in BuildingKinds: farms 10000-10003, factory 11000, generator 12000, play spot 14000, fishing 20000, kitchen 30000, dining table 40000, register 50000, trash bin 90000.")]
    public int BuildingType;

    [FieldInfo("The camera flies to the building when the point that opens it is paid (a station that stands away from its pay spot).")]
    public bool ShowOnUnlock;

    [FieldInfo("Standing points; nothing reads them.")]
    public List<Transform> StayPoints = [];

    /// <summary>One good per call, at most once per interval at the same building; set again when the building wakes.</summary>
    [NotSerialized]
    public bool OnlyTakeOne = true;

    [FieldInfo("Seconds of game time between two one-at-a-time takes or puts by the same character.")]
    public float TakeOrPutInterval = 0.1f;

    [NotSerialized] protected Game? game;
    [NotSerialized] protected Scene? scene;

    /// <summary>The row of the building's current level; null until a level row is found.</summary>
    [NotSerialized]
    public TBBuildUpgradeBase? Base;

    /// <summary>The manning state of the building's post.</summary>
    [NotSerialized]
    public ChargedManager ChargedManager = new();

    [NotSerialized]
    public DataTable<TBItemBase>? ItemBaseTable;

    [NotSerialized] protected int sceneId;
    [NotSerialized] protected List<LackItem> lackItemList = [];

    protected override void Awake()
    {
        lackItemList = [];
        OnlyTakeOne = true;
        ItemBaseTable = GameEntry.DataTable?.GetDataTable<TBItemBase>();
        game = ProcedureMain.Current?.GetGame();
        scene = game?.GetScene();
        sceneId = game?.SceneId ?? 0;
        InitBuildData(false);
    }

    public virtual bool IsFull() => false;
    public virtual bool IsEmpty() => false;

    /// <summary>Offers a good: true when the building takes it into its care (the caller then drops it from its stack); <paramref name="action"/> runs once the good has landed.</summary>
    public virtual bool PutItem(Item item, Action? action) => false;

    public virtual void PutSound() => SoundVolumeModule.Instance.PlaySound(10, SoundVolumeModule.SceneGroup, false, 0);

    /// <summary>The next good handed out, removed from the stock; null when there is none.</summary>
    public virtual Item? TakeItem() => null;

    public virtual List<LackItem>? GetLackItem() => null;
    public virtual int GetLackWeight() => 0;
    public virtual Transform? GetWorkTrans() => null;
    public virtual SceneObject GetTakePoint() => SceneObject;

    public virtual float GetItemHeight(List<Item> items)
    {
        float h = 0;
        foreach (var item in items) h += ItemRow(item.ItemId)?.Height ?? 0;
        return h;
    }

    /// <summary>Re-applies the building's level; the base building does nothing.</summary>
    public virtual void InitBuildData(bool needEffect) { }

    public virtual void ChangeModel() { }

    // ---- shared helpers of the buildings ----

    protected TBItemBase? ItemRow(int itemId) =>
        (ItemBaseTable ?? GameEntry.DataTable?.GetDataTable<TBItemBase>())?.GetDataRow(itemId);

    /// <summary>The level row of <paramref name="levelOf"/> on this map, or null when it has no level (-1) or no row.</summary>
    protected static TBBuildUpgradeBase? LevelRow(int levelOf, out bool hasLevel)
    {
        int lv = BuildingModule.Instance.GetBuildingLv(levelOf);
        hasLevel = lv != -1;
        return hasLevel ? BuildingModule.Instance.GetBuildBaseData(levelOf, lv) : null;
    }

    /// <summary>
    /// Swaps the current model under the child "prefab" for a pooled copy of <paramref name="template"/>,
    /// in the old model's place, and tells the day/night tint about it.
    /// </summary>
    protected void SwapModel(string template)
    {
        if (string.IsNullOrEmpty(template)) return;
        var holder = Transform.Find("prefab");
        if (holder == null) return;
        var pool = SimplePool.Instance.GetPool(template);
        if (pool == null)
        {
            Log.Warning($"building {BuildingId}: no model pool \"{template}\"");
            return;
        }
        Vector3 position = Vector3.Zero, scale = Vector3.One;
        Quaternion rotation = Quaternion.Identity;
        if (holder.ChildCount > 0)
        {
            var old = holder.GetChild(0);
            if (old.SceneObject.Name == template) return; // the level shows the model it already has
            position = old.LocalPosition;
            rotation = old.LocalRotation;
            scale = old.LocalScale;
            old.SceneObject.World.Destroy(old.SceneObject);
        }
        var model = pool.Spawn(true);
        model.Transform.SetParent(holder, false);
        model.Transform.LocalPosition = position;
        model.Transform.LocalRotation = rotation;
        model.Transform.LocalScale = scale;
        GameEvents.BuildingChangeModel.Raise(this, model);
    }

    /// <summary>The level-up effect at the building, shown for the constant's time.</summary>
    protected void ShowLevelUpEffect()
    {
        float duration = GameEntry.Constant?.ConstantData.BuildLvUpEffectDuration ?? 2f;
        var at = Transform.Position;
        var art = Base?.EffectsValues;
        EntityHelper.ShowSimpleEffect(EntityHelper.BuildLevelUpEffect, duration, go =>
        {
            go.Transform.Position = at;
            go.Transform.LocalScale = Vector3.One;
            // The level row's art on the effect, in its building variant.
            EntityHelper.ReloadEffectAttr(go, art, UnlockType.BuildLvUp);
        }, 1);
    }

    /// <summary>Returns a good's object to the pool of its name, or destroys it when there is no such pool.</summary>
    internal static void Recycle(SceneObject? go, string? poolName)
    {
        if (!go.IsAlive()) return;
        var pool = string.IsNullOrEmpty(poolName) ? null : SimplePool.Instance.GetPool(poolName!);
        if (pool != null) pool.Recycle(go);
        else go!.World.Destroy(go);
    }
}
