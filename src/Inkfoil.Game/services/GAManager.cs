namespace Inkfoil.Game;

/// <summary>The second analytics service: initialisation and named design events (written beside the publisher's).</summary>
public static class GameAnalytics
{
    public static bool IsInitialized { get; private set; }

    static GameAnalytics() => EngineServices.OnReset(() => IsInitialized = false);

    public static void Initialize() => IsInitialized = true;

    /// <summary>A design event; dropped before initialisation, as the service does.</summary>
    public static void NewDesignEvent(string eventName)
    {
        if (!IsInitialized) return;
        Analytics.LogDesignEvent(eventName);
    }
}

/// <summary>
/// Starts the second analytics service and reports every error or exception the game logs to it as an
/// "Exception" design event. Lives for the whole run, so each message is reported once.
/// </summary>
public sealed class GAManager : MonoBehaviour
{
    public const string ExceptionEvent = "Exception";

    public static GAManager? Instance { get; private set; }

    static GAManager() => EngineServices.OnReset(() => Instance = null);

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            enabled = false;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        GameAnalytics.Initialize();
        Debug.logMessageReceived += OnLog;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Debug.logMessageReceived -= OnLog;
        Instance = null;
    }

    private static void OnLog(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) GameAnalytics.NewDesignEvent(ExceptionEvent);
    }

    /// <summary>Creates the manager once per run.</summary>
    public static void Ensure()
    {
        if (Instance == null) new GameObject("GAManager").AddComponent<GAManager>();
    }
}
