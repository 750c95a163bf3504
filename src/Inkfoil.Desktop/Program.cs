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
        if (!options.ShowHelp && !options.Headless) CodeWarmup.Start(typeof(Program).Assembly);
        // Nor to wait for the disk when a section's save falls in the middle of a fight.
        if (!options.Headless) SaveMgr.WriteBehind = true;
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
        if (!options.Headless) return RunWindowed(options, replay);
        InkfoilGame game;
        try
        {
            game = new InkfoilGame(options) { Replay = replay };
        }
        catch (Exception e) when (StartupError(e) is int code)
        {
            return code;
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
        using (frameLog) return game.RunHeadless(frameLog);
    }

    /// <summary>Says why the game could not be made (bad options, bad content) and gives the exit code; null for other faults.</summary>
    private static int? StartupError(Exception e)
    {
        switch (e)
        {
            case LaunchOptionsException bad: return BadOptions(bad.Message);
            case ContentException content:
                Console.Error.WriteLine($"inkfoil: {content.Message}");
                return ExitContentError;
            default: return null;
        }
    }

    private static int BadOptions(string message)
    {
        Console.Error.WriteLine($"inkfoil: {message} (see --help)");
        return ExitBadOptions;
    }

    /// <summary>
    /// Makes the game (its content, templates and save) on a thread of its own, while the window, renderer and
    /// font get ready on the main thread: the two take about as long, so start-up waits for the longer only.
    /// </summary>
    private sealed class GameLoading
    {
        private readonly Thread _thread;
        private InkfoilGame? _game;
        private Exception? _error;

        public GameLoading(LaunchOptions options, ReplayPlayer? replay)
        {
            _thread = new Thread(() =>
            {
                try
                {
                    _game = new InkfoilGame(options) { Replay = replay };
                    StartupMarks.Mark("content");
                }
                catch (Exception e)
                {
                    _error = e;
                }
            }, 16 << 20) { Name = "game load" };
            _thread.Start();
        }

        /// <summary>Waits for the game; rethrows what stopped it.</summary>
        public InkfoilGame Join()
        {
            _thread.Join();
            if (_error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_error);
            return _game!;
        }

        private int? _code;
        private bool _said;

        /// <summary>Waits for the game; if it could not be made, says why (once) and gives the exit code.</summary>
        public int? JoinError()
        {
            _thread.Join();
            if (_error != null && !_said)
            {
                _said = true;
                _code = StartupError(_error);
            }
            return _code;
        }

        public void Wait() => _thread.Join();
    }

    private static int RunWindowed(LaunchOptions options, ReplayPlayer? replay)
    {
        // The window's saved place is read from the run's data folder before the game's load takes the settings over.
        DataFolder.Override(options.DataDir);
        PlayerPrefs.Reload();
        var restore = options.ScreenshotDir == null ? WindowState.Load() : null; // screenshots keep their asked-for size
        var loading = new GameLoading(options, replay);
        FrameLog? frameLog;
        try
        {
            frameLog = options.FrameLog != null ? new FrameLog(options.FrameLog) : null;
        }
        catch (LaunchOptionsException e)
        {
            return loading.JoinError() ?? BadOptions(e.Message);
        }
        using (frameLog)
        {
            InkfoilGame? game = null;
            int code = RunWindowed(loading, options, frameLog, restore, g => game = g);
            if (code == 0 && game?.ReplayVerdict(game.Host.FramesRun) is { } diverged)
            {
                Console.Error.WriteLine("inkfoil: " + diverged);
                return 1;
            }
            return code;
        }
    }

    private static int RunWindowed(GameLoading loading, LaunchOptions options, FrameLog? frameLog, WindowState? restore, Action<InkfoilGame> loaded)
    {
        InkfoilGame? game = null;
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
            Restore = restore,
            SizeGiven = options.WindowGiven,
        });
        window.Ui = new RaylibUiRenderer();
        window.Audio = new RaylibAudioBackend();
        EngineHost GameReady()
        {
            game = loading.Join();
            loaded(game);
            // A recorded run keeps the headless timeline, so a recording plays the same in a window or without one.
            if (options.Replay == null && options.Record == null) game.UseWindowedSplash();
            void MarkLoad(Scene s, LoadSceneMode m)
            {
                StartupMarks.Mark("loaded_" + s.name);
                if (s.name == GameScene.Name) SceneManager.sceneLoaded -= MarkLoad;
            }
            SceneManager.sceneLoaded += MarkLoad;
            // The window's place is saved with the settings on the one close path.
            game.Closing += () => window.FinalState?.Save();
            return game.Host;
        }
        // The game starts once the window, interface and sound are ready; icons are drawn on the card from then on.
        try
        {
            return window.Run(GameReady, () => { RaylibIconRenderer.Install(); game!.Start(); StartupMarks.Mark("first_scene"); });
        }
        catch (Exception) when (game == null && loading.JoinError() is int code)
        {
            // The game could not be made: that is the one thing to say, whatever the window did meanwhile.
            return code;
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
            loading.Wait();
            game?.Close();
        }
    }
}
