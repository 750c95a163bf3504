/*
 * Turns marked-up text into plain characters plus colour runs in a single left-to-right pass.
 * Parse copies characters into the builder and, whenever the colour changes, has Flush close the
 * run that has built up since the last change. TryColor decides whether a tag's value is a colour;
 * if it is not, the tag is copied like ordinary text. Strip runs the same pass and keeps only the
 * characters.
 */
namespace Inkfoil.Engine;

/// <summary>A stretch of plain text drawn in one colour.</summary>
public readonly record struct ColorSpan(int Start, int Length, Color Color);

/// <summary>
/// Reads the colour markup texts use: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> and named colours
/// (<c>&lt;color=red&gt;</c>) closed by <c>&lt;/color&gt;</c>, nestable; <c>&lt;b&gt;</c> tags are dropped.
/// Anything that is not a well-formed tag stays as written.
/// </summary>
public static class RichText
{
    /// <summary>Strips the tags into <paramref name="plain"/> and appends colour spans covering the whole plain text.</summary>
    public static void Parse(string source, Color baseColor, System.Text.StringBuilder plain, List<ColorSpan> spans)
    {
        // Both outputs are cleared first, so a caller can reuse them between calls. For
        // "a<color=red>b</color>c" they end as "abc" and the spans (0,1,base), (1,1,red),
        // (2,1,base).
        plain.Clear();
        spans.Clear();
        Span<Color> stack = stackalloc Color[16];
        int depth = 0;
        Color current = baseColor;
        int spanStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                // With no closing bracket, or an unknown tag, only the '<' itself is copied and
                // scanning resumes at the next character. In "a < b <color=red>c" the real tag is
                // therefore still found.
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var col))
                    {
                        // Must run before current changes, so the text already copied gets the old
                        // colour.
                        Flush(plain, spans, ref spanStart, current);
                        // Only 16 outer colours are stored, but depth keeps counting past that so
                        // closing tags still pair with their openers.
                        if (depth < stack.Length) stack[depth] = current;
                        depth++;
                        // Alpha is scaled by the base colour's alpha, not the enclosing tag's, so
                        // fading the whole text fades tagged parts too and nesting does not
                        // compound it.
                        current = new Color(col.r, col.g, col.b, col.a * baseColor.a);
                        i = close + 1;
                        continue;
                    }
                    // A closing tag with nothing open fails the depth test and is copied as text.
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && depth > 0)
                    {
                        Flush(plain, spans, ref spanStart, current);
                        depth--;
                        current = depth < stack.Length ? stack[depth] : current;
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(c);
            i++;
        }
        Flush(plain, spans, ref spanStart, current);
    }

    /// <summary>The text with markup removed.</summary>
    public static string Strip(string source)
    {
        var sb = new System.Text.StringBuilder(source.Length);
        Parse(source, Color.white, sb, new List<ColorSpan>());
        return sb.ToString();
    }

    private static void Flush(System.Text.StringBuilder plain, List<ColorSpan> spans, ref int spanStart, Color color)
    {
        // Empty runs add no span, as with adjacent tags; spans therefore stay contiguous and in
        // order.
        if (plain.Length > spanStart) spans.Add(new ColorSpan(spanStart, plain.Length - spanStart, color));
        spanStart = plain.Length;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        var v = value.Trim().Trim('"');
        // For a hex value the parser's result decides whether the tag counts as markup.
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHtml(v.ToString(), out color);
        color = Color.white;
        switch (v.ToString().ToLowerInvariant())
        {
            case "red": color = Color.red; return true;
            // Half-strength green; the full Color.green goes by "lime".
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "lime": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = new Color(1, 1, 0); return true;
            case "orange": color = new Color(1, 0.647f, 0); return true;
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "grey": case "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
            case "cyan": case "aqua": color = Color.cyan; return true;
            case "magenta": case "fuchsia": color = Color.magenta; return true;
            case "purple": color = new Color(0.5f, 0, 0.5f); return true;
            case "brown": color = new Color(0.647f, 0.165f, 0.165f); return true;
            default: return false;
        }
    }
}
