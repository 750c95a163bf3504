namespace Inkfoil.Engine;

/// <summary>Frame and physics time. Scaled time stops while <see cref="timeScale"/> is 0.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float realtimeSinceStartup => unscaledTime;
    public static float timeSinceLevelLoad => time - LevelLoadTime;
    internal static float LevelLoadTime;
    public static int frameCount { get; internal set; }

    /// <summary>Physics step length in seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedTime { get; internal set; }

    private static float s_timeScale = 1f;
    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Longest scaled frame the simulation accepts, so a stall does not explode physics.</summary>
    public static float maximumDeltaTime { get; set; } = 0.3333333f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = LevelLoadTime = 0;
        frameCount = 0;
        s_timeScale = 1f;
        fixedDeltaTime = 0.02f;
    }

    internal static void BeginFrame(float realDelta)
    {
        realDelta = MathF.Max(0f, realDelta);
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = MathF.Min(realDelta, maximumDeltaTime) * s_timeScale;
        time += deltaTime;
        frameCount++;
    }
}

/// <summary>Application-wide switches.</summary>
public static class Application
{
    /// <summary>Frame rate the host aims for; -1 means as fast as it can.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Per-user folder for the save file, settings and logs.</summary>
    public static string persistentDataPath => DataFolder.Path;

    public static bool isPlaying { get; internal set; }

    /// <summary>
    /// Whether the window has the player's attention (focused and not minimised). While it has not, the host
    /// freezes the game: no time passes and nothing steps until it comes back.
    /// </summary>
    public static bool isFocused { get; set; } = true;

    /// <summary>Keeps the game running while the window is out of focus (demo and soak runs).</summary>
    public static bool runInBackground { get; set; }

    /// <summary>True while the host holds the game still because the window is out of focus.</summary>
    public static bool isPausedInBackground => !isFocused && !runInBackground;
    public static bool QuitRequested { get; private set; }
    public static event Action? Quitting;

    public static string productName { get; set; } = "Inkfoil";

    /// <summary>The game's version text, set by the host from its assembly.</summary>
    public static string version { get; set; } = "0.0.0";

    /// <summary>How the application was installed, as far as the host can tell.</summary>
    public static string installMode { get; set; } = "Unknown";

    public static string platform { get; set; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>Links opened during this run, newest last (the desktop host also opens them).</summary>
    public static readonly List<string> OpenedUrls = new();
    public static Action<string>? UrlOpener;

    public static void OpenURL(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    internal static void Reset()
    {
        QuitRequested = false;
        targetFrameRate = -1;
        isFocused = true;
        runInBackground = false;
        OpenedUrls.Clear();
    }
}
