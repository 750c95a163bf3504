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
        StartupMarks.Mark("main");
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

        // The first fight should not stop to compile code: compile it while the splash and menu are up.
        if (!options.ShowHelp && !options.Headless) CodeWarmup.Start();
        if (options.Replay != null) return RunReplay(options);
        return Run(options, null);
    }

    /// <summary>Plays a recording in a folder of its own, so a replay from elsewhere never touches the player's save.</summary>
    private static int RunReplay(LaunchOptions options)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(options.Replay!);
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine($"inkfoil: {e.Message}");
            return ExitBadOptions;
        }
        if (options.DataDir != null && Directory.Exists(options.DataDir) && Directory.EnumerateFileSystemEntries(options.DataDir).Any())
            return BadOptions($"--replay plays in a folder of its own; --data-dir {options.DataDir} is not empty");
        bool ownFolder = options.DataDir == null;
        string dir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "inkfoil-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            LaunchOptions replayOptions;
            try
            {
                replayOptions = ReplayPlayer.Options(options, file, dir);
            }
            catch (LaunchOptionsException e)
            {
                return BadOptions($"the replay's options cannot be used: {e.Message}");
            }
            return Run(replayOptions, new ReplayPlayer(file));
        }
        finally
        {
            if (ownFolder)
            {
                try { Directory.Delete(dir, true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    private static int Run(LaunchOptions options, ReplayPlayer? replay)
    {
        InkfoilGame game;
        try
        {
            game = new InkfoilGame(options) { Replay = replay };
            StartupMarks.Mark("content");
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

        FrameLog? frameLog;
        try
        {
            frameLog = options.FrameLog != null ? new FrameLog(options.FrameLog) : null;
        }
        catch (LaunchOptionsException e)
        {
            return BadOptions(e.Message);
        }
        using (frameLog)
        {
            if (options.Headless) return game.RunHeadless(frameLog);
            int code = RunWindowed(game, options, frameLog);
            if (code == 0 && game.ReplayVerdict(game.Host.FramesRun) is { } diverged)
            {
                Console.Error.WriteLine("inkfoil: " + diverged);
                return 1;
            }
            return code;
        }
    }

    private static int BadOptions(string message)
    {
        Console.Error.WriteLine($"inkfoil: {message} (see --help)");
        return ExitBadOptions;
    }

    private static int RunWindowed(InkfoilGame game, LaunchOptions options, FrameLog? frameLog)
    {
        // A recorded run keeps the headless timeline, so a recording plays the same in a window or without one.
        if (options.Replay == null && options.Record == null) game.UseWindowedSplash();
        void MarkLoad(Scene s, LoadSceneMode m)
        {
            StartupMarks.Mark("loaded_" + s.name);
            if (s.name == GameScene.Name) SceneManager.sceneLoaded -= MarkLoad;
        }
        SceneManager.sceneLoaded += MarkLoad;
        var window = new RaylibWindow(new WindowOptions
        {
            FrameLog = frameLog,
            Interactive = InkfoilGame.MenuIsInteractive,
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
            return window.Run(game.Host, () => { RaylibIconRenderer.Install(); game.Start(); StartupMarks.Mark("first_scene"); });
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
