using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

// The catalogue of the game's events: for every id of CustomEventType, what it carries, how to
// raise it (Raise queues it for the event pool's next update, RaiseNow delivers it at once), how
// to listen to it (Subscribe hands the handler the typed items and returns what unsubscribes) and
// how a raw record reads. Only this file knows the payload's layout: callers never build or
// index payload arrays, so a new item is added here and the compiler finds every raise and
// every handler. Records are reused after delivery; a handler gets the items, never the record.

/// <summary>The typed raise and read of every game event.</summary>
public static partial class GameEvents
{
    private static void Queue(CustomEventType type, object? sender, object?[] payload)
    {
        if (GameEntry.Event is { } events) EventExtension.Fire(events, type, sender, payload);
    }

    private static void Now(CustomEventType type, object? sender, object?[] payload)
    {
        if (GameEntry.Event is { } events) EventExtension.FireNow(events, type, sender, payload);
    }

    // A subscription keeps the typed handler and its entry's reader, a static function made once:
    // a delivery reads the items into locals and calls the handler, allocating nothing.
    private static Subscription On(EventComponent? events, CustomEventType type, Delegate handler, Action<Delegate, object?, GameEventArgs> read) =>
        Subscription.Add(events, (int)type, handler, read);

    // An item of the payload, or the fallback when the payload is shorter or holds another type.
    private static T Item<T>(GameEventArgs e, int index, T fallback) =>
        e is GameEventBase ev && ev.GetParam(index) is T value ? value : fallback;

    /// <summary>A pay spot was paid in full.</summary>
    public static class Unlock
    {
        public static void Raise(object? sender, int unlockId, int unlockType) => Queue(CustomEventType.Unlock, sender, [unlockId, unlockType]);
        public static void RaiseNow(object? sender, int unlockId, int unlockType) => Now(CustomEventType.Unlock, sender, [unlockId, unlockType]);
        public static (int? UnlockId, int UnlockType) Read(GameEventArgs e) =>
            (e is GameEventBase ev0 && ev0.GetParam(0) is int v0 ? v0 : null, Item<int>(e, 1, 0));
        public static Subscription Subscribe(EventComponent? events, Action<int?, int> handler) =>
            On(events, CustomEventType.Unlock, handler, static (h, _, e) => { var (a0, a1) = Read(e); ((Action<int?, int>)h)(a0, a1); });
        /// <summary>With the sender first: the map's debug rebuild announces its points as the map itself.</summary>
        public static Subscription Subscribe(EventComponent? events, Action<object?, int?, int> handler) =>
            On(events, CustomEventType.Unlock, handler, static (h, sender, e) => { var (a0, a1) = Read(e); ((Action<object?, int?, int>)h)(sender, a0, a1); });
    }

    /// <summary>A currency amount changed (the wallet shows it again).</summary>
    public static class RefreshCash
    {
        public static void Raise(object? sender, CostType cost, CurrencyType currency) => Queue(CustomEventType.RefreshCash, sender, [cost, currency]);
        public static void RaiseNow(object? sender, CostType cost, CurrencyType currency) => Now(CustomEventType.RefreshCash, sender, [cost, currency]);
        public static (CostType Cost, CurrencyType? Currency) Read(GameEventArgs e) =>
            (Item<CostType>(e, 0, CostType.NONE), e is GameEventBase ev1 && ev1.GetParam(1) is CurrencyType v1 ? v1 : null);
        public static Subscription Subscribe(EventComponent? events, Action<CostType, CurrencyType?> handler) =>
            On(events, CustomEventType.RefreshCash, handler, static (h, _, e) => { var (a0, a1) = Read(e); ((Action<CostType, CurrencyType?>)h)(a0, a1); });
    }

    /// <summary>A paid pay spot showed one of its buildings (null when the map lacks it).</summary>
    public static class UnlockBuilding
    {
        public static void Raise(object? sender, Building? building) => Queue(CustomEventType.UnlockBuilding, sender, [building]);
        public static void RaiseNow(object? sender, Building? building) => Now(CustomEventType.UnlockBuilding, sender, [building]);
        public static Building? Read(GameEventArgs e) => Item<Building?>(e, 0, null);
        public static Subscription Subscribe(EventComponent? events, Action<Building?> handler) => On(events, CustomEventType.UnlockBuilding, handler, static (h, _, e) => ((Action<Building?>)h)(Read(e)));
    }

