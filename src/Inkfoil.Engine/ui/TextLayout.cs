/*
 * Turns a source string into plain text, colour spans and line ranges, and keeps them until an
 * input changes. Update is the way in: it checks the stored key, fills Spans and Plain, then
 * BreakLines splits at newlines and BreakParagraph wraps each piece greedily. Line ranges index
 * Plain, which for rich text can differ from the source. The next Update with other inputs
 * overwrites the results in place, so an instance holds one layout at a time.
 */
namespace Inkfoil.Engine;

/// <summary>One laid-out line: a range of the plain text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines for a width: Latin at spaces (a word longer than the line is cut),
/// Chinese between any two characters, never putting closing punctuation at the start of a line.
/// Both the measuring (preferred sizes) and the drawing use it, so they always agree.
/// </summary>
public sealed class TextLayout
{
    private readonly System.Text.StringBuilder _plainBuilder = new();
    public readonly List<ColorSpan> Spans = new();
    public readonly List<TextLine> Lines = new();

    public string Plain { get; private set; } = "";
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    public float LineAdvance { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }
    public bool Bold { get; private set; }

    // Cache key.
    private string? _source;
    /// <summary>
    /// NaN equals nothing, so no width matches before a first one is stored.
    /// </summary>
    private float _maxWidth = float.NaN;
    private bool _wrap, _rich;
    private float _spacing;
    private Color _baseColor;
    private int _metricsVersion = -1;
    private ITextMetrics? _metrics;

    /// <summary>Lays the text out unless the same inputs were laid out last time.</summary>
    public void Update(string source, float fontSize, bool bold, float maxWidth, bool wrap, bool rich, float lineSpacing, Color baseColor, ITextMetrics metrics)
    {
        if (ReferenceEquals(source, _source) || source == _source)
        {
            // The width counts only when wrapping is on now or was last time, so resizing an
            // unwrapped text costs nothing. The version check catches a font change inside the
            // same metrics object.
            if (fontSize == FontSize && bold == Bold && (maxWidth == _maxWidth || !wrap && !_wrap) && wrap == _wrap && rich == _rich
                && lineSpacing == _spacing && baseColor == _baseColor && ReferenceEquals(metrics, _metrics) && metrics.version == _metricsVersion)
                return;
        }
        _source = source;
        FontSize = fontSize;
        Bold = bold;
        _maxWidth = maxWidth;
        _wrap = wrap;
        _rich = rich;
        _spacing = lineSpacing;
        _baseColor = baseColor;
        _metrics = metrics;
        _metricsVersion = metrics.version;

        Spans.Clear();
        if (rich)
        {
            RichText.Parse(source, baseColor, _plainBuilder, Spans);
            Plain = _plainBuilder.ToString();
        }
        else
        {
            Plain = source;
            // An empty text gets no span but still gets one empty line from BreakLines, so its
            // height is one LineHeight.
            if (source.Length > 0) Spans.Add(new ColorSpan(0, source.Length, baseColor));
        }
        LineHeight = metrics.LineHeight(fontSize);
        LineAdvance = LineHeight * lineSpacing;
        // With an infinite width the overflow test cannot succeed, so only newlines end lines.
        BreakLines(Plain, fontSize, bold, wrap ? maxWidth : float.PositiveInfinity, metrics);
        float w = 0;
        foreach (var l in Lines) w = MathF.Max(w, l.Width);
        Width = w;
        // The first line takes LineHeight and each further one LineAdvance: height 48 at spacing
        // 1.5 gives 48 + 2 × 72 = 192 for three lines.
        Height = Lines.Count == 0 ? 0 : LineHeight + (Lines.Count - 1) * LineAdvance;
    }

    private void BreakLines(string s, float fontSize, bool bold, float maxWidth, ITextMetrics m)
    {
        Lines.Clear();
        int paraStart = 0;
        // The <= lets a final newline open one more, empty line: "a\n" gives the ranges (0, 1) and
        // (2, 0).
        while (paraStart <= s.Length)
        {
            int nl = s.IndexOf('\n', paraStart);
            int paraEnd = nl < 0 ? s.Length : nl;
            BreakParagraph(s, paraStart, paraEnd, fontSize, bold, maxWidth, m);
            if (nl < 0) break;
            paraStart = nl + 1;
        }
    }

    private void BreakParagraph(string s, int start, int end, float fontSize, bool bold, float maxWidth, ITextMetrics m)
    {
        // Drops the '\r' of a Windows line ending so that it is neither measured nor part of the
        // line.
        if (end > start && s[end - 1] == '\r') end--;
        int lineStart = start;
        float width = 0;
        int lastBreak = -1;          // index where a new line may start
        float widthAtBreak = 0;      // width of [lineStart, lastBreak) without trailing spaces
        int i = start;
        // On each pass width is the summed advance of [lineStart, i), trailing spaces included.
        while (i < end)
        {
            int cp = s[i];
            int len = 1;
            if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); len = 2; }

