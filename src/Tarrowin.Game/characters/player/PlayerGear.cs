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

    /// <summary>A weapon bought: owned from now on, and its trial is no longer offered.</summary>
    public static void UnlockWeapon(int id)
    {
        var global = Global.Instance;
        global.AddWeapon(id);
        if (id == BigHammerId && !global.TryBigHammer) global.TryBigHammer = true;
        if (id >= GuanDaoId && !global.TryGuanDao) global.TryGuanDao = true;
        GameEvents.WeaponRefush.Raise(null, id);
    }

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
