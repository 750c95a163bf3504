namespace Inkfoil.Game;

/// <summary>The main menu: the tap-to-start hint, the chapter line and the mode buttons.</summary>
public sealed partial class UIPanelMenu : UIPanel<UIPanelMenu>
{
    public Text? ChapterText;
    public Text? StartHint;
    public Button? CustomizeButton;
    public Button? MissionsButton;
    public Button? DuelsButton;

    public Text? CountdownText;
    public GameObject? VsPanel;
    public Text? PlayerNameText;

    private Tween? _pulse;

    // Built by the duel part of the class.
    static partial void BuildDuelParts(UIPanelMenu menu);
    partial void StartDuelCountdown();

    internal static UIPanelMenu Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelMenu>(uiRoot, 20);
        var t = p.transform;
        var bottom = new Vector2(0.5f, 0f);

        var chapter = UiKit.At(t, "Chapter", UiKit.Center, new Vector2(0f, -130f), new Vector2(640f, 100f));
        UiKit.Image(chapter, new Color(1f, 0.98f, 0.93f, 0.85f), 50f, false);
        p.ChapterText = UiKit.Label(chapter, "ChapterText", "第1章", 60f, UiStyle.Ink, UiKit.Center, Vector2.Zero, new Vector2(620f, 90f), bold: true);

        var hintBox = UiKit.At(t, "StartHint", UiKit.Center, new Vector2(0f, -300f), new Vector2(820f, 150f));
        UiKit.Image(hintBox, new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.78f), 75f, false);
        p.StartHint = UiKit.Label(hintBox, "Label", "点击屏幕开始", 86f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(800f, 140f), bold: true);

        UiKit.Label(t, "DrawTip", "在下方画线，挥动你的剑", 44f, UiStyle.InkSoft, UiKit.Center, new Vector2(0f, -430f), new Vector2(900f, 70f));

        p.CustomizeButton = UiKit.Button(t, "CustomizeButton", "装扮", bottom, new Vector2(-320f, 190f), new Vector2(280f, 150f), UiStyle.Paper, UIPanelCustomize.Open);
        p.MissionsButton = UiKit.Button(t, "MissionsButton", "任务", bottom, new Vector2(0f, 190f), new Vector2(280f, 150f), UiStyle.Gold, UIPanelMissions.Open);
        p.DuelsButton = UiKit.Button(t, "DuelsButton", "决斗", bottom, new Vector2(320f, 190f), new Vector2(280f, 150f), UiStyle.Accent, UIPanelDuels.Open, textColor: UiStyle.White);
        BuildDuelParts(p);
        return p;
    }

    protected override void OnOpen()
    {
        if (CountdownText != null) CountdownText.gameObject.SetActive(false);
        if (VsPanel != null) VsPanel.SetActive(false);
        StartHint?.transform.parent?.gameObject.SetActive(true);
        RefreshChapter();
        if (StartHint != null)
        {
            _pulse?.Kill();
            var hint = StartHint.transform.parent!;
            hint.localScale = Vector3.One;
            _pulse = hint.DOScale(1.08f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        if (GameManager.PvpMode)
        {
            UIPanelTop.Instance?.ToggleAllButCurrency(false);
            StartDuelCountdown();
        }
    }

    /// <summary>Hides what a duel's countdown replaces: start text and the mode buttons.</summary>
    public void HideForDuel()
    {
        StartHint?.transform.parent?.gameObject.SetActive(false);
        SetButtonsActive(false);
    }

    protected override void OnClose()
    {
        _pulse?.Kill();
        _pulse = null;
    }

    /// <summary>Shows the saved chapter with its name from the chapter table.</summary>
    public void RefreshChapter()
    {
        if (ChapterText == null || SaveMgr.SaveData == null) return;
        int level = SaveMgr.SaveData.CurrentLevel;
        string name = "";
        var levels = DbMgr.Instance.LevelDb;
        if (levels != null && levels.Data.Count > 0) name = levels.Get(Math.Clamp(level, 0, levels.Data.Count - 1)).Name;
        ChapterText.text = name.Length > 0 ? $"第{level + 1}章 · {name}" : $"第{level + 1}章";
    }

    // needed by flow: the mode buttons hide while a section runs and come back between sections
    public void HideButtons() => SetButtonsActive(false);

    public void ShowButtons() => SetButtonsActive(true);

    private void SetButtonsActive(bool active)
    {
        if (CustomizeButton != null) CustomizeButton.gameObject.SetActive(active);
        if (MissionsButton != null) MissionsButton.gameObject.SetActive(active);
        if (DuelsButton != null) DuelsButton.gameObject.SetActive(active);
    }
}
