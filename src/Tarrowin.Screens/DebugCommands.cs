namespace BrenvoGames;

/// <summary>
/// The script commands and run-report figures of every room of the game, registered once before
/// a scripted run: the world's "debug" words, the guide's and the plays', and the screens' own.
/// It lives with the screens, the top of the game: each screen's commands and figures live
/// beside the screen, and the world, which cannot name a screen, registers only its own.
/// </summary>
[DebugWords]
public static class DebugCommands
{
    public static void Register()
    {
        WorldDebugCommands.Register();
        GuideDebugCommands.Register();
        PlaysDebugCommands.Register();
        MineDebugCommands.Register();
        AtmosphereFigures.Register();
        MainScreenDebugCommands.Register();
        FishingFigures.Register();
        StageDanceFigures.Register();
        InvestigationDebugCommands.Register();
        RichManTaxDebugCommands.Register();
        WeaponFigures.Register();
        LuckyBagFigures.Register();
        ClothFigures.Register();
        DebugPanelFigures.Register();
        WonderFigures.Register();
        ReviewFigures.Register();
        SceneSwitchFigures.Register();
        ScreenOverlaps.Register();
    }
}
