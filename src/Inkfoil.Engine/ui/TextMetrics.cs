namespace Inkfoil.Engine;

/// <summary>Glyph measurements the text layout needs; the desktop backend supplies the real font's.</summary>
public interface ITextMetrics
{
    /// <summary>Horizontal advance of one character at a font size, in reference pixels.</summary>
    float GetAdvance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between baselines of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);

    /// <summary>Bumped when the font changes, so cached layouts are redone.</summary>
    int version { get; }
}

/// <summary>
/// Headless stand-in for a font: Chinese characters are square, Latin letters a little over half as wide.
/// Close enough to real fonts for layout decisions in tests.
/// </summary>
public sealed class ApproxTextMetrics : ITextMetrics
{
    public int version => 0;

    public float GetAdvance(int codepoint, float fontSize, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.3f,
            '.' or ',' or ':' or ';' or '!' or '|' or 'i' or 'l' or 'I' or '\'' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.8f,
            _ when TextLayout.IsWide(codepoint) => 1f,
            _ => 0.55f,
        };
        return em * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>The metrics in use (the desktop sets its font's; tests and the headless host use the approximation).</summary>
public static class TextMetrics
{
    private static ITextMetrics s_current = new ApproxTextMetrics();

    public static ITextMetrics Current
    {
        get => s_current;
        set => s_current = value ?? new ApproxTextMetrics();
    }
}

/// <summary>Every character any text has shown, so a backend can build its font atlas with exactly those.</summary>
public static class UiGlyphs
{
    private static readonly HashSet<int> s_seen = new();

    /// <summary>Bumped whenever a character is seen for the first time.</summary>
    public static int version { get; private set; }

    public static void Note(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32) continue;
            if (s_seen.Add(cp)) version++;
        }
    }

    /// <summary>A copy of the seen characters.</summary>
    public static int[] Snapshot()
    {
        var a = new int[s_seen.Count];
        s_seen.CopyTo(a);
        Array.Sort(a);
        return a;
    }

    public static bool Contains(int codepoint) => s_seen.Contains(codepoint);
}
