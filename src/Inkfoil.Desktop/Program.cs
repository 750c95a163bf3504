using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Desktop;

/// <summary>The desktop head: parses the command line and runs the game in a window or headless.</summary>
internal static class Program
{
    internal const int ExitBadOptions = 2;
    internal const int ExitContentError = 1;

    internal static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            return BadOptions(e.Message);
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        InkfoilGame game;
        try
        {
            game = new InkfoilGame(options);
        }
        catch (LaunchOptionsException e)
        {
            return BadOptions(e.Message);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"inkfoil: {e.Message}");
            return ExitContentError;
        }

        if (options.Headless) return game.RunHeadless();
        return RunWindowed(game, options);
    }

    private static int BadOptions(string message)
    {
        Console.Error.WriteLine($"inkfoil: {message} (see --help)");
        return ExitBadOptions;
    }

    private static int RunWindowed(InkfoilGame game, LaunchOptions options)
    {
        Console.Error.WriteLine("inkfoil: the window backend is not built yet; use --headless");
        return 1;
    }
}
