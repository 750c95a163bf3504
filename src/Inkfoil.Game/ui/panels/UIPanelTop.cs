namespace Inkfoil.Game;

/// <summary>The top bar: coins, best record, chapter line and the settings button.</summary>
public sealed class UIPanelTop : UIPanel<UIPanelTop>
{
    public Text? CurrencyText;
    public Text? BestText;
    public GameObject? BestRoot;
    public Text? ChapterTracker;
    public Button? SettingsButton;

    internal static UIPanelTop Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelTop>(uiRoot, 30);
        var t = p.transform;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);

        var coins = UiKit.At(t, "Coins", topLeft, new Vector2(210f, -90f), new Vector2(330f, 104f));
        var pill = UiKit.Image(coins, new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.82f), 52f, false);
        pill.outlineColor = UiStyle.Gold;
        pill.outlineWidth = 4f;
        var coin = UiKit.At(coins, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(78f, 78f));
        UiKit.Image(coin, UiStyle.Gold, 39f, false).outlineColor = new Color(0.75f, 0.5f, 0.08f, 1f);
        coin.GetComponent<Image>()!.outlineWidth = 6f;
        UiKit.Label(coin, "Mark", "¥", 44f, new Color(0.6f, 0.38f, 0.05f, 1f), UiKit.Center, Vector2.Zero, new Vector2(70f, 70f), bold: true);
        p.CurrencyText = UiKit.Label(coins, "CurrencyText", "0", 56f, UiStyle.Paper, new Vector2(0f, 0.5f), new Vector2(218f, 0f), new Vector2(210f, 90f),
            TextAnchor.MiddleLeft, bold: true);

        p.SettingsButton = UiKit.Button(t, "SettingsButton", "设置", topRight, new Vector2(-110f, -90f), new Vector2(170f, 104f), UiStyle.Paper,
            UIPanelSettings.Open, 44f);

        p.ChapterTracker = UiKit.Label(t, "ChapterTracker", "", 48f, UiStyle.Ink, top, new Vector2(0f, -90f), new Vector2(400f, 80f), bold: true);

        var best = UiKit.At(t, "Best", top, new Vector2(0f, -200f), new Vector2(700f, 110f));
        UiKit.Image(best, new Color(1f, 1f, 1f, 0.55f), 30f, false);
        p.BestText = UiKit.Label(best, "BestText", "", 36f, UiStyle.InkSoft, UiKit.Center, Vector2.Zero, new Vector2(680f, 100f));
        p.BestRoot = best.gameObject;
        AddLevelTracker(p);
        return p;
    }

    protected override void OnOpen() => Refresh();

    private int _shownCurrency = int.MinValue;

    // The balance moves during a run (coins credited, purchases); the counter follows it.
    protected override void Update()
    {
        var data = SaveMgr.SaveData;
        if (data == null || CurrencyText == null || data.Currency == _shownCurrency) return;
        _shownCurrency = data.Currency;
        CurrencyText.text = Fmt.General(data.Currency);
    }

    /// <summary>Reads coins, chapter and best record from the save record.</summary>
    public void Refresh()
    {
        var data = SaveMgr.SaveData;
        if (data == null) return;
        if (CurrencyText != null) CurrencyText.text = Fmt.General(data.Currency);
        if (ChapterTracker != null) ChapterTracker.text = $"第{data.CurrentLevel + 1}章 · 第{data.CurrentSection + 1}节";
        if (BestText != null)
            BestText.text = "最高纪录: 章节 " + (data.BestChapter + 1) + ",第" + (data.BestSection + 1) + "节\n总挑战次数: " + data.Attempts;
        ToggleBest(data.BestChapter > 0 || data.BestSection > 0);
    }

    /// <summary>Shows or hides the best-progress display.</summary>
    public void ToggleBest(bool show)
    {
        if (BestRoot != null) BestRoot.SetActive(show);
    }

    // needed by flow: an enemy died, so the chapter line is refreshed
    public void UpdateTargetsRemaining() => Refresh();

    // needed by channel: the chapter tracker under the bar's title takes the place of the chapter line.
    public LevelTrackerUI? LevelTrackerUI;

    private static void AddLevelTracker(UIPanelTop p)
    {
        p.LevelTrackerUI = LevelTrackerUI.Build(p, new Vector2(0.5f, 1f), new Vector2(0f, LevelTrackerUI.RestY), 12);
        if (p.ChapterTracker != null) p.ChapterTracker.gameObject.SetActive(false);
        // The best line moves below the tracker's markers.
        if (p.BestRoot != null) RectTransform.Of(p.BestRoot).anchoredPosition = new Vector2(0f, -270f);
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        LevelTrackerUI?.Init();
    }
}
