using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Events;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The event catalogue: every id has its typed raise and read, what a raise puts in is what the
/// read gives back, and the game's code neither builds nor indexes a payload anywhere else.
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

    private static Type? Entry(CustomEventType id) => typeof(GameEvents).GetNestedType(id.ToString());

    [Fact]
    public void EveryEventIdHasATypedRaiseAndReadAndEveryReadGivesBackWhatItsRaisePutIn()
    {
        var problems = new List<string>();
        foreach (var id in Enum.GetValues<CustomEventType>())
        {
            var entry = Entry(id);
            if (entry == null) { problems.Add($"{id}: no entry in GameEvents"); continue; }
            var raise = entry.GetMethod("Raise");
            var raiseNow = entry.GetMethod("RaiseNow");
            if (raise == null || raiseNow == null) { problems.Add($"{id}: no Raise and RaiseNow"); continue; }
            var parameters = raiseNow.GetParameters()[1..];
            var read = entry.GetMethod("Read");
            if (parameters.Length > 0 && read == null) { problems.Add($"{id}: carries {parameters.Length} item(s) and has no Read"); continue; }

            var sent = parameters.Select((p, i) => Sample(p.ParameterType, i)).ToArray();
            object?[]? got = null;
            int calls = 0;
            EventHandler<GameEventArgs> handler = (_, e) =>
            {
                calls++;
                if (read == null) return;
                var value = read.Invoke(null, [e]);
                got = value is ITuple t ? Enumerable.Range(0, t.Length).Select(i => t[i]).ToArray() : [value];
            };
            EventExtension.Subscribe(GameEntry.Event!, id, handler);
            try { raiseNow.Invoke(null, [this, .. sent]); }
            finally { EventExtension.Unsubscribe(GameEntry.Event!, id, handler); }

            if (calls != 1) problems.Add($"{id}: RaiseNow reached the handler {calls} time(s)");
            else if (read != null && !got!.SequenceEqual(sent)) problems.Add($"{id}: raised ({string.Join(", ", sent)}), read ({string.Join(", ", got!)})");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void AReadOfAShortOrEmptyPayloadGivesTheFallbacks()
    {
        (int? UnlockId, int UnlockType) unlock = (1, 1);
        (int Money, CostType Cost, CurrencyType Currency, StoredValue? Paired, bool Credited) tax = default;
        EventExtension.Subscribe(GameEntry.Event!, CustomEventType.Unlock, (_, e) => unlock = GameEvents.Unlock.Read(e));
        EventExtension.Subscribe(GameEntry.Event!, CustomEventType.GotTax, (_, e) => tax = GameEvents.GotTax.Read(e));
        EventExtension.FireNow(GameEntry.Event!, CustomEventType.Unlock, null, []);
        EventExtension.FireNow(GameEntry.Event!, CustomEventType.GotTax, null, [5]);
        Assert.Equal((null, 0), unlock);
        Assert.Equal((5, CostType.NONE, CurrencyType.Cash, (StoredValue?)null, false), tax);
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

    // ---- nothing outside the catalogue builds or indexes a payload

    [GeneratedRegex(@"\bGetParam\(|\bGetStructParam\b|\bUserData\s*\[|EventExtension\.Fire(Now)?\(")]
    private static partial Regex PayloadByIndex();

    [Fact]
    public void TheGamesCodeRaisesAndReadsEventsOnlyThroughTheCatalogue()
    {
        var root = Tarrowin.Engine.Assets.AssetStore.Locate().RootDirectory;
        var folder = Path.Combine(root, "src", "Tarrowin.Game");
        Assert.True(Directory.Exists(folder), $"the sources are not found at {folder}");
        var events = Path.Combine(folder, "core", "Events") + Path.DirectorySeparatorChar;
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            if (file.StartsWith(events, StringComparison.Ordinal) || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal) && PayloadByIndex().IsMatch(lines[i]))
                    found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0,
            "raise and read game events through GameEvents (core/Events/GameEvents.cs), which holds each payload's layout:\n" + string.Join("\n", found));
    }
}
