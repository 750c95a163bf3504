namespace Inkfoil.Game;

/// <summary>
/// The game's single point of contact with the distribution channel: rewarded videos by position key,
/// interstitials, the banner and native ads, statistics, the channel's pages and buttons, the floating tip,
/// and the back key with its exit panel. All operations run on the main thread and return at once.
/// </summary>
public sealed class VessikManager : MonoBehaviour
{
    /// <summary>The live channel glue, set when it is created.</summary>
    public static VessikManager? instance;

    /// <summary>Play time of the current level attempt in seconds, reported by the win and lose panels.</summary>
    public static float gameStartTime;

    public const string StatisticsFileName = ChannelStatistics.FileName;

    public static string StatisticsPath => ChannelStatistics.FilePath;

    public const string NoVideoTip = "沒有视频广告";
    public const string VideoFailedTip = "打开视频失败";
    public const string OppoPlaqueLog = "oppo插屏页面打开主动弹出";

    /// <summary>Where the "mini_video" native ad is drawn on the main menu.</summary>
    public RectTransform? m_mainHT;
    /// <summary>Where the "load_msg" native ad is drawn at the bottom of panels.</summary>
    public RectTransform? m_bottomHT;
    public Text? Tip;
    public AudioSource? BGM;
    public GameObject? ExitPanel;

    private static IChannelSdk? s_sdk;
    private Tween? _tipTween;

    static VessikManager() => EngineServices.OnReset(ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        gameStartTime = 0f;
        s_sdk = null;
    }

    /// <summary>The channel SDK; on the desktop the local stand-in.</summary>
    public static IChannelSdk Sdk
    {
        get => s_sdk ??= new LocalChannel();
        set => s_sdk = value;
    }

