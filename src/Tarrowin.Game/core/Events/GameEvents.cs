using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The catalogue of the game's events: for every id of CustomEventType that something uses, what it
// carries, how to raise it (Raise queues it for the event pool's next update, RaiseNow delivers it
// at once), how to listen to it (Subscribe hands the handler the typed items and returns what
// unsubscribes) and how a raw record reads. Each entry is one declaration (GameEvent.cs); only
// the declarations know the payload's layout: callers never build or index payload arrays, so a
// new item is added here and the compiler finds every raise and every handler. Records are reused
// after delivery; a handler gets the items, never the record.
//
// The catalogue says what is true of each id: an entry both raised and heard has no mark; an
// entry raised that nothing hears, or heard that nothing raises, carries [NothingHears] or
// [NothingRaises] with the reason; an id that nothing raises nor hears has no entry and is listed
// in Unused. A test holds the marks to the code.

/// <summary>The typed raise and read of every game event.</summary>
public static partial class GameEvents
{
    /// <summary>An entry that is raised and that nothing listens to: a raise delivers to no one.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class NothingHearsAttribute(string why) : Attribute
    {
        public string Why { get; } = why;
    }

    /// <summary>An entry that is listened to and that nothing raises: its handlers never run in play.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class NothingRaisesAttribute(string why) : Attribute
    {
        public string Why { get; } = why;
    }

    /// <summary>
    /// The ids that nothing raises and nothing hears. They keep their numbers (the ids after them
    /// are fixed) and have no entry: one that comes into use gets its entry here first.
    /// </summary>
    public static readonly IReadOnlyList<CustomEventType> Unused =
    [
        CustomEventType.StealStart,
        CustomEventType.ShowBigFishAnimation,
        CustomEventType.GuideTakeFishing,
        CustomEventType.GuidePutFishing,
        CustomEventType.GuideCook,
        CustomEventType.GuideEatEnd,
        CustomEventType.GuideClean,
        CustomEventType.GuideTakeMoney,
        CustomEventType.WonderUnlock,
        CustomEventType.HideGuideContent,
    ];

    /// <summary>A pay spot was paid in full.</summary>
    public static readonly GameEvent<int?, int> Unlock = new(CustomEventType.Unlock);

    /// <summary>A currency amount changed (the wallet shows it again).</summary>
    public static readonly GameEvent<CostType, CurrencyType?> RefreshCash = new(CustomEventType.RefreshCash);

    /// <summary>A paid pay spot showed one of its buildings (null when the map lacks it).</summary>
    public static readonly GameEvent<Building?> UnlockBuilding = new(CustomEventType.UnlockBuilding);

    /// <summary>The fishing play's button shows or hides.</summary>
    public static readonly GameEvent<bool> CE_FishPlay = new(CustomEventType.CE_FishPlay);

    /// <summary>A skin may be tried for free.</summary>
    [NothingRaises("the main screen would show the skin button and its \"new\" mark")]
    public static readonly GameEvent FreeUnlockSkin = new(CustomEventType.FreeUnlockSkin);

    /// <summary>The player stepped on the map-switch pad.</summary>
    public static readonly GameEvent SceneSwitchTrri = new(CustomEventType.SceneSwitchTrri);

    /// <summary>The pay spots changed: a point was paid or the progress was rebuilt.</summary>
    public static readonly GameEvent CheckPointUnlock = new(CustomEventType.CheckPointUnlock);

    /// <summary>A big eater sat down.</summary>
    public static readonly GameEvent<Customer?> ShowStomachTaxUI = new(CustomEventType.ShowStomachTaxUI);

    /// <summary>The cash stack shows.</summary>
    [NothingRaises("the tax bubbles would offer a falling-cash drop point for a video")]
    public static readonly GameEvent ShowCashStack = new(CustomEventType.ShowCashStack);

    /// <summary>A thief got away with the register's money.</summary>
    public static readonly GameEvent StealSucced = new(CustomEventType.StealSucced);

