namespace Inkfoil.Game;

/// <summary>
/// The game as a library: applies the launch options, registers the scenes and the start-up hook and
/// owns the engine host that a window, the headless runner or a test drives.
/// </summary>
public sealed class InkfoilGame
{
    /// <summary>
    /// Frames the splash's background load takes in a window, so the loading bar is seen filling (a tenth of a
    /// second at 60 fps: long enough to read, short enough to keep start-up under a second).
    /// </summary>
    public const int WindowedSplashFrames = 6;

    public EngineHost Host { get; }
    public LaunchOptions Options { get; }
    public string FirstScene { get; }

    /// <summary>The seed of this run's random source (given with --seed or picked at start-up).</summary>
    public int Seed { get; }

    public InkfoilGame(LaunchOptions options)
    {
        Options = options;
        Host = new EngineHost();
        ResetProcessState();

        DataFolder.Override(options.DataDir);
        PlayerPrefs.Reload();
        // An unseeded run still picks its seed here, so the log can name it and the run can be repeated.
        Seed = options.Seed ?? System.Random.Shared.Next();
        Rng.InitState(Seed);
        Application.version = ErrorLog.Version;
        // Before anything can write them: the recording keeps the save and settings the run starts from.
        if (options.Record != null) Recorder = new ReplayRecorder(options.Record, options, Seed);
        Application.installMode = ErrorLog.InstallMode(AppContext.BaseDirectory);
        ErrorLog.Open(Seed, () => VessikManager.Sdk.ChannelName);
        DebugMenu.Available = options.Debug || DebugMenu.IsDebugBuild;
        // The game still plays on an unusable folder, but never silently.
        if (DataFolder.Problem() is { } problem)
            StorageNotice.Report($"data folder {DataFolder.Path} cannot be used ({problem}); playing without saving",
                "数据文件夹无法写入，本次进度不会保存");
        ChannelSettings.Channel = string.IsNullOrWhiteSpace(options.Channel) ? ChannelSettings.DefaultChannel : options.Channel;
        ChannelSettings.Ads = options.Ads;

        StageTemplates.Register(TemplateRegistry.Default);
        AutoPlayer.Enabled = options.Autoplay;

        // Bad content stops start-up here, with the file named, instead of inside a silenced log.
        _ = GameContent.Current;
        Language.Set(options.Lang ?? Language.Saved, remember: false);
        AudioLevels.Load();
        // The arrow keys steer while the drawing panel takes them, and move the focus ring otherwise.
        UiFocus.arrowsNavigate = static () => !LineDraw.TakesPush;
        // needed by enemies: chapters name the enemy templates through the registry
        EnemyTemplates.Register(TemplateRegistry.Default);
        CastTemplates.Register(TemplateRegistry.Default); // needed by fighter: the tables name these templates
        HitEffects.Register(TemplateRegistry.Default); // needed by hits: the pooled sparks, numbers, heal puff and bars
        // needed by gallery: chapters name their skies; the presets are templates like the rest
        SkyPresets.Register(TemplateRegistry.Default);
        PickupTemplates.Register(TemplateRegistry.Default); // needed by economy: the pool list takes the coin and heart from here
        // Keep this after every template registration: each name in every table is checked here, at start-up.
        GameContent.Current.ResolveNames();

        RegisterScenes();
        SceneManager.RegisterBeforeFirstSceneLoad(GameInit.OnGameStart);
        ServicesKit.Begin();

        FirstScene = options.Scene ?? SplashScene.Name;
        if (!SceneManager.IsRegistered(FirstScene))
            throw new LaunchOptionsException($"unknown scene '{FirstScene}' (known: {string.Join(", ", KnownScenes)})");
    }

    /// <summary>Scenes that can be named with --scene.</summary>
    public static IReadOnlyList<string> KnownScenes => s_scenes.Where(SceneManager.IsRegistered).ToArray();

    private static readonly List<string> s_scenes = new();

    private static void RegisterScenes()
    {
        s_scenes.Clear();
        Register(SplashScene.Name, SplashScene.Build);
        Register(GameScene.Name, GameScene.Build);
        foreach (var (name, register) in ExtraScenes.All)
        {
            register();
            if (SceneManager.IsRegistered(name)) s_scenes.Add(name);
        }
    }

