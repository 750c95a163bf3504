namespace Inkfoil.Engine;

/// <summary>
/// The one place shown text is translated. Texts keep the string the game set (so game code and tests
/// compare against it); the interface shows <see cref="Text.displayText"/>, which passes through the
/// translator set here.
/// </summary>
public static class TextTranslation
{
    private static Func<string, string>? s_translate;

    /// <summary>Bumped whenever the translator changes, so every text re-translates once.</summary>
    public static int generation { get; private set; }

    /// <summary>Maps a text the game set to the text shown; null shows texts as set.</summary>
    public static Func<string, string>? translator
    {
        get => s_translate;
        set
        {
            s_translate = value;
            generation++;
        }
    }

    public static string Apply(string text) => s_translate == null || text.Length == 0 ? text : s_translate(text);
}
