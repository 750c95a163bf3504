/*
 * Carries the details of an unusable content file as one exception, whose message is built from
 * the same file, entry and problem text it keeps as properties, and holds the relative names of
 * the content files.
 */
namespace Inkfoil.Game;

/// <summary>A content file that cannot be used; names the file and the entry at fault.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string Entry { get; }
    public string Problem { get; }

    public ContentException(string file, string entry, string problem, Exception? inner = null)
        : base(Compose(file, entry, problem), inner)
    {
        File = file;
        Entry = entry;
        Problem = problem;
    }

    /// <summary>
    /// Static because it runs as an argument to the base constructor, before the properties are
    /// set. A null or empty entry drops the comma part, giving "hats.json: bad value".
    /// </summary>
    private static string Compose(string file, string entry, string problem) =>
        string.IsNullOrEmpty(entry) ? $"{file}: {problem}" : $"{file}, {entry}: {problem}";
}

/// <summary>The content files the game loads, relative to the content folder.</summary>
public static class ContentFiles
{
    public const string Levels = "levels.json";
    public const string Stages = "stages.json";
    public const string Weapons = "weapons.json";
    public const string Hats = "hats.json";
    public const string Skins = "skins.json";
    public const string PowerUps = "powerups.json";
    public const string Attacks = "attacks.json";
    public const string Colors = "colors.json";
    public const string Prices = "prices.json";
    public const string Missions = "missions.json";
    public const string Names = "names.txt";
    public const string English = "strings/en.json";

    /// <summary>
    /// Written out by hand, so a constant added above is missing here until it is listed too.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = new[] { Levels, Stages, Weapons, Hats, Skins, PowerUps, Attacks, Colors, Prices, Missions, Names, English };
}
