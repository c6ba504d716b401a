namespace BrenvoGames;

/// <summary>
/// The asset names of the screens the world opens or asks about through its door
/// (<see cref="IScreenDoor"/>): written here once, and each of these screens takes its own
/// <c>FormName</c> from here. A screen the world never names keeps its name beside it.
/// </summary>
public static class ScreenNames
{
    public const string MainUI = "MainUI";
    public const string GuideUIForm = "GuideUIForm";
    public const string JoystickUI = "JoystickUI";
    public const string RichManTaxUI = "RichManTaxUI";
    public const string CommonTipUI = "CommonTipUI";
    public const string CommonDialogUI = "CommonDialogUI";
    /// <summary>The floating texts' form, which the game does not have (see <see cref="Game.ScreensWithoutForm"/>).</summary>
    public const string FloatingTextUI = "FloatingTextUI";
    public const string SceneSwitchUI = "SceneSwitchUI";
    public const string NewSceneUI = "NewSceneUI";
    public const string CommentBoxUI = "CommentBoxUI";
    public const string OfflineRewardUI = "OfflineRewardUI";
    public const string MeltingFurnaceUpUI = "MeltingFurnaceUpUI";
    public const string MeatShopUI = "MeatShopUI";
    public const string WeaponUI = "WeaponUI";
    public const string MineUpUi = "MineUpUi";
    public const string MineUpSucces = "MineUpSucces";
    public const string MiningBuffUI = "MiningBuffUI";
    public const string StagePlayUI = "StagePlayUI";
    public const string FishPlayUIPanel = "FishPlayUIPanel";
    public const string FishRewardUI = "FishRewardUI";
    public const string WondersPanel = "WondersPanel";
    public const string IllustratedHandbookUI = "IllustratedHandbookUI";
    public const string IllustratedHandbookTipUI = "IllustratedHandbookTipUI";
    public const string LuckyBagUI = "LuckyBagUI";
    public const string ReconnoiterResultUI = "ReconnoiterResultUI";

    /// <summary>A screen the code names that the game does not have (the main screen's upgrade button); see <see cref="Game.ScreensWithoutForm"/>.</summary>
    public const string UpgradeUI = "UpgradeUI";
}
