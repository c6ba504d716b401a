namespace BrenvoGames;

/// <summary>
/// The rows of the table "Const" that the code reads, by the name in the row's Name column (a
/// data test keeps the two in step): <c>Game.GetConstInt(ConstId.BigEaterPortions)</c>. Each is
/// read at load in the form <see cref="FormOf"/> gives it.
/// </summary>
public static class ConstId
{
    /// <summary>Portions of one big fish.</summary>
    public const int UfoFishPortions = 6;

    /// <summary>Seconds between rich customers.</summary>
    public const int RichManInterval = 8;

    /// <summary>Seconds the rich customer's bubble stays.</summary>
    public const int RichManBubbleSeconds = 15;

    /// <summary>Cash of one note on the stage pile.</summary>
    public const int StageNoteValue = 10;

    /// <summary>Seconds between thieves.</summary>
    public const int ThiefInterval = 11;

    /// <summary>Investigation time range.</summary>
    public const int InvestigationSeconds = 12;

    /// <summary>Game seconds per half day.</summary>
    public const int HalfDaySeconds = 17;

    /// <summary>Hour the morning starts.</summary>
    public const int MorningStart = 21;

    /// <summary>Hour the morning ends.</summary>
    public const int MorningEnd = 22;

    /// <summary>Hour the dusk starts.</summary>
    public const int DuskStart = 23;

    /// <summary>Hour the dusk ends.</summary>
    public const int DuskEnd = 24;

    /// <summary>Hour the lamps go off.</summary>
    public const int LampsOff = 25;

    /// <summary>Hour the lamps come on.</summary>
    public const int LampsOn = 26;

    /// <summary>World position.</summary>
    public const int CoconutChickenSign = 27;

    /// <summary>Angry, bored, waiting percent.</summary>
    public const int MoodOdds = 28;

    /// <summary>Seconds between mood rolls.</summary>
    public const int MoodRollSeconds = 29;

    /// <summary>Percent.</summary>
    public const int DelightChance = 30;

    /// <summary>Seconds between big eaters.</summary>
    public const int BigEaterInterval = 31;

    /// <summary>Seconds the big eater's bubble stays.</summary>
    public const int BigEaterBubbleSeconds = 32;

    /// <summary>Portions one big eater eats.</summary>
    public const int BigEaterPortions = 33;

    /// <summary>Cooking seconds per portion.</summary>
    public const int BigEaterCookSeconds = 34;

    /// <summary>Eating seconds per portion.</summary>
    public const int BigEaterEatSeconds = 35;

    /// <summary>Dishes that always delight.</summary>
    public const int DelightDishes = 36;

    /// <summary>Seconds before the handbook's tip shows.</summary>
    public const int HandbookTipDelay = 37;

    /// <summary>Most comment rows the review board shows.</summary>
    public const int ReviewRows = 38;

    /// <summary>Seconds.</summary>
    public const int UfoFlightSeconds = 39;

    /// <summary>The lucky bag's five sector multipliers, "a|b|c|d|e".</summary>
    public const int LuckyBagMultipliers = 42;

    /// <summary>The lucky bag's arrow speed at the middle, degrees a second.</summary>
    public const int LuckyBagPointerSpeed = 43;

    /// <summary>What the arrow's speed loses for each degree off the middle.</summary>
    public const int LuckyBagPointerSlope = 44;

    /// <summary>Shortest paid absence.</summary>
    public const int OfflineMinSeconds = 40;

    /// <summary>Longest counted absence.</summary>
    public const int OfflineMaxSeconds = 41;

    /// <summary>Seconds between task hint checks.</summary>
    public const int TaskHintInterval = 45;

    /// <summary>Guide line time after a tap.</summary>
    public const int TaskHintLineSeconds = 46;

    /// <summary>Unlock point that starts the mine guide.</summary>
    public const int MineGuidePoint = 48;

    /// <summary>Seconds between two awards of the cash machine.</summary>
    public const int CashMachineCoolDown = 49;

    /// <summary>Seconds.</summary>
    public const int TaskHintLifetime = 50;

    /// <summary>Points where the interval changes.</summary>
    public const int TaskHintPoints = 51;

    /// <summary>Interval from each point on.</summary>
    public const int TaskHintIntervals = 52;

    /// <summary>Seconds the camera follows the thief.</summary>
    public const int ThiefCameraSeconds = 53;

    /// <summary>Seconds of a weapon trial.</summary>
    public const int WeaponTrialSeconds = 54;

    /// <summary>
    /// The form of a constant's value, read once when the table loads (<see cref="TBConst"/>): a
    /// row that does not hold its form stops the start-up. Every constant above has a form here
    /// other than <see cref="ConstForm.Text"/>; only rows the code never reads stay text.
    /// </summary>
    public static ConstForm FormOf(int id) => id switch
    {
        UfoFishPortions or StageNoteValue or RichManBubbleSeconds or HalfDaySeconds or DelightChance
            or BigEaterBubbleSeconds or BigEaterPortions or HandbookTipDelay or ReviewRows or UfoFlightSeconds
            or OfflineMinSeconds or OfflineMaxSeconds or LuckyBagPointerSpeed or LuckyBagPointerSlope
            or MineGuidePoint or CashMachineCoolDown or WeaponTrialSeconds => ConstForm.Whole,
        RichManInterval or ThiefInterval or MorningStart or MorningEnd or DuskStart or DuskEnd or LampsOff
            or LampsOn or BigEaterInterval or BigEaterCookSeconds or BigEaterEatSeconds or TaskHintInterval
            or TaskHintLineSeconds or TaskHintLifetime or ThiefCameraSeconds => ConstForm.Number,
        InvestigationSeconds or MoodRollSeconds => ConstForm.Pair,
        CoconutChickenSign => ConstForm.Point,
        MoodOdds or DelightDishes or LuckyBagMultipliers or TaskHintPoints => ConstForm.Ints,
        TaskHintIntervals => ConstForm.Floats,
        _ => ConstForm.Text,
    };
}

/// <summary>How a constant's value is read at load: one whole number, one number, a list, a pair or a point; text for a row the code does not read.</summary>
public enum ConstForm
{
    Text,
    Whole,
    Number,
    Ints,
    Floats,
    Pair,
    Point,
}
