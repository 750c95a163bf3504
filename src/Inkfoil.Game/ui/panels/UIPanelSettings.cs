namespace Inkfoil.Game;

/// <summary>
/// Settings, opened from the menu's top bar. While open the game is paused and the menu and HUD hidden. It holds
/// the sound and vibration switches (saved at once), the channel's buttons (feedback, more games, user agreement,
/// privacy), the channel notice, the publisher's links and the feedback panel.
/// </summary>
public sealed partial class UIPanelSettings : UIPanel<UIPanelSettings>
{
    public Button? VibrateButton;
    public Button? SoundButton;
    public Button[] CloseButtons = Array.Empty<Button>();
    /// <summary>Element 0 vibration, element 1 sound.</summary>
    public Sprite?[] OnSprites = new Sprite?[2];
    public Sprite?[] OffSprites = new Sprite?[2];
    public Button? fkButton;
    public Button? ysButton;
    public Button? yhButton;
    public Button? morGameButton;
    public GameObject? fkPanel;
    public GameObject? oppo;

    /// <summary>The state words beside the switches' icons.</summary>
    public Text? VibrateState;
    public Text? SoundState;
    public RectTransform? CardRect;
    public SocialMediaLinks? Links;
    public FeedbackPanel? Feedback;

    public const string OnText = "开启";
    public const string OffText = "关闭";
    public const string OppoNoticeTitle = "健康游戏忠告";
    public const string OppoNotice = "抵制不良游戏，拒绝盗版游戏。\n注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。\n合理安排时间，享受健康生活。";

    // The card's content, top to bottom: the switch rows first, then the blocks after them.
    private readonly List<RectTransform> _rows = new();
    private readonly List<RectTransform> _blocks = new();
    private RectTransform? _channelGrid;

    private const float CardWidth = 900f, RowWidth = 800f, RowHeight = 132f, Gap = 18f, TitleSpace = 190f, BottomSpace = 40f;
    // The bottom native ad strip's top edge: the card stays above it.
    private const float AdStripTop = 250f;
    private const float TopMargin = 40f;

    internal static UIPanelSettings Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelSettings>(uiRoot, 70);
        UiKit.Backdrop(p.transform, blocks: true, dim: 0.55f);
        var card = UiKit.Card(p.transform, new Vector2(CardWidth, 1200f), "设置");
        p.CardRect = card;

        p.OnSprites = new Sprite?[] { ToolIcons.VibrateOn, ToolIcons.SoundOn };
        p.OffSprites = new Sprite?[] { ToolIcons.VibrateOff, ToolIcons.SoundOff };
        (p.SoundButton, p.SoundState) = p.AddSwitchRow("SoundRow", "音效与音乐");
        (p.VibrateButton, p.VibrateState) = p.AddSwitchRow("VibrateRow", "振动");
        p.BuildDesktopRows();

