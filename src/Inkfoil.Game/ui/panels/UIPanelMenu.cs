namespace Inkfoil.Game;

/// <summary>
/// The main menu over the arena: the pulsing tap-to-start text, the upgrade block, the buttons for
/// customisation, missions and duels, and the super weapon offered for a video. Between sections only the
/// mode buttons come back. The duel countdown and versus block live in the duel part of this class.
/// </summary>
public sealed partial class UIPanelMenu : UIPanel<UIPanelMenu>
{
    public CanvasGroup? CanvasGroup;
    public Button? WeaponsButton;
    public Button? DuelsButton;
    public GameObject? UpgradePanel;
    public GameObject? StartText;
    public Text? CountdownText;
    public GameObject? VsPanel;
    public Text? PlayerNameText;
    public Button? MissionsButton;
    public Button? SuperWeaponButton;
    public GameObject? TutorialPanel;

    /// <summary>The chapter's number and name under the start text.</summary>
    public Text? ChapterText;
    public GameObject? MissionsBadge;
    public GameObject? MissionsMarker;
    /// <summary>Badge on the customise button, driven by the customisation panel.</summary>
    public GameObject? WeaponsBadge;
    public UpgradeButton[] UpgradeButtons = Array.Empty<UpgradeButton>();

    /// <summary>Seconds after opening before the menu's ads and the super weapon offer are decided.</summary>
    public const float AdDelay = 0.1f;
    public const float CloseFade = 0.15f;

    /// <summary>Where the channel's bottom holder (banner and native strip) ends, in reference pixels from the bottom.</summary>
    public const float BannerAreaTop = 240f;

    private Tween? _pulse;
    private Tween? _fade;
    private Coroutine? _adRoutine;

    // Built by the duel part of the class.
    static partial void BuildDuelParts(UIPanelMenu menu);
    partial void StartDuelCountdown();

    internal static UIPanelMenu Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelMenu>(uiRoot, 20);
        p.CanvasGroup = p.GetComponent<CanvasGroup>();
        var t = p.transform;
        var bottom = new Vector2(0.5f, 0f);

        // As wide as the gap between the side cards allows; long chapter names shrink inside the rounded ends.
        var chapter = UiKit.At(t, "Chapter", UiKit.Center, new Vector2(0f, 40f), new Vector2(560f, 84f));
        UiKit.Image(chapter, new Color(UiStyle.Paper.r, UiStyle.Paper.g, UiStyle.Paper.b, 0.9f), 42f, false).outlineColor = UiStyle.PaperEdge;
        chapter.GetComponent<Image>()!.outlineWidth = 4f;
        p.ChapterText = UiKit.Label(chapter, "ChapterText", "第1章", 50f, UiStyle.Ink, UiKit.Center, Vector2.Zero, new Vector2(510f, 78f), bold: true);

