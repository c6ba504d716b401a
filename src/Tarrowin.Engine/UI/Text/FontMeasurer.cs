using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Engine.UI;

/// <summary>
/// The shipped fonts' metrics for the text layout, the same in the window and headless: every
/// font of the fonts folder is read whole and its frame checked (<see cref="TrueTypeFont"/>)
/// when it is made, and nothing is read after. A font name is a file of the folder without its extension;
/// characters the named font lacks come from the CJK fallback font, line metrics from the named
/// font. The window draws each glyph at these advances, from the bytes read here.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    public const string FontFolder = "Assets/GameAssets/Fonts/";
    public const string FallbackFont = "DroidSansFallbackFull";

    /// <summary>The largest font file read: far above any real font (the fallback font is 4 MB).</summary>
    public const long MaxFontBytes = 64L * 1024 * 1024;

    private static readonly ConditionalWeakTable<AssetStore, FontMeasurer> s_ofStore = [];

    private readonly Dictionary<string, TrueTypeFont> _fonts;
    private readonly List<(string Key, TrueTypeFont Font)> _files;
    private readonly ConcurrentDictionary<string, bool> _warned = new(StringComparer.Ordinal);

    private FontMeasurer(List<(string Key, TrueTypeFont Font)> files, string? problem)
    {
        _files = files;
        _fonts = new Dictionary<string, TrueTypeFont>(StringComparer.Ordinal);
        foreach (var (key, font) in files) _fonts[Path.GetFileNameWithoutExtension(key)] = font;
        Problem = problem;
    }

    /// <summary>
    /// Why the text cannot be drawn as the data says, or null: the first font of the folder that
    /// did not read (by its key and the reason), or the default or fallback font missing. A font
    /// that did not read is left out, so it is never measured or drawn.
    /// </summary>
    public string? Problem { get; }

    /// <summary>The fonts of a data folder, read once for the store and shared by every world on it.</summary>
    public static FontMeasurer Of(AssetStore store) => s_ofStore.GetValue(store, Read);

    /// <summary>The fonts of a data folder if a host has read them for the store (<see cref="Of"/>), else null.</summary>
    public static FontMeasurer? ReadFor(AssetStore store) => s_ofStore.TryGetValue(store, out var fonts) ? fonts : null;

    /// <summary>Reads every font of the store's fonts folder (see <see cref="Problem"/>).</summary>
    public static FontMeasurer Read(AssetStore store)
    {
        var files = new List<(string, TrueTypeFont)>();
        string? problem = null;
        IReadOnlyList<string> keys;
        try { keys = store.List(FontFolder.TrimEnd('/'), ".ttf"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetException)
        {
            return new FontMeasurer(files, $"{FontFolder}: cannot list the fonts: {e.Message}");
        }
        foreach (var key in keys)
        {
            try { files.Add((key, ReadFont(store, key))); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or AssetException)
            {
                problem ??= Unreadable(key, e.Message);
            }
        }
        foreach (var font in (ReadOnlySpan<string>)[Label.DefaultFont, FallbackFont])
        {
            var key = FontFolder + font + ".ttf";
            if (!keys.Contains(key)) problem ??= $"{key}: the font the screens are drawn with is missing";
        }
        return new FontMeasurer(files, problem);
    }

    private static string Unreadable(string key, string reason) => $"{key}: cannot read the font the screens are drawn with: {reason}";

    /// <summary>
    /// The first font read whose outlines the window could not draw (see
    /// <see cref="TrueTypeFont.OutlinesProblem"/>), by its key and the reason, or null. It walks
    /// every glyph of every font (tens of milliseconds for the shipped ones): the window walks
    /// each glyph it draws before drawing it in any case.
    /// </summary>
    public string? OutlinesProblem()
    {
        foreach (var (key, font) in _files)
            if (font.OutlinesProblem() is { } reason) return Unreadable(key, reason);
        return null;
    }

    /// <summary>One font file, read whole (a regular file of at most <see cref="MaxFontBytes"/>) and checked.</summary>
    public static TrueTypeFont ReadFont(AssetStore store, string key)
    {
        var path = store.Resolve(key);
        InputFile.Check(path, MaxFontBytes);
        return new TrueTypeFont(File.ReadAllBytes(path));
    }

    /// <summary>The metrics of a font by name; the default font's for a name the folder has not (warned once).</summary>
    public TrueTypeFont? Metrics(string font)
    {
        if (string.IsNullOrEmpty(font)) font = Label.DefaultFont;
        if (_fonts.TryGetValue(font, out var m)) return m;
        if (font == FallbackFont || font == Label.DefaultFont) return null;
        if (_warned.TryAdd(font, true)) Log.Warning($"font '{font}' not found in {FontFolder}; using {Label.DefaultFont}");
        return _fonts.GetValueOrDefault(Label.DefaultFont);
    }

    /// <summary>A font file of the folder by name (no default in its place), or null when it is not there or did not read.</summary>
    public TrueTypeFont? FontFile(string name) => _fonts.GetValueOrDefault(name);

    /// <summary>The font file that draws a character: the named font when it has it, else the fallback.</summary>
    public string FontFor(string font, int codepoint)
    {
        if (string.IsNullOrEmpty(font)) font = Label.DefaultFont;
        var m = Metrics(font);
        if (m != null && m.HasGlyph(codepoint)) return FileOf(font);
        var fb = Metrics(FallbackFont);
        if (fb != null && fb.HasGlyph(codepoint)) return FallbackFont;
        return FileOf(font);
    }

    private string FileOf(string font) => _fonts.ContainsKey(font) ? font : Label.DefaultFont;

    // The advances (in ems) of the characters most text is made of, by font name, looked up once:
    // a text laid out again in every frame (a countdown) costs no glyph look-ups. NaN is not yet
    // looked up; a race writes the same value twice.
    private readonly ConcurrentDictionary<string, float[]> _common = new(StringComparer.Ordinal);
    private const int CommonChars = 0x250;

    public float Advance(string font, int codepoint, float fontSize)
    {
        if (codepoint == '\t') return Advance(font, ' ', fontSize) * 4;
        if ((uint)codepoint < CommonChars)
        {
            var table = _common.GetOrAdd(font ?? "", static _ => NewTable());
            float em = table[codepoint];
            if (float.IsNaN(em)) table[codepoint] = em = AdvanceEm(font ?? "", codepoint);
            if (em >= 0) return em * fontSize;
        }
        return Measured(font ?? "", codepoint, fontSize);
    }

    private static float[] NewTable()
    {
        var table = new float[CommonChars];
        Array.Fill(table, float.NaN);
        return table;
    }

    // The advance in ems from the fonts, or -1 where neither the named font nor the fallback has metrics.
    private float AdvanceEm(string font, int codepoint)
    {
        var m = Metrics(font);
        if (m != null && m.HasGlyph(codepoint)) return m.AdvanceEm(codepoint);
        var fb = Metrics(FallbackFont);
        if (fb != null && fb.HasGlyph(codepoint)) return fb.AdvanceEm(codepoint);
        return m != null ? m.AdvanceEm(codepoint) : -1;
    }

    private float Measured(string font, int codepoint, float fontSize)
    {
        var m = Metrics(font);
        if (m != null && m.HasGlyph(codepoint)) return m.AdvanceEm(codepoint) * fontSize;
        var fb = Metrics(FallbackFont);
        if (fb != null && fb.HasGlyph(codepoint)) return fb.AdvanceEm(codepoint) * fontSize;
        return m != null ? m.AdvanceEm(codepoint) * fontSize : ApproximateTextMeasurer.Instance.Advance(font, codepoint, fontSize);
    }

    public void GetLineMetrics(string font, float fontSize, out float ascent, out float descent, out float lineHeight)
    {
        var m = Metrics(font);
        if (m == null)
        {
            ApproximateTextMeasurer.Instance.GetLineMetrics(font, fontSize, out ascent, out descent, out lineHeight);
            return;
        }
        float upm = m.UnitsPerEm;
        ascent = m.Ascender / upm * fontSize;
        descent = -m.Descender / upm * fontSize;
        lineHeight = (m.Ascender - m.Descender + m.LineGap) / upm * fontSize;
    }
}
