using System.Numerics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.UI;

/// <summary>How text beyond the rectangle's width is treated.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>How text beyond the rectangle's height is treated.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One run of same-styled text on a line, in the text rectangle's local space.</summary>
public struct TextRunInfo
{
    public int Start, Length;
    /// <summary>Pen start on the baseline (local units).</summary>
    public Vector2 Origin;
    public float FontSize;
    public bool HasColor;
    public Color Color;
}

/// <summary>
/// Lays plain text with per-character styles into lines and runs: word wrapping (at spaces and
/// beside CJK characters, by the rules of <see cref="LineBreaks"/>), explicit line breaks, alignment, line spacing, truncation and
/// best fit. The output arrays are reused, so laying out again allocates nothing once they are large enough.
/// </summary>
public sealed class TextLayout
{
    private struct Line
    {
        public int Start, End;  // [Start, End) drawn characters
        public float Width;
        public float MaxSize;
    }

    private Line[] _lines = new Line[4];
    private int _lineCount;
    private TextRunInfo[] _runs = new TextRunInfo[4];
    private int _runCount;

    public int RunCount => _runCount;
    public ReadOnlySpan<TextRunInfo> Runs => _runs.AsSpan(0, _runCount);
    /// <summary>Lines shown (after truncation).</summary>
    public int LineCount => _shownLines;
    private int _shownLines;

    /// <summary>Size of the laid-out text block (the widest line, the sum of line heights).</summary>
    public Vector2 Extent { get; private set; }

    /// <summary>The font size used (differs from the requested one under best fit).</summary>
    public float UsedFontSize { get; private set; }

    /// <summary>Where the text ends: the pen position after the last character, on its baseline, and that line's height.</summary>
    public Vector2 EndPosition { get; private set; }
    public float EndLineHeight { get; private set; }

    public struct Settings
    {
        public string Font;
        public float FontSize;
        public float LineSpacing;
        public Alignment Alignment;
        public HorizontalWrapMode HorizontalWrap;
        public VerticalWrapMode VerticalWrap;
        public bool BestFit;
        public float MinSize, MaxSize;

        /// <summary>Whether a layout made with <paramref name="o"/> is the layout these would make.</summary>
        public readonly bool SameAs(in Settings o) =>
            FontSize == o.FontSize && LineSpacing == o.LineSpacing && Alignment == o.Alignment && HorizontalWrap == o.HorizontalWrap
            && VerticalWrap == o.VerticalWrap && BestFit == o.BestFit && MinSize == o.MinSize && MaxSize == o.MaxSize && string.Equals(Font, o.Font, StringComparison.Ordinal);
    }