    /// <summary>The detective's cut-scene starts.</summary>
    public static readonly GameEvent DetectiveComing = new(CustomEventType.DetectiveComing);

    /// <summary>The investigation starts (after the cut-scene).</summary>
    public static readonly GameEvent StartInvestigation = new(CustomEventType.StartInvestigation);

    /// <summary>The investigation ended with the cash it recovered.</summary>
    public static readonly GameEvent<int> EndInvestigation = new(CustomEventType.EndInvestigation);

    /// <summary>The sunbathing play starts or ends.</summary>
    public static readonly GameEvent<bool> SunBathing = new(CustomEventType.SunBathing);

    /// <summary>
    /// Money arrives on the main screen: amount, source, currency, and its claim, which the main
    /// screen credits and which carries the stored record that pairs with it (a gift's taken flag),
    /// saved with the credit. A reward already in the wallet (and saved where it was won) is raised
    /// <c>credited</c>: it is only shown.
    /// </summary>
    public static readonly GotTaxEvent GotTax = new();

    /// <summary>A rich customer sat down.</summary>
    public static readonly GameEvent<Customer?> ShowTaxUI = new(CustomEventType.ShowTaxUI);

    /// <summary>Money flies to the wallet from a point of the world.</summary>
    public static readonly GotStayTaxEvent GotStayTax = new();

    /// <summary>A map switch begins, to this map.</summary>
    public static readonly GameEvent<int?> ChangeScene = new(CustomEventType.ChangeScene);

    /// <summary>The main screen opened; the rects of its buttons the guide points at.</summary>
    [NothingHears("raised as the main screen opens, with the rectangles of its buttons; the guide overlay does not take them")]
    public static readonly GameEvent<RectTransform?, RectTransform?, RectTransform?, RectTransform?, RectTransform?> OpenMainUI = new(CustomEventType.OpenMainUI);

    /// <summary>A map finished loading and its player exists.</summary>
    public static readonly GameEvent LoadedResource = new(CustomEventType.LoadedResource);

    /// <summary>Tutorial: fishing.</summary>
    [NothingHears("raised by the pier when a catch ends at tutorial step 2")]
    public static readonly GameEvent GuideFishing = new(CustomEventType.GuideFishing);

    /// <summary>Tutorial: a fish was added.</summary>
    [NothingHears("raised by the pier when a second fish lands at tutorial step 3")]
    public static readonly GameEvent GuideFishingADD = new(CustomEventType.GuideFishingADD);

    /// <summary>Tutorial: the bills were collected.</summary>
    public static readonly GameEvent GuideCashing = new(CustomEventType.GuideCashing);

    /// <summary>The guide overlay shows the current tutorial step.</summary>
    public static readonly GameEvent ShowInGuide = new(CustomEventType.ShowInGuide);

    /// <summary>The guide line and word show (with the word and the target) or hide.</summary>
    public static readonly ShowGuideEvent ShowGuide = new();

    /// <summary>The task hint shows or hides.</summary>
    public static readonly GameEvent<bool> ShowTaskeGuide = new(CustomEventType.ShowTaskeGuide);

    /// <summary>The mine guide shows its current step.</summary>
    public static readonly GameEvent ShowMineGuide = new(CustomEventType.ShowMineGuide);

    /// <summary>A bubble over a world object: id, target, icon, hide test, duration, arrow-hide test.</summary>
    public static readonly GameEvent<int?, Transform?, string?, Func<bool>?, float, Func<bool>?> CreateBubble = new(CustomEventType.CreateBubble);

    /// <summary>A bubble goes.</summary>
    public static readonly GameEvent<int?> RemoveBubble = new(CustomEventType.RemoveBubble);

    /// <summary>An arrow to a point: id, small or not, the point, hide test.</summary>
    public static readonly GameEvent<int?, bool, Vector3?, Func<bool>?> CreateArrow = new(CustomEventType.CreateArrow);

