using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>The report figure "weaponScreen": whether the weapon screen is open, the weapon equipped and the weapons owned.</summary>
public static class WeaponFigures
{
    static WeaponFigures() => RunReport.AddFigure("weaponScreen", () => new Dictionary<string, object>
    {
        ["open"] = GameEntry.UI?.HasUIForm(AssetUtility.GetUIFormAsset(WeaponUI.FormName)) == true,
        ["equiped"] = Global.Instance.EquipedWeapon,
        ["owned"] = Global.Instance.GetWeapons().ToArray(),
    });

    public static void Register() { }
}
