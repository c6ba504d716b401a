using System.Globalization;
using BrenvoGames;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Robustness;

/// <summary>
/// Which of the game's declared stored keys (<see cref="StoredKeys.All"/>) the checked saves held,
/// which changed from one checked state to the next, and any key a save held that the game does
/// not declare (the start-up's check of damaged records would not see it).
/// </summary>
public sealed class KeyCoverage
{
    private readonly HashSet<string> _held = [];
    private readonly HashSet<string> _changed = [];

    public SortedSet<string> Undeclared { get; } = new(StringComparer.Ordinal);

    /// <summary>Every value of the store as kind and text, by key.</summary>
    public static Dictionary<string, string> Values(SettingStore store)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.GetAllSettingNames())
            values[key] = store.KindOf(key) switch
            {
                SettingKind.Bool => "b:" + store.GetBool(key),
                SettingKind.Int => "i:" + store.GetInt(key).ToString(CultureInfo.InvariantCulture),
                SettingKind.Float => "f:" + store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
                _ => "t:" + store.GetString(key),
            };
        return values;
    }

    /// <summary>Notes the keys of a checked state, and those that differ from the state before it.</summary>
    public void Note(SettingStore store, Dictionary<string, string>? before)
    {
        foreach (var (key, value) in Values(store))
        {
            if (key.StartsWith(Global.HostSettingPrefix, StringComparison.Ordinal) || key.EndsWith(".corrupt", StringComparison.Ordinal)) continue;
            if (StoredKeys.Find(key) is not { } entry) { Undeclared.Add(key); continue; }
            _held.Add(entry.Pattern);
            if (before != null && (!before.TryGetValue(key, out var was) || was != value)) _changed.Add(entry.Pattern);
        }
    }

    public void Print()
    {
        var all = StoredKeys.All.Select(e => e.Pattern).ToList();
        Console.WriteLine($"stored keys: {_held.Count} of {all.Count} declared held by the saves, {_changed.Count} changed by the sessions; undeclared keys held: {Undeclared.Count}");
        Console.WriteLine("  changed: " + string.Join(", ", all.Where(_changed.Contains)));
        Console.WriteLine("  held, not changed: " + string.Join(", ", all.Where(k => _held.Contains(k) && !_changed.Contains(k))));
        Console.WriteLine("  never held: " + string.Join(", ", all.Where(k => !_held.Contains(k))));
        if (Undeclared.Count > 0) Console.WriteLine("  UNDECLARED: " + string.Join(", ", Undeclared));
    }
}
