using System.Diagnostics;

namespace Tarrowin.Engine.Diagnostics;

/// <summary>
/// Where the frame time goes: an opt-in tally of time and calls by section (the frame loop's
/// phases, each frame system, each behaviour type's updates, the physics step's stages, the
/// framework's parts). Off, each section costs one flag test; on, two clock reads and a
/// lookup, and nothing is allocated once every section has been seen. For the benchmarks and
/// diagnosis; the frame loop of this thread feeds it.
/// </summary>
public static class FrameProfiler
{
    /// <summary>One section's tally.</summary>
    public sealed class Section(string group, string name)
    {
        public string Group { get; } = group;
        public string Name { get; } = name;
        public long Ticks { get; internal set; }
        public long Calls { get; internal set; }
        public double Milliseconds => Ticks * 1000.0 / Stopwatch.Frequency;
    }

    [ThreadStatic] private static bool _enabled;
    [ThreadStatic] private static Dictionary<(string, object), Section>? _sections;

    /// <summary>Whether sections are timed on this thread.</summary>
    public static bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value) _sections ??= [];
        }
    }

    /// <summary>A section's start stamp (0 when off).</summary>
    public static long Begin() => _enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="start"/> to the section named by a group and a key (a string, or a type for its name).</summary>
    public static void End(string group, object key, long start)
    {
        if (!_enabled) return;
        long now = Stopwatch.GetTimestamp();
        var sections = _sections!;
        if (!sections.TryGetValue((group, key), out var s))
        {
            s = new Section(group, key is Type t ? t.Name : key.ToString() ?? "?");
            sections.Add((group, key), s);
        }
        s.Ticks += now - start;
        s.Calls++;
    }

    /// <summary>The sections seen since the last reset, in no particular order.</summary>
    public static IReadOnlyCollection<Section> Sections => (IReadOnlyCollection<Section>?)_sections?.Values ?? [];

    /// <summary>Clears the tallies (the sections stay known, so timing after a reset allocates nothing).</summary>
    public static void Reset()
    {
        if (_sections == null) return;
        foreach (var s in _sections.Values) { s.Ticks = 0; s.Calls = 0; }
    }
}