    /// <summary>Lays text out in a rectangle (local space, pivot origin).</summary>
    public void Layout(string text, ReadOnlySpan<ushort> styleOfChar, IReadOnlyList<TextStyle> styles, Rect rect, in Settings s, ITextMeasurer m)
    {
        float size = s.FontSize;
        if (s.BestFit)
        {
            int lo = (int)MathF.Max(1, s.MinSize), hi = (int)MathF.Max(lo, s.MaxSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                BreakLines(text, styleOfChar, styles, rect.Width, s, mid, m);
                if (Fits(rect, s, mid, styles, m)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        BreakLines(text, styleOfChar, styles, rect.Width, s, size, m);
        Place(text, styleOfChar, styles, rect, s, size, m);
    }

    /// <summary>The size the text wants: the unwrapped width, and the height when wrapped at the given width.</summary>
    public Vector2 Measure(string text, ReadOnlySpan<ushort> styleOfChar, IReadOnlyList<TextStyle> styles, float wrapWidth, in Settings s, ITextMeasurer m)
    {
        var unwrapped = s with { HorizontalWrap = HorizontalWrapMode.Overflow };
        BreakLines(text, styleOfChar, styles, float.MaxValue, unwrapped, s.FontSize, m);
        float width = 0;
        for (int i = 0; i < _lineCount; i++) width = MathF.Max(width, _lines[i].Width);
        BreakLines(text, styleOfChar, styles, wrapWidth, s, s.FontSize, m);
        float height = TotalHeight(s, m);
        _lineCount = 0;
        _runCount = 0;
        return new Vector2(width, height);
    }

    /// <summary>The height of the text wrapped at <paramref name="wrapWidth"/> (the second half of <see cref="Measure"/>).</summary>
    public float MeasureHeight(string text, ReadOnlySpan<ushort> styleOfChar, IReadOnlyList<TextStyle> styles, float wrapWidth, in Settings s, ITextMeasurer m)
    {
        BreakLines(text, styleOfChar, styles, wrapWidth, s, s.FontSize, m);
        float height = TotalHeight(s, m);
        _lineCount = 0;
        _runCount = 0;
        return height;
    }

    private bool Fits(Rect rect, in Settings s, float size, IReadOnlyList<TextStyle> styles, ITextMeasurer m)
    {
        if (TotalHeight(s, m) > rect.Height + 0.01f) return false;
        // A wrapped line is wider than the box only where it could not break (a mark that may not
        // start a line, a glyph wider than the box): a smaller size is looked for then too.
        for (int i = 0; i < _lineCount; i++) if (_lines[i].Width > rect.Width + 0.01f) return false;
        return true;
    }

    private float LineHeight(in Line line, in Settings s, ITextMeasurer m)
    {
        m.GetLineMetrics(s.Font, line.MaxSize, out _, out _, out float lh);
        return lh * s.LineSpacing;
    }

    private float TotalHeight(in Settings s, ITextMeasurer m)
    {
        float h = 0;
        for (int i = 0; i < _lineCount; i++) h += LineHeight(_lines[i], s, m);
        return h;
    }

    private static float SizeOf(int index, ReadOnlySpan<ushort> styleOfChar, IReadOnlyList<TextStyle> styles, float baseSize, float requested)
    {
        if (index >= styleOfChar.Length) return baseSize;
        var st = styles[styleOfChar[index]];
        return st.Size > 0 ? st.Size * (baseSize / MathF.Max(1e-3f, requested)) : baseSize;
    }

    private static int CodepointAt(string text, int i, out int width)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        width = 1;
        return c;
    }

    private void AddLine(int start, int end, float width, float maxSize)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = width, MaxSize = maxSize };
    }

