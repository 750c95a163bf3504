using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Inkfoil.Game;

/// <summary>
/// One language's texts, keyed by the Chinese text the game sets. A key may hold numbered holes
/// (<c>{0}</c>, <c>{1}</c>) for texts built from numbers or names; the translation places them where
/// its language wants them. A text with no entry is shown in Chinese and remembered as missing.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _exact = new(StringComparer.Ordinal);
    private readonly List<Pattern> _patterns = new();
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    private sealed record Pattern(string Key, string Value, Regex Match, int LiteralLength);

    private static readonly Regex s_hole = new(@"\{(\d)\}", RegexOptions.CultureInvariant);

    /// <summary>Every key and its translation, in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Entries { get; }

    /// <summary>Texts shown while this table was in use that it had no entry for.</summary>
    public IReadOnlyCollection<string> Missing => _missing;

    /// <summary>Raised once for each text found missing.</summary>
    public event Action<string>? MissingFound;

    public StringTable(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        Entries = entries;
        foreach (var (k, v) in entries)
        {
            if (s_hole.IsMatch(k))
            {
                var rx = new StringBuilder("^");
                int last = 0, literal = 0;
                foreach (Match m in s_hole.Matches(k))
                {
                    rx.Append(Regex.Escape(k[last..m.Index])).Append("(?<h").Append(m.Groups[1].Value).Append(">.*?)");
                    literal += m.Index - last;
                    last = m.Index + m.Length;
                }
                rx.Append(Regex.Escape(k[last..])).Append('$');
                literal += k.Length - last;
                _patterns.Add(new Pattern(k, v, new Regex(rx.ToString(), RegexOptions.Singleline | RegexOptions.CultureInvariant), literal));
            }
            else _exact[k] = v;
        }
        // The most specific pattern wins when two could match.
        _patterns.Sort((a, b) => b.LiteralLength.CompareTo(a.LiteralLength));
    }

    /// <summary>Whether a whole text translates (exactly, or through a key with holes), without recording it as missing.</summary>
    public bool Covers(string text) => TryTranslate(text, 0) != null;

    public bool HasKey(string key) => _exact.ContainsKey(key) || _patterns.Exists(p => p.Key == key);

    /// <summary>The text in this table's language; the text itself when it has no Chinese or no entry.</summary>
    public string Translate(string text)
    {
        if (!HasChinese(text)) return text;
        if (_exact.TryGetValue(text, out var e)) return e;
        if (_cache.TryGetValue(text, out var c)) return c;
        string? found = TryTranslate(text, 0);
        if (found == null)
        {
            found = text;
            if (_missing.Add(text)) MissingFound?.Invoke(text);
        }
        // Texts with counters in them keep changing; a bounded cache keeps memory flat.
        if (_cache.Count >= 4096) _cache.Clear();
        _cache[text] = found;
        return found;
    }

    private string? TryTranslate(string text, int depth)
    {
        if (!HasChinese(text)) return text;
        if (_exact.TryGetValue(text, out var e)) return e;
        if (depth > 3) return null;
        foreach (var p in _patterns)
        {
            var m = p.Match.Match(text);
            if (!m.Success) continue;
            bool ok = true;
            string result = s_hole.Replace(p.Value, h =>
            {
                var g = m.Groups["h" + h.Groups[1].Value];
                if (!g.Success) return h.Value;
                var inner = TryTranslate(g.Value, depth + 1);
                if (inner == null) ok = false;
                return inner ?? g.Value;
            });
            if (ok) return result;
        }
        // A text of several lines may be several entries put together.
        if (text.Contains('\n', StringComparison.Ordinal))
        {
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                var t = TryTranslate(lines[i], depth + 1);
                if (t == null) return null;
                lines[i] = t;
            }
            return string.Join('\n', lines);
        }
        return null;
    }

    /// <summary>Whether a text holds Chinese characters or full-width punctuation (and so needs a translation).</summary>
    public static bool HasChinese(string text)
    {
        foreach (char ch in text)
            if (IsChinese(ch)) return true;
        return false;
    }

    public static bool IsChinese(char ch) => ch is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or >= '\u3000' and <= '\u303F' or >= '\uFF01' and <= '\uFF5E';

    /// <summary>The numbered holes a text holds, in ascending order.</summary>
    public static IReadOnlyList<int> Holes(string text) =>
        s_hole.Matches(text).Select(m => m.Groups[1].Value[0] - '0').Distinct().Order().ToArray();

    /// <summary>The fixed parts of a key, between its holes.</summary>
    public static IEnumerable<string> Literals(string key) => s_hole.Split(key).Where((_, i) => i % 2 == 0);

    /// <summary>
    /// Reads a table: one JSON object from Chinese text to translation. Throws <see cref="ContentException"/>
    /// on a repeated key, an empty translation, a key with no Chinese, or holes that differ between the two sides.
    /// </summary>
    public static StringTable Read(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {(e.LineNumber ?? 0) + 1}", $"is not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, "", "must hold one object from Chinese text to translation");
            var entries = new List<KeyValuePair<string, string>>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                string key = prop.Name, where = $"entry \"{Shorten(key)}\"";
                if (!seen.Add(key)) throw new ContentException(file, where, "appears twice");
                if (prop.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, where, "must be a text");
                string value = prop.Value.GetString()!;
                if (string.IsNullOrWhiteSpace(value)) throw new ContentException(file, where, "has an empty translation");
                if (!HasChinese(key)) throw new ContentException(file, where, "has no Chinese text to translate");
                var kh = Holes(key);
                var vh = Holes(value);
                if (!kh.SequenceEqual(vh))
                    throw new ContentException(file, where, $"holes {Show(kh)} in the key but {Show(vh)} in the translation");
                entries.Add(new(key, value));
            }
            return new StringTable(entries);
        }
    }

    private static string Show(IReadOnlyList<int> holes) => holes.Count == 0 ? "none" : string.Join(" ", holes.Select(h => "{" + h + "}"));

    private static string Shorten(string key)
    {
        var oneLine = key.Replace("\n", "\\n", StringComparison.Ordinal);
        return oneLine.Length <= 40 ? oneLine : oneLine[..40] + "…";
    }
}
