using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// What the world keeps of the screens its rules wait for: each screen tells it as it opens and
/// as it closes, however it closes (its own button or the door), so the world never asks.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class ScreenToldStateTests
{
    public static readonly TheoryData<string, string, object?> Screens = new()
    {
        { MainForm.FormName, "Default", null },
        { LuckyBagUI.FormName, "Default", CurrencyType.Cash },
        { ReconnoiterResultUI.FormName, "Tip", null },
    };

    private static bool Told(string screen) => screen switch
    {
        MainForm.FormName => MainScreenState.IsShown,
        LuckyBagUI.FormName => LuckyBagOffer.IsShowing,
        _ => InvestigationCountdown.ResultShowing,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheWorldKnowsWhatTheScreenSaidOnOpeningAndClosing(string screen, string group, object? with)
    {
        using var run = new WorldRun();
        BrenvoGames.Game.Screens.Close(screen);
        Assert.False(Told(screen));
        BrenvoGames.Game.OpenForm(screen, group, with);
        Assert.True(Told(screen));
        run.Seconds(0.2f);
        Assert.True(Told(screen));
        BrenvoGames.Game.Screens.Close(screen);
        Assert.False(Told(screen));
    }
}
