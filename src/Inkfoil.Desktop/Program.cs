using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Desktop;

/// <summary>The desktop head: parses the command line and runs the game in a window or headless.</summary>
internal static class Program
{
    internal const int ExitBadOptions = 2;
    internal const int ExitContentError = 1;
    internal const int ExitNoDisplay = 1;
    internal const int ExitCrashed = 1;

    internal static int Main(string[] args)
    {
        // The renderer's look-only runner keeps its own small option set.
        if (args.Length > 0 && args[0] == "--sandbox")
        {
            try { return SandboxRunner.Run(SandboxRunner.Parse(args)); }
            catch (ArgumentException e) { return BadOptions(e.Message); }
        }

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
        game.UseWindowedSplash();
        var window = new RaylibWindow(new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotDir = options.ScreenshotDir,
            ScreenshotEvery = options.ScreenshotEvery,
            Frames = options.Frames,
            Title = "墨剑 · Inkfoil",
            Restore = options.ScreenshotDir == null ? WindowState.Load() : null, // screenshots keep their asked-for size
            SizeGiven = options.WindowGiven,
        });
        // The window's place is saved with the settings on the one close path.
        game.Closing += () => window.FinalState?.Save();
        window.Ui = new RaylibUiRenderer();
        window.Audio = new RaylibAudioBackend();
        // The game starts once the window, interface and sound are ready; icons are drawn on the card from then on.
        try
        {
            return window.Run(game.Host, () => { RaylibIconRenderer.Install(); game.Start(); });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"inkfoil: {e.Message}");
            return ExitNoDisplay;
        }
        catch (Exception e)
        {
            // A fault outside the frame loop (loading the first scene, shutting down) still leaves its cause and the save.
            bool saved = ErrorLog.ReportCrash(e, "the window");
            Console.Error.WriteLine("inkfoil: " + ErrorLog.CrashMessageLatin(saved).Replace('\n', ' '));
            return ExitCrashed;
        }
        finally
        {
            RaylibIconRenderer.Uninstall();
            game.Close();
        }
    }
}
