namespace Tarrowin.Engine.UI;

/// <summary>
/// Font metrics for text layout. The engine lays text out with it and the renderer draws with
/// the same advances, so both agree on where each character goes. The window plugs in the
/// metrics of the shipped fonts (<see cref="FontMeasurer"/>); runs without one use
/// <see cref="ApproximateTextMeasurer"/> unless their options ask for the fonts' metrics.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The horizontal advance of a character at a font size (both in the same units).</summary>
    float Advance(string font, int codepoint, float fontSize);

    /// <summary>Distance from the baseline up to the top of the line box, and down to its bottom, and the line height.</summary>
    void GetLineMetrics(string font, float fontSize, out float ascent, out float descent, out float lineHeight);
}
