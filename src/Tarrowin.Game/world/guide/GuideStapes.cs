namespace BrenvoGames;

/// <summary>
/// The values of the stored guide step (<see cref="Global.GuideStape"/>, the run report's
/// "guideStep"): the tutorial's steps, then the mine guide's. Each step waits for its action;
/// when it happens the guide moves to the next one (<see cref="GuideManager.ShowNextInGuide"/>,
/// <see cref="GuideManager.ShowNextMineGuide"/>). The analytics milestones are <see cref="GuideStep"/>.
/// </summary>
public static class GuideStapes
{
    /// <summary>A new game: the tutorial starts when the first pay spot is laid out.</summary>
    public const int NotStarted = -1;
    public const int UnlockFirstTable = 0;
    public const int TakeFood = 1;
    public const int PutFood = 2;
    public const int Cook = 3;
    public const int Eat = 4;
    public const int Clean = 5;
    public const int CollectCash = 6;
    /// <summary>The tutorial is over; steps below it are the tutorial's.</summary>
    public const int TutorialDone = 7;

    public const int MineStart = 10;
    public const int ClickTransfer = 11;
    public const int ReachStone = 12;
    public const int BreakStone = 13;
    public const int GatherOre = 14;
    public const int TransferBack = 15;
    public const int MineTip = 16;
    /// <summary>The mine guide is over.</summary>
    public const int MineDone = 17;
}
