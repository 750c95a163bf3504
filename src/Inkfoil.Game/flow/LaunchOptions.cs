using System.Globalization;

namespace Inkfoil.Game;

/// <summary>How the ad stand-in answers "is a video ready?".</summary>
public enum AdsMode { Always, Never, Random }

/// <summary>A command line that cannot be used; the message is one line meant for the player's terminal.</summary>
public sealed class LaunchOptionsException : Exception
{
    public LaunchOptionsException(string message) : base(message) { }
    public LaunchOptionsException() { }
    public LaunchOptionsException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The game's command line.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; init; }
    public bool Autoplay { get; init; }
    public string? ScreenshotDir { get; init; }
    public int ScreenshotEvery { get; init; }
    public string? Channel { get; init; }
    public AdsMode Ads { get; init; } = AdsMode.Always;
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>Whether --window was given (it then wins over the size the window had last time).</summary>
    public bool WindowGiven { get; init; }
    /// <summary>Start straight in this registered scene instead of the splash.</summary>
    public string? Scene { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>The debug menu (F1) in a release build.</summary>
    public bool Debug { get; init; }
    /// <summary>Language for this run (zh or en); null keeps the player's choice from settings.json.</summary>
    public GameLanguage? Lang { get; init; }
    /// <summary>One line per frame (frame, update, draw and present milliseconds) is written here.</summary>
    public string? FrameLog { get; init; }
    /// <summary>The run's seed, options and every frame's input are recorded to this file.</summary>
    public string? Record { get; init; }
    /// <summary>A recorded run to play back in place of the devices (and the demo player).</summary>
    public string? Replay { get; init; }

    public const string Usage =
        "usage: Inkfoil [--data-dir DIR] [--seed N] [--headless] [--frames N] [--autoplay]\n" +
        "               [--screenshot-dir DIR] [--screenshot-every N] [--channel NAME]\n" +
        "               [--ads always|never|random] [--window WxH] [--scene NAME] [--lang zh|en] [--debug]\n" +
        "               [--frame-log FILE] [--record FILE | --replay FILE] [--help]";

    /// <summary>Parses the arguments; throws <see cref="LaunchOptionsException"/> with a one-line message.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null, screenshotDir = null, channel = null, scene = null;
        int? seed = null;
        bool headless = false, autoplay = false, help = false, debug = false;
        int frames = 0, every = 0, width = 540, height = 960;
        var ads = AdsMode.Always;
        GameLanguage? lang = null;
        bool windowGiven = false;
        string? frameLog = null, record = null, replay = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            // Accept --name=value as well as --name value.
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                int eq = arg.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0) { inlineValue = arg[(eq + 1)..]; arg = arg[..eq]; }
            }

            string Value()
            {
                if (inlineValue != null)
                {
                    if (string.IsNullOrWhiteSpace(inlineValue)) throw new LaunchOptionsException($"{arg} needs a value");
                    return inlineValue;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LaunchOptionsException($"{arg} needs a value");
                // An empty value ('' from a script) would otherwise quietly mean "the default".
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new LaunchOptionsException($"{arg} needs a value, got an empty one");
                return args[++i];
            }

            void NoValue()
            {
                if (inlineValue != null) throw new LaunchOptionsException($"{arg} takes no value");
            }

            switch (arg)
            {
                case "--data-dir": dataDir = Value(); break;
                case "--seed": seed = ParseInt(arg, Value(), int.MinValue); break;
                case "--headless": NoValue(); headless = true; break;
                case "--frames": frames = ParseInt(arg, Value(), 1); break;
                case "--autoplay": NoValue(); autoplay = true; break;
                case "--screenshot-dir": screenshotDir = Value(); break;
                case "--screenshot-every": every = ParseInt(arg, Value(), 1); break;
                case "--channel": channel = Value(); break;
                case "--ads": ads = ParseAds(Value()); break;
                case "--window": (width, height) = ParseWindow(Value()); windowGiven = true; break;
                case "--scene": scene = Value(); break;
                case "--debug": NoValue(); debug = true; break;
                case "--frame-log": frameLog = Value(); break;
                case "--record": record = Value(); break;
                case "--replay": replay = Value(); break;
                case "--lang": lang = ParseLang(Value()); break;
                case "--help" or "-h": NoValue(); help = true; break;
                default:
                    throw new LaunchOptionsException(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'");
            }
        }

        if (every > 0 && screenshotDir == null) throw new LaunchOptionsException("--screenshot-every needs --screenshot-dir");
        if (screenshotDir != null && headless) throw new LaunchOptionsException("--screenshot-dir needs a window; drop --headless");
        if (record != null && replay != null) throw new LaunchOptionsException("--record and --replay cannot be used together");

        return new LaunchOptions
        {
            DataDir = dataDir, Seed = seed, Headless = headless, Frames = frames, Autoplay = autoplay,
            ScreenshotDir = screenshotDir, ScreenshotEvery = screenshotDir != null && every == 0 ? 60 : every,
            Channel = channel, Ads = ads, WindowWidth = width, WindowHeight = height, Scene = scene, ShowHelp = help, Debug = debug,
            Lang = lang, WindowGiven = windowGiven, FrameLog = frameLog, Record = record, Replay = replay,
        };
    }

    /// <summary>Parses without throwing; <paramref name="error"/> holds the one-line message on failure.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions? options, out string? error)
    {
        try
        {
            options = Parse(args);
            error = null;
            return true;
        }
        catch (LaunchOptionsException e)
        {
            options = null;
            error = e.Message;
            return false;
        }
    }

    private static int ParseInt(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new LaunchOptionsException($"{option} expects a whole number, got '{text}'");
        if (v < min) throw new LaunchOptionsException($"{option} must be at least {min}, got {v}");
        return v;
    }

    private static GameLanguage ParseLang(string text) =>
        Language.TryParse(text, out var l) ? l : throw new LaunchOptionsException($"--lang expects zh or en, got '{text}'");

    private static AdsMode ParseAds(string text) => text switch
    {
        "always" => AdsMode.Always,
        "never" => AdsMode.Never,
        "random" => AdsMode.Random,
        _ => throw new LaunchOptionsException($"--ads expects always, never or random, got '{text}'"),
    };

    private static (int, int) ParseWindow(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w < 120 || h < 160 || w > 16384 || h > 16384)
                throw new LaunchOptionsException($"--window size {w}x{h} is out of range (120x160 to 16384x16384)");
            return (w, h);
        }
        throw new LaunchOptionsException($"--window expects WIDTHxHEIGHT such as 540x960, got '{text}'");
    }
}
