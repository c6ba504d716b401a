namespace Tarrowin.Engine.UI;

/// <summary>
/// Deterministic metrics shaped like a sans-serif Latin font with full-width CJK characters;
/// the headless layout uses it unless asked for the fonts' own (<see cref="FontMeasurer"/>),
/// so tests and benchmarks do not depend on font files. The bold face most labels are drawn in
/// is some 13 % wider in English than these widths; Chinese ideographs are alike.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(string font, int codepoint, float fontSize)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' or 'I' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            >= '0' and <= '9' => 0.6f,
            >= 'A' and <= 'Z' => 0.68f,
            < 0x80 => 0.55f,
            _ when IsWide(codepoint) => 1f,
            _ => 0.6f,
        };
        return em * fontSize;
    }

    public void GetLineMetrics(string font, float fontSize, out float ascent, out float descent, out float lineHeight)
    {
        ascent = 0.93f * fontSize;
        descent = 0.24f * fontSize;
        lineHeight = 1.17f * fontSize;
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
}
