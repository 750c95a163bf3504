using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Inkfoil.Game;

public enum GameLanguage { Chinese, English }

/// <summary>
/// The language texts are shown in. Chinese is what the game sets everywhere; English passes every shown
/// text through the English table. The player's choice is kept in settings.json; <c>--lang</c> overrides it
/// for one run.
/// </summary>
public static class Language
{
    public const string SettingsKey = "Language";

    public static GameLanguage Current { get; private set; } = GameLanguage.Chinese;

    private static StringTable? s_reporting;

    /// <summary>Raised after the language changes (panels that cache measured text can relayout).</summary>
    public static event Action? Changed;

    public static string Code(GameLanguage lang) => lang == GameLanguage.English ? "en" : "zh";

    public static bool TryParse(string? code, out GameLanguage lang)
    {
        switch (code)
        {
            case "zh": lang = GameLanguage.Chinese; return true;
            case "en": lang = GameLanguage.English; return true;
            default: lang = GameLanguage.Chinese; return false;
        }
    }

    /// <summary>The language the player chose last, Chinese when none (or an unknown code) is stored.</summary>
    public static GameLanguage Saved => TryParse(PlayerPrefs.GetString(SettingsKey, "zh"), out var l) ? l : GameLanguage.Chinese;

    /// <summary>Shows texts in <paramref name="lang"/>; <paramref name="remember"/> stores it as the player's choice.</summary>
    public static void Set(GameLanguage lang, bool remember)
    {
        if (remember) PlayerPrefs.SetString(SettingsKey, Code(lang));
        bool changed = lang != Current || TextTranslation.translator == null != (lang == GameLanguage.Chinese);
        Current = lang;
        var table = GameContent.Current.English;
        if (!ReferenceEquals(s_reporting, table))
        {
            table.MissingFound += ReportMissing;
            s_reporting = table;
        }
        TextTranslation.translator = lang == GameLanguage.English ? table.Translate : null;
        if (changed) Changed?.Invoke();
    }

    /// <summary>The text as the player sees it now (for texts drawn outside interface text, and for tests).</summary>
    public static string Show(string chinese) => TextTranslation.Apply(chinese);

    internal static void Reset()
    {
        Current = GameLanguage.Chinese;
        TextTranslation.translator = null;
        Changed = null;
    }

    private static void ReportMissing(string text) =>
        Debug.LogWarning($"No English text for \"{text.Replace("\n", "\\n", StringComparison.Ordinal)}\" in {ContentFiles.English}: shown in Chinese");

    // ---- the content check ----

    /// <summary>
    /// Chinese texts the game can show that the English table does not cover: every Chinese string literal
    /// in the game's code (a piece of a built text counts as covered when it is a fixed part of a key with holes) and
    /// every Chinese text in the JSON tables (which are shown whole).
    /// </summary>
    public static IReadOnlyList<string> FindUntranslated(StringTable table, string contentFolder, Assembly? game = null)
    {
        var missing = new List<string>();
        // The fixed parts of keys with holes: a literal equal to one is a piece of a text built at run time.
        var fixedParts = table.Entries.Where(e => StringTable.Holes(e.Key).Count > 0)
            .SelectMany(e => StringTable.Literals(e.Key)).Select(s => s.Trim()).Where(s => s.Length > 0).ToHashSet(StringComparer.Ordinal);
        foreach (var literal in ChineseLiterals(game ?? typeof(Language).Assembly))
        {
            if (table.HasKey(literal) || table.Covers(literal)) continue;
            var core = literal.Trim();
            if (core.Length > 0 && table.HasKey(core)) continue;
            if (fixedParts.Contains(core)) continue;
            missing.Add(literal);
        }
        foreach (var (file, text) in ChineseTableTexts(contentFolder))
            if (!table.Covers(text)) missing.Add($"{text} ({file})");
        return missing;
    }

    /// <summary>Every string literal holding Chinese in an assembly's code.</summary>
    public static IEnumerable<string> ChineseLiterals(Assembly assembly)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var found = new SortedSet<string>(StringComparer.Ordinal);
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h))
        {
            var s = md.GetUserString(h);
            if (StringTable.HasChinese(s)) found.Add(s);
        }
        return found;
    }

    /// <summary>Chinese string values in the JSON tables of a content folder (the translation tables aside).</summary>
    public static IEnumerable<(string file, string text)> ChineseTableTexts(string contentFolder)
    {
        foreach (var path in Directory.GetFiles(contentFolder, "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var texts = new SortedSet<string>(StringComparer.Ordinal);
            Collect(doc.RootElement, texts);
            foreach (var t in texts) yield return (Path.GetFileName(path), t);
        }
    }

    private static void Collect(JsonElement e, SortedSet<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var s = e.GetString()!;
                if (StringTable.HasChinese(s)) into.Add(s);
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) Collect(x, into);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Collect(p.Value, into);
                break;
        }
    }
}
