using System.Text.Json;
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// The JSON summary of a run: frames, clocks, errors, and the figures that parts of the game
/// add (wallet, unlocked points, customers served...).
/// </summary>
public sealed class RunReport : ILogSink
{
    private static readonly List<(string Name, Func<object?> Read)> Figures = [];
    private readonly List<string> _errors = [];
    private readonly List<string> _events = [];

    /// <summary>Adds a figure read when the report is written (the last registration of a name wins).</summary>
    public static void AddFigure(string name, Func<object?> read)
    {
        lock (Figures)
        {
            Figures.RemoveAll(f => f.Name == name);
            Figures.Add((name, read));
        }
    }

    /// <summary>
    /// Reads a figure by its report name, or a part of it by a dotted path after the name
    /// ("customers.served", "player.position.0", "unlockedPoints.1.length"): the longest
    /// registered name that the path starts with wins, and the rest walks into objects by
    /// member name and into lists by index ("length" counts a list). False when no figure
    /// or member answers to the path.
    /// </summary>
    public static bool TryReadFigure(string path, out JsonElement value)
    {
        value = default;
        Func<object?>? read = null;
        string rest = "";
        lock (Figures)
        {
            int best = -1;
            foreach (var (name, r) in Figures)
            {
                if (name.Length <= best) continue;
                if (path == name) { read = r; rest = ""; best = name.Length; }
                else if (path.Length > name.Length + 1 && path.StartsWith(name, StringComparison.Ordinal) && path[name.Length] == '.')
                { read = r; rest = path[(name.Length + 1)..]; best = name.Length; }
            }
        }
        if (read == null) return false;
        object? raw;
        try { raw = read(); }
        catch (Exception) { return false; }
        var element = JsonSerializer.SerializeToElement(raw, raw?.GetType() ?? typeof(object));
        if (rest.Length > 0)
            foreach (var step in rest.Split('.'))
            {
                if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(step, out var member)) element = member;
                else if (element.ValueKind == JsonValueKind.Array && step == "length")
                    element = JsonSerializer.SerializeToElement(element.GetArrayLength());
                else if (element.ValueKind == JsonValueKind.Array && int.TryParse(step, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) && i < element.GetArrayLength())
                    element = element[i];
                else return false;
            }
        value = element;
        return true;
    }

    /// <summary>The seed of the run's random draws, when the game drew any (written as "seed").</summary>
    public int? Seed { get; set; }

    public int Frames { get; set; }
    public double GameSeconds { get; set; }
    public double FrameClockSeconds { get; set; }
    public double WallSeconds { get; set; }
    public int ExitCode { get; set; }
    public int LiveObjects { get; set; }
    public IReadOnlyList<string> Errors { get { lock (_errors) return _errors.ToArray(); } }

    /// <summary>Lines marked for the report ("report:" prefix in the log), in order.</summary>
    public IReadOnlyList<string> Events { get { lock (_events) return _events.ToArray(); } }

    // The game runs on one thread; lines from other threads (parallel tests, the HTTP pool
    // before its results reach the main thread) are not this run's.
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public void Write(in LogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        if (entry.Level == LogLevel.Error) lock (_errors) { if (_errors.Count < 200) _errors.Add(entry.Text); }
    }

    /// <summary>Records a milestone in the report (manager starts, loads...).</summary>
    public void AddEvent(string text) { lock (_events) _events.Add(text); }

    // The figures as the last frame left them, read before the quit closes the screens and
    // leaves the map (which would make a figure such as "the player may steer" read false).
    private byte[]? _figures;

    /// <summary>Reads every figure now; the report then writes these values, not those after the quit.</summary>
    public void CaptureFigures()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true })) WriteFigures(w);
        _figures = ms.ToArray();
    }

    private static void WriteFigures(Utf8JsonWriter w)
    {
        (string, Func<object?>)[] figures;
        lock (Figures) figures = Figures.ToArray();
        w.WriteStartObject();
        foreach (var (name, read) in figures)
        {
            object? value;
            try { value = read(); }
            catch (Exception ex) { value = "error: " + ex.Message; }
            w.WritePropertyName(name);
            JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object));
        }
        w.WriteEndObject();
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (Seed is { } seed) w.WriteNumber("seed", seed);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 4));
            w.WriteNumber("frameClockSeconds", Math.Round(FrameClockSeconds, 4));
            w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 4));
            w.WriteNumber("exitCode", ExitCode);
            w.WriteNumber("liveObjects", LiveObjects);
            w.WriteNumber("errorCount", Errors.Count);
            w.WriteStartArray("errors");
            foreach (var e in Errors) w.WriteStringValue(e);
            w.WriteEndArray();
            w.WriteStartArray("events");
            foreach (var e in Events) w.WriteStringValue(e);
            w.WriteEndArray();
            w.WritePropertyName("figures");
            if (_figures != null)
            {
                using var captured = JsonDocument.Parse(_figures);
                captured.RootElement.WriteTo(w);
            }
            else WriteFigures(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