    /// <summary>The local stand-in, when it is the SDK in use (tests and the debug menu drive it).</summary>
    public static LocalChannel? Local => Sdk as LocalChannel;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            enabled = false;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        BuildSceneContent();
        DebugMenu.Register("sponsor video", () => OnShowAd(VideoData.v_gift_mfzs, () => ShowTip("奖励已到账")));
        DebugMenu.Register("interstitial", () => Sdk.OpenAd(VideoData.p_game_win, null, null));
    }

    protected override void Start()
    {
        var data = SaveMgr.SaveData;
        if (data == null) return;
        if (BGM != null) BGM.enabled = data.Sound;
        if (GetChannel()) GrantPromotion(data);
    }

    // Promotional builds show everything: all weapons and hats, a fortune in coins, full tickets.
    private static void GrantPromotion(SaveData data)
    {
        // Table order, read from the rows: no template needs building for this.
        var content = GameContent.Current;
        data.UnlockedWeapons.Clear();
        foreach (var w in content.WeaponDb.Entries) data.UnlockedWeapons.Add(w.Type);
        SaveMgr.Save();
        data.UnlockedHats.Clear();
        foreach (var h in content.CosmeticDb.Entries)
            if (!data.UnlockedHats.Contains(h.Type)) data.UnlockedHats.Add(h.Type);
        SaveMgr.Save();
        // The splash scene has no level run; there the coins go straight into the record.
        if (GameManager.Exists) GameManager.Instance.CollectCurrency(100000);
        else data.Currency = SaveLimits.AddCoins(data.Currency, 100000);
        data.Tickets = 3;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (Sdk.HasExitDialog) Sdk.OpenExitDialog();
            else if (ExitPanel != null) ExitPanel.SetActive(true);
        }
        if (GameManager.Exists && GameManager.Instance.LevelStarted) gameStartTime += Time.deltaTime;
    }

    // ---- rewarded videos ----

    /// <summary>
    /// Rewarded video at <paramref name="key"/>. <paramref name="callback"/> runs only when the video was watched
    /// to the end; the caller grants its reward inside it and nowhere else.
    /// </summary>
    public static void OnShowAd(string key, Action? callback)
    {
        if (GetChannel())
        {
            callback?.Invoke();
            return;
        }
        if (!Sdk.IsAdReady(key))
        {
            ShowTip(NoVideoTip);
            return;
        }
        Sdk.OpenAd(key, code =>
        {
            if (code == AdResult.Success && callback != null)
            {
                callback();
                OnTjCustom("ad_video_ready", "ad_pos", key);
            }
            else ShowTip(VideoFailedTip);
        }, null);
    }

    /// <summary>Shows the button iff a video is ready at <paramref name="key"/>.</summary>
    public static void CheckAdReady(string key, GameObject? button)
    {
        bool ready = Sdk.IsAdReady(key);
        // A diagnostic, not a fault: at error level it would reach the error reports on every panel opening.
        Debug.Log(key + ":::" + (ready ? "True" : "False"));
        if (button != null) button.SetActive(ready);
    }

    /// <summary>Shows the button's object iff a video is ready at <paramref name="key"/>.</summary>
    public static void CheckAdReady(string key, Component? button) => CheckAdReady(key, button != null ? button.gameObject : null);

    /// <summary>Whether the channel has an ad ready at <paramref name="key"/>.</summary>
    public static bool CheckAdReady(string key) => Sdk.IsAdReady(key);

    // ---- interstitials ----

    /// <summary>Interstitial on every channel, if the channel allows <paramref name="key"/> at this 1-based chapter.</summary>
    public static void OnShowAdPlaque(string key, int level, Action? callback = null)
    {
        if (Sdk.MayOpenInterstitial(key, level)) Sdk.OpenAd(key, null, null);
    }

    /// <summary>Interstitial of the family that never opens on "oppo".</summary>
    public static void OnShowAdPlaqueNoOppo(string key, int level, Action? callback = null)
    {
        if (GetChannel("oppo"))
        {
            Debug.Log(OppoPlaqueLog);
            return;
        }
        OnShowAdPlaque(key, level, callback);
    }

    /// <summary>Interstitial of the family that opens only on "oppo".</summary>
    public static void OnShowAdPlaqueOppo(string key, int level, Action? callback = null)
    {
        if (GetChannel("oppo")) OnShowAdPlaque(key, level, callback);
    }

    // ---- banner and native ads ----

    public static void ShowAdBanner() => Sdk.OpenAd(VideoData.Banner, null, null);

    public static void HideAdBanner() => Sdk.CloseAd(VideoData.Banner);

    /// <summary>The main menu's native video ad and its holder.</summary>
    public static void OnShowTesk()
    {
        var holder = instance != null ? instance.m_mainHT : null;
        if (holder != null) holder.gameObject.SetActive(true);
        Sdk.OpenNativeAdWhenReady(holder, VideoData.MiniVideo);
    }

    public static void OnHideTesk()
    {
        var holder = instance != null ? instance.m_mainHT : null;
        if (holder != null) holder.gameObject.SetActive(false);
        Sdk.CloseAd(VideoData.MiniVideo);
    }

    /// <summary>The bottom native ad; the banner steps aside 0.2 s later, so the two never show together.</summary>
    public static void OnShowMSG(string key = VideoData.LoadMsg)
    {
        var holder = instance != null ? instance.m_bottomHT : null;
        if (holder != null) holder.gameObject.SetActive(true);
        Sdk.OpenNativeAd(holder, VideoData.LoadMsg);
        if (instance != null) instance.StartCoroutine(instance.HideBannerSoon());
        else HideAdBanner();
    }

    // Real time: the exit panel shows the bottom ad while the game is frozen.
    private IEnumerator<object?> HideBannerSoon()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        HideAdBanner();
    }

    public static void OnHideMSG(string key)
    {
        var holder = instance != null ? instance.m_bottomHT : null;
        if (holder != null) holder.gameObject.SetActive(false);
        ShowAdBanner();
        Sdk.CloseAd(key);
    }

    // ---- statistics ----

    /// <summary>A statistics event without attributes.</summary>
    public static void OnTjCustom(string eventId) => Sdk.CustomEvent(eventId, null);

    /// <summary>A statistics event with exactly one text attribute.</summary>
    public static void OnTjCustom(string eventId, string key, string value) =>
        Sdk.CustomEvent(eventId, new Dictionary<string, string>(1) { [key] = value });

    /// <summary>Level-start statistic for the 1-based chapter number.</summary>
    public static void OnTjStartLevel(int level) => Sdk.LevelStart(LevelText(level));

    /// <summary>Level-failed statistic.</summary>
    public static void OnTjLevelFail(int level) => Sdk.LevelFail(LevelText(level), "");

    /// <summary>Level-finished statistic.</summary>
    public static void OnTjStartWin(int level) => Sdk.LevelFinish(LevelText(level), "");

    private static string LevelText(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- channel ----

    /// <summary>True on the promotional builds ("sucai", "common").</summary>
    public static bool GetChannel() => GetChannel("sucai") || GetChannel("common");

    /// <summary>True iff the channel's name is exactly <paramref name="channel"/>.</summary>
    public static bool GetChannel(string channel) => Sdk.ChannelName == channel;

    /// <summary>The settings panel's channel buttons; each argument may be absent.</summary>
    public static void OnShowBtnByChanel(Button? feedback, Button? moreGames, Button? agreement, Button? privacy, GameObject? feedbackPanel, GameObject? notice)
    {
        if (feedback != null)
        {
            feedback.gameObject.SetActive(GetChannel("vivo"));
            feedback.onClick.RemoveAllListeners();
            feedback.onClick.AddListener(() => { if (feedbackPanel != null) feedbackPanel.SetActive(true); });
        }
        if (moreGames != null)
        {
            moreGames.gameObject.SetActive(GetChannel("oppo"));
            moreGames.onClick.RemoveAllListeners();
            moreGames.onClick.AddListener(() => Sdk.OpenMoreGames());
        }
        if (notice != null) notice.SetActive(GetChannel("oppo"));
        if (agreement != null)
        {
            agreement.onClick.RemoveAllListeners();
            agreement.onClick.AddListener(() => Sdk.OpenUserAgreement());
        }
        if (privacy != null)
        {
            privacy.onClick.RemoveAllListeners();
            privacy.onClick.AddListener(() => Sdk.OpenPrivacyPolicy());
        }
    }

    // ---- tip ----

    /// <summary>A floating line that rises and disappears; a new tip restarts from the bottom.</summary>
    public static void ShowTip(string text)
    {
        var self = instance;
        if (self == null || self.Tip == null) return;
        var tip = self.Tip;
        var rt = tip.rectTransform;
        self._tipTween?.Kill();
        tip.gameObject.SetActive(true);
        rt.anchoredPosition = new Vector2(0f, 300f);
        tip.text = text;
        // Real time: tips also show over a frozen game.
        self._tipTween = rt.DOAnchorPosY(600f, 1f).SetEase(Ease.OutCubic).SetUpdate(true)
            .OnComplete(() => tip.gameObject.SetActive(false));
    }

    // ---- scene content ----

    // The holders, the tip and the exit panel travel with the glue across scene loads.
    private void BuildSceneContent()
    {
        var holders = UiKit.Stretch(transform, "AdHolders");
        holders.gameObject.AddComponent<Canvas>().sortingOrder = 80;
        m_mainHT = UiKit.At(holders, "MainHolder", new Vector2(1f, 0.5f), new Vector2(-130f, 60f), new Vector2(220f, 300f));
        m_mainHT.gameObject.SetActive(false);
        m_bottomHT = UiKit.At(holders, "BottomHolder", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(1000f, 200f));
        m_bottomHT.gameObject.SetActive(false);

        var tipCanvas = UiKit.Stretch(transform, "TipCanvas");
        tipCanvas.gameObject.AddComponent<Canvas>().sortingOrder = 990;
        Tip = UiKit.Label(tipCanvas, "Tip", "", 60f, UiStyle.White, UiKit.Center, new Vector2(0f, 300f), new Vector2(1000f, 110f), bold: true);
        Tip.outlineColor = UiStyle.Ink;
        Tip.outlineWidth = 6f;
        Tip.gameObject.SetActive(false);

        BGM = gameObject.AddComponent<AudioSource>();
        // In a window the loop may still be in the making; BackgroundMusic puts it on when it is ready.
        BGM.clip = GameSounds.MusicIfReady;
        BGM.loop = true;
        // Off from the first frame when the player turned sound off; the music resumes when the source is enabled.
        BGM.enabled = SaveMgr.SaveData?.Sound ?? true;
        BGM.Play();
        // Made now, behind the loading bar, rather than as a hitch on the first stroke of a fight (in a window it is
        // being made in the background already).
        if (!GameSounds.MusicInBackground) _ = GameSounds.FightMusic;
        gameObject.AddComponent<BackgroundMusic>().Source = BGM;
        ExitPanel = ExitPanelScript.Build(transform);
    }
}
