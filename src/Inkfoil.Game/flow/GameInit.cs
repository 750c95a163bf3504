namespace Inkfoil.Game;

/// <summary>
/// The bootstrap: lives for the whole process, fixes the frame rate, silences the log, loads the save
/// record, counts launches and reports the start-up statistics.
/// </summary>
public sealed class GameInit : MonoBehaviour
{
    /// <summary>The surviving bootstrap object; empty until the first one is created.</summary>
    public static GameInit? Instance;

    /// <summary>Runs once per process before the first scene loads.</summary>
    public static void OnGameStart()
    {
        ServicesKit.Initialized += OnServicesInitialized;
    }

    private static void OnServicesInitialized()
    {
        // Every step runs even when an earlier one fails or finds nothing to do.
        try
        {
            if (ConsentService.ConsentDialogApplies) ConsentService.AdConsentUpdated += OnAdConsentUpdated;
        }
        catch (Exception e) { Debug.LogException(e); }
        try { Analytics.Init(); }
        catch (Exception e) { Debug.LogException(e); }
        try { ABConfigMgr.Init(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void OnAdConsentUpdated() => AdMediation.UserHasGivenConsent = ConsentService.AdConsentGranted;

    protected override void Awake()
    {
        if (Instance != null)
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        InitializeGameSettings();
        StorageNoticeBar.Create(transform);
    }

    public void InitializeGameSettings()
    {
        Debug.logEnabled = false;
        Application.targetFrameRate = 60;
        SaveMgr.Load();
    }

    protected override void Start()
    {
        var data = SaveMgr.SaveData;
        // A damaged or missing counter on a record that holds progress is not a first launch.
        if (data.LaunchCount <= 0 && !SaveLimits.HoldsProgress(data)) OnFirstLaunch();
        if (data.TotalLevel < 0) data.TotalLevel = 1;
        // A counter at its maximum stays there instead of wrapping to a "first launch".
        if (data.LaunchCount < int.MaxValue) data.LaunchCount = Math.Max(0, data.LaunchCount) + 1;
        SaveMgr.Save();
        VessikManager.OnTjCustom("app_loading_show");
        VessikManager.OnTjCustom("app_home_show");
    }

    public void OnFirstLaunch() => SaveMgr.SaveData.TotalLevel = 1;
}