        // Channel buttons: which show depends on the channel, so the grid reflows when the panel opens.
        var grid = UiKit.At(card, "ChannelButtons", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 10f));
        p._channelGrid = grid;
        p.fkButton = ChannelButton(grid, "FeedbackButton", "意见反馈", UiStyle.Affordable, RowWidth);
        p.morGameButton = ChannelButton(grid, "MoreGamesButton", "更多游戏", UiStyle.Gold, RowWidth);
        p.yhButton = ChannelButton(grid, "AgreementButton", "用户协议", UiStyle.Paper, (RowWidth - Gap) / 2f);
        p.ysButton = ChannelButton(grid, "PrivacyButton", "隐私政策", UiStyle.Paper, (RowWidth - Gap) / 2f);
        p._blocks.Add(grid);

        var notice = UiKit.At(card, "ChannelNotice", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 250f));
        UiKit.Image(notice, UiStyle.PaperDark, 24f, false);
        UiKit.Label(notice, "Title", OppoNoticeTitle, 34f, UiStyle.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(RowWidth - 40f, 50f), bold: true);
        var noticeText = UiKit.Label(notice, "Text", OppoNotice, 30f, UiStyle.InkSoft, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(RowWidth - 40f, 170f));
        noticeText.lineSpacing = 1.1f;
        p.oppo = notice.gameObject;
        p._blocks.Add(notice);

        var linksBlock = UiKit.At(card, "LinksBlock", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 170f));
        p.Links = SocialMediaLinks.Build(linksBlock, Vector2.Zero, RowWidth);
        p._blocks.Add(linksBlock);

        var closeBlock = UiKit.At(card, "CloseBlock", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 130f));
        var back = PlainButton(closeBlock, "ResumeButton", "继续游戏", UiKit.Center, Vector2.Zero, new Vector2(440f, 130f), UiStyle.Accent, 56f, UiStyle.White);
        p._blocks.Add(closeBlock);

        var x = UiKit.At(card, "CloseX", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(110f, 110f));
        UiKit.Image(x, Color.white, 0f).sprite = UiIcons.Close;
        var closeX = x.gameObject.AddComponent<Button>();
        p.CloseButtons = new[] { closeX, back };

        p.Feedback = FeedbackPanel.Build(p.transform);
        p.fkPanel = p.Feedback.gameObject;
        p.Relayout();
        return p;
    }

    /// <summary>
    /// Adds a row to the list under the switches: the label sits on the left; put the row's control in its right
    /// half (x from 0 to <see cref="RowWidth"/>/2 about the row's centre). The card grows to fit.
    /// </summary>
    public RectTransform AddRow(string name, string label)
    {
        var row = UiKit.At(CardRect!, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, RowHeight));
        UiKit.Image(row, UiStyle.PaperDark.WithAlpha(0.6f), 30f, false);
        UiKit.Label(row, "Label", label, 50f, UiStyle.Ink, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(360f, RowHeight), TextAnchor.MiddleLeft, bold: true);
        _rows.Add(row);
        Relayout();
        return row;
    }

    private (Button, Text) AddSwitchRow(string name, string label)
    {
        var row = AddRow(name, label);
        var pill = UiKit.At(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(260f, 104f));
        var face = UiKit.Image(pill, UiStyle.Affordable, 52f);
        face.outlineColor = UiStyle.Ink;
        face.outlineWidth = 5f;
        var iconBack = UiKit.At(pill, "IconBack", new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(88f, 88f));
        UiKit.Image(iconBack, UiStyle.Paper, 44f, false);
        var icon = UiKit.At(iconBack, "Icon", UiKit.Center, Vector2.Zero, new Vector2(76f, 76f));
        UiKit.Image(icon, Color.white, 0f, false);
        var state = UiKit.Label(pill, "State", OnText, 46f, UiStyle.White, new Vector2(1f, 0.5f), new Vector2(-78f, 0f), new Vector2(140f, 90f), bold: true);
        return (pill.gameObject.AddComponent<Button>(), state);
    }

    private static Button ChannelButton(RectTransform grid, string name, string label, Color face, float width) =>
        PlainButton(grid, name, label, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, ChannelButtonHeight), face, 48f,
            face == UiStyle.Paper ? UiStyle.Ink : UiStyle.White);

    private const float ChannelButtonHeight = 116f;

    // A button whose click is wired by the panel's Init or by the channel glue, not by its builder.
    private static Button PlainButton(RectTransform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color face, float font, Color text)
    {
        var b = UiKit.Button(parent, name, label, anchor, pos, size, face, static () => { }, font, text);
        b.onClick.RemoveAllListeners();
        return b;
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        if (VibrateButton != null) VibrateButton.onClick.AddListener(ToggleVibrate);
        if (SoundButton != null) SoundButton.onClick.AddListener(ToggleSound);
        foreach (var b in CloseButtons)
            if (b != null) b.onClick.AddListener(Close);
    }

    protected override void OnOpen()
    {
        Time.timeScale = 0f;
        if (UIPanelMenu.Instance != null) UIPanelMenu.Instance.gameObject.SetActive(false);
        UIPanelGame.Close();
        RefreshButton();
        RefreshDesktopRows();
        VessikManager.OnShowBtnByChanel(fkButton, morGameButton, yhButton, ysButton, fkPanel, oppo);
        if (fkPanel != null) fkPanel.SetActive(false);
        Relayout();
        VessikManager.OnHideTesk();
        VessikManager.OnShowMSG();
    }

    protected override void OnClose()
    {
        Time.timeScale = 1f;
        if (UIPanelMenu.Instance != null) UIPanelMenu.Instance.gameObject.SetActive(true);
        UIPanelGame.Open();
        VessikManager.OnHideMSG(VideoData.LoadMsg);
        if (fkPanel != null) fkPanel.SetActive(false);
        AudioLevels.Store();
    }

    // The game never stays frozen behind a hidden settings panel.
    protected override void OnDisable() => Time.timeScale = 1f;

    public void ToggleVibrate()
    {
        var save = SaveMgr.SaveData;
        save.Vibrate = !save.Vibrate;
        SaveMgr.Save();
        RefreshButton();
    }

    public void ToggleSound()
    {
        var save = SaveMgr.SaveData;
        save.Sound = !save.Sound;
        SaveMgr.Save();
        RefreshButton();
    }

    public void RefreshButton()
    {
        var save = SaveMgr.SaveData;
        if (save == null) return;
        ShowSwitch(VibrateButton, VibrateState, save.Vibrate ? OnSprites[0] : OffSprites[0], save.Vibrate);
        ShowSwitch(SoundButton, SoundState, save.Sound ? OnSprites[1] : OffSprites[1], save.Sound);
        var bgm = VessikManager.instance != null ? VessikManager.instance.BGM : null;
        if (bgm != null) bgm.enabled = save.Sound;
    }

    private static void ShowSwitch(Button? button, Text? state, Sprite? sprite, bool on)
    {
        if (button == null) return;
        var icon = button.transform.Find("IconBack/Icon");
        var img = icon != null ? icon.GetComponent<Image>() : button.GetComponent<Image>();
        if (img != null) img.sprite = sprite;
        var face = button.GetComponent<Image>();
        if (face != null) face.color = on ? UiStyle.Affordable : UiStyle.CantAfford;
        if (state != null) state.text = on ? OnText : OffText;
    }

    /// <summary>Stacks the rows and the visible blocks from the top of the card and sizes the card to them.</summary>
    private void Relayout()
    {
        if (CardRect == null) return;
        LayoutChannelGrid();
        float y = TitleSpace;
        foreach (var row in _rows)
        {
            if (!row.gameObject.activeSelf) continue;
            row.anchoredPosition = new Vector2(0f, -y - row.sizeDelta.Y * 0.5f);
            y += row.sizeDelta.Y + Gap;
        }
        y += Gap;
        foreach (var block in _blocks)
        {
            if (!block.gameObject.activeSelf || block.sizeDelta.Y <= 0f) continue;
            block.anchoredPosition = new Vector2(0f, -y - block.sizeDelta.Y * 0.5f);
            y += block.sizeDelta.Y + Gap;
        }
        float height = y - Gap + BottomSpace;
        CardRect.sizeDelta = new Vector2(CardWidth, height);
        var shadow = CardRect.transform.Find("Shadow");
        if (shadow != null) RectTransform.Of(shadow.gameObject).sizeDelta = CardRect.sizeDelta;
        // Between the bottom ad strip and the top of the screen: a card with more rows than fit is drawn smaller.
        float room = Screen.height - AdStripTop - TopMargin;
        float scale = height > room ? room / height : 1f;
        CardRect.transform.localScale = new Vector3(scale, scale, 1f);
        float shown = height * scale;
        // Centred a little high, but never down over the bottom ad strip.
        float centre = 60f;
        float bottom = Screen.height * 0.5f + centre - shown * 0.5f;
        if (bottom < AdStripTop) centre += AdStripTop - bottom;
        CardRect.anchoredPosition = new Vector2(0f, centre);
    }

    // The channel's own offers (feedback, more games) take a full line each; the two pages share the last line.
    private void LayoutChannelGrid()
    {
        if (_channelGrid == null) return;
        float y = 0f;
        foreach (var b in new[] { fkButton, morGameButton })
        {
            if (b == null || !b.gameObject.activeSelf) continue;
            RectTransform.Of(b.gameObject).anchoredPosition = new Vector2(0f, -y - ChannelButtonHeight * 0.5f);
            y += ChannelButtonHeight + Gap;
        }
        var pages = new[] { yhButton, ysButton }.Where(b => b != null && b.gameObject.activeSelf).ToList();
        for (int i = 0; i < pages.Count; i++)
        {
            float x = pages.Count == 1 ? 0f : (i == 0 ? -1f : 1f) * (RowWidth + Gap) * 0.25f;
            RectTransform.Of(pages[i]!.gameObject).anchoredPosition = new Vector2(x, -y - ChannelButtonHeight * 0.5f);
        }
        if (pages.Count > 0) y += ChannelButtonHeight + Gap;
        _channelGrid.sizeDelta = new Vector2(RowWidth, MathF.Max(0f, y - Gap));
    }
}
