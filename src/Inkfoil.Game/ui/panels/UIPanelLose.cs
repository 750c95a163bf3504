/*
 * Shows the result of a lost run or duel and offers the ways on from it. Build lays out the card
 * and one hidden icon per power-up type, and Init binds the buttons for a normal run. OnOpen fills
 * the texts from the save, rebinds and relabels for a duel, then counts the run's picks onto the
 * icons before PackIcons arranges the visible ones. From there control leaves through
 * RV_SetupContinueReward, Restart or CloseDuel; the last two share the _leaving flag so that only
 * one of them takes effect per opening.
 */
namespace Inkfoil.Game;

/// <summary>
/// The chapter or duel was lost. Continue (after a rewarded video) plays the chapter on at full health;
/// restart, free and shown a second later, starts the run over. In a duel they become rematch and leave.
/// </summary>
public sealed class UIPanelLose : UIPanel<UIPanelLose>
{
    /// <summary>
    /// RV_SetupContinueReward picks between these two keys by GameManager.PvpMode.
    /// </summary>
    public const string VideoContinue = VideoData.v_level_fail_mfzs;
    public const string VideoRematch = VideoData.v_revive_video;
    /// <summary>Seconds before restart (or leave) can be pressed.</summary>
    public const float RestartDelay = 1f;

    /// <summary>
    /// Holds an entry for each PowerUpTypes value, in enum order. Which of them show, and where, is
    /// decided at opening by UpdateCurrentPowerUps and PackIcons.
    /// </summary>
    public PowerUpTally[] CurrentPowerUpIcons = Array.Empty<PowerUpTally>();
    public CanvasGroup? CanvasGroup;
    public Button? ContinueButton;
    public Button? RestartButton;
    public Text? TitleText;
    public GameObject? CurrentPowerUpPanel;
    public LevelTrackerUI? LevelTrackerUI;
    public Text? ContinueText;
    public Text? CloseText;
    public Text? ChapterText;
    public Text? BestText;
    public GameObject? BestMedal;

    /// <summary>
    /// Set by the first Restart or CloseDuel and cleared in OnOpen. It keeps a double tap from
    /// restarting or reloading twice while the panel is still on screen.
    /// </summary>
    private bool _leaving;

    internal static UIPanelLose Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelLose>(uiRoot, 45);
        p.CanvasGroup = p.GetComponent<CanvasGroup>();
        // Made a ray target, unlike the backdrop of the duels panel, so taps beside the card land
        // on it and not on what lies behind.
        UiKit.Image(UiKit.Stretch(p, "Backdrop"), new Color(0.1f, 0.09f, 0.13f, 0.6f), 0f, true);

        var card = UiKit.At(p, "Card", UiKit.Center, new Vector2(0f, 90f), new Vector2(920f, 1300f));
        UiStyle.PanelBackground(card);
        var ribbon = UiKit.At(card, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(760f, 150f));
        var ribbonFace = UiKit.Image(ribbon, UiStyle.Ink, 40f, false);
        ribbonFace.outlineColor = UiStyle.Health;
        ribbonFace.outlineWidth = 6f;
        p.TitleText = UiKit.Label(ribbon, "TitleText", "挑战失败", 84f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(740f, 140f), bold: true);

        p.ChapterText = UiKit.Label(card, "ChapterText", "章节 1", 76f, UiStyle.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(760f, 100f), bold: true);
        p.LevelTrackerUI = LevelTrackerUI.Build(card, new Vector2(0.5f, 1f), new Vector2(0f, -350f), 12, title: false);

        var best = UiKit.At(card, "Best", new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(760f, 100f));
        UiKit.Image(best, new Color(UiStyle.Gold.r, UiStyle.Gold.g, UiStyle.Gold.b, 0.2f), 50f, false);
        p.BestMedal = BuildMedal(best).gameObject;
        p.BestText = UiKit.Label(best, "BestText", "", 44f, UiStyle.Ink, UiKit.Center, new Vector2(45f, 0f), new Vector2(640f, 90f), bold: true);

        var powers = UiKit.At(card, "CurrentPowerUpPanel", new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(820f, 250f));
        UiKit.Image(powers, new Color(0f, 0f, 0f, 0.06f), 36f, false);
        UiKit.Label(powers, "Caption", "本局获得的强化", 38f, UiStyle.InkSoft, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(760f, 56f));
        p.CurrentPowerUpPanel = powers.gameObject;
        p.CurrentPowerUpIcons = BuildIcons(powers);

