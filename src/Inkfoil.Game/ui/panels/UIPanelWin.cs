/*
 * Runs the panel shown after a win, from the hidden layout to the reload of the game scene. Build
 * lays out the controls and leaves their clicks empty, Init wires them, and OnOpen sets the title,
 * sends the reports and starts the Timeline coroutine. Timeline reveals the blocks one by one and
 * waits inside UnlockCheck while a full unlock bar has the weapon panel open. It computes and pays
 * TotalCurrencyReward before the triple button appears, so the video callback has just the two
 * missing shares to add. The next button and the video path both end in a scene load, and _leaving
 * lets the first of them win.
 */
namespace Inkfoil.Game;

/// <summary>
/// The chapter (or duel) was won. A fixed timeline: the weapon-unlock bar fills one step, the coin reward with
/// its combo bonus counts up and is paid, a video offers three times the reward, then the next button shows.
/// </summary>
public sealed class UIPanelWin : UIPanel<UIPanelWin>
{
    /// <summary>
    /// The same key is passed to CheckAdReady when the button is offered and to OnShowAd when it is
    /// clicked, so the placement checked is the placement played.
    /// </summary>
    public const string VideoCurrency = VideoData.v_double_mfzs;
    public const string VideoWeapon = VideoData.v_fast_mfzs;

    public CanvasGroup? CanvasGroup;
    public Button? NextButton;
    public Text? LevelCompleteText;
    public Text? HitComboText;
    public GameObject? UnlockPanel;
    public Text? UnlockPercentText;
    public Slider? UnlockSlider;
    public Button? WeaponRVButton;
    public GameObject? CurrencyPanel;
    public Button? CurrencyRVButton;
    public Text? EarnedCurrenctText;
    public Text? RVCurrencyText;
    /// <summary>
    /// Written by Timeline and read by the video click, which derives its extra payment from it. It
    /// must be set before the triple button can be pressed.
    /// </summary>
    public int TotalCurrencyReward;

    /// <summary>The autoplay player's name for the button that leads on.</summary>
    public Button? ContinueButton => NextButton;

    /// <summary>True once the timeline has shown the next button.</summary>
    public bool TimelineDone { get; private set; }

    /// <summary>
    /// Set while the reveal runs and cleared at its end, so a reopened panel can stop an unfinished
    /// run before starting another.
    /// </summary>
    private Coroutine? _timeline;
    /// <summary>
    /// Shared by OnNextButtonClick and BackMain: whichever comes first sets it, and the other then
    /// returns without a second scene load. OnOpen clears it.
    /// </summary>
    private bool _leaving;

    /// <summary>
    /// Creates the controls with sample texts that OnOpen and Timeline overwrite. The rows on the
    /// card are placed by hand, with centre offsets 250, 72, -130 and -340 and the next button
    /// measured from the bottom edge, so resizing one row means checking its neighbours.
    /// </summary>
    internal static UIPanelWin Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelWin>(uiRoot, 45);
        p.CanvasGroup = p.GetComponent<CanvasGroup>();
        UiKit.Image(UiKit.Stretch(p, "Backdrop"), new Color(0.1f, 0.09f, 0.13f, 0.55f), 0f, true);

        var card = UiKit.At(p, "Card", UiKit.Center, new Vector2(0f, 90f), new Vector2(920f, 1300f));
        UiStyle.PanelBackground(card);
        Confetti(card);

        var ribbon = UiKit.At(card, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(800f, 250f));
        var ribbonFace = UiKit.Image(ribbon, UiStyle.Accent, 46f, false);
        ribbonFace.outlineColor = UiStyle.AccentDark;
        ribbonFace.outlineWidth = 6f;
        p.LevelCompleteText = UiKit.Label(ribbon, "LevelCompleteText", "章节 1\n完成!", 92f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(780f, 240f), bold: true);
        p.LevelCompleteText.lineSpacing = 1.05f;

