using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>One carried or stored good: its item row, its pooled object and the pool the object goes back to.</summary>
public sealed class Item
{
    public int ItemId;
    public SceneObject? go;
    public string Prefab = "";

    public Item() { }

    public Item(int itemId, SceneObject? go, string prefab)
    {
        ItemId = itemId;
        this.go = go;
        Prefab = prefab;
    }

    /// <summary>The good's item row, or null when the table has none.</summary>
    public TBItemBase? Row => GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(ItemId);

    /// <summary>Spawns a good of that row from the pool its row names; null when the row or the pool is missing.</summary>
    public static Item? Spawn(int itemId)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(itemId);
        if (row == null || string.IsNullOrEmpty(row.Prefab)) return null;
        var pool = SimplePool.Instance.GetPool(row.Prefab);
        if (pool == null) return null;
        return new Item(itemId, pool.Spawn(true), row.Prefab);
    }
}