            // The i > lineStart test keeps a break from producing an empty line and keeps s[i - 1]
            // in range.
            if (i > lineStart && CanBreakBefore(s, i, cp))
            {
                lastBreak = i;
                widthAtBreak = TrimmedWidth(s, lineStart, i, width, fontSize, bold, m);
            }
            float adv = m.GetAdvance(cp, fontSize, bold);
            // Spaces may hang over the edge, as they are trimmed later, and 0.01 absorbs rounding.
            // Requiring i > lineStart puts at least one character on a line, so the loop advances
            // even at width 0. With letters 11 wide, spaces 6 and a limit of 75, "aaaa bbbb"
            // overflows at index 7: line (0, 4) of width 44 is added and the next starts at 5 with
            // width 22.
            if (width + adv > maxWidth + 0.01f && i > lineStart && cp != ' ')
            {
                if (lastBreak > lineStart)
                {
                    Lines.Add(new TextLine(lineStart, TrimEnd(s, lineStart, lastBreak) - lineStart, widthAtBreak));
                    lineStart = SkipSpaces(s, lastBreak, end);
                }
                else
                {
                    Lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                }
                lastBreak = -1;
                // Measured afresh because characters between the break and i move down to the new
                // line.
                width = Measure(s, lineStart, i, fontSize, bold, m);
                continue; // re-examine this character on the new line
            }
            width += adv;
            i += len;
        }
        int stop = TrimEnd(s, lineStart, end);
        Lines.Add(new TextLine(lineStart, Math.Max(0, stop - lineStart), TrimmedWidth(s, lineStart, end, width, fontSize, bold, m)));
    }

    /// <summary>
    /// Needs i &gt; 0. The order of tests matters: a space before i allows a break ahead of the
    /// punctuation rules, and Latin letters side by side reach the last line and stay together.
    /// </summary>
    private static bool CanBreakBefore(string s, int i, int cp)
    {
        char prev = s[i - 1];
        if (cp == ' ') return false;
        if (prev == ' ') return true;
        if (IsClosing(cp)) return false;
        if (IsOpening(prev)) return false;
        return IsWide(cp) || IsWide(prev);
    }

    /// <summary>
    /// Expects width to cover exactly [from, to) and takes off one space advance per trailing
    /// space; the clamp stops rounding from going below zero.
    /// </summary>
    private static float TrimmedWidth(string s, int from, int to, float width, float fontSize, bool bold, ITextMetrics m)
    {
        for (int k = to - 1; k >= from && s[k] == ' '; k--) width -= m.GetAdvance(' ', fontSize, bold);
        return MathF.Max(0, width);
    }

    private static int TrimEnd(string s, int from, int to)
    {
        while (to > from && s[to - 1] == ' ') to--;
        return to;
    }

    private static int SkipSpaces(string s, int i, int end)
    {
        while (i < end && s[i] == ' ') i++;
        return i;
    }

    /// <summary>
    /// Sums advances by code point, as BreakParagraph does, so a re-measured tail agrees with its
    /// running width.
    /// </summary>
    private static float Measure(string s, int from, int to, float fontSize, bool bold, ITextMetrics m)
    {
        float w = 0;
        for (int k = from; k < to; k++)
        {
            int cp = s[k];
            if (char.IsHighSurrogate(s[k]) && k + 1 < to && char.IsLowSurrogate(s[k + 1])) { cp = char.ConvertToUtf32(s[k], s[k + 1]); k++; }
            w += m.GetAdvance(cp, fontSize, bold);
        }
        return w;
    }

    /// <summary>Width of a plain string on one line.</summary>
    public static float MeasureWidth(string s, float fontSize, bool bold, ITextMetrics m) => Measure(s, 0, s.Length, fontSize, bold, m);

    /// <summary>Chinese, Japanese and Korean characters and full-width forms.</summary>
    public static bool IsWide(int cp) =>
        cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xAC00 && cp <= 0xD7AF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF || cp >= 0x20000 && cp <= 0x2FFFF;

    /// <summary>
    /// The Latin marks matter next to wide characters, where a break would otherwise be allowed:
    /// "中," stays together.
    /// </summary>
    private static bool IsClosing(int cp) => cp is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '》' or '〉' or '】' or '”' or '’'
        or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%';

    private static bool IsOpening(int cp) => cp is '（' or '「' or '『' or '《' or '〈' or '【' or '“' or '‘' or '(' or '[' or '{';
}
