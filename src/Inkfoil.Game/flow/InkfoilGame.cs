namespace Inkfoil.Game;

/// <summary>
/// The game as a library: applies the launch options, registers the scenes and the start-up hook and
/// owns the engine host that a window, the headless runner or a test drives.
/// </summary>
public sealed class InkfoilGame
{
    /// <summary>Frames the splash's background load takes in a window, so the loading bar is seen.</summary>
    public const int WindowedSplashFrames = 36;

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
    /// the engine's quick default.
    /// </summary>
    public void UseWindowedSplash()
    {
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

    /// <summary>Loads the first scene.</summary>
    public void Start()
    {
        Host.Start(FirstScene);
    }

    /// <summary>Runs fixed 1/60 s frames as fast as possible until the frame limit or a quit request.</summary>
    public int RunHeadless()
    {
        int frames = 0;
        try
        {
            Start();
            for (; Options.Frames <= 0 || frames < Options.Frames; frames++)
            {
                if (Application.QuitRequested) break;
                Host.RunFrame(1f / 60f);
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
        return 0;
    }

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
    }
}
