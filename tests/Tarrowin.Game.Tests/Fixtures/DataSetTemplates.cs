namespace Tarrowin.Game.Tests;

/// <summary>
/// The object templates the shipped rows name, as "folder/name" under the template folder (building
/// and chair models lie in the folder itself). Whoever builds the templates checks against this list;
/// the data test checks that the rows name exactly these.
/// </summary>
public static class DataSetTemplates
{
    public static readonly IReadOnlyList<string> All =
    [
        // goods, dishes and the bill (ItemBase.Prefab)
        "Items/Cash", "Items/Goods_Apple", "Items/Goods_Corn", "Items/Goods_Tomato", "Items/Goods_Lemon",
        "Items/Goods_UfoFish", "Items/Goods_Salmon", "Items/Goods_Beef", "Items/Dish_AppleJuice", "Items/Dish_Lemonade",
        "Items/Dish_GrilledCorn", "Items/Dish_TomatoSoup", "Items/Dish_GrilledSalmon", "Items/Dish_FishPlatter",
        "Items/Goods_Ice", "Items/Goods_Sorbet", "Items/Goods_Chicken", "Items/Dish_GrilledChicken", "Items/Dish_ShavedIce",
        "Items/Dish_LemonSorbet", "Items/Dish_BeefStew",
        // every character model (CharacterPrefab.Prefab)
        "Characters/Customer_Man01", "Characters/Customer_Woman01", "Characters/Customer_Kid01",
        "Characters/Customer_Grandpa01", "Characters/Customer_Tourist01", "Characters/Customer_Surfer01",
        "Characters/RichMan", "Characters/BigMan", "Characters/Staff_Cashier", "Characters/Staff_Carrier",
        "Characters/Staff_Cook", "Characters/Staff_Cleaner", "Characters/Staff_Fisher", "Characters/Staff_Robot", "Characters/Thief",
        "Characters/Viewer_01", "Characters/Viewer_02", "Characters/Player_Default", "Characters/Player_Sailor",
        "Characters/Player_Pirate", "Characters/Player_Astronaut",
        // weapon props (Weapon.Prefab)
        "Weapon/Weapon_Pickaxe", "Weapon/Weapon_IronPickaxe", "Weapon/Weapon_Drill", "Weapon/Weapon_BigHammer",
        "Weapon/Weapon_GuanDao",
        // skill effects (EffectPrefab.Prefab)
        "SkillEffect/Skill_PickaxeHit", "SkillEffect/Skill_DrillSpark", "SkillEffect/Skill_HammerQuake",
        "SkillEffect/Skill_BladeSlash",
        // stone stages (Mine: Stone_{type}_{1..State}) and gems (Addition.Prefab)
        "Stone/Stone_100_1", "Stone/Stone_100_2", "Stone/Stone_100_3",
        "Stone/Stone_101_1", "Stone/Stone_101_2", "Stone/Stone_101_3",
        "Stone/Stone_102_1", "Stone/Stone_102_2", "Stone/Stone_102_3",
        "Stone/Stone_103_1", "Stone/Stone_103_2", "Stone/Stone_103_3", "Stone/Stone_103_4",
        "Stone/Stone_9999_1", "Stone/Stone_9998_1", "Stone/Stone_9997_1",
        "Stone/Gem_Red", "Stone/Gem_Yellow", "Stone/Gem_Blue",
        // buff effects that follow the player (Buff.BuffEffects)
        "Preload/Buff_Attack", "Preload/Buff_AttackSpeed", "Preload/Buff_AttackArea", "Preload/Buff_Strength",
        // building and chair models per level (BuildUpgradeBase.BuildPrefabs, ChairPrefabs)
        "JuiceBar_Lv1", "JuiceBar_Lv2", "JuiceBar_Lv3", "Grill_Lv1", "Grill_Lv2", "Grill_Lv3",
        "FishGrill_Lv1", "FishGrill_Lv2", "FishGrill_Lv3", "Chair_Beach_Lv1", "Chair_Beach_Lv2", "Chair_Beach_Lv3",
        "SoupKitchen_Lv1", "SoupKitchen_Lv2", "SoupKitchen_Lv3", "LemonadeStand_Lv1", "LemonadeStand_Lv2",
        "LemonadeStand_Lv3", "SashimiCounter_Lv1", "SashimiCounter_Lv2", "SashimiCounter_Lv3",
        "Chair_Harbour_Lv1", "Chair_Harbour_Lv2", "Chair_Harbour_Lv3",
    ];

    /// <summary>Fixed preloads (made by the preload list, not by rows) whose names the rows use as pools.</summary>
    public static readonly IReadOnlyList<string> PreloadsNamedByRows =
    [
        "DirtyItem",
        "Stone_100_Attacked_S", "Stone_100_Attacked_L", "Stone_101_Attacked_S", "Stone_101_Attacked_L",
        "Stone_102_Attacked_S", "Stone_102_Attacked_L", "Stone_103_Attacked_S", "Stone_103_Attacked_L",
        "SpecialStone01_Attacked", "SpecialStone02_Attacked", "SpecialStone03_Attacked",
        "SpecialStonelei01", "SpecialStonelei02", "SpecialStonelei03",
    ];

    /// <summary>The templates the rows of a data set name, derived the way the preload asks for them.</summary>
    public static SortedSet<string> NamedBy(DataSet data)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var r in data.Items.Rows) names.Add("Items/" + r.Prefab);
        foreach (var r in data.CharacterPrefabs.Rows) names.Add("Characters/" + r.Prefab);
        foreach (var r in data.Weapons.Rows) names.Add("Weapon/" + r.Prefab);
        foreach (var r in data.EffectPrefabs.Rows) names.Add("SkillEffect/" + r.Prefab);
        foreach (var r in data.Additions.Rows) names.Add("Stone/" + r.Prefab);
        foreach (var r in data.Mines.Rows)
            for (int s = 1; s <= r.State; s++) names.Add($"Stone/Stone_{r.StoneType}_{s}");
        foreach (var r in data.Buffs.Rows)
            if (r.BuffEffects.Length > 0) names.Add("Preload/" + r.BuffEffects);
        foreach (var r in data.BuildUpgrades.Rows)
        {
            // A factory's rows change no model: their cells stay empty, and the preload skips them.
            if (r.BuildPrefabs.Length > 0) names.Add(r.BuildPrefabs);
            if (r.ChairPrefabs.Length > 0) names.Add(r.ChairPrefabs);
        }
        return names;
    }

    /// <summary>Pools named by rows that must come from the fixed preloads.</summary>
    public static SortedSet<string> PreloadsNamedBy(DataSet data)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var r in data.Items.Rows)
            if (r.GarbagePrefab.Length > 0) names.Add(r.GarbagePrefab);
        foreach (var r in data.Mines.Rows)
        {
            if (r.HitEffect.Length > 0) names.Add(r.HitEffect);
            if (r.HitChangeStateEffect.Length > 0) names.Add(r.HitChangeStateEffect);
        }
        foreach (var r in data.Additions.Rows)
            if (r.Effects.Length > 0) names.Add(r.Effects);
        return names;
    }
}
