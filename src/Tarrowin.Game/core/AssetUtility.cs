/*
 * Builds full asset keys by joining a fixed folder, a short name and an extension, so callers pass
 * names without an extension. Nothing checks that the asset exists; a wrong name simply yields a
 * wrong key. Constant, below, holds the fixed names of UI groups and icons.
 */
namespace BrenvoGames;

/// <summary>The one place where asset keys are built from short names.</summary>
public static class AssetUtility
{
    /// <summary>The file extension of object templates, forms and scenes.</summary>
    public const string TemplateExtension = ".json";
    public const string SceneExtension = ".json";
    /// <summary>
    /// Ends with a slash because the helpers append a subfolder or name directly.
    /// </summary>
    public const string TemplateFolder = "Assets/GameAssets/Templates/";

    /// <summary>
    /// The flag changes only the extension: "Item" gives
    /// "Assets/GameAssets/Configs/Tables/Item.bytes" when true and "Item.txt" in the same folder
    /// when false.
    /// </summary>
    public static string GetDataTableAsset(string assetName, bool fromBytes) =>
        $"Assets/GameAssets/Configs/Tables/{assetName}.{(fromBytes ? "bytes" : "txt")}";

    public static string GetSceneAsset(string assetName) => "Assets/GameAssets/Scenes/" + assetName + SceneExtension;
    public static string GetMusicAsset(string assetName) => $"Assets/GameAssets/Sounds/Bgm/{assetName}.ogg";
    public static string GetSoundAsset(string assetName) => $"Assets/GameAssets/Sounds/{assetName}.ogg";
    public static string GetUIFormAsset(string assetName) => "Assets/GameAssets/UI/UIForms/" + assetName + TemplateExtension;
    /// <summary>
    /// UI sounds are .wav, unlike the .ogg of music and other sounds.
    /// </summary>
    public static string GetUISoundAsset(string assetName) => $"Assets/GameAssets/UI/UISounds/{assetName}.wav";
    public static string GetUIAtlas(string assetName) => $"Assets/GameAssets/UI/UIAtlas/{assetName}.png";
    public static string GetTexture(string assetName) => $"Assets/GameAssets/Textures/{assetName}.png";
    public static string GetPlayerAsset(string assetName) => TemplateFolder + "Characters/" + assetName + TemplateExtension;
    public static string GetItemAsset(string assetName) => TemplateFolder + "Items/" + assetName + TemplateExtension;
    public static string GetPreLoadAsset(string assetName) => TemplateFolder + "Preload/" + assetName + TemplateExtension;
    /// <summary>
    /// Adds no subfolder, so the name may carry one: "Items/Cup" gives the same key as
    /// GetItemAsset("Cup").
    /// </summary>
    public static string GetPrefabAsset(string assetName) => TemplateFolder + assetName + TemplateExtension;
    public static string GetStoneAsset(string assetName) => TemplateFolder + "Stone/" + assetName + TemplateExtension;
    public static string GetWeaponAsset(string assetName) => TemplateFolder + "Weapon/" + assetName + TemplateExtension;
    public static string GetSkillEffectAsset(string assetName) => TemplateFolder + "SkillEffect/" + assetName + TemplateExtension;
}

public static class Constant
{
    public static class UIGroupNames
    {
        public const string LowGroup = "Low";
        public const string DefaultGroup = "Default";
        public const string DialogGroup = "Dialog";
        public const string TipGroup = "Tip";
        public const string TopGroup = "Top";

        /// <summary>
        /// Order matters, since IndexOf returns positions in this array: Low is 0 and Top is 4.
        /// Inserting a group shifts those after it.
        /// </summary>
        public static readonly string[] All = [LowGroup, DefaultGroup, DialogGroup, TipGroup, TopGroup];

        /// <summary>
        /// Gives -1 for an unknown group; the match is case-sensitive.
        /// </summary>
        public static int IndexOf(string group) => Array.IndexOf(All, group);
    }

    /// <summary>
    /// These names carry a folder but no root or extension, so they are not complete keys like
    /// those built above.
    /// </summary>
    public static class IconAsset
    {
        public const string Icon_Cashier = "Icon/main_cashier_icon";
        public const string Icon_Wave = "Icon/main_locust_icon";
        public const string Icon_Unlock = "Icon/main_unlock_icon";
        public const string Icon_Eater = "Icon/tarrowin_eater_icon";
        public const string Icon_Richman = "Icon/main_money_icon";
        public const string Icon_Stage = "Icon/main_stage_icon";
        public const string Icon_Money = "Common/dq";
    }
}
