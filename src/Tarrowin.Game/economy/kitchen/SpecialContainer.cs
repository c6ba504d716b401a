using System.Globalization;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A portion container: it holds one big good that is cut into portions. The big UFO fish
/// (item 1009) shows one piece per portion under its "Goods_UfoMeat" part; a piece is hidden
/// for each portion eaten.
/// </summary>
public sealed class SpecialContainer : FoodContainer
{
    public const int BigFish = 1009;

    /// <summary>Portions of a whole big good.</summary>
    public int Capacity;

    /// <summary>Portions left.</summary>
    public int Num = 1;

    public int FoodId => ItemList.Count > 0 ? ItemList[0].ItemId : -1;

    public SpecialContainer(Kitchen kitchen, FoodPoint point, int capacity) : base(kitchen, point, capacity) { }

    /// <summary>The portion count of a whole big good (constant row 6).</summary>
    public static int PortionCount => Game.GetConstInt(ConstId.UfoFishPortions) ?? 1;

    public override bool IsFull() => Capacity == Num;

    public override bool IsEmpty() => ItemList.Count == 0 || Num == 0;

    internal override bool PutItem(Item item, Action? action)
    {
        if (ItemList.Count > 0)
        {
            var old = ItemList[0];
            if (old.ItemId == BigFish) ShowAllPieces(old);
            Building.Recycle(old.go, old.Prefab);
            ItemList.Clear();
        }
        Fly(item, 0, action);
        ItemList.Add(item);
        if (item.ItemId == BigFish) Capacity = Num = PortionCount;
        GuideManager.Instance.ShowUfoGuideStep(GuideStep.GS_COOKUFO);
        return true;
    }

    public override bool ConsumeItem(Item item)
    {
        if (Num <= 0) return false;
        Num--;
        return true;
    }

    public override bool PreConsumeItem(out Item? value)
    {
        value = IsEmpty() ? null : ItemList[0];
        return value != null;
    }

    public override void AfterComsume(Item item)
    {
        if (item.ItemId != BigFish) return;
        GamePlayManager.Instance.IsHoldUFO = false;
        Capacity = PortionCount;
        if (Num < Capacity) SetPiece(item, Capacity - Num, false);
    }

    public Item? TakeItem()
    {
        if (ItemList.Count == 0) return null;
        var item = ItemList[0];
        ItemList.Clear();
        return item;
    }

    /// <summary>After loading: the first <see cref="Num"/> pieces from the highest number down are shown, the rest hidden.</summary>
    public void RestModel(Item item)
    {
        if (item.ItemId != BigFish) return;
        Capacity = PortionCount;
        int shown = 0;
        for (int piece = Capacity; piece >= 1; piece--) SetPiece(item, piece, shown++ < Num);
    }

    private static void SetPiece(Item item, int piece, bool active)
    {
        if (!item.go.IsAlive()) return;
        var name = "Goods_UfoMeat/UfoMeat_0" + piece.ToString(CultureInfo.InvariantCulture);
        item.go!.Transform.Find(name)?.SceneObject.SetActive(active);
    }

    private static void ShowAllPieces(Item item)
    {
        var meat = item.go.IsAlive() ? item.go!.Transform.Find("Goods_UfoMeat") : null;
        if (meat == null) return;
        for (int i = 0; i < meat.ChildCount; i++) meat.GetChild(i).SceneObject.SetActive(true);
    }
}