        // Both buttons are built with empty handlers; Init and, for duels, OnOpen supply the real
        // ones.
        p.ContinueButton = UiKit.Button(card, "ContinueButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(600f, 150f), UiStyle.Video, () => { }, 56f);
        UiStyle.StyleVideoOffer(p.ContinueButton);
        var cam = UiKit.At(p.ContinueButton, "Video", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(90f, 90f));
        cam.gameObject.AddComponent<Image>().sprite = UiIcons.Video;
        p.ContinueText = UiKit.Label(p.ContinueButton, "ContinueText", "复活继续", 60f, UiStyle.White, UiKit.Center, new Vector2(45f, 0f), new Vector2(420f, 120f), bold: true);

        p.RestartButton = UiKit.Button(card, "RestartButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(460f, 130f), UiStyle.Paper, () => { }, 52f);
        UiStyle.StyleSecondary(p.RestartButton);
        p.CloseText = UiKit.Label(p.RestartButton, "CloseText", "重新开始", 52f, UiStyle.Ink, UiKit.Center, Vector2.Zero, new Vector2(420f, 110f), bold: true);
        return p;
    }

    private static RectTransform BuildMedal(RectTransform parent)
    {
        var medal = UiKit.At(parent, "BestMedal", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(84f, 84f));
        // The two ribbon tails are created before the disc, because later siblings draw on top and
        // the disc has to cover their upper ends.
        var tailA = UiKit.At(medal, "TailA", new Vector2(0.5f, 0f), new Vector2(-14f, -4f), new Vector2(22f, 44f));
        UiKit.Image(tailA, UiStyle.Accent, 4f, false);
        tailA.transform.localRotation = MathUtil.Euler(0f, 0f, -18f);
        var tailB = UiKit.At(medal, "TailB", new Vector2(0.5f, 0f), new Vector2(14f, -4f), new Vector2(22f, 44f));
        UiKit.Image(tailB, UiStyle.AccentDark, 4f, false);
        tailB.transform.localRotation = MathUtil.Euler(0f, 0f, 18f);
        var disc = UiKit.Image(UiKit.Stretch(medal, "Disc"), UiStyle.Gold, 42f, false);
        disc.outlineColor = UiStyle.GoldDark;
        disc.outlineWidth = 5f;
        UiKit.Label(medal, "Mark", "最", 40f, UiStyle.AccentDark, UiKit.Center, Vector2.Zero, new Vector2(80f, 80f), bold: true);
        return medal;
    }

    // One icon per power-up type, laid out in two rows of five; only the ones taken this run show.
    private static PowerUpTally[] BuildIcons(RectTransform panel)
    {
        var types = Enum.GetValues<PowerUpTypes>();
        var icons = new PowerUpTally[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            // Index 7 gives column 2 and row 1, so x is 0 and y is -220. These are only starting
            // places; PackIcons moves each icon that shows.
            int col = i % 5, row = i / 5;
            var rt = UiKit.At(panel, "Icon_" + types[i], new Vector2(0.5f, 1f), new Vector2((col - 2) * 150f, -120f - row * 100f), new Vector2(92f, 92f));
            var tally = rt.gameObject.AddComponent<PowerUpTally>();
            tally.Type = types[i];
            tally.Icon = UiKit.Image(rt, UiStyle.PaperDark, 46f, false);
            tally.Icon.outlineColor = UiStyle.Ink;
            tally.Icon.outlineWidth = 4f;
            tally.Glyph = UiKit.Label(rt, "Glyph", "", 46f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(90f, 90f), bold: true);
            tally.Glyph.outlineColor = UiStyle.Ink;
            tally.Glyph.outlineWidth = 4f;
            var picture = UiKit.Stretch(rt, "Picture");
            // Inset by 6 on every side, so the coloured disc and its outline stay visible around
            // the picture.
            picture.offsetMin = new Vector2(6f, 6f);
            picture.offsetMax = new Vector2(-6f, -6f);
            tally.Picture = picture.gameObject.AddComponent<Image>();
            tally.Picture.raycastTarget = false;
            picture.gameObject.SetActive(false);
            var count = UiKit.At(rt, "Count", new Vector2(1f, 0f), new Vector2(-4f, 10f), new Vector2(62f, 40f));
            UiKit.Image(count, UiStyle.Ink, 20f, false);
            tally.CountText = UiKit.Label(count, "CountText", "x2", 30f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(60f, 38f), bold: true);
            tally.CountRoot = count.gameObject;
            count.gameObject.SetActive(false);
            // PackIcons tells taken power-ups by their active state, so each icon has to start
            // inactive; IncreaseCount turns it on.
            rt.gameObject.SetActive(false);
            icons[i] = tally;
        }
        return icons;
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        CanvasGroup ??= GetComponent<CanvasGroup>();
        // Starts transparent so that the fade in OnOpen has something to rise from.
        if (CanvasGroup != null) CanvasGroup.alpha = 0f;
        if (RestartButton != null)
        {
            // Cleared first, so running Init again doesn't leave two handlers on one button.
            RestartButton.onClick.RemoveAllListeners();
            RestartButton.onClick.AddListener(Restart);
        }
        if (ContinueButton != null)
        {
            ContinueButton.onClick.RemoveAllListeners();
            ContinueButton.onClick.AddListener(RV_SetupContinueReward);
        }
    }

    protected override void OnOpen()
    {
        var save = SaveMgr.SaveData;
        // Must be reset on every opening, or a panel shown again after an earlier exit would
        // ignore its restart button.
        _leaving = false;
        VessikManager.OnShowAdPlaqueOppo(VideoData.p_activity_fail, save.CurrentLevel + 1);
        CanvasGroup?.DOFade(1f, 0.25f);

        LevelTrackerUI?.FailedSetup();
        if (LineDraw.Exists) LineDraw.Instance.HidePanel();

        // Chapters and sections are saved from zero and shown from one: a CurrentLevel of 0 reads
        // "章节 1". The best result and the reported level are shifted the same way.
        if (ChapterText != null) ChapterText.text = "章节 " + Fmt.General(save.CurrentLevel + 1);
        if (BestText != null) BestText.text = "最佳成绩: 章节 " + Fmt.General(save.BestChapter + 1) + ", 关卡 " + Fmt.General(save.BestSection + 1);
        BestMedal?.SetActive(true);

        // A duel has no chapter progress or power-ups to show, so those parts are hidden and the
        // two buttons take on the meaning of rematch and leave.
        if (GameManager.PvpMode)
        {
            LevelTrackerUI?.gameObject.SetActive(false);
            if (CloseText != null) CloseText.text = "继续";
            if (ContinueText != null) ContinueText.text = "重新匹配";
            CurrentPowerUpPanel?.SetActive(false);
            if (TitleText != null) TitleText.text = "你输了";
            if (RestartButton != null)
            {
                VessikManager.CheckAdReady(VideoData.v_extra_mfzs, RestartButton);
                // Init bound this button to Restart. That handler has to go, or leaving a duel
                // would also restart the level.
                RestartButton.onClick.RemoveAllListeners();
                RestartButton.onClick.AddListener(CloseDuel);
            }
        }

        // The list has one entry per pick, repeats included, and each adds one to its icon.
        // Packing has to come second, since it only places icons that counting has made active.
        // Picks A, B, A give A with "x2", then B without a number.
        foreach (var type in save.CurrentPowerUps) UpdateCurrentPowerUps(type);
        PackIcons(save.CurrentPowerUps);

        StartCoroutine(ShowRestartLater());

        int level = save.CurrentLevel + 1;
        VessikManager.OnTjCustom("self_InGame", "level", Fmt.General(level));
        VessikManager.OnTjCustom("self_InGame", "time", Fmt.General(VessikManager.gameStartTime));
        VessikManager.OnTjCustom("self_InGame", "result", "1");
        VessikManager.OnTjLevelFail(level);

        VessikManager.CheckAdReady(VideoContinue, ContinueButton);
        VessikManager.OnShowMSG();
    }

    // The continue offer is seen first; the way out comes a second later.
    private IEnumerator<object?> ShowRestartLater()
    {
        if (RestartButton == null) yield break;
        RestartButton.gameObject.SetActive(false);
        yield return WaitForSeconds.Shared(RestartDelay);
        RestartButton.gameObject.SetActive(true);
        // Set small before the tween, so the button pops from 0.6 up to full size; OutBack
        // overshoots slightly and then settles.
        RestartButton.transform.localScale = new Vector3(0.6f);
        RestartButton.transform.DOScale(1f, 0.2f).SetEase(Ease.OutBack);
    }

    public const int IconsPerRow = 5;
    public const float IconStep = 150f;

    /// <summary>
    /// Places the icons that show side by side, centred, in the order their power-ups were first taken, so a
    /// run with a few picks reads as one tidy row rather than scattered slots.
    /// </summary>
    public void PackIcons(IReadOnlyList<PowerUpTypes> picks)
    {
        // Walking the picks, not the icons, gives the order of first taking; the Contains check
        // drops repeated picks. Icons that never became active are left out.
        var shown = new List<PowerUpTally>();
        foreach (var type in picks)
            foreach (var icon in CurrentPowerUpIcons)
                if (icon != null && icon.Type == type && icon.gameObject.activeSelf && !shown.Contains(icon)) shown.Add(icon);
        // Rounds up: 5 icons need one row, 6 need two, and none need zero, in which case the loop
        // below doesn't run.
        int rows = (shown.Count + IconsPerRow - 1) / IconsPerRow;
        for (int i = 0; i < shown.Count; i++)
        {
            int row = i / IconsPerRow;
            // The last row may be shorter, and centring has to use its real length. With 7 icons,
            // row 1 holds 2.
            int inRow = Math.Min(IconsPerRow, shown.Count - row * IconsPerRow);
            // Measures from the middle of the row: a full row runs from -300 to 300, and a row of
            // two sits at -75 and 75.
            float x = (i % IconsPerRow - (inRow - 1) * 0.5f) * IconStep;
            // A single row sits at -145 in the panel; with more, rows start higher at -108 and
            // step down by 98, so the second is at -206.
            float y = rows <= 1 ? -145f : -108f - row * 98f;
            RectTransform.Of(shown[i].gameObject).anchoredPosition = new Vector2(x, y);
        }
    }

    /// <summary>Counts one more pick of <paramref name="type"/> on its icon.</summary>
    public void UpdateCurrentPowerUps(PowerUpTypes type)
    {
        // A type without an icon is passed over silently.
        foreach (var icon in CurrentPowerUpIcons)
            if (icon != null && icon.Type == type) icon.IncreaseCount();
    }

    public void RV_SetupContinueReward()
    {
        VessikManager.OnTjCustom("self_InGame", "again", "0");
        string key = GameManager.PvpMode ? VideoRematch : VideoContinue;
        // The revival happens only inside the callback handed to OnShowAd, so pressing the button
        // doesn't itself resume play. _leaving stays untouched here, which keeps the restart or
        // leave button working if the callback never comes.
        VessikManager.OnShowAd(key, () => GameManager.Instance.ReviveLevel());
        VessikManager.OnHideMSG(VideoData.LoadMsg);
    }

    private void Restart()
    {
        if (_leaving) return;
        // Set before the calls that follow, so a second tap during them finds the flag and
        // returns.
        _leaving = true;
        VessikManager.OnShowAdPlaqueNoOppo(VideoData.p_game_fail, SaveMgr.SaveData.CurrentLevel + 1);
        VessikManager.OnHideMSG(VideoData.LoadMsg);
        GameManager.Instance.RestartLevel();
        VessikManager.OnTjCustom("self_InGame", "again", "1");
    }

    public void CloseDuel()
    {
        if (_leaving) return;
        _leaving = true;
        VessikManager.OnTjCustom("self_InGame", "again", "0");
        VessikManager.OnShowAdPlaqueNoOppo(VideoData.p_game_fail, SaveMgr.SaveData.CurrentLevel + 1);
        // Running tweens are stopped before the reload, as they would otherwise go on changing
        // objects that the reload replaces.
        Tweens.KillAll();
        Analytics.DuelRematchRejected();
        // The mode flags are static and outlive a reload, so both are cleared before ReloadLevel;
        // otherwise the level would come up again as a duel.
        GameManager.PvpMode = false;
        // A ticket duel that was left is over: the next offered duel must not count as one.
        GameManager.PvpChallenge = false;
        SceneLoader.Instance.ReloadLevel();
        VessikManager.OnHideMSG(VideoData.LoadMsg);
    }

    /// <summary>One power-up of the lose panel's strip: hidden until taken, then counted (x2, x3 …).</summary>
    public sealed class PowerUpTally : MonoBehaviour
    {
        public PowerUpTypes Type;
        public Image? Icon;
        public Text? Glyph;
        /// <summary>The power-up's own picture, as on the HUD strip; the glyph stands in when there is none.</summary>
        public Image? Picture;
        public Text? CountText;
        public GameObject? CountRoot;
        /// <summary>
        /// Zero means not yet taken, and that is also what tells IncreaseCount to dress the icon.
        /// </summary>
        public int Count;

        public void IncreaseCount()
        {
            // Has to run before Count goes up, so that colour and picture are looked up once, at
            // the first pick, and are ready when the icon appears.
            if (Count == 0) Dress();
            gameObject.SetActive(true);
            Count++;
            if (CountText != null) CountText.text = "x" + Fmt.General(Count);
            // The badge shows from the second pick on. At one pick the text is already "x1" but
            // stays hidden.
            if (CountRoot != null) CountRoot.SetActive(Count >= 2);
        }

        // The power-up's own colour and the first character of its name.
        private void Dress()
        {
            var data = GameContent.Current.PowerUpDb.Find(Type);
            // For a type missing from the database the icon keeps its plain paper colour and empty
            // glyph, yet still shows and counts.
            if (data == null) return;
            if (Icon != null) Icon.color = data.Color;
            var sprite = PowerUpIcons.For(data);
            if (Picture != null && sprite != null)
            {
                Picture.sprite = sprite;
                Picture.gameObject.SetActive(true);
                if (Glyph != null) Glyph.gameObject.SetActive(false);
                return;
            }
            // Reached only when there is no picture. An empty name is skipped because taking its
            // first character would throw.
            if (Glyph != null && data.Name.Length > 0) Glyph.text = data.Name[..1];
        }
    }
}