        // Weapon unlock strip: a locked blade, the bar and its percentage.
        var unlock = UiKit.At(card, "UnlockPanel", UiKit.Center, new Vector2(0f, 250f), new Vector2(820f, 220f));
        UiKit.Image(unlock, UiStyle.PaperDark, 36f, false).outlineColor = UiStyle.PaperEdge;
        unlock.GetComponent<Image>()!.outlineWidth = 4f;
        var lockBack = UiKit.At(unlock, "WeaponIcon", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(150f, 150f));
        var lockFace = UiKit.Image(lockBack, UiStyle.Ink, 75f, false);
        lockFace.outlineColor = UiStyle.Gold;
        lockFace.outlineWidth = 6f;
        // Blade and guard are separate rectangles turned by the same -35 degrees; change both
        // angles together or the sword comes apart.
        var blade = UiKit.At(lockBack, "Blade", UiKit.Center, new Vector2(0f, 4f), new Vector2(22f, 110f));
        UiKit.Image(blade, UiStyle.Paper, 10f, false);
        blade.transform.localRotation = MathUtil.Euler(0f, 0f, -35f);
        var guard = UiKit.At(lockBack, "Guard", UiKit.Center, new Vector2(-18f, -26f), new Vector2(56f, 14f));
        UiKit.Image(guard, UiStyle.Gold, 7f, false);
        guard.transform.localRotation = MathUtil.Euler(0f, 0f, -35f);
        var lockIcon = UiKit.At(lockBack, "Lock", new Vector2(1f, 0f), new Vector2(-14f, 18f), new Vector2(64f, 64f));
        lockIcon.gameObject.AddComponent<Image>().sprite = UiIcons.Lock;
        UiKit.Label(unlock, "Caption", "新武器解锁", 40f, UiStyle.InkSoft, new Vector2(0f, 1f), new Vector2(430f, -52f), new Vector2(420f, 60f), TextAnchor.MiddleLeft, bold: true);
        p.UnlockSlider = BuildBar(unlock);
        p.UnlockPercentText = UiKit.Label(unlock, "UnlockPercentText", "0%", 60f, UiStyle.Ink, new Vector2(1f, 0.5f), new Vector2(-95f, -22f), new Vector2(170f, 90f), bold: true);
        p.UnlockPanel = unlock.gameObject;

        p.WeaponRVButton = UiStyle.VideoButton(card, "WeaponRVButton", "加速解锁", UiKit.Center, new Vector2(0f, 72f), new Vector2(440f, 112f));

        // Coin reward block.
        var coins = UiKit.At(card, "CurrencyPanel", UiKit.Center, new Vector2(0f, -130f), new Vector2(820f, 230f));
        UiKit.Image(coins, new Color(UiStyle.Gold.r, UiStyle.Gold.g, UiStyle.Gold.b, 0.18f), 36f, false);
        p.HitComboText = UiKit.Label(coins, "HitComboText", "连击: +0%", 46f, UiStyle.AccentDark, new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(760f, 70f), bold: true);
        var coinIcon = UiKit.At(coins, "Coin", new Vector2(0f, 0f), new Vector2(120f, 82f), new Vector2(110f, 110f));
        coinIcon.gameObject.AddComponent<Image>().sprite = UiIcons.Coin;
        p.EarnedCurrenctText = UiKit.Label(coins, "EarnedCurrenctText", "奖励    +0", 76f, UiStyle.Ink, new Vector2(0f, 0f), new Vector2(500f, 82f), new Vector2(600f, 110f),
            TextAnchor.MiddleLeft, bold: true);
        p.CurrencyPanel = coins.gameObject;

        p.CurrencyRVButton = BuildTripleButton(card, out p.RVCurrencyText);