    /// <summary>The fishing play's button shows or hides.</summary>
    public static class CE_FishPlay
    {
        public static void Raise(object? sender, bool show) => Queue(CustomEventType.CE_FishPlay, sender, [show]);
        public static void RaiseNow(object? sender, bool show) => Now(CustomEventType.CE_FishPlay, sender, [show]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, false);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.CE_FishPlay, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>A skin may be tried for free.</summary>
    public static class FreeUnlockSkin
    {
        public static void Raise(object? sender) => Queue(CustomEventType.FreeUnlockSkin, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.FreeUnlockSkin, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.FreeUnlockSkin, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The player stepped on the map-switch pad.</summary>
    public static class SceneSwitchTrri
    {
        public static void Raise(object? sender) => Queue(CustomEventType.SceneSwitchTrri, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.SceneSwitchTrri, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.SceneSwitchTrri, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The pay spots changed: a point was paid or the progress was rebuilt.</summary>
    public static class CheckPointUnlock
    {
        public static void Raise(object? sender) => Queue(CustomEventType.CheckPointUnlock, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.CheckPointUnlock, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.CheckPointUnlock, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>A big eater sat down.</summary>
    public static class ShowStomachTaxUI
    {
        public static void Raise(object? sender, Customer? customer) => Queue(CustomEventType.ShowStomachTaxUI, sender, [customer]);
        public static void RaiseNow(object? sender, Customer? customer) => Now(CustomEventType.ShowStomachTaxUI, sender, [customer]);
        public static Customer? Read(GameEventArgs e) => Item<Customer?>(e, 0, null);
        public static Subscription Subscribe(EventComponent? events, Action<Customer?> handler) => On(events, CustomEventType.ShowStomachTaxUI, handler, static (h, _, e) => ((Action<Customer?>)h)(Read(e)));
    }

    /// <summary>The cash stack shows.</summary>
    public static class ShowCashStack
    {
        public static void Raise(object? sender) => Queue(CustomEventType.ShowCashStack, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.ShowCashStack, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.ShowCashStack, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>A thief started stealing.</summary>
    public static class StealStart
    {
        public static void Raise(object? sender) => Queue(CustomEventType.StealStart, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.StealStart, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.StealStart, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>A thief got away with the register's money.</summary>
    public static class StealSucced
    {
        public static void Raise(object? sender) => Queue(CustomEventType.StealSucced, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.StealSucced, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.StealSucced, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The detective's cut-scene starts.</summary>
    public static class DetectiveComing
    {
        public static void Raise(object? sender) => Queue(CustomEventType.DetectiveComing, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.DetectiveComing, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.DetectiveComing, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The investigation starts (after the cut-scene).</summary>
    public static class StartInvestigation
    {
        public static void Raise(object? sender) => Queue(CustomEventType.StartInvestigation, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.StartInvestigation, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.StartInvestigation, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The investigation ended with the cash it recovered.</summary>
    public static class EndInvestigation
    {
        public static void Raise(object? sender, int cash) => Queue(CustomEventType.EndInvestigation, sender, [cash]);
        public static void RaiseNow(object? sender, int cash) => Now(CustomEventType.EndInvestigation, sender, [cash]);
        public static int Read(GameEventArgs e) => Item<int>(e, 0, 0);
        public static Subscription Subscribe(EventComponent? events, Action<int> handler) => On(events, CustomEventType.EndInvestigation, handler, static (h, _, e) => ((Action<int>)h)(Read(e)));
    }

    /// <summary>The sunbathing play starts or ends.</summary>
    public static class SunBathing
    {
        public static void Raise(object? sender, bool on) => Queue(CustomEventType.SunBathing, sender, [on]);
        public static void RaiseNow(object? sender, bool on) => Now(CustomEventType.SunBathing, sender, [on]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, false);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.SunBathing, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>The big-fish animation plays.</summary>
    public static class ShowBigFishAnimation
    {
        public static void Raise(object? sender) => Queue(CustomEventType.ShowBigFishAnimation, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.ShowBigFishAnimation, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.ShowBigFishAnimation, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>
    /// Money arrives on the main screen: amount, source, currency, and the stored record that pairs
    /// with it (a gift's taken flag), saved with the credit. A reward already in the wallet (and
    /// saved where it was won) is only shown: <paramref name="credited"/>.
    /// </summary>
    public static class GotTax
    {
        public static void Raise(object? sender, int money, CostType cost, CurrencyType currency, StoredValue? paired = null, bool credited = false) => Queue(CustomEventType.GotTax, sender, [money, cost, currency, paired, credited]);
        public static void RaiseNow(object? sender, int money, CostType cost, CurrencyType currency, StoredValue? paired = null, bool credited = false) => Now(CustomEventType.GotTax, sender, [money, cost, currency, paired, credited]);
        public static (int Money, CostType Cost, CurrencyType Currency, StoredValue? Paired, bool Credited) Read(GameEventArgs e) =>
            (Item<int>(e, 0, 0), Item<CostType>(e, 1, CostType.NONE), Item<CurrencyType>(e, 2, CurrencyType.Cash), Item<StoredValue?>(e, 3, null), Item<bool>(e, 4, false));
        public static Subscription Subscribe(EventComponent? events, Action<int, CostType, CurrencyType, StoredValue?, bool> handler) =>
            On(events, CustomEventType.GotTax, handler, static (h, _, e) => { var (a0, a1, a2, a3, a4) = Read(e); ((Action<int, CostType, CurrencyType, StoredValue?, bool>)h)(a0, a1, a2, a3, a4); });
    }

    /// <summary>A rich customer sat down.</summary>
    public static class ShowTaxUI
    {
        public static void Raise(object? sender, Customer? customer) => Queue(CustomEventType.ShowTaxUI, sender, [customer]);
        public static void RaiseNow(object? sender, Customer? customer) => Now(CustomEventType.ShowTaxUI, sender, [customer]);
        public static Customer? Read(GameEventArgs e) => Item<Customer?>(e, 0, null);
        public static Subscription Subscribe(EventComponent? events, Action<Customer?> handler) => On(events, CustomEventType.ShowTaxUI, handler, static (h, _, e) => ((Action<Customer?>)h)(Read(e)));
    }

    /// <summary>Money flies to the wallet from a point of the world.</summary>
    public static class GotStayTax
    {
        public static void Raise(object? sender, int money, CostType cost, Vector3 start) => Queue(CustomEventType.GotStayTax, sender, [money, cost, start]);
        public static void RaiseNow(object? sender, int money, CostType cost, Vector3 start) => Now(CustomEventType.GotStayTax, sender, [money, cost, start]);
        public static (int Money, CostType Cost, Vector3 Start) Read(GameEventArgs e) =>
            (Item<int>(e, 0, 0), Item<CostType>(e, 1, CostType.NONE), Item<Vector3>(e, 2, Vector3.Zero));
        public static Subscription Subscribe(EventComponent? events, Action<int, CostType, Vector3> handler) =>
            On(events, CustomEventType.GotStayTax, handler, static (h, _, e) => { var (a0, a1, a2) = Read(e); ((Action<int, CostType, Vector3>)h)(a0, a1, a2); });
    }

    /// <summary>A map switch begins, to this map.</summary>
    public static class ChangeScene
    {
        public static void Raise(object? sender, int sceneId) => Queue(CustomEventType.ChangeScene, sender, [sceneId]);
        public static void RaiseNow(object? sender, int sceneId) => Now(CustomEventType.ChangeScene, sender, [sceneId]);
        public static int? Read(GameEventArgs e) => e is GameEventBase ev && ev.GetParam(0) is int v ? v : null;
        public static Subscription Subscribe(EventComponent? events, Action<int?> handler) => On(events, CustomEventType.ChangeScene, handler, static (h, _, e) => ((Action<int?>)h)(Read(e)));
    }

    /// <summary>The main screen opened; the rects of its buttons the guide points at.</summary>
    public static class OpenMainUI
    {
        public static void Raise(object? sender, RectTransform? map, RectTransform? cloth, RectTransform? setting, RectTransform? detective, RectTransform? investigation) => Queue(CustomEventType.OpenMainUI, sender, [map, cloth, setting, detective, investigation]);
        public static void RaiseNow(object? sender, RectTransform? map, RectTransform? cloth, RectTransform? setting, RectTransform? detective, RectTransform? investigation) => Now(CustomEventType.OpenMainUI, sender, [map, cloth, setting, detective, investigation]);
        public static (RectTransform? Map, RectTransform? Cloth, RectTransform? Setting, RectTransform? Detective, RectTransform? Investigation) Read(GameEventArgs e) =>
            (Item<RectTransform?>(e, 0, null), Item<RectTransform?>(e, 1, null), Item<RectTransform?>(e, 2, null), Item<RectTransform?>(e, 3, null), Item<RectTransform?>(e, 4, null));
        public static Subscription Subscribe(EventComponent? events, Action<RectTransform?, RectTransform?, RectTransform?, RectTransform?, RectTransform?> handler) =>
            On(events, CustomEventType.OpenMainUI, handler, static (h, _, e) => { var (a0, a1, a2, a3, a4) = Read(e); ((Action<RectTransform?, RectTransform?, RectTransform?, RectTransform?, RectTransform?>)h)(a0, a1, a2, a3, a4); });
    }

    /// <summary>A map finished loading and its player exists.</summary>
    public static class LoadedResource
    {
        public static void Raise(object? sender) => Queue(CustomEventType.LoadedResource, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.LoadedResource, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.LoadedResource, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: fishing.</summary>
    public static class GuideFishing
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuideFishing, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuideFishing, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuideFishing, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: a fish was added.</summary>
    public static class GuideFishingADD
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuideFishingADD, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuideFishingADD, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuideFishingADD, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: the fish was taken.</summary>
    public static class GuideTakeFishing
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuideTakeFishing, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuideTakeFishing, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuideTakeFishing, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: the fish was put down.</summary>
    public static class GuidePutFishing
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuidePutFishing, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuidePutFishing, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuidePutFishing, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: a dish was cooked.</summary>
    public static class GuideCook
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuideCook, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuideCook, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuideCook, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: a customer finished eating.</summary>
    public static class GuideEatEnd
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuideEatEnd, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuideEatEnd, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuideEatEnd, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: a table was cleaned.</summary>
    public static class GuideClean
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuideClean, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuideClean, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuideClean, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: the bills were collected.</summary>
    public static class GuideCashing
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuideCashing, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuideCashing, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuideCashing, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Tutorial: money was taken.</summary>
    public static class GuideTakeMoney
    {
        public static void Raise(object? sender) => Queue(CustomEventType.GuideTakeMoney, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.GuideTakeMoney, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.GuideTakeMoney, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The guide overlay shows the current tutorial step.</summary>
    public static class ShowInGuide
    {
        public static void Raise(object? sender) => Queue(CustomEventType.ShowInGuide, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.ShowInGuide, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.ShowInGuide, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The guide line and word show (with the word and the target) or hide.</summary>
    public static class ShowGuide
    {
        public static void Raise(object? sender, bool show, int? wordId = null, Vector3? point = null) => Queue(CustomEventType.ShowGuide, sender, [show, wordId, point]);
        public static void RaiseNow(object? sender, bool show, int? wordId = null, Vector3? point = null) => Now(CustomEventType.ShowGuide, sender, [show, wordId, point]);
        public static (bool Show, int? WordId, Vector3? Point) Read(GameEventArgs e) =>
            (Item<bool>(e, 0, false), e is GameEventBase ev1 && ev1.GetParam(1) is int v1 ? v1 : null, e is GameEventBase ev2 && ev2.GetParam(2) is Vector3 v2 ? v2 : null);
        public static Subscription Subscribe(EventComponent? events, Action<bool, int?, Vector3?> handler) =>
            On(events, CustomEventType.ShowGuide, handler, static (h, _, e) => { var (a0, a1, a2) = Read(e); ((Action<bool, int?, Vector3?>)h)(a0, a1, a2); });
    }

    /// <summary>The task hint shows or hides.</summary>
    public static class ShowTaskeGuide
    {
        public static void Raise(object? sender, bool show) => Queue(CustomEventType.ShowTaskeGuide, sender, [show]);
        public static void RaiseNow(object? sender, bool show) => Now(CustomEventType.ShowTaskeGuide, sender, [show]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, false);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.ShowTaskeGuide, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>The mine guide shows its current step.</summary>
    public static class ShowMineGuide
    {
        public static void Raise(object? sender) => Queue(CustomEventType.ShowMineGuide, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.ShowMineGuide, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.ShowMineGuide, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>A bubble over a world object: id, target, icon, hide test, duration, arrow-hide test.</summary>
    public static class CreateBubble
    {
        public static void Raise(object? sender, int id, Transform? target, string? icon, Func<bool>? hideCondition, float duration, Func<bool>? hideArrowCondition) => Queue(CustomEventType.CreateBubble, sender, [id, target, icon, hideCondition, duration, hideArrowCondition]);
        public static void RaiseNow(object? sender, int id, Transform? target, string? icon, Func<bool>? hideCondition, float duration, Func<bool>? hideArrowCondition) => Now(CustomEventType.CreateBubble, sender, [id, target, icon, hideCondition, duration, hideArrowCondition]);
        public static (int? Id, Transform? Target, string? Icon, Func<bool>? HideCondition, float Duration, Func<bool>? HideArrowCondition) Read(GameEventArgs e) =>
            (e is GameEventBase ev0 && ev0.GetParam(0) is int v0 ? v0 : null, Item<Transform?>(e, 1, null), Item<string?>(e, 2, null), Item<Func<bool>?>(e, 3, null), Item<float>(e, 4, 0), Item<Func<bool>?>(e, 5, null));
        public static Subscription Subscribe(EventComponent? events, Action<int?, Transform?, string?, Func<bool>?, float, Func<bool>?> handler) =>
            On(events, CustomEventType.CreateBubble, handler, static (h, _, e) => { var (a0, a1, a2, a3, a4, a5) = Read(e); ((Action<int?, Transform?, string?, Func<bool>?, float, Func<bool>?>)h)(a0, a1, a2, a3, a4, a5); });
    }

    /// <summary>A bubble goes.</summary>
    public static class RemoveBubble
    {
        public static void Raise(object? sender, int id) => Queue(CustomEventType.RemoveBubble, sender, [id]);
        public static void RaiseNow(object? sender, int id) => Now(CustomEventType.RemoveBubble, sender, [id]);
        public static int? Read(GameEventArgs e) => e is GameEventBase ev && ev.GetParam(0) is int v ? v : null;
        public static Subscription Subscribe(EventComponent? events, Action<int?> handler) => On(events, CustomEventType.RemoveBubble, handler, static (h, _, e) => ((Action<int?>)h)(Read(e)));
    }

    /// <summary>An arrow to a point: id, small or not, the point, hide test.</summary>
    public static class CreateArrow
    {
        public static void Raise(object? sender, int id, bool isSimple, Vector3 point, Func<bool>? hideCondition) => Queue(CustomEventType.CreateArrow, sender, [id, isSimple, point, hideCondition]);
        public static void RaiseNow(object? sender, int id, bool isSimple, Vector3 point, Func<bool>? hideCondition) => Now(CustomEventType.CreateArrow, sender, [id, isSimple, point, hideCondition]);
        public static (int? Id, bool IsSimple, Vector3? Point, Func<bool>? HideCondition) Read(GameEventArgs e) =>
            (e is GameEventBase ev0 && ev0.GetParam(0) is int v0 ? v0 : null, Item<bool>(e, 1, false), e is GameEventBase ev2 && ev2.GetParam(2) is Vector3 v2 ? v2 : null, Item<Func<bool>?>(e, 3, null));
        public static Subscription Subscribe(EventComponent? events, Action<int?, bool, Vector3?, Func<bool>?> handler) =>
            On(events, CustomEventType.CreateArrow, handler, static (h, _, e) => { var (a0, a1, a2, a3) = Read(e); ((Action<int?, bool, Vector3?, Func<bool>?>)h)(a0, a1, a2, a3); });
    }

    /// <summary>An arrow goes.</summary>
    public static class RemoveArrow
    {
        public static void Raise(object? sender, int id) => Queue(CustomEventType.RemoveArrow, sender, [id]);
        public static void RaiseNow(object? sender, int id) => Now(CustomEventType.RemoveArrow, sender, [id]);
        public static int? Read(GameEventArgs e) => e is GameEventBase ev && ev.GetParam(0) is int v ? v : null;
        public static Subscription Subscribe(EventComponent? events, Action<int?> handler) => On(events, CustomEventType.RemoveArrow, handler, static (h, _, e) => ((Action<int?>)h)(Read(e)));
    }

    /// <summary>A wonder was unlocked.</summary>
    public static class WonderUnlock
    {
        public static void Raise(object? sender) => Queue(CustomEventType.WonderUnlock, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.WonderUnlock, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.WonderUnlock, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The firework play starts (with or without its wonder) or ends.</summary>
    public static class FireWork
    {
        public static void Raise(object? sender, bool on, bool showWonder = false) => Queue(CustomEventType.FireWork, sender, [on, showWonder]);
        public static void RaiseNow(object? sender, bool on, bool showWonder = false) => Now(CustomEventType.FireWork, sender, [on, showWonder]);
        public static (bool On, bool ShowWonder) Read(GameEventArgs e) =>
            (Item<bool>(e, 0, false), Item<bool>(e, 1, false));
        public static Subscription Subscribe(EventComponent? events, Action<bool, bool> handler) =>
            On(events, CustomEventType.FireWork, handler, static (h, _, e) => { var (a0, a1) = Read(e); ((Action<bool, bool>)h)(a0, a1); });
    }

    /// <summary>The fireworks camera arrived (true) or the show ended (false).</summary>
    public static class FireWorkProgress
    {
        public static void Raise(object? sender, bool on) => Queue(CustomEventType.FireWorkProgress, sender, [on]);
        public static void RaiseNow(object? sender, bool on) => Now(CustomEventType.FireWorkProgress, sender, [on]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, false);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.FireWorkProgress, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>Day and night are set up for the map.</summary>
    public static class DayAndNightIsInit
    {
        public static void Raise(object? sender) => Queue(CustomEventType.DayAndNightIsInit, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.DayAndNightIsInit, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.DayAndNightIsInit, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>Day turned to night or back: the new day flag.</summary>
    public static class DayAndNightSwitch
    {
        public static void Raise(object? sender, bool isDay) => Queue(CustomEventType.DayAndNightSwitch, sender, [isDay]);
        public static void RaiseNow(object? sender, bool isDay) => Now(CustomEventType.DayAndNightSwitch, sender, [isDay]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, true);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.DayAndNightSwitch, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>A special play was unlocked: the object it shows (null for plays without one).</summary>
    public static class SpecailPlayUnlock
    {
        public static void Raise(object? sender, Transform? target) => Queue(CustomEventType.SpecailPlayUnlock, sender, [target]);
        public static void RaiseNow(object? sender, Transform? target) => Now(CustomEventType.SpecailPlayUnlock, sender, [target]);
        public static Transform? Read(GameEventArgs e) => Item<Transform?>(e, 0, null);
        public static Subscription Subscribe(EventComponent? events, Action<Transform?> handler) => On(events, CustomEventType.SpecailPlayUnlock, handler, static (h, _, e) => ((Action<Transform?>)h)(Read(e)));
    }

    /// <summary>A building put up the model of its level.</summary>
    public static class BuildingChangeModel
    {
        public static void Raise(object? sender, SceneObject? model) => Queue(CustomEventType.BuildingChangeModel, sender, [model]);
        public static void RaiseNow(object? sender, SceneObject? model) => Now(CustomEventType.BuildingChangeModel, sender, [model]);
        public static SceneObject? Read(GameEventArgs e) => Item<SceneObject?>(e, 0, null);
        public static Subscription Subscribe(EventComponent? events, Action<SceneObject?> handler) => On(events, CustomEventType.BuildingChangeModel, handler, static (h, _, e) => ((Action<SceneObject?>)h)(Read(e)));
    }

    /// <summary>A kitchen's food slot opened.</summary>
    public static class FoodContainerUnlock
    {
        public static void Raise(object? sender, Transform? point) => Queue(CustomEventType.FoodContainerUnlock, sender, [point]);
        public static void RaiseNow(object? sender, Transform? point) => Now(CustomEventType.FoodContainerUnlock, sender, [point]);
        public static Transform? Read(GameEventArgs e) => Item<Transform?>(e, 0, null);
        public static Subscription Subscribe(EventComponent? events, Action<Transform?> handler) => On(events, CustomEventType.FoodContainerUnlock, handler, static (h, _, e) => ((Action<Transform?>)h)(Read(e)));
    }

    /// <summary>The language changed.</summary>
    public static class LangugeChange
    {
        public static void Raise(object? sender) => Queue(CustomEventType.LangugeChange, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.LangugeChange, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.LangugeChange, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The mine tip starts again.</summary>
    public static class ResetMineTip
    {
        public static void Raise(object? sender) => Queue(CustomEventType.ResetMineTip, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.ResetMineTip, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.ResetMineTip, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>A grasshopper wave comes in this many seconds.</summary>
    public static class GrasshopperWarming
    {
        public static void Raise(object? sender, int time) => Queue(CustomEventType.GrasshopperWarming, sender, [time]);
        public static void RaiseNow(object? sender, int time) => Now(CustomEventType.GrasshopperWarming, sender, [time]);
        public static int Read(GameEventArgs e) => Item<int>(e, 0, 0);
        public static Subscription Subscribe(EventComponent? events, Action<int> handler) => On(events, CustomEventType.GrasshopperWarming, handler, static (h, _, e) => ((Action<int>)h)(Read(e)));
    }

    /// <summary>Meat was bought on the meat stall screen: the meat's item id and the pieces bought.</summary>
    public static class BuyMeat
    {
        public static void Raise(object? sender, int itemId, int count) => Queue(CustomEventType.BuyMeat, sender, [itemId, count]);
        public static void RaiseNow(object? sender, int itemId, int count) => Now(CustomEventType.BuyMeat, sender, [itemId, count]);
        public static (int ItemId, int Count) Read(GameEventArgs e) => (Item<int>(e, 0, 0), Item<int>(e, 1, 0));
        public static Subscription Subscribe(EventComponent? events, Action<int, int> handler) =>
            On(events, CustomEventType.BuyMeat, handler, static (h, _, e) => { var (a0, a1) = Read(e); ((Action<int, int>)h)(a0, a1); });
    }

    /// <summary>The handbook's button shows or hides.</summary>
    public static class UnlockIllustratedHandbook
    {
        public static void Raise(object? sender, bool show) => Queue(CustomEventType.UnlockIllustratedHandbook, sender, [show]);
        public static void RaiseNow(object? sender, bool show) => Now(CustomEventType.UnlockIllustratedHandbook, sender, [show]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, false);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.UnlockIllustratedHandbook, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>The handbook's new-entry sign shows or hides.</summary>
    public static class IllustratedHandbookSign
    {
        public static void Raise(object? sender, bool show) => Queue(CustomEventType.IllustratedHandbookSign, sender, [show]);
        public static void RaiseNow(object? sender, bool show) => Now(CustomEventType.IllustratedHandbookSign, sender, [show]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, false);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.IllustratedHandbookSign, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>A mine buff started: its id and the running buff.</summary>
    public static class ShowMineBuff
    {
        public static void Raise(object? sender, int id, Buff? buff) => Queue(CustomEventType.ShowMineBuff, sender, [id, buff]);
        public static void RaiseNow(object? sender, int id, Buff? buff) => Now(CustomEventType.ShowMineBuff, sender, [id, buff]);
        public static (int Id, Buff? Buff) Read(GameEventArgs e) =>
            (Item<int>(e, 0, 0), Item<Buff?>(e, 1, null));
        public static Subscription Subscribe(EventComponent? events, Action<int, Buff?> handler) =>
            On(events, CustomEventType.ShowMineBuff, handler, static (h, _, e) => { var (a0, a1) = Read(e); ((Action<int, Buff?>)h)(a0, a1); });
    }

    /// <summary>A timed clone left; its button may show again.</summary>
    public static class ShowSuperStaff
    {
        public static void Raise(object? sender, Npc? npc) => Queue(CustomEventType.ShowSuperStaff, sender, [npc]);
        public static void RaiseNow(object? sender, Npc? npc) => Now(CustomEventType.ShowSuperStaff, sender, [npc]);
        public static Npc? Read(GameEventArgs e) => Item<Npc?>(e, 0, null);
        public static Subscription Subscribe(EventComponent? events, Action<Npc?> handler) => On(events, CustomEventType.ShowSuperStaff, handler, static (h, _, e) => ((Action<Npc?>)h)(Read(e)));
    }

    /// <summary>The timed clones started working.</summary>
    public static class SuperStaffStartWork
    {
        public static void Raise(object? sender) => Queue(CustomEventType.SuperStaffStartWork, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.SuperStaffStartWork, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.SuperStaffStartWork, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The player entered the mine.</summary>
    public static class EnterMountainArea
    {
        public static void Raise(object? sender) => Queue(CustomEventType.EnterMountainArea, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.EnterMountainArea, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.EnterMountainArea, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The player left the mine.</summary>
    public static class LeaveMountainArea
    {
        public static void Raise(object? sender) => Queue(CustomEventType.LeaveMountainArea, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.LeaveMountainArea, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.LeaveMountainArea, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The strengthened customer offer changed.</summary>
    public static class StrengerCustomer
    {
        public static void Raise(object? sender) => Queue(CustomEventType.StrengerCustomer, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.StrengerCustomer, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.StrengerCustomer, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The player's stack became full or stopped being full.</summary>
    public static class TakeMax
    {
        public static void Raise(object? sender, bool max) => Queue(CustomEventType.TakeMax, sender, [max]);
        public static void RaiseNow(object? sender, bool max) => Now(CustomEventType.TakeMax, sender, [max]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, false);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.TakeMax, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>The big hammer may be tried.</summary>
    public static class BigHammerWeaponTry
    {
        public static void Raise(object? sender) => Queue(CustomEventType.BigHammerWeaponTry, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.BigHammerWeaponTry, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.BigHammerWeaponTry, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>A weapon changed.</summary>
    public static class WeaponRefush
    {
        public static void Raise(object? sender, int id) => Queue(CustomEventType.WeaponRefush, sender, [id]);
        public static void RaiseNow(object? sender, int id) => Now(CustomEventType.WeaponRefush, sender, [id]);
        public static int Read(GameEventArgs e) => Item<int>(e, 0, 0);
        public static Subscription Subscribe(EventComponent? events, Action<int> handler) => On(events, CustomEventType.WeaponRefush, handler, static (h, _, e) => ((Action<int>)h)(Read(e)));
    }

    /// <summary>The mine's transfer button follows its rule again.</summary>
    public static class ShowTransfer
    {
        public static void Raise(object? sender) => Queue(CustomEventType.ShowTransfer, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.ShowTransfer, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.ShowTransfer, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The transfer button's guide effect shows or hides.</summary>
    public static class ShowTransferEffect
    {
        public static void Raise(object? sender, bool show) => Queue(CustomEventType.ShowTransferEffect, sender, [show]);
        public static void RaiseNow(object? sender, bool show) => Now(CustomEventType.ShowTransferEffect, sender, [show]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, false);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.ShowTransferEffect, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>The guide overlay's content hides.</summary>
    public static class HideGuideContent
    {
        public static void Raise(object? sender) => Queue(CustomEventType.HideGuideContent, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.HideGuideContent, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.HideGuideContent, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The main screen's content shows or hides: a play's camera takes the whole screen while it runs.</summary>
    public static class ShowMainContent
    {
        public static void Raise(object? sender, bool show) => Queue(CustomEventType.ShowMainContent, sender, [show]);
        public static void RaiseNow(object? sender, bool show) => Now(CustomEventType.ShowMainContent, sender, [show]);
        public static bool Read(GameEventArgs e) => Item<bool>(e, 0, true);
        public static Subscription Subscribe(EventComponent? events, Action<bool> handler) => On(events, CustomEventType.ShowMainContent, handler, static (h, _, e) => ((Action<bool>)h)(Read(e)));
    }

    /// <summary>The stage show is over: its dance screen closes.</summary>
    public static class StagePlayOver
    {
        public static void Raise(object? sender) => Queue(CustomEventType.StagePlayOver, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.StagePlayOver, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.StagePlayOver, handler, static (h, _, _) => ((Action)h)());
    }

    /// <summary>The handbook's tip card closes to make room for the next one (it is not the player closing it).</summary>
    public static class IllustratedHandbookTipClose
    {
        public static void Raise(object? sender) => Queue(CustomEventType.IllustratedHandbookTipClose, sender, []);
        public static void RaiseNow(object? sender) => Now(CustomEventType.IllustratedHandbookTipClose, sender, []);
        public static Subscription Subscribe(EventComponent? events, Action handler) => On(events, CustomEventType.IllustratedHandbookTipClose, handler, static (h, _, _) => ((Action)h)());
    }
}