    private void BreakLines(string text, ReadOnlySpan<ushort> styleOfChar, IReadOnlyList<TextStyle> styles, float maxWidth, in Settings s, float size, ITextMeasurer m)
    {
        _lineCount = 0;
        bool wrap = s.HorizontalWrap == HorizontalWrapMode.Wrap;
        int lineStart = 0;
        float width = 0, maxSize = 0;
        int breakAt = -1;           // the last place on this line where it may end by choice (LineBreaks)
        int previous = -1;          // the character before i
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int w);
            if (cp == '\n')
            {
                AddLine(lineStart, TrimEnd(text, lineStart, i), width, maxSize > 0 ? maxSize : size);
                i += w;
                lineStart = i; width = 0; maxSize = 0; breakAt = -1; previous = -1;
                continue;
            }
            float cs = SizeOf(i, styleOfChar, styles, size, s.FontSize);
            float adv = m.Advance(s.Font, cp, cs);
            if (i > lineStart && LineBreaks.MayBreakBetween(previous, cp)) breakAt = i;
            if (wrap && cp != ' ' && width + adv > maxWidth && i > lineStart)
            {
                // Where the line may end by choice, else as late as the punctuation lets it (inside
                // a word wider than the line); a line that holds nothing but marks that must stay
                // together runs past the edge instead.
                int end = breakAt > lineStart ? breakAt : LastPunctuationBreak(text, lineStart, i);
                if (end > lineStart)
                {
                    AddLine(lineStart, TrimEnd(text, lineStart, end), 0, size);
                    i = end;
                    while (i < text.Length && text[i] == ' ') i++;
                    lineStart = i; width = 0; maxSize = 0; breakAt = -1; previous = -1;
                    continue;
                }
            }
            width += adv;
            if (cs > maxSize) maxSize = cs;
            previous = cp;
            i += w;
        }
        AddLine(lineStart, text.Length, width, maxSize > 0 ? maxSize : size);
        // Measured widths exclude trailing spaces, so alignment is not thrown off by them.
        for (int l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            line.End = TrimEnd(text, line.Start, line.End);
            line.Width = WidthOf(text, line.Start, line.End, styleOfChar, styles, s, size, m);
            float biggest = line.Start < line.End ? 0 : size;
            for (int c = line.Start; c < line.End; c++) biggest = MathF.Max(biggest, SizeOf(c, styleOfChar, styles, size, s.FontSize));
            line.MaxSize = biggest;
        }
    }

    // The last place in (start, end] between two characters where the punctuation lets a line
    // end, or -1: the forced break of a line with no place to end by choice.
    private static int LastPunctuationBreak(string text, int start, int end)
    {
        for (int p = end; p > start; p--)
        {
            if (char.IsLowSurrogate(text[p]) && char.IsHighSurrogate(text[p - 1])) continue;
            int after = CodepointAt(text, p, out _);
            int before = char.IsLowSurrogate(text[p - 1]) && p - 1 > start && char.IsHighSurrogate(text[p - 2])
                ? char.ConvertToUtf32(text[p - 2], text[p - 1]) : text[p - 1];
            if (LineBreaks.PunctuationAllows(before, after)) return p;
        }
        return -1;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        return end;
    }

    private static float WidthOf(string text, int start, int end, ReadOnlySpan<ushort> styleOfChar, IReadOnlyList<TextStyle> styles, in Settings s, float size, ITextMeasurer m)
    {
        float w = 0;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int cw);
            w += m.Advance(s.Font, cp, SizeOf(i, styleOfChar, styles, size, s.FontSize));
            i += cw;
        }
        return w;
    }

    private void Place(string text, ReadOnlySpan<ushort> styleOfChar, IReadOnlyList<TextStyle> styles, Rect rect, in Settings s, float size, ITextMeasurer m)
    {
        UsedFontSize = size;
        _runCount = 0;
        int shown = _lineCount;
        if (s.VerticalWrap == VerticalWrapMode.Truncate)
        {
            float h = 0;
            shown = 0;
            for (int i = 0; i < _lineCount; i++)
            {
                float lh = LineHeight(_lines[i], s, m);
                if (h + lh > rect.Height + 0.5f && i > 0) break;
                if (h + lh > rect.Height + 0.5f && rect.Height < lh * 0.5f) break;
                h += lh;
                shown++;
            }
        }
        _shownLines = shown;
        float total = 0, widest = 0;
        for (int i = 0; i < shown; i++) { total += LineHeight(_lines[i], s, m); widest = MathF.Max(widest, _lines[i].Width); }
        Extent = new Vector2(widest, total);
        float fx = AlignmentFractions.Horizontal(s.Alignment), fy = AlignmentFractions.Vertical(s.Alignment);
        float top = rect.YMin + (rect.Height - total) * fy + total;
        float y = top;
        EndPosition = new Vector2(rect.XMin + (rect.Width) * fx, top - size);
        EndLineHeight = size * 1.17f;
        for (int l = 0; l < shown; l++)
        {
            var line = _lines[l];
            float lh = LineHeight(line, s, m);
            m.GetLineMetrics(s.Font, line.MaxSize, out float ascent, out float descent, out float natural);
            // The line box is lh high; the glyphs' own box (ascent + descent) is centred in it.
            float baseline = y - (lh - (ascent + descent)) * 0.5f - ascent;
            float x = rect.XMin + (rect.Width - line.Width) * fx;
            int runStart = line.Start;
            float pen = x;
            float runPen = x;
            for (int i = line.Start; i < line.End;)
            {
                int cp = CodepointAt(text, i, out int cw);
                int style = i < styleOfChar.Length ? styleOfChar[i] : 0;
                int startStyle = runStart < styleOfChar.Length ? styleOfChar[runStart] : 0;
                if (style != startStyle)
                {
                    AddRun(runStart, i - runStart, runPen, baseline, SizeOf(runStart, styleOfChar, styles, size, s.FontSize), styles[startStyle]);
                    runStart = i;
                    runPen = pen;
                }
                pen += m.Advance(s.Font, cp, SizeOf(i, styleOfChar, styles, size, s.FontSize));
                i += cw;
            }
            if (line.End > runStart)
            {
                int st = runStart < styleOfChar.Length ? styleOfChar[runStart] : 0;
                AddRun(runStart, line.End - runStart, runPen, baseline, SizeOf(runStart, styleOfChar, styles, size, s.FontSize), styles[st]);
            }
            EndPosition = new Vector2(pen, baseline);
            EndLineHeight = natural;
            y -= lh;
        }
    }

    private void AddRun(int start, int length, float x, float baseline, float size, in TextStyle style)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new TextRunInfo
        {
            Start = start, Length = length, Origin = new Vector2(x, baseline), FontSize = size,
            HasColor = style.HasColor, Color = style.Color,
        };
    }
}
