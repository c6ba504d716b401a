namespace BrenvoGames;

/// <summary>The kinds of task hint the tutorial shows.</summary>
public enum TaskGuideType
{
    None = 0,
    UnlockPoint = 1,
    CleanOreBag = 2,
    Mining = 3,
    CleanTable = 4,
    TakeFood = 5,
}
