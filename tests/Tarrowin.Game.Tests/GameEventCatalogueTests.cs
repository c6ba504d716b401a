using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Events;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The event catalogue: every id in use has its typed raise and read, what a raise puts in is
/// what the read gives back, its marks say which entries nothing hears or nothing raises, and the
/// game's code neither builds nor indexes a payload anywhere else.
/// </summary>
public sealed partial class GameEventCatalogueTests : IDisposable
{
    private readonly FixtureData _data = new();
    private readonly string _saves = Directory.CreateTempSubdirectory("tarrowin-saves-").FullName;
    private readonly GameRun _run;

    public GameEventCatalogueTests()
    {
        _run = GameRun.Boot(_data, _saves, newGame: true);
        Assert.True(_run.RunUntilMain());
    }

    public void Dispose()
    {
        _run.Quit();
        _data.Dispose();
        try { Directory.Delete(_saves, true); } catch (IOException) { }
    }

    private static object? Entry(CustomEventType id) =>
        typeof(GameEvents).GetField(id.ToString(), BindingFlags.Public | BindingFlags.Static)?.GetValue(null);

    // The entry's own method of the name, or its declaration's (an entry may redeclare a raise to leave out its last items).
    private static MethodInfo? Method(Type entry, string name)
    {
        for (var t = entry; t != null; t = t.BaseType)
            if (t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).FirstOrDefault(m => m.Name == name) is { } m) return m;
        return null;
    }

    [Fact]
    public void EveryUsedEventIdHasATypedRaiseReadAndSubscribeAndEachGivesBackWhatItsRaisePutIn()
    {
        var problems = new List<string>();
        foreach (var id in Enum.GetValues<CustomEventType>())
        {
            var entry = Entry(id);
            bool unused = GameEvents.Unused.Contains(id);
            if (entry == null) { if (!unused) problems.Add($"{id}: no entry in GameEvents and not listed in GameEvents.Unused"); continue; }
            if (unused) { problems.Add($"{id}: listed in GameEvents.Unused and has an entry"); continue; }
            var type = entry.GetType();
            var raise = Method(type, "Raise");
            var raiseNow = Method(type, "RaiseNow");
            if (raise == null || raiseNow == null) { problems.Add($"{id}: no Raise and RaiseNow"); continue; }
            if (((GameEventEntry)entry).Type != id) { problems.Add($"{id}: its entry raises {((GameEventEntry)entry).Type}"); continue; }
            var parameters = raiseNow.GetParameters()[1..];
            var read = Method(type, "Read");
            if (parameters.Length > 0 && read == null) { problems.Add($"{id}: carries {parameters.Length} item(s) and has no Read"); continue; }
            // The handler's arguments are the items a raise takes, in its order, as the read gives them
            // back; an entry may also offer them with the sender first.
            var items = read == null ? [] : ReadTypes(read.ReturnType);
            var subscribes = type.GetMethods().Where(m => m.Name == "Subscribe").ToArray();
            var handlers = subscribes.Select(m => m.GetParameters() is [{ ParameterType: var events }, { ParameterType: var h }] && events == typeof(EventComponent) ? h : null).ToArray();
            if (!handlers.Any(h => h != null && HandlerItems(h).SequenceEqual(items))) problems.Add($"{id}: no Subscribe(events, handler) whose handler takes ({string.Join(", ", items.Select(t => t.Name))})");

            for (int k = 0; k < subscribes.Length; k++)
            {
                var handlerType = handlers[k];
                var taken = handlerType == null ? null : HandlerItems(handlerType);
                bool withSender = taken != null && taken.Length == items.Length + 1 && taken[0] == typeof(object) && taken[1..].SequenceEqual(items);
                if (taken == null || (!withSender && !taken.SequenceEqual(items))) { problems.Add($"{id}: {subscribes[k]} does not take the event's items"); continue; }

                var sent = parameters.Select((p, i) => Sample(p.ParameterType, i)).ToArray();
                object?[]? got = null;
                int calls = 0;
                EventHandler<GameEventArgs> raw = (_, e) =>
                {
                    calls++;
                    if (read == null) return;
                    var value = read.Invoke(entry, [e]);
                    got = value is ITuple t ? Enumerable.Range(0, t.Length).Select(i => t[i]).ToArray() : [value];
                };
                object?[]? typed = null;
                GameEntry.Event!.Subscribe((int)id, raw);
                int before = GameEntry.Event.Count((int)id);
                var subscription = (Subscription)subscribes[k].Invoke(entry, [GameEntry.Event, Recorder(handlerType!, given => typed = given)])!;
                try { raiseNow.Invoke(entry, [this, .. sent]); }
                finally
                {
                    GameEntry.Event!.Unsubscribe((int)id, raw);
                    subscription.Dispose();
                }

                object?[] expected = [.. withSender ? [this] : Array.Empty<object?>(), .. read == null ? [] : got ?? []];
                if (calls != 1) problems.Add($"{id}: RaiseNow reached the handler {calls} time(s)");
                else if (read != null && !got!.SequenceEqual(sent) && !ClaimMadeFrom(got!, sent)) problems.Add($"{id}: raised ({string.Join(", ", sent)}), read ({string.Join(", ", got!)})");
                if (typed == null) problems.Add($"{id}: the typed handler of {subscribes[k]} was not called");
                else if (!typed.SequenceEqual(expected)) problems.Add($"{id}: the typed handler of {subscribes[k]} got ({string.Join(", ", typed)}), not ({string.Join(", ", expected)})");
                if (GameEntry.Event.Count((int)id) != before - 1) problems.Add($"{id}: a handler stayed subscribed after its subscription ended");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [GeneratedRegex(@"\bGameEvents\.(\w+)\.(Raise|RaiseNow|Subscribe)\(")]
    private static partial Regex EventUse();

    // What the catalogue says of each entry, held to the code: an unmarked entry is raised and heard
    // somewhere in the game, a [NothingHears] one is raised and heard nowhere, a [NothingRaises]
    // one heard and raised nowhere. The tests' own raises and subscriptions do not count.
    [Fact]
    public void TheCataloguesMarksSayWhichEntriesNothingHearsOrNothingRaises()
    {
        var raised = new HashSet<string>();
        var heard = new HashSet<string>();
        foreach (var line in SourceLines.Under("src").Where(l => !l.File.StartsWith("src/Tarrowin.Game/core/Events/", StringComparison.Ordinal)))
            foreach (Match m in EventUse().Matches(line.Text))
                (m.Groups[2].Value == "Subscribe" ? heard : raised).Add(m.Groups[1].Value);
        var problems = new List<string>();
        foreach (var field in typeof(GameEvents).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => typeof(GameEventEntry).IsAssignableFrom(f.FieldType)))
        {
            bool saysUnheard = field.IsDefined(typeof(GameEvents.NothingHearsAttribute));
            bool saysUnraised = field.IsDefined(typeof(GameEvents.NothingRaisesAttribute));
            bool isRaised = raised.Contains(field.Name), isHeard = heard.Contains(field.Name);
            if (!isRaised && !isHeard) problems.Add($"{field.Name}: nothing raises or hears it; drop its entry and list its id in GameEvents.Unused");
            else if (isRaised != !saysUnraised) problems.Add($"{field.Name}: {(isRaised ? "raised, yet marked [NothingRaises]" : "raised nowhere: mark it [NothingRaises] with the reason, or raise it")}");
            else if (isHeard != !saysUnheard) problems.Add($"{field.Name}: {(isHeard ? "heard, yet marked [NothingHears]" : "heard nowhere: mark it [NothingHears] with the reason, or listen to it")}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A reward's raise (GotTax, GotStayTax) makes the reward's claim of the amount and the reason it
    // is handed (and of the record and the flag that come with GotTax): the read gives the items
    // before it back, and the claim in place of the rest. (The open main screen may have credited
    // the claim by the time it is read.)
    private static bool ClaimMadeFrom(object?[] got, object?[] sent) =>
        got is [.. var items, RewardClaim claim] && sent.Take(items.Length).SequenceEqual(items)
        && claim.Amount == (int)sent[0]! && claim.Cost == (CostType)sent[1]!;

    private static Type[] HandlerItems(Type handler) => handler.IsGenericType ? handler.GetGenericArguments() : [];

    private static Type[] ReadTypes(Type read) =>
        read.IsGenericType && read.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal) ? read.GetGenericArguments() : [read];

    // A delegate of the handler type that hands its arguments, boxed, to a list.
    private static Delegate Recorder(Type handlerType, Action<object?[]> record)
    {
        var parameters = handlerType.IsGenericType ? handlerType.GetGenericArguments().Select(Expression.Parameter).ToArray() : [];
        var items = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        return Expression.Lambda(handlerType, Expression.Invoke(Expression.Constant(record), items), parameters).Compile();
    }

    [Fact]
    public void AShortOrEmptyPayloadReachesTypedHandlersAsTheFallbacks()
    {
        (int? UnlockId, int UnlockType) unlock = (1, 1);
        (int Money, CostType Cost, CurrencyType Currency, RewardClaim? Claim) tax = default;
        using var unlocks = GameEvents.Unlock.Subscribe(GameEntry.Event, (id, type) => unlock = (id, type));
        using var taxes = GameEvents.GotTax.Subscribe(GameEntry.Event, (money, cost, currency, claim) => tax = (money, cost, currency, claim));
        EventExtension.FireNow(GameEntry.Event!, CustomEventType.Unlock, null, []);
        EventExtension.FireNow(GameEntry.Event!, CustomEventType.GotTax, null, [5]);
        Assert.Equal((null, 0), unlock);
        Assert.Equal((5, CostType.NONE, CurrencyType.Cash, (RewardClaim?)null), tax);
    }

    [Fact]
    public void ARecordIsClearedAfterItsDeliveryAndReadsPastItsEndGiveDefaults()
    {
        GameEventBase? kept = null;
        (bool, int, Vector3, float) past = default;
        EventHandler<GameEventArgs> handler = (_, e) =>
        {
            var ge = (GameEventBase)e;
            kept = ge;
            Assert.Equal(100, ge.GetStructParam<int>(0));
            Assert.Equal(new Vector3(1, 2, 3), ge.GetStructParam<Vector3>(2));
            past = (ge.GetStructParam<bool>(3), ge.GetStructParam<int>(9), ge.GetStructParam<Vector3>(3), ge.GetStructParam<float>(4));
        };
        GameEntry.Event!.Subscribe((int)CustomEventType.GotStayTax, handler);
        try { GameEvents.GotStayTax.RaiseNow(this, 100, CostType.GAD_STAGE, new Vector3(1, 2, 3)); }
        finally { GameEntry.Event.Unsubscribe((int)CustomEventType.GotStayTax, handler); }
        Assert.Equal((false, 0, Vector3.Zero, 0f), past);
        Assert.Null(kept!.UserData);
        Assert.Equal(0, kept.Id);
    }

    // A value of each item type that differs from the type's fallback and from the other items.
    private static object? Sample(Type type, int index)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(int)) return 7 + index;
        if (t == typeof(float)) return 2.5f + index;
        if (t == typeof(bool)) return true;
        if (t == typeof(string)) return "icon" + index;
        if (t == typeof(Vector3)) return new Vector3(1, 2, 3 + index);
        if (t.IsEnum) return Enum.GetValues(t).GetValue(1);
        if (t == typeof(Func<bool>)) return (Func<bool>)(() => true);
        if (t == typeof(SceneObject)) return new SceneObject("Sample" + index);
        if (t == typeof(Transform)) return new SceneObject("Sample" + index).Transform;
        return null; // components of the game's own kinds: null travels as well
    }

    // ---- nothing outside the catalogue builds or indexes a payload, or subscribes past it

    [GeneratedRegex(@"\bGetParam\(|\bGetStructParam\b|\bUserData\s*\[|EventExtension\.Fire(Now)?\(")]
    private static partial Regex PayloadByIndex();

    // A handler put on the pool by id: through the old helpers, or the pool's own call with a game or framework id.
    [GeneratedRegex(@"EventExtension\.\w*[Ss]ubscribe|\.(Un)?[Ss]ubscribe\(\s*(\(int\)|CustomEventType\.|\w+EventArgs\.EventId)")]
    private static partial Regex RawSubscription();

    [GeneratedRegex(@"\bGameEventBase\b")]
    private static partial Regex RawRecord();

    [Fact]
    public void TheGamesCodeAndItsTestsRaiseReadAndSubscribeOnlyThroughTheCatalogue()
    {
        const string catalogue = "src/Tarrowin.Game/core/Events/";
        var found = SourceLines.Under("src/Tarrowin.Game").Concat(SourceLines.Under("src/Tarrowin.Screens"))
            .Where(l => !l.File.StartsWith(catalogue, StringComparison.Ordinal) && (PayloadByIndex().IsMatch(l.Text) || RawSubscription().IsMatch(l.Text)))
            .Select(l => $"{l.Where}: {l.Text}").ToList();
        // The tests raise and listen as the game does; only this test builds raw records, to test the catalogue itself.
        foreach (var folder in new[] { "tests/Tarrowin.Game.Tests", "tests/Tarrowin.TestSupport", "tests/Tarrowin.Desktop.Tests" })
            found.AddRange(SourceLines.Under(folder)
                .Where(l => !l.File.EndsWith("/" + nameof(GameEventCatalogueTests) + ".cs", StringComparison.Ordinal)
                    && (PayloadByIndex().IsMatch(l.Text) || RawSubscription().IsMatch(l.Text) || RawRecord().IsMatch(l.Text)))
                .Select(l => $"{l.Where}: {l.Text}"));
        Assert.True(found.Count == 0,
            "raise, read and subscribe to game events through GameEvents (core/Events/GameEvents.cs), which holds each payload's layout " +
            "(GameEvents.X.Raise(...), GameEvents.X.Subscribe(events, handler) with the typed items):\n" + string.Join("\n", found));
    }
}