    private static void Register(string name, Action<Scene> builder)
    {
        SceneManager.Register(name, builder);
        s_scenes.Add(name);
    }

    /// <summary>Game-wide statics that must not leak from an earlier host in the same process.</summary>
    private static void ResetProcessState()
    {
        ServicesKit.Reset();
        Analytics.Reset();
        ChannelSettings.Reset();
        GameManager.PvpMode = false;
        DebugMenu.Reset();
        Language.Reset();
    }

    /// <summary>
    /// Stretches the splash's background load so the loading bar is seen; later loads (restarts) keep
    /// the engine's quick default. The music loops are made in the background meanwhile and start once made.
    /// </summary>
    public void UseWindowedSplash()
    {
        // Nor does it wait for the music, which starts when it is made.
        GameSounds.MusicInBackground = true;
        int quick = SceneManager.LoadFrames;
        SceneManager.LoadFrames = WindowedSplashFrames;
        void Restore(Scene s, LoadSceneMode m)
        {
            if (s.name == SplashScene.Name) return;
            SceneManager.LoadFrames = quick;
            SceneManager.sceneLoaded -= Restore;
        }
        SceneManager.sceneLoaded += Restore;
    }

    /// <summary>The recording this run writes (--record), if any.</summary>
    public ReplayRecorder? Recorder { get; }

    /// <summary>The recording this run plays back (--replay), if any; set before <see cref="Start"/>.</summary>
    public ReplayPlayer? Replay { get; set; }

    private IDisposable? _replayClock;

    /// <summary>Loads the first scene.</summary>
    public void Start()
    {
        Recorder?.Attach(Host);
        if (Replay != null) _replayClock ??= Replay.Attach(Host);
        Host.Start(FirstScene);
    }

    /// <summary>
    /// After a replay: null when the run reached the recorded state (or stopped early on purpose), else the
    /// one line that says how it differs.
    /// </summary>
    public string? ReplayVerdict(int framesRun)
    {
        if (Replay == null || framesRun < Replay.Frames) return null;
        string now = StateHash.Compute();
        return now == Replay.File.StateHash ? null
            : $"replay diverged: the recording reached state_hash {Replay.File.StateHash} at frame {Replay.Frames}, this run reached {now}";
    }

    /// <summary>Runs fixed 1/60 s frames as fast as possible until the frame limit or a quit request.</summary>
    public int RunHeadless(FrameLog? frameLog = null)
    {
        int frames = 0;
        try
        {
            Start();
            for (; Options.Frames <= 0 || frames < Options.Frames; frames++)
            {
                if (Application.QuitRequested) break;
                long t0 = frameLog != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                Host.RunFrame(1f / 60f);
                frameLog?.Frame(frames + 1, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0, 0);
            }
        }
        catch (Exception e)
        {
            bool saved = ErrorLog.ReportCrash(e, "the frame loop");
            Console.Error.WriteLine("inkfoil: " + ErrorLog.CrashMessageLatin(saved).Replace('\n', ' '));
            return 1;
        }
        Close();
        Console.WriteLine(StateHash.Line(frames));
        if (ReplayVerdict(frames) is { } diverged)
        {
            Console.Error.WriteLine("inkfoil: " + diverged);
            return 1;
        }
        return 0;
    }

    /// <summary>The menu is up and takes taps (start-up is timed to the first such frame).</summary>
    public static bool MenuIsInteractive() =>
        SceneManager.GetActiveScene().name == GameScene.Name && GameStateMgr.Instance != null
        && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState && !GameStateMgr.Instance.InTransition;

    /// <summary>Raised once as the game closes, before the record and settings are written.</summary>
    public event Action? Closing;

    private bool _closed;

    /// <summary>
    /// The one way out, whatever ended the run (the window closed, "sure" on the exit panel, a channel's exit
    /// page, a frame limit): coins picked up since the last save and the settings reach the disk.
    /// </summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Closing?.Invoke();
        SaveMgr.Save();
        PlayerPrefs.Save();
        if (Recorder != null)
        {
            Recorder.Finish(StateHash.Compute());
            Recorder.Dispose();
        }
        _replayClock?.Dispose();
    }
}
