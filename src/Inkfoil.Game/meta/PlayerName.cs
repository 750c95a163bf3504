using System.Globalization;
using System.Text;

namespace Inkfoil.Game;

/// <summary>The player's duel name as it may be stored: a few visible characters, no control or layout codes.</summary>
public static class PlayerName
{
    public const string Default = "PLAYER";

    /// <summary>Longest name, in characters as a reader counts them (a surrogate pair or an accented letter is one).</summary>
    public const int MaxLength = 12;

    /// <summary>
    /// Drops control and invisible formatting characters (line breaks, direction overrides, zero-width marks), trims
    /// the ends and cuts to <see cref="MaxLength"/>; an empty result gives <paramref name="fallback"/>.
    /// </summary>
    public static string Sanitize(string? raw, string fallback = Default)
    {
        if (string.IsNullOrEmpty(raw)) return fallback;
        var kept = new StringBuilder(raw.Length);
        foreach (var rune in raw.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            kept.Append(rune.IsBmp ? ((char)rune.Value).ToString() : rune.ToString());
        }
        var text = kept.ToString().Trim();
        var elements = StringInfo.GetTextElementEnumerator(text);
        var cut = new StringBuilder(text.Length);
        int count = 0;
        while (elements.MoveNext() && count < MaxLength)
        {
            cut.Append(elements.GetTextElement());
            count++;
        }
        text = cut.ToString().TrimEnd();
        return text.Length == 0 ? fallback : text;
    }
}
