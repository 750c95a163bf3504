namespace Inkfoil.Game;

/// <summary>
/// The top bar: the coin balance, and in a group of their own the chapter tracker, the best record, the
/// settings button and, during a fight, the number of enemies left.
/// </summary>
public sealed class UIPanelTop : UIPanel<UIPanelTop>
{
    public LevelTrackerUI? LevelTrackerUI;
    public Text? CurrencyText;
    public Button? SettingsButton;
    /// <summary>Everything in the bar except the coin balance.</summary>
    public CanvasGroup? GroupContent;
    public Text? BestText;
    public GameObject? BestRoot;
    public GameObject? TargetsRemaining;
    public Text? TargetsRemainingText;
    public GameObject? TargetsCheck;

    /// <summary>Seconds the coin count takes to run from the old balance to the new.</summary>
    public const float CountSeconds = 0.25f;

    private GameManager? _subscribed;
    private Tween? _count;
    private bool _counting;

    internal static UIPanelTop Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelTop>(uiRoot, 30);
        var t = p.transform;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);

        var coins = UiKit.At(t, "Coins", topLeft, new Vector2(210f, -90f), new Vector2(330f, 104f));
        // Solid, so window frames and banners behind the bar do not show through as stray shapes.
        var pill = UiKit.Image(coins, UiStyle.Ink, 52f, false);
        pill.outlineColor = UiStyle.Gold;
        pill.outlineWidth = 4f;
        var coin = UiKit.At(coins, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(82f, 82f));
        coin.gameObject.AddComponent<Image>().sprite = UiIcons.Coin;
        p.CurrencyText = UiKit.Label(coins, "CurrencyText", "0", 56f, UiStyle.Paper, new Vector2(0f, 0.5f), new Vector2(218f, 0f), new Vector2(210f, 90f),
            TextAnchor.MiddleLeft, bold: true);

        var group = UiKit.Stretch(t, "GroupContent");
        p.GroupContent = group.gameObject.AddComponent<CanvasGroup>();

        p.SettingsButton = UiKit.Button(group, "SettingsButton", "设置", topRight, new Vector2(-110f, -90f), new Vector2(170f, 104f), UiStyle.Paper,
            UIPanelSettings.Open, 44f);

        // Enemies left: where the settings button stood, since a fight hides that button.
        var targets = UiKit.At(group, "TargetsRemaining", topRight, new Vector2(-130f, -90f), new Vector2(210f, 104f));
        var tp = UiKit.Image(targets, UiStyle.Ink, 52f, false);
        tp.outlineColor = UiStyle.Health;
        tp.outlineWidth = 4f;
        var foe = UiKit.At(targets, "Icon", new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(80f, 80f));
        foe.gameObject.AddComponent<Image>().sprite = MenuIcons.Foe;
        p.TargetsRemainingText = UiKit.Label(targets, "TargetsRemainingText", "0", 60f, UiStyle.Paper, new Vector2(0f, 0.5f), new Vector2(145f, 0f),
            new Vector2(110f, 90f), bold: true);
        var check = UiKit.At(targets, "TargetsCheck", new Vector2(0f, 0.5f), new Vector2(145f, 0f), new Vector2(76f, 76f));
        check.gameObject.AddComponent<Image>().sprite = UiIcons.Tick;
        p.TargetsCheck = check.gameObject;
        p.TargetsRemaining = targets.gameObject;

        // Ink on a paper pill with an edge: reads over sky and over ground alike.
        var best = UiKit.At(group, "Best", top, new Vector2(0f, -270f), new Vector2(720f, 124f));
        var bestFace = UiKit.Image(best, new Color(UiStyle.Paper.r, UiStyle.Paper.g, UiStyle.Paper.b, 0.94f), 34f, false);
        bestFace.outlineColor = UiStyle.Gold;
        bestFace.outlineWidth = 5f;
        p.BestText = UiKit.Label(best, "BestText", "", 38f, UiStyle.Ink, UiKit.Center, Vector2.Zero, new Vector2(690f, 114f), bold: true);
        p.BestText.lineSpacing = 1.1f;
        p.BestRoot = best.gameObject;

        p.LevelTrackerUI = LevelTrackerUI.Build(group, top, new Vector2(0f, LevelTrackerUI.RestY), 12);
        return p;
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        LevelTrackerUI?.Init();
        if (TargetsRemaining != null) TargetsRemaining.SetActive(false);
        if (SettingsButton != null)
        {
            SettingsButton.onClick.RemoveAllListeners();
            SettingsButton.onClick.AddListener(UIPanelSettings.Open);
        }
    }

    // The interface is built before the GameManager; the bar hears the run from its first frame on.
    protected override void Start() => Hook();

    private void Hook()
    {
        if (_subscribed != null || !GameManager.Exists) return;
        var gm = GameManager.Instance;
        gm.OnCurrencyCollected += UpdateCurrency;
        gm.OnCurrencyChanged += ChangeCurrency;
        gm.OnSectionStart += SetupGameUI;
        gm.OnTransitionEnd += UpdateTargetsRemaining;
        _subscribed = gm;
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.OnCurrencyCollected -= UpdateCurrency;
        _subscribed.OnCurrencyChanged -= ChangeCurrency;
        _subscribed.OnSectionStart -= SetupGameUI;
        _subscribed.OnTransitionEnd -= UpdateTargetsRemaining;
        _subscribed = null;
    }

    protected override void OnOpen()
    {
        Hook();
        var data = SaveMgr.SaveData;
        if (data == null) return;
        UpdateCurrency(0);
        if (BestText != null) BestText.text = BestLine(data);
        ToggleBest(ShowsBest(data));
    }

    /// <summary>The best record: best chapter and section, then the attempts on a second line.</summary>
    public static string BestLine(SaveData data) =>
        "最高纪录: 章节 " + (data.BestChapter + 1) + ",第" + (data.BestSection + 1) + "节\n总挑战次数: " + data.Attempts;

    /// <summary>The best record is worth showing only to a player who got further before and stands at a run's very start.</summary>
    public static bool ShowsBest(SaveData data) => data.BestChapter >= 1 && data.CurrentLevel == 0 && data.CurrentSection == 0;

    // Coins also move by means that raise no event (a save restored, a debug grant); the counter follows the
    // balance whenever it is not running a count.
    protected override void Update()
    {
        var data = SaveMgr.SaveData;
        if (data == null || CurrencyText == null || _counting || data.Currency == _shownCurrency) return;
        ShowCurrency(data.Currency);
    }

    // The count shown when no count is running; formatting only on a change keeps the frame free of garbage.
    private int _shownCurrency = int.MinValue;

    private void ShowCurrency(int amount)
    {
        _shownCurrency = amount;
        if (CurrencyText != null) CurrencyText.text = Fmt.General(amount);
    }

    public void UpdateCurrency(int amount)
    {
        _count?.Kill();
        _counting = false;
        if (SaveMgr.SaveData != null) ShowCurrency(SaveMgr.SaveData.Currency);
    }

    /// <summary>Counts the shown balance from the old amount to the new one.</summary>
    public void ChangeCurrency(int newAmount, int oldAmount, int delta)
    {
        if (CurrencyText == null) return;
        var text = CurrencyText;
        _count?.Kill();
        int shown = oldAmount;
        text.text = Fmt.General(oldAmount);
        _counting = true;
        _count = Tweens.To(() => shown, v =>
        {
            shown = v;
            text.text = Fmt.General(v);
        }, newAmount, CountSeconds).SetTarget(text).OnComplete(() =>
        {
            _counting = false;
            ShowCurrency(newAmount);
        });
    }

    /// <summary>Shows or hides the best-progress display.</summary>
    public void ToggleBest(bool show)
    {
        if (BestRoot != null) BestRoot.SetActive(show);
    }

    /// <summary>Shows (true) or hides and disarms (false) everything on the bar but the coins.</summary>
    public void ToggleAllButCurrency(bool active)
    {
        if (GroupContent == null) return;
        GroupContent.alpha = active ? 1f : 0f;
        GroupContent.interactable = active;
        GroupContent.blocksRaycasts = active;
    }

    /// <summary>A section started: the fight cannot be paused from the bar, and the enemies left are counted.</summary>
    public void SetupGameUI()
    {
        if (SettingsButton != null) SettingsButton.gameObject.SetActive(false);
        ToggleBest(false);
        if (TargetsRemaining != null) TargetsRemaining.SetActive(true);
        UpdateTargetsRemaining();
    }

    public void UpdateTargetsRemaining()
    {
        int left = GameManager.Exists ? GameManager.Instance.EnemiesRemaining : 0;
        if (TargetsRemainingText != null)
        {
            TargetsRemainingText.text = Fmt.General(left);
            TargetsRemainingText.gameObject.SetActive(left > 0);
        }
        if (TargetsCheck != null) TargetsCheck.SetActive(left <= 0);
    }
}