    /// <summary>An arrow goes.</summary>
    public static readonly GameEvent<int?> RemoveArrow = new(CustomEventType.RemoveArrow);

    /// <summary>The firework play starts (with or without its wonder) or ends.</summary>
    public static readonly FireWorkEvent FireWork = new();

    /// <summary>The fireworks camera arrived (true) or the show ended (false).</summary>
    [NothingHears("raised as the fireworks' camera reaches the sky (true) and as the cut-scene ends (false)")]
    public static readonly GameEvent<bool> FireWorkProgress = new(CustomEventType.FireWorkProgress);

    /// <summary>Day and night are set up for the map.</summary>
    public static readonly GameEvent DayAndNightIsInit = new(CustomEventType.DayAndNightIsInit);

    /// <summary>Day turned to night or back: the new day flag.</summary>
    public static readonly GameEvent<bool> DayAndNightSwitch = new(CustomEventType.DayAndNightSwitch, fallback1: true);

    /// <summary>A special play was unlocked: the object it shows (null for plays without one).</summary>
    public static readonly GameEvent<Transform?> SpecailPlayUnlock = new(CustomEventType.SpecailPlayUnlock);

    /// <summary>A building put up the model of its level.</summary>
    public static readonly GameEvent<SceneObject?> BuildingChangeModel = new(CustomEventType.BuildingChangeModel);

    /// <summary>A kitchen's food slot opened.</summary>
    public static readonly GameEvent<Transform?> FoodContainerUnlock = new(CustomEventType.FoodContainerUnlock);

    /// <summary>The language changed.</summary>
    public static readonly GameEvent LangugeChange = new(CustomEventType.LangugeChange);

    /// <summary>The mine tip starts again.</summary>
    [NothingHears("raised as a map loads and as the player's or the mine's level changes; no sign of the mine redraws on it")]
    public static readonly GameEvent ResetMineTip = new(CustomEventType.ResetMineTip);

    /// <summary>A grasshopper wave comes in this many seconds.</summary>
    public static readonly GameEvent<int> GrasshopperWarming = new(CustomEventType.GrasshopperWarming);

    /// <summary>Meat was bought on the meat stall screen: the meat's item id and the pieces bought.</summary>
    public static readonly GameEvent<int, int> BuyMeat = new(CustomEventType.BuyMeat);

    /// <summary>The handbook's button shows or hides.</summary>
    public static readonly GameEvent<bool> UnlockIllustratedHandbook = new(CustomEventType.UnlockIllustratedHandbook);

    /// <summary>The handbook's new-entry sign shows or hides.</summary>
    public static readonly GameEvent<bool> IllustratedHandbookSign = new(CustomEventType.IllustratedHandbookSign);

    /// <summary>A mine buff started: its id and the running buff.</summary>
    public static readonly GameEvent<int, Buff?> ShowMineBuff = new(CustomEventType.ShowMineBuff);

    /// <summary>A timed clone left; its button may show again.</summary>
    public static readonly GameEvent<Npc?> ShowSuperStaff = new(CustomEventType.ShowSuperStaff);

    /// <summary>The timed clones started working.</summary>
    public static readonly GameEvent SuperStaffStartWork = new(CustomEventType.SuperStaffStartWork);

    /// <summary>The player entered the mine.</summary>
    public static readonly GameEvent EnterMountainArea = new(CustomEventType.EnterMountainArea);

    /// <summary>The player left the mine.</summary>
    public static readonly GameEvent LeaveMountainArea = new(CustomEventType.LeaveMountainArea);

    /// <summary>The strengthened customer offer changed.</summary>
    public static readonly GameEvent StrengerCustomer = new(CustomEventType.StrengerCustomer);

    /// <summary>The player's stack became full or stopped being full.</summary>
    public static readonly GameEvent<bool> TakeMax = new(CustomEventType.TakeMax);

