namespace BrenvoGames;

/// <summary>
/// The player's weapons and skins as stored, changed here only: the weapon and skin screens and
/// the main screen's weapon trials call these steps, each a whole change of the stored gear.
/// </summary>
public static class PlayerGear
{
    /// <summary>The weapons of the trials the main screen offers in the mine.</summary>
    public const int BigHammerId = 4, GuanDaoId = 5;

    /// <summary>Wears the weapon (stored at once).</summary>
    public static void EquipWeapon(int id) => Global.Instance.EquipedWeapon = id;

    /// <summary>
    /// Buys the weapon at its row's cash price: owned and worn from now on, its
    /// trial no longer offered, all in one save with the wallet that paid. Short of the price the
    /// device buzzes, a tip says so and nothing changes.
    /// </summary>
    public static GearPurchase BuyWeapon(int id)
    {
        if (GameEntry.DataTable?.GetDataTable<TBWeapon>()?.GetDataRow(id) is not { } row || row.PlayerLevel < 0 || !Paid((GetItemWay)row.Type))
            return GearPurchase.NotForSale;
        if (Global.Instance.GetWeapons().Contains(id)) return GearPurchase.AlreadyOwned;
        if (!GoodsPurchase.TryPay((GetItemWay)row.Type, row.Amount, CostType.CT_BUYWEAPON)) return GearPurchase.ShortOfMoney;
        OwnWeapon(id);
        return GearPurchase.Bought;
    }

    /// <summary>The rewarded video of a weapon sold for one was watched: the weapon is the player's, as <see cref="BuyWeapon"/> makes it.</summary>
    public static GearPurchase WeaponVideoWatched(int id)
    {
        if (GameEntry.DataTable?.GetDataTable<TBWeapon>()?.GetDataRow(id) is not { } row || row.PlayerLevel < 0 || (GetItemWay)row.Type != GetItemWay.Video)
            return GearPurchase.NotForSale;
        if (Global.Instance.GetWeapons().Contains(id)) return GearPurchase.AlreadyOwned;
        OwnWeapon(id);
        return GearPurchase.Bought;
    }

    private static void OwnWeapon(int id)
    {
        Global.Instance.WeaponBought(id);
        GameEvents.WeaponRefush.Raise(null, id);
    }

    /// <summary>
    /// Buys the skin at its row's cash price: owned from now on, in one save with
    /// the wallet that paid. Short of the price the device buzzes, a tip says so and nothing changes.
    /// </summary>
    public static GearPurchase BuySkin(int id)
    {
        if (GameEntry.DataTable?.GetDataTable<TBCloth>()?.GetDataRow(id) is not { } row || !Paid((GetItemWay)row.Type)) return GearPurchase.NotForSale;
        if (Global.Instance.GetSkins().Contains(id)) return GearPurchase.AlreadyOwned;
        if (!GoodsPurchase.TryPay((GetItemWay)row.Type, row.Amount, CostType.CT_BUYSKIN)) return GearPurchase.ShortOfMoney;
        Global.Instance.AddSkin(id, 1);
        return GearPurchase.Bought;
    }

    /// <summary>
    /// One rewarded video of a skin sold for videos was watched: one fewer is left (stored), and
    /// with the last the skin is the player's, its count saved with it in one save.
    /// </summary>
    public static GearPurchase SkinVideoWatched(int id)
    {
        if (GameEntry.DataTable?.GetDataTable<TBCloth>()?.GetDataRow(id) is not { } row || (GetItemWay)row.Type != GetItemWay.Video) return GearPurchase.NotForSale;
        var global = Global.Instance;
        if (global.GetSkins().Contains(id)) return GearPurchase.AlreadyOwned;
        if (!global.AddSkinVideo(id, global.GetSkinVideoCount(id) - 1)) return GearPurchase.VideoCounted;
        global.AddSkin(id, 2);
        return GearPurchase.Bought;
    }

    private static bool Paid(GetItemWay way) => way == GetItemWay.Cash;

    /// <summary>The trial button of this weapon has shown once (its marker does not show again).</summary>
    public static void TrialOffered(int weaponId)
    {
        var global = Global.Instance;
        if (weaponId == BigHammerId) global.HavedShowBigHammerBtn = true;
        else global.HavedShowGuanDaoBtn = true;
    }

    /// <summary>The trial of this weapon is over (it is not offered again); returns the weapon the player wears again.</summary>
    public static int TrialOver(int weaponId)
    {
        var global = Global.Instance;
        if (weaponId == BigHammerId) global.TryBigHammer = true;
        else global.TryGuanDao = true;
        return global.EquipedWeapon;
    }

    /// <summary>Wears the skin (stored at once; the character changes when the skin screen closes).</summary>
    public static void EquipSkin(int id)
    {
        if (Global.Instance.EquipedSkin != id) Global.Instance.EquipedSkin = id;
    }

    /// <summary>Wears this skin in place of a stored one the table does not have, owning it if need be.</summary>
    public static void WearInstead(int id)
    {
        if (!Global.Instance.GetSkins().Contains(id)) Global.Instance.AddSkin(id, 0);
        Global.Instance.EquipedSkin = id;
    }
}

/// <summary>How a purchase of gear went.</summary>
public enum GearPurchase
{
    /// <summary>Paid for (or earned with its last video) and stored with the wallet.</summary>
    Bought,
    /// <summary>A video counted; more are needed before the skin is the player's.</summary>
    VideoCounted,
    /// <summary>The price is more than the player holds: nothing changed.</summary>
    ShortOfMoney,
    /// <summary>The player owns it already: nothing changed.</summary>
    AlreadyOwned,
    /// <summary>No such row, locked, or not sold this way: nothing changed.</summary>
    NotForSale,
}
