using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Framework.Settings;

/// <summary>
/// Typed values (bool, int, float, text) by key, kept in one JSON file, settings.json, in a
/// folder of its own:
/// <code>{"format":1,"values":{"Player.Languge":{"int":14},"Skins":{"string":"[10001]"}}}</code>
/// Saving writes the whole store atomically (<see cref="AtomicFileWriter"/>). A file that does
/// not parse is kept aside as settings.corrupt-STAMP.json, logged, and the store starts empty;
/// so is one that is not read at all (a pipe, a device, a folder, a file past
/// <see cref="MaxFileBytes"/>, one that refuses reading), as settings.unread-STAMP.json;
/// a value of an unknown shape (an int beyond 32 bits, a text that is not valid UTF-16) is
/// logged and kept, as its JSON text, under its key followed by ".corrupt"; the key itself
/// then reads as absent. Numbers use the invariant culture.
/// </summary>
public enum SettingKind : byte { Bool, Int, Float, Text }

public sealed class SettingStore
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    private enum Kind : byte { Bool, Int, Float, Text }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text)
    {
        public static Value Of(bool v) => new(Kind.Bool, v ? 1 : 0, 0, null);
        public static Value Of(int v) => new(Kind.Int, v, 0, null);
        public static Value Of(float v) => new(Kind.Float, 0, v, null);
        public static Value Of(string v) => new(Kind.Text, 0, 0, v);
    }

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    public SettingStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public int Count => _values.Count;

    /// <summary>True when values changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Successful writes so far (tests count coalesced saves with it).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Runs between flushing the temporary file and renaming it; a test throws here to stand for a crash.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool HasSetting(string key) => _values.ContainsKey(key);

    /// <summary>The keys whose values the last load could not read (kept under key + ".corrupt").</summary>
    public IReadOnlyList<string> UnreadableKeys => _unreadable;
    private readonly List<string> _unreadable = [];

    /// <summary>The type of the value stored under the key, or null when there is none.</summary>
    public SettingKind? KindOf(string key) => _values.TryGetValue(key, out var v) ? (SettingKind)v.Kind : null;

    /// <summary>Moves a value, with its type, to another key (replacing what that key held). False when the key holds nothing.</summary>
    public bool MoveSetting(string from, string to)
    {
        if (!_values.Remove(from, out var v)) return false;
        _values[to] = v;
        IsDirty = true;
        return true;
    }

    public string[] GetAllSettingNames() => _values.Keys.ToArray();

    public bool GetBool(string key, bool defaultValue = false) => TryGet(key, Kind.Bool, out var v) ? v.Int != 0 : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => TryGet(key, Kind.Int, out var v) ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, Kind.Float, out var v) ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGet(key, Kind.Text, out var v) ? v.Text! : defaultValue;

    public void SetBool(string key, bool value) => Set(key, Value.Of(value));
    public void SetInt(string key, int value) => Set(key, Value.Of(value));
    public void SetFloat(string key, float value) => Set(key, Value.Of(value));
    public void SetString(string key, string value) => Set(key, Value.Of(value ?? ""));

    public bool RemoveSetting(string key)
    {
        if (!_values.Remove(key)) return false;
        IsDirty = true;
        return true;
    }

    public void RemoveAllSettings()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        Log.Warning($"setting '{Printable.Escape(key)}' holds a {value.Kind.ToString().ToLowerInvariant()} value, read as {kind.ToString().ToLowerInvariant()}; the default is used");
        return false;
    }

    // ---- the file ----

    /// <summary>
    /// Reads the file, replacing what the store holds. A missing file gives an empty store; an
    /// unreadable one is kept aside and gives an empty store. A temporary file left by a crash
    /// before its rename is discarded: the last complete write is the file itself.
    /// </summary>
    public void Load()
    {
        _values.Clear();
        _unreadable.Clear();
        IsDirty = false;
        DeleteTemporary();
        if (!Path.Exists(FilePath)) return;
        byte[] bytes;
        // Read as a script is: a pipe, a device or a file far past any save is not read at all
        // (the start would hang, or fill the memory), and the first save would replace it.
        try { bytes = InputFile.ReadBytes(FilePath, MaxFileBytes); }
        catch (FileNotFoundException) { return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var kept = KeepAside("unread");
            Log.Error($"cannot read the settings file: {Printable.Escape(e.Message)}; {(kept != null ? $"it was kept as {Shown(kept)}" : "it could not be moved aside")} and the settings start empty");
            return;
        }
        if (!TryParse(bytes, out var problem))
        {
            _values.Clear();
            var aside = KeepAside("corrupt");
            Log.Error($"the settings file {ShownPath} is unreadable ({Printable.Escape(problem)}); it was kept as {(aside != null ? Shown(aside) : "(could not be moved)")} and the settings start empty");
        }
    }

    /// <summary>The largest settings file read: thousands of times a whole game's save, which is some kilobytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Keeps the current file aside (settings.backup-STAMP.json) and empties the store (a new game).</summary>
    public void StartFresh()
    {
        _values.Clear();
        IsDirty = false;
        DeleteTemporary();
        if (!Path.Exists(FilePath)) return;
        var aside = KeepAside("backup");
        Log.Info($"new game: the old settings were kept as {(aside != null ? Shown(aside) : "(could not be moved)")}");
    }

    /// <summary>Why the last write failed, or null while the writes succeed.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Whether a save is on the disk: the file read at the start, or one written since (none on a first start or a new game).</summary>
    public bool HasSavedFile => File.Exists(FilePath);

    /// <summary>Raised with the reason when the writes start failing (the first failure, or the first after a success).</summary>
    public event Action<string>? WritesFailing;

    /// <summary>
    /// Writes the whole store now. False when the write failed: the store stays dirty, the file
    /// keeps the last good save (if there is one yet) and the temporary file is removed. A failure is logged once;
    /// later ones are logged again only when the reason changes, and the first success after
    /// them says that the writes work again.
    /// </summary>
    public bool Save()
    {
        var bytes = Serialize();
        try
        {
            _temporaryPath ??= FilePath + AtomicFileWriter.TemporarySuffix;
            AtomicFileWriter.Write(FilePath, _temporaryPath, bytes, BeforeReplace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveTemporary();
            bool first = WriteError == null;
            if (e.Message != WriteError)
                Log.Error(first
                    ? $"cannot write the settings file {ShownPath}: {Printable.Escape(e.Message)}; {(File.Exists(FilePath) ? "the last good save is kept" : "there is no earlier save to keep")}, and the game goes on trying"
                    : $"the settings file {ShownPath} still cannot be written, now: {Printable.Escape(e.Message)}");
            WriteError = e.Message;
            if (first) WritesFailing?.Invoke(e.Message);
            return false;
        }
        if (WriteError != null)
        {
            Log.Notice($"the settings file {ShownPath} is written again");
            WriteError = null;
        }
        IsDirty = false;
        WriteCount++;
        return true;
    }

    // What a failed write left behind: the file itself still holds the last good save.
    private void RemoveTemporary()
    {
        try { if (_temporaryPath != null && File.Exists(_temporaryPath)) File.Delete(_temporaryPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The game saves on every bill and every unlock: the text is written into the same buffer each time.
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private Utf8JsonWriter? _writer;
    private string? _temporaryPath;

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer);
        else _writer.Reset(_buffer);
        var w = _writer;
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, v) in _values)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Bool: w.WriteBoolean("bool", v.Int != 0); break;
                    case Kind.Int: w.WriteNumber("int", v.Int); break;
                    case Kind.Float:
                        // JSON has no NaN or infinities; those travel as text.
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    case Kind.Text: w.WriteString("string", v.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
        }
        return _buffer.WrittenSpan;
    }

    private bool TryParse(byte[] bytes, out string problem)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { problem = $"line {e.LineNumber + 1}: {e.Message}"; return false; }
        catch (ArgumentException e) { problem = e.Message; return false; }
        using (doc)
        {
            try { return ReadValues(doc.RootElement, out problem); }
            catch (InvalidOperationException e)
            {
                // A member name outside "values" that is not valid text (a lone surrogate escape).
                _values.Clear();
                problem = e.Message;
                return false;
            }
        }
    }

    private bool ReadValues(JsonElement root, out string problem)
    {
        {
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not an object with \"values\"";
                return false;
            }
            foreach (var entry in values.EnumerateObject())
            {
                string name;
                try { name = entry.Name; }
                catch (InvalidOperationException)
                {
                    Log.Error($"settings file {ShownPath}: a key that is not valid text was dropped ({Shorten(entry.Value.GetRawText())})");
                    continue;
                }
                if (TryReadValue(entry.Value, out var value)) _values[name] = value;
                else
                {
                    // Kept as its JSON text, which holds only valid characters whatever it encodes.
                    var aside = name + CorruptSuffix;
                    _values[aside] = Value.Of(entry.Value.GetRawText());
                    _unreadable.Add(name);
                    IsDirty = true;
                    Log.Error($"settings file {ShownPath}: the value of '{Printable.Escape(name)}' is unreadable ({Shorten(entry.Value.GetRawText())}); it is kept as '{Printable.Escape(aside)}' and the key reads as absent");
                }
            }
        }
        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement e, out Value value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var members = e.EnumerateObject();
        if (!members.MoveNext()) return false;
        var m = members.Current;
        if (members.MoveNext()) return false;
        string kind;
        try { kind = m.Name; }
        catch (InvalidOperationException) { return false; }
        switch (kind)
        {
            case "bool" when m.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = Value.Of(m.Value.GetBoolean()); return true;
            case "int" when m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out var i):
                value = Value.Of(i); return true;
            case "float" when m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetSingle(out var f):
                value = Value.Of(f); return true;
            case "float" when TryText(m.Value, out var text)
                              && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var g):
                value = Value.Of(g); return true;
            case "string" when TryText(m.Value, out var text):
                value = Value.Of(text); return true;
        }
        return false;
    }

    // A JSON string as text; false for another kind and for a lone surrogate escape ("\ud800"),
    // which is valid JSON but no valid text.
    private static bool TryText(JsonElement e, out string text)
    {
        text = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        try { text = e.GetString()!; }
        catch (InvalidOperationException) { return false; }
        return true;
    }

    /// <summary>The key suffix under which a value that cannot be read is kept.</summary>
    public const string CorruptSuffix = ".corrupt";

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";

    private string? KeepAside(string reason)
    {
        try { return InputFile.MoveAside(FilePath, reason); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot move the settings file {ShownPath} aside: {Printable.Escape(e.Message)}");
            return null;
        }
    }

    // A path or a key as a message shows it: the save folder comes from the command line, the
    // keys from the file.
    private static string Shown(string path) => Printable.Escape(path);
    private string ShownPath => Shown(FilePath);

    private void DeleteTemporary()
    {
        var temporary = FilePath + AtomicFileWriter.TemporarySuffix;
        try { if (File.Exists(temporary)) File.Delete(temporary); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot remove the leftover {Shown(temporary)}: {Printable.Escape(e.Message)}");
        }
    }

    public override string ToString() => FilePath;
}