        // The click does nothing yet; Init replaces it with OnNextButtonClick. The triple button
        // is made the same way.
        p.NextButton = UiKit.Button(card, "NextButton", "继续", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(460f, 136f), UiStyle.Accent,
            () => { }, 64f, UiStyle.White);
        UiStyle.StylePrimary(p.NextButton);
        return p;
    }

    /// <summary>
    /// Builds the bar from a back plate, an inset fill area and a fill that starts with no width.
    /// The slider stretches the fill across the area: 420 wide less 7 on each side leaves 406, so a
    /// value of 0.5 fills 203.
    /// </summary>
    private static Slider BuildBar(RectTransform parent)
    {
        var rt = UiKit.At(parent, "UnlockSlider", new Vector2(0f, 0.5f), new Vector2(430f, -22f), new Vector2(420f, 50f));
        var back = UiKit.Image(rt, new Color(0f, 0f, 0f, 0.2f), 25f, false);
        back.outlineColor = UiStyle.Ink;
        back.outlineWidth = 4f;
        var fillArea = UiKit.Stretch(rt, "Fill Area");
        fillArea.offsetMin = new Vector2(7f, 7f);
        fillArea.offsetMax = new Vector2(-7f, -7f);
        var fill = UiKit.Rect(fillArea, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f));
        UiKit.Image(fill, UiStyle.Gold, 18f, false);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The range matches UnlockProgress, where 1 means a weapon is due, so progress can be
        // written to the slider unscaled.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // A progress display, not a control.
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        return slider;
    }

    /// <summary>
    /// The button's own label stays empty because the icon, caption, coin and amount are separate
    /// children. The amount label is handed back through the out parameter so that Timeline can
    /// fill in the tripled sum.
    /// </summary>
    private static Button BuildTripleButton(RectTransform card, out Text? amount)
    {
        var b = UiKit.Button(card, "CurrencyRVButton", "", UiKit.Center, new Vector2(0f, -340f), new Vector2(600f, 140f), UiStyle.Video, () => { }, 50f, UiStyle.White);
        UiStyle.StyleVideoOffer(b);
        var cam = UiKit.At(b, "Video", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(84f, 84f));
        cam.gameObject.AddComponent<Image>().sprite = UiIcons.Video;
        UiKit.Label(b, "Caption", "三倍领取", 50f, UiStyle.White, new Vector2(0f, 0.5f), new Vector2(225f, 0f), new Vector2(220f, 90f), bold: true);
        var coin = UiKit.At(b, "Coin", new Vector2(0f, 0.5f), new Vector2(380f, 0f), new Vector2(64f, 64f));
        coin.gameObject.AddComponent<Image>().sprite = UiIcons.Coin;
        amount = UiKit.Label(b, "RVCurrencyText", "0", 54f, UiStyle.Gold, new Vector2(0f, 0.5f), new Vector2(500f, 0f), new Vector2(170f, 90f), TextAnchor.MiddleLeft, bold: true);
        return b;
    }

    /// <summary>
    /// Scatters paper bits at fixed places around the card's upper edge, each spot holding x, y and
    /// a tilt in degrees. Even indices give wide bits and odd ones tall bits. Seven spots share
    /// five colours, so the index wraps and the last two repeat the first two colours.
    /// </summary>
    private static void Confetti(RectTransform card)
    {
        var colors = new[] { UiStyle.Gold, UiStyle.Affordable, UiStyle.Sky, UiStyle.Accent, UiStyle.Video };
        var spots = new[] { (-400f, 640f, 20f), (-330f, 690f, -30f), (380f, 660f, 35f), (300f, 700f, -15f), (-430f, 520f, 60f), (420f, 540f, -50f), (0f, 700f, 10f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y, r) = spots[i];
            var bit = UiKit.At(card, "Confetti" + i, UiKit.Center, new Vector2(x, y), new Vector2(i % 2 == 0 ? 34f : 22f, i % 2 == 0 ? 18f : 40f));
            UiKit.Image(bit, colors[i % colors.Length], 6f, false);
            bit.transform.localRotation = MathUtil.Euler(0f, 0f, r);
        }
    }

    /// <summary>
    /// Clears each button's listeners before adding the handler, so running Init again does not
    /// make one click act twice. The panel starts transparent because Timeline fades it in.
    /// </summary>
    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        CanvasGroup ??= GetComponent<CanvasGroup>();
        Rewire(NextButton, OnNextButtonClick);
        Rewire(CurrencyRVButton, OnClickCurrencyRV);
        Rewire(WeaponRVButton, OnClickWeaponRV);
        if (CanvasGroup != null) CanvasGroup.alpha = 0f;
    }

    /// <summary>
    /// A missing button is skipped, which lets the panel work with part of its controls absent.
    /// </summary>
    private static void Rewire(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }

    protected override void OnOpen()
    {
        var save = SaveMgr.SaveData;
        if (LevelCompleteText != null) LevelCompleteText.text = "章节 " + save.CurrentLevel + "\n完成!";
        // A duel replaces the chapter title set just above. The flag is static, so it is cleared
        // once read; left on, the next chapter won would be announced as a duel.
        if (GameManager.PvpMode)
        {
            Analytics.DuelWon();
            GameManager.PvpMode = false;
            if (LevelCompleteText != null) LevelCompleteText.text = "决斗胜利!";
        }
        TimelineDone = false;
        _leaving = false;
        // A run left over from an earlier opening would reveal the blocks and pay the reward
        // alongside the new one.
        if (_timeline != null) StopCoroutine(_timeline);
        _timeline = StartCoroutine(Timeline());

        int level = save.CurrentLevel + 1;
        string l = Fmt.General(level);
        VessikManager.OnTjStartWin(level);
        VessikManager.OnTjCustom("self_InGame", "level", l);
        VessikManager.OnTjCustom("self_InGame", "time", Fmt.General(VessikManager.gameStartTime));
        VessikManager.OnTjCustom("self_InGame", "result", "0");
        VessikManager.OnTjCustom("self_InGame", "hp", Fmt.General(HealthPercent()));
        VessikManager.OnShowAdPlaqueOppo(VideoData.p_game_in, level);
        // Zeroed after the time report above has read it; moving this up would report 0.
        VessikManager.gameStartTime = 0f;
        VessikManager.OnShowMSG();
    }

    /// <summary>
    /// Health left as a percentage for the report: 3 of 4 gives 75, the float cast keeping the
    /// fraction. Without a game manager, a player or a positive maximum it gives 0 instead of
    /// dividing by zero.
    /// </summary>
    private static float HealthPercent()
    {
        var player = GameManager.Exists ? GameManager.Instance.PlayerController : null;
        if (player == null || player.MaxHealth <= 0) return 0f;
        return player.CurrentHealth / (float)player.MaxHealth * 100f;
    }

    /// <summary>The chapter's reward: the coins collected plus 2 % per hit of the best combo, rounded half to even.</summary>
    public static int ComputeReward(int highestHitCombo, int collectedCurrency) =>
        Mathf.RoundToInt((highestHitCombo * 2 / 100f + 1f) * collectedCurrency);

    /// <summary>The percentage as shown: whole, halves to even.</summary>
    public static string PercentText(float progress) => Fmt.General(Mathf.RoundToInt(progress * 100f)) + "%";

    /// <summary>
    /// Each wait covers the animation started before it, so changing a tween's length means
    /// changing the wait that follows.
    /// </summary>
    private IEnumerator<object?> Timeline()
    {
        var save = SaveMgr.SaveData;
        CanvasGroup?.DOFade(1f, 0.25f);
        // Everything revealed later is switched off and shrunk to half size, which gives Pop its
        // starting scale. Controls that were not built are skipped.
        foreach (var go in new[] { NextButton?.gameObject, UnlockPanel, WeaponRVButton?.gameObject, CurrencyPanel, CurrencyRVButton?.gameObject })
        {
            if (go == null) continue;
            go.SetActive(false);
            go.transform.localScale = new Vector3(0.5f);
        }
        // Shows the progress from before this win, so that the bar has somewhere to move from.
        UnlockSlider?.SetValueWithoutNotify(save.UnlockProgress);
        if (UnlockPercentText != null) UnlockPercentText.text = PercentText(save.UnlockProgress);
        yield return WaitForSeconds.Shared(0.35f);
        yield return WaitForSeconds.Shared(0.25f);

        int weapons = GameContent.Current.WeaponDb.Entries.Count;
        // With every weapon in the database unlocked there is nothing to fill; the strip stays
        // hidden and a short pause takes its place.
        if (save.UnlockedWeapons.Count < weapons)
        {
            Pop(UnlockPanel);
            // Must run before UnlockProgress is read below, since the bar and the percentage
            // animate towards the raised value.
            GameManager.Instance.IncreaseUnlockProgress();
            float to = save.UnlockProgress;
            if (UnlockSlider != null) MoveBar(UnlockSlider, to);
            // The label counts over a half step ending at the new value: a result of 0.5 runs from
            // 0% to 50%. If the step made by IncreaseUnlockProgress changes, this 0.5 has to
            // follow.
            CountPercent(to - 0.5f, to);
            yield return WaitForSeconds.Shared(1f);
            // Holds the timeline while a full bar has the weapon-unlock panel open, so the coins
            // are not counted up behind it.
            yield return UnlockCheck();
            yield return WaitForSeconds.Shared(0.25f);
        }
        else yield return WaitForSeconds.Shared(0.25f);

        var gm = GameManager.Instance;
        if (HitComboText != null) HitComboText.text = "连击: +" + Fmt.General(gm.HighestHitCombo * 2) + "%";
        Pop(CurrencyPanel);
        // A best combo of 10 with 50 coins collected gives 1.2 * 50 = 60. That is paid at once,
        // the triple button offers 180, and its video adds the remaining 120.
        TotalCurrencyReward = ComputeReward(gm.HighestHitCombo, gm.CollectedCurrency);
        gm.CollectCurrency(TotalCurrencyReward);
        // Paid is kept: a player who quits on this panel keeps the reward.
        SaveMgr.Save();
        CountReward(0, TotalCurrencyReward);
        yield return WaitForSeconds.Shared(1.25f);

        if (RVCurrencyText != null) RVCurrencyText.text = Fmt.General(TotalCurrencyReward * 3);
        VessikManager.CheckAdReady(VideoCurrency, CurrencyRVButton);
        // The button was switched off at the start, so its state after CheckAdReady tells whether
        // there is an offer to animate.
        if (CurrencyRVButton != null && CurrencyRVButton.gameObject.activeSelf) Pop(CurrencyRVButton.gameObject, show: false);
        yield return WaitForSeconds.Shared(1.5f);

        // Comes last, after the reward is paid and saved, so leaving by this button cannot skip
        // the payment.
        Pop(NextButton?.gameObject);
        TimelineDone = true;
        _timeline = null;
    }

    /// <summary>Below a full bar the weapon video may add a step; a full bar opens the weapon-unlock panel and waits for it.</summary>
    private IEnumerator<object?> UnlockCheck()
    {
        var save = SaveMgr.SaveData;
        // Also reached from the weapon video's callback, so the bar is judged again after the
        // extra step. Two steps of 0.5 add up to exactly 1 in a float, and the comparison needs no
        // tolerance.
        if (save.UnlockProgress < 1f)
        {
            VessikManager.CheckAdReady(VideoWeapon, WeaponRVButton);
            if (WeaponRVButton != null && WeaponRVButton.gameObject.activeSelf) Pop(WeaponRVButton.gameObject, show: false);
            yield break;
        }
        // Makes this panel invisible and unclickable while the weapon-unlock panel is in front.
        if (CanvasGroup != null)
        {
            CanvasGroup.DOFade(0f, 0.1f);
            CanvasGroup.blocksRaycasts = false;
            CanvasGroup.interactable = false;
        }
        UIPanelWeaponUnlock.Open();
        yield return null;
        while (UIPanelWeaponUnlock.IsOpen) yield return null;
        // Started on its own and not yielded, so the caller goes on to the coins without sitting
        // through the half-second delay.
        StartCoroutine(ComeBackAfterUnlock());
    }

    // The weapon-unlock panel brings this panel back when it closes; should it not, the panel returns by itself.
    private IEnumerator<object?> ComeBackAfterUnlock()
    {
        yield return WaitForSeconds.Shared(0.5f);
        // A running tween on the group means the panel is already being faded by someone else;
        // this fallback then leaves both the fade and the input flags alone.
        if (CanvasGroup == null || Tweens.IsTweening(CanvasGroup)) yield break;
        if (CanvasGroup.alpha < 1f) CanvasGroup.DOFade(1f, 0.25f);
        CanvasGroup.blocksRaycasts = true;
        CanvasGroup.interactable = true;
    }

    /// <summary>
    /// Starts from whatever the bar shows at that moment and moves for one second, writing the
    /// value without raising the slider's change event.
    /// </summary>
    private static void MoveBar(Slider bar, float to) =>
        Tweens.To(() => bar.value, v => bar.SetValueWithoutNotify(v), to, 1f).SetTarget(bar);

    /// <summary>
    /// Grows the object to 1.15 and settles it at 1 within a quarter second. With show false the
    /// active state is left as it is, which suits the video buttons that CheckAdReady has already
    /// decided on. An earlier tween on the same transform is killed first so the two do not fight
    /// over the scale.
    /// </summary>
    private static void Pop(GameObject? go, bool show = true)
    {
        if (go == null) return;
        if (show) go.SetActive(true);
        var t = go.transform;
        Tweens.Kill(t);
        Tweens.Sequence().Append(t.DOScale(1.15f, 0.15f)).Append(t.DOScale(1f, 0.1f)).SetTarget(t);
    }

    private void CountPercent(float from, float to)
    {
        if (UnlockPercentText == null) return;
        var text = UnlockPercentText;
        Tweens.Value(from, to, 1f, v => text.text = PercentText(v)).SetTarget(text);
    }

    /// <summary>
    /// Counts the reward label up in one second with a haptic tick on each update. Timeline and the
    /// video callback both use it, so a count still running on the label is killed before the new
    /// one writes.
    /// </summary>
    private void CountReward(int from, int to)
    {
        if (EarnedCurrenctText == null) return;
        var text = EarnedCurrenctText;
        Tweens.Kill(text);
        int shown = from;
        text.text = RewardText(from);
        Tweens.To(() => shown, v =>
        {
            shown = v;
            text.text = RewardText(v);
            EffectMgr.HapticVibrate(VibrateType.Selection);
        }, to, 1f).SetTarget(text);
    }

    public static string RewardText(int amount) => "奖励    +" + Fmt.General(amount);

    public void OnNextButtonClick()
    {
        if (_leaving) return;
        _leaving = true;
        VessikManager.OnTjCustom("self_InGame", "double", "1");
        VessikManager.OnShowAdPlaqueNoOppo(VideoData.p_game_win, SaveMgr.SaveData.CurrentLevel + 1);
        VessikManager.OnHideMSG(VideoData.LoadMsg);
        SceneLoader.Instance.LoadLevel(GameScene.Name);
    }

    /// <summary>
    /// Inside the callback the button goes first, so the tripling cannot be claimed again. The
    /// label runs from one share to three while two shares are paid, because Timeline has already
    /// paid the first. The save comes before the delayed exit.
    /// </summary>
    public void OnClickCurrencyRV()
    {
        VessikManager.OnTjCustom("self_InGame", "double", "0");
        VessikManager.OnShowAd(VideoCurrency, () =>
        {
            if (CurrencyRVButton != null) CurrencyRVButton.gameObject.SetActive(false);
            CountReward(TotalCurrencyReward, TotalCurrencyReward * 3);
            GameManager.Instance.CollectCurrency(TotalCurrencyReward * 2);
            SaveMgr.Save();
            StartCoroutine(BackMainSoon());
        });
    }

    /// <summary>
    /// Waits as long as the label takes to count, so the tripled sum is seen in full before the
    /// scene changes.
    /// </summary>
    private IEnumerator<object?> BackMainSoon()
    {
        yield return WaitForSeconds.Shared(1f);
        BackMain();
    }

    /// <summary>
    /// The callback starts from what the bar shows, moves the bar at once, and lets the percentage
    /// follow for a second. From 0.5 the label runs from 50% to 100%, then UnlockCheck finds a full
    /// bar and opens the weapon panel. Progress is saved before the animation, so quitting during
    /// it loses nothing.
    /// </summary>
    public void OnClickWeaponRV()
    {
        VessikManager.OnHideMSG(VideoData.LoadMsg);
        VessikManager.OnShowAd(VideoWeapon, () =>
        {
            if (WeaponRVButton != null) WeaponRVButton.gameObject.SetActive(false);
            float from = UnlockSlider != null ? UnlockSlider.value : SaveMgr.SaveData.UnlockProgress;
            UnlockSlider?.SetValueWithoutNotify(from + 0.5f);
            SaveMgr.SaveData.UnlockProgress += 0.5f;
            SaveMgr.Save();
            if (UnlockPercentText != null)
            {
                var text = UnlockPercentText;
                Tweens.Value(from, from + 0.5f, 1f, v => text.text = PercentText(v)).SetTarget(text)
                    .OnComplete(() => StartCoroutine(UnlockCheck()));
            }
            else StartCoroutine(UnlockCheck());
        });
    }

    /// <summary>
    /// The exit after a tripled reward. If the next button was pressed during the one-second wait,
    /// _leaving is already set and nothing more happens.
    /// </summary>
    public void BackMain()
    {
        if (_leaving) return;
        _leaving = true;
        VessikManager.OnHideMSG(VideoData.LoadMsg);
        SceneLoader.Instance.LoadLevel(GameScene.Name);
    }
}