    /// <summary>The big hammer may be tried.</summary>
    public static readonly GameEvent BigHammerWeaponTry = new(CustomEventType.BigHammerWeaponTry);

    /// <summary>A weapon changed.</summary>
    public static readonly GameEvent<int> WeaponRefush = new(CustomEventType.WeaponRefush);

    /// <summary>The mine's transfer button follows its rule again.</summary>
    public static readonly GameEvent ShowTransfer = new(CustomEventType.ShowTransfer);

    /// <summary>The transfer button's guide effect shows or hides.</summary>
    public static readonly GameEvent<bool> ShowTransferEffect = new(CustomEventType.ShowTransferEffect);

    /// <summary>The main screen's content shows or hides: a play's camera takes the whole screen while it runs.</summary>
    public static readonly GameEvent<bool> ShowMainContent = new(CustomEventType.ShowMainContent, fallback1: true);

    /// <summary>The stage show is over: its dance screen closes.</summary>
    public static readonly GameEvent StagePlayOver = new(CustomEventType.StagePlayOver);

    /// <summary>The handbook's tip card closes to make room for the next one (it is not the player closing it).</summary>
    public static readonly GameEvent IllustratedHandbookTipClose = new(CustomEventType.IllustratedHandbookTipClose);

    /// <summary>The entry of <see cref="GotTax"/>: its last items may be left out.</summary>
    /// <remarks>The raise makes the fourth item, the reward's claim (<see cref="RewardClaim"/>), from the rest.</remarks>
    public sealed class GotTaxEvent() : GameEvent<int, CostType, CurrencyType, RewardClaim?>(CustomEventType.GotTax, fallback3: CurrencyType.Cash)
    {
        public void Raise(object? sender, int money, CostType cost, CurrencyType currency, StoredValue? paired = null, bool credited = false) =>
            base.Raise(sender, money, cost, currency, new RewardClaim(currency, money, cost, paired, credited));
        public void RaiseNow(object? sender, int money, CostType cost, CurrencyType currency, StoredValue? paired = null, bool credited = false) =>
            base.RaiseNow(sender, money, cost, currency, new RewardClaim(currency, money, cost, paired, credited));
    }

    /// <summary>The entry of <see cref="GotStayTax"/>: the fourth item is the cash's claim, which the main screen credits (<see cref="RewardClaim"/>).</summary>
    public sealed class GotStayTaxEvent() : GameEvent<int, CostType, Vector3, RewardClaim?>(CustomEventType.GotStayTax)
    {
        public void Raise(object? sender, int money, CostType cost, Vector3 start) =>
            base.Raise(sender, money, cost, start, new RewardClaim(CurrencyType.Cash, money, cost, null, false));
        public void RaiseNow(object? sender, int money, CostType cost, Vector3 start) =>
            base.RaiseNow(sender, money, cost, start, new RewardClaim(CurrencyType.Cash, money, cost, null, false));
    }

    /// <summary>The entry of <see cref="ShowGuide"/>: its last items may be left out.</summary>
    public sealed class ShowGuideEvent() : GameEvent<bool, int?, Vector3?>(CustomEventType.ShowGuide)
    {
        public new void Raise(object? sender, bool show, int? wordId = null, Vector3? point = null) => base.Raise(sender, show, wordId, point);
        public new void RaiseNow(object? sender, bool show, int? wordId = null, Vector3? point = null) => base.RaiseNow(sender, show, wordId, point);
    }

    /// <summary>The entry of <see cref="FireWork"/>: its last items may be left out.</summary>
    public sealed class FireWorkEvent() : GameEvent<bool, bool>(CustomEventType.FireWork)
    {
        public new void Raise(object? sender, bool on, bool showWonder = false) => base.Raise(sender, on, showWonder);
        public new void RaiseNow(object? sender, bool on, bool showWonder = false) => base.RaiseNow(sender, on, showWonder);
    }
}
