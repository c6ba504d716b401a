using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop.Ui;

/// <summary>
/// The shipped fonts' metrics for the engine's text layout. A font name is a file of the
/// fonts folder without extension; characters the named font lacks come from the CJK
/// fallback font. Line metrics are the named font's.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    public const string FontFolder = "Assets/GameAssets/Fonts/";
    public const string FallbackFont = "DroidSansFallbackFull";

    private readonly AssetStore _store;
    private readonly Dictionary<string, TrueTypeMetrics?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fileOf = new(StringComparer.Ordinal);

    public FontMeasurer(AssetStore store) { _store = store; }

    /// <summary>
    /// Why the window cannot draw its text, or null: the default font and the fallback font (which
    /// draws every character the others lack) must be there and read. Without them every label
    /// would fall back to raylib's own font without a word. The fonts read are kept in
    /// <paramref name="fonts"/>.
    /// </summary>
    public static string? RequiredFontsProblem(AssetStore store, out FontMeasurer fonts)
    {
        fonts = new FontMeasurer(store);
        foreach (var font in (ReadOnlySpan<string>)[Label.DefaultFont, FallbackFont])
        {
            var key = FontFolder + font + ".ttf";
            if (!store.TryResolve(key, out var path, out _) || !File.Exists(path)) return $"{key}: the font the screens are drawn with is missing";
            try { fonts._fonts[font] = new TrueTypeMetrics(store.ReadBytes(key), key); }
            catch (Exception e) when (e is InvalidDataException or AssetException or ArgumentOutOfRangeException)
            {
                return $"{key}: cannot read the font the screens are drawn with: {e.Message}";
            }
            fonts._fileOf[font] = font;
        }
        return null;
    }

    /// <summary>The metrics of a font by name; the default font for an unknown name (logged once).</summary>
    public TrueTypeMetrics? Metrics(string font)
    {
        if (string.IsNullOrEmpty(font)) font = Label.DefaultFont;
        if (_fonts.TryGetValue(font, out var m)) return m;
        m = Load(font);
        _fileOf[font] = font;
        if (m == null && font != Label.DefaultFont && font != FallbackFont)
        {
            Log.Warning($"font '{font}' not found in {FontFolder}; using {Label.DefaultFont}");
            m = Metrics(Label.DefaultFont);
            _fileOf[font] = Label.DefaultFont;
        }
        _fonts[font] = m;
        return m;
    }

    private TrueTypeMetrics? Load(string font)
    {
        var key = FontFolder + font + ".ttf";
        if (!_store.Exists(key)) return null;
        try { return new TrueTypeMetrics(_store.ReadBytes(key), key); }
        catch (Exception e) when (e is InvalidDataException or AssetException or ArgumentOutOfRangeException)
        {
            Log.Error($"cannot read font {key}: {e.Message}");
            return null;
        }
    }

    /// <summary>The font file that draws a character: the named font when it has it, else the fallback.</summary>
    public string FontFor(string font, int codepoint)
    {
        if (string.IsNullOrEmpty(font)) font = Label.DefaultFont;
        var m = Metrics(font);
        if (m != null && m.HasGlyph(codepoint)) return ResolvedName(font);
        var fb = Metrics(FallbackFont);
        if (fb != null && fb.HasGlyph(codepoint)) return FallbackFont;
        return ResolvedName(font);
    }

    private string ResolvedName(string font) => _fileOf.TryGetValue(font, out var file) ? file : font;

    public float Advance(string font, int codepoint, float fontSize)
    {
        if (codepoint == '\t') return Advance(font, ' ', fontSize) * 4;
        var m = Metrics(font);
        if (m != null && m.HasGlyph(codepoint)) return m.AdvanceEm(codepoint) * fontSize;
        var fb = Metrics(FallbackFont);
        if (fb != null && fb.HasGlyph(codepoint)) return fb.AdvanceEm(codepoint) * fontSize;
        return m != null ? m.AdvanceEm(codepoint) * fontSize : 0.6f * fontSize;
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