        var hint = UiKit.At(t, "StartText", UiKit.Center, new Vector2(0f, -110f), new Vector2(600f, 130f));
        UiKit.Image(hint, new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.82f), 65f, false);
        UiKit.Label(hint, "Label", "点击屏幕开始", 76f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(580f, 120f), bold: true);
        p.StartText = hint.gameObject;

        // Mode buttons in a row above the upgrade block; both keep clear of the channel's bottom strip.
        const float modeY = BannerAreaTop + 340f + 90f;
        p.WeaponsButton = ModeButton(t, "WeaponsButton", "装扮", MenuIcons.Hanger, new Vector2(-340f, modeY), UiStyle.Paper, UIPanelCustomize.Open);
        p.MissionsButton = ModeButton(t, "MissionsButton", "任务", MenuIcons.Scroll, new Vector2(0f, modeY), UiStyle.Paper, p.OpenMissions);
        p.DuelsButton = ModeButton(t, "DuelsButton", "决斗", MenuIcons.CrossedSwords, new Vector2(340f, modeY), UiStyle.Paper, UIPanelDuels.Open);
        var badge = UiStyle.Badge(p.MissionsButton, 56f);
        badge.gameObject.name = "MissionsBadge";
        var marker = UiKit.Label(badge, "New", "!", 40f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(50f, 50f), bold: true);
        p.MissionsBadge = badge.gameObject;
        p.MissionsMarker = marker.gameObject;
        p.MissionsBadge.SetActive(false);
        var hatBadge = UiStyle.Badge(p.WeaponsButton, 56f);
        hatBadge.gameObject.name = "Attention";
        UiKit.Label(hatBadge, "New", "!", 40f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(50f, 50f), bold: true);
        p.WeaponsBadge = hatBadge.gameObject;
        p.WeaponsBadge.SetActive(false);

        p.SuperWeaponButton = BuildSuperWeapon(t);

        var block = UiKit.At(t, "UpgradePanel", bottom, new Vector2(0f, BannerAreaTop + 170f), new Vector2(1040f, 320f));
        p.UpgradePanel = block.gameObject;
        p.UpgradeButtons = new[]
        {
            UpgradeCard(block, UpgradeType.Damage, "攻击力", MenuIcons.Sword, -345f),
            UpgradeCard(block, UpgradeType.Health, "生命值", UiIcons.Heart, 0f),
            UpgradeCard(block, UpgradeType.Money, "金币收益", UiIcons.Coin, 345f),
        };

        p.TutorialPanel = BuildTutorial(t, block);
        BuildDuelParts(p);
        return p;
    }

    private static Button ModeButton(Transform parent, string name, string label, Sprite icon, Vector2 pos, Color face, Action onClick)
    {
        var b = UiKit.Button(parent, name, "", new Vector2(0.5f, 0f), pos, new Vector2(300f, 150f), face, onClick);
        var img = UiKit.At(b, "Icon", new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(100f, 100f));
        img.gameObject.AddComponent<Image>().sprite = icon;
        img.GetComponent<Image>()!.raycastTarget = false;
        // Clear of the icon: a longer translation shrinks to this box instead of running into it.
        UiKit.Label(b, "Label", label, 58f, UiStyle.Ink, new Vector2(0f, 0.5f), new Vector2(212f, 0f), new Vector2(156f, 110f), bold: true);
        return b;
    }

    private static Button BuildSuperWeapon(Transform parent)
    {
        // Opposite the mini video holder, so the two frame the arena's edges.
        var b = UiKit.Button(parent, "SuperWeaponButton", "", new Vector2(0f, 0.5f), new Vector2(130f, 60f), new Vector2(220f, 300f), UiStyle.Video, () => { });
        UiStyle.StyleVideoOffer(b);
        var gift = UiKit.At(b, "Gift", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(120f, 120f));
        gift.gameObject.AddComponent<Image>().sprite = MenuIcons.Gift;
        gift.GetComponent<Image>()!.raycastTarget = false;
        UiKit.Label(b, "Label", "超级武器", 42f, UiStyle.White, UiKit.Center, new Vector2(0f, -30f), new Vector2(200f, 60f), bold: true);
        var tag = UiKit.At(b, "Video", new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(170f, 64f));
        UiKit.Image(tag, UiStyle.VideoDark, 32f, false);
        var cam = UiKit.At(tag, "Icon", new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(48f, 48f));
        cam.gameObject.AddComponent<Image>().sprite = UiIcons.Video;
        UiKit.Label(tag, "Free", "免费", 36f, UiStyle.White, new Vector2(0f, 0.5f), new Vector2(108f, 0f), new Vector2(90f, 56f), bold: true);
        return b;
    }

    private static UpgradeButton UpgradeCard(RectTransform block, UpgradeType type, string title, Sprite icon, float x)
    {
        var card = UiKit.At(block, "Upgrade" + type, UiKit.Center, new Vector2(x, 0f), new Vector2(330f, 310f));
        var face = UiKit.Image(card, UiStyle.Paper, 40f, false);
        face.outlineColor = UiStyle.Ink;
        face.outlineWidth = 5f;
        var u = card.gameObject.AddComponent<UpgradeButton>();
        u.Type = type;
        var ic = UiKit.At(card, "Icon", new Vector2(0f, 1f), new Vector2(72f, -66f), new Vector2(84f, 84f));
        ic.gameObject.AddComponent<Image>().sprite = icon;
        // The title stops short of the corner where the affordable arrow bounces; longer titles shrink to fit.
        UiKit.Label(card, "Title", title, 40f, UiStyle.InkSoft, new Vector2(0f, 1f), new Vector2(196f, -48f), new Vector2(150f, 56f), bold: true);
        u.ValueText = UiKit.Label(card, "ValueText", "0", 60f, UiStyle.Ink, new Vector2(0f, 1f), new Vector2(196f, -104f), new Vector2(164f, 70f), bold: true);

        var buy = UiKit.Button(card, "PurchaseButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 82f), new Vector2(290f, 124f), UiStyle.Affordable, () => { });
        u.PurchaseButton = buy;
        u.CashButton = buy.GetComponent<Image>();
        var cash = UiKit.At(buy, "CashIcon", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(76f, 76f));
        u.CashIcon = cash.gameObject.AddComponent<Image>();
        u.CashIcon.sprite = UiIcons.Coin;
        u.CashIcon.raycastTarget = false;
        u.CostText = UiKit.Label(buy, "CostText", "0", 56f, UiStyle.White, new Vector2(0f, 0.5f), new Vector2(180f, 0f), new Vector2(190f, 100f), bold: true);
        u.CostText.resizeTextForBestFit = true;

        var arrow = UiKit.At(card, "AffordBounceImage", new Vector2(1f, 1f), new Vector2(-30f, -6f), new Vector2(70f, 70f));
        u.AffordBounceImage = arrow.gameObject.AddComponent<Image>();
        u.AffordBounceImage.sprite = MenuIcons.UpArrow;
        u.AffordBounceImage.raycastTarget = false;
        arrow.gameObject.SetActive(false);
        return u;
    }

    private static GameObject BuildTutorial(Transform parent, RectTransform block)
    {
        var root = UiKit.Stretch(parent, "TutorialPanel");
        var bubble = UiKit.At(root, "Bubble", new Vector2(0.5f, 0f), new Vector2(0f, BannerAreaTop + 470f), new Vector2(860f, 150f));
        var face = UiKit.Image(bubble, UiStyle.Paper, 40f, false);
        face.outlineColor = UiStyle.Accent;
        face.outlineWidth = 6f;
        UiKit.Label(bubble, "Text", "用金币升级，变得更强!", 56f, UiStyle.Ink, UiKit.Center, Vector2.Zero, new Vector2(820f, 130f), bold: true);
        // The hand points at the first upgrade's purchase button.
        // Beside the price, so the finger points at the button without covering the number.
        var hand = UiKit.At(root, "Hand", new Vector2(0.5f, 0f), new Vector2(-190f, BannerAreaTop + 30f), new Vector2(130f, 130f));
        var img = hand.gameObject.AddComponent<Image>();
        img.sprite = MenuIcons.Hand;
        img.raycastTarget = false;
        hand.DOAnchorPosY(BannerAreaTop + 5f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true).SetTarget(hand);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        CanvasGroup ??= GetComponent<CanvasGroup>();
        Rewire(WeaponsButton, UIPanelCustomize.Open);
        Rewire(DuelsButton, UIPanelDuels.Open);
        Rewire(MissionsButton, OpenMissions);
        Rewire(SuperWeaponButton, OnClickSuperWeaponRV);
        if (GameManager.SuperWeapon && SuperWeaponButton != null) SuperWeaponButton.gameObject.SetActive(false);
    }

    private static void Rewire(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }

    protected override void OnOpen()
    {
        var save = SaveMgr.SaveData;
        _fade?.Kill();
        if (CountdownText != null) CountdownText.gameObject.SetActive(false);
        if (VsPanel != null) VsPanel.SetActive(false);
        SetActive(StartText, true);
        SetActive(UpgradePanel, true);
        RefreshChapter();

        bool newPlayer = save.CurrentLevel <= 0 && save.Attempts <= 0;
        SetActive(WeaponsButton, !newPlayer);
        SetActive(MissionsButton, !newPlayer);
        if (save.CurrentLevel <= 1 && save.Attempts <= 0) SetActive(SuperWeaponButton, false);

        int gate = ABConfigMgr.ABData.duelPanelLevel;
        SetActive(DuelsButton, save.CurrentLevel >= gate || save.BestChapter >= gate);

        if (GameManager.PvpMode)
        {
            UIPanelTop.Instance?.ToggleAllButCurrency(false);
            StartDuelCountdown();
        }

        // A closing fade cut short leaves the menu part-transparent; an open menu is always fully shown.
        if (CanvasGroup != null && CanvasGroup.alpha < 1f) CanvasGroup.alpha = 1f;
        CheckMissions();
        LayoutModeButtons();

        if (StartText != null)
        {
            _pulse?.Kill();
            var s = StartText.transform;
            s.localScale = Vector3.One;
            _pulse = s.DOScale(1.05f, 0.75f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetTarget(s);
        }

        if (save.CurrentLevel == 1 && save.CurrentSection == 0 && save.BestChapter <= 0
            && save.DamageUpgrade <= 0 && save.HealthUpgrade <= 0 && save.MoneyUpgrade <= 0)
            ToggleTutorial(true);

        UIPanelCustomize.Instance?.CanAffordHat();

        if (_adRoutine != null) StopCoroutine(_adRoutine);
        _adRoutine = StartCoroutine(DelayedVessikEvent());
    }

    private IEnumerator<object?> DelayedVessikEvent()
    {
        yield return WaitForSeconds.Shared(AdDelay);
        _adRoutine = null;
        VessikEvent();
    }

    /// <summary>The menu's ads: the super weapon offer when its video is ready, the mini video and the banner.</summary>
    public void VessikEvent()
    {
        VessikManager.CheckAdReady(VideoData.v_gift_mfzs, SuperWeaponButton);
        VessikManager.OnShowTesk();
        VessikManager.ShowAdBanner();
    }

    protected override void OnClose()
    {
        _pulse?.Kill();
        _pulse = null;
        if (_adRoutine != null) StopCoroutine(_adRoutine);
        _adRoutine = null;
        if (CanvasGroup != null)
        {
            _fade?.Kill();
            _fade = CanvasGroup.DOFade(0f, CloseFade);
        }
        VessikManager.OnHideTesk();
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

    /// <summary>Between sections: the mode buttons without the start text and the upgrades.</summary>
    public void ShowButtons()
    {
        SetActive(StartText, false);
        SetActive(UpgradePanel, false);
        _fade?.Kill();
        if (CanvasGroup != null) CanvasGroup.alpha = 1f;
        if (Canvas != null) Canvas.enabled = true;
        CheckMissions();
        LayoutModeButtons();
    }

    /// <summary>A section started: gone at once, without the closing steps.</summary>
    public void HideButtons()
    {
        _fade?.Kill();
        if (CanvasGroup != null) CanvasGroup.alpha = 0f;
        if (Canvas != null) Canvas.enabled = false;
    }

    /// <summary>Hides what a duel's countdown replaces: start text, upgrades and the mode buttons.</summary>
    public void HideForDuel()
    {
        SetActive(StartText, false);
        SetActive(UpgradePanel, false);
        SetActive(WeaponsButton, false);
        SetActive(DuelsButton, false);
        SetActive(SuperWeaponButton, false);
        SetActive(MissionsButton, false);
    }

    /// <summary>The first-upgrade tutorial: it takes the top bar, start text and the weapons and missions buttons' place.</summary>
    public void ToggleTutorial(bool value)
    {
        // Ending a tutorial that is not showing must not bring back buttons hidden for other reasons.
        if (!value && (TutorialPanel == null || !TutorialPanel.activeSelf)) return;
        var top = UIPanelTop.Instance;
        if (top != null) top.gameObject.SetActive(!value);
        SetActive(StartText, !value);
        SetActive(WeaponsButton, !value);
        SetActive(MissionsButton, !value);
        SetActive(TutorialPanel, value);
        LayoutModeButtons();
    }

    /// <summary>Spacing of the mode buttons' centres; the shown ones are centred as a group.</summary>
    public const float ModeSpacing = 340f;

    private void LayoutModeButtons()
    {
        var shown = new List<RectTransform>(3);
        foreach (var b in new[] { WeaponsButton, MissionsButton, DuelsButton })
            if (b != null && b.gameObject.activeSelf) shown.Add(RectTransform.Of(b.gameObject));
        for (int i = 0; i < shown.Count; i++)
        {
            var rt = shown[i];
            rt.anchoredPosition = new Vector2((i - (shown.Count - 1) * 0.5f) * ModeSpacing, rt.anchoredPosition.Y);
        }
    }

    /// <summary>The missions badge: shown while a mission can be claimed, or with its marker after a refresh.</summary>
    public void CheckMissions()
    {
        if (!MissionController.Exists) return;
        var missions = MissionController.Instance;
        if (missions.IsMissionClaimable()) SetActive(MissionsBadge, true);
        if (missions.Refreshed)
        {
            SetActive(MissionsBadge, true);
            SetActive(MissionsMarker, true);
            missions.Refreshed = false;
        }
    }

    public void OpenMissions()
    {
        UIPanelMissions.Open();
        SetActive(MissionsBadge, false);
    }

    public void OnClickSuperWeaponRV() => VessikManager.OnShowAd(VideoData.v_gift_mfzs, () =>
    {
        SetActive(SuperWeaponButton, false);
        GameManager.Instance.GiveSuperWeapon();
    });

    private static void SetActive(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
