/*
 * Runs the power-up card selection from opening until the run takes over again. GameManager's
 * OnEnterUpgrade event calls Show, which draws cards through GetPowerUp and animates them in; a
 * tapped card or its video reward comes back through SelectPowerUp, which applies the power-up and
 * flies the card off. Hide then fades the panel, and AfterFade either opens a video round after a
 * Free one or leaves the upgrade stage. OfferedTypes, CurrentType, Selected and _closing hold one
 * round's state and are reset by Show; Init has to run first so the cards know their placement.
 */
namespace Inkfoil.Game;

/// <summary>
/// The power-up selection of a reward stage: three drawn cards, one taken for free, then (when a video is
/// ready) three more that cost a video each, skippable with "继续" after a countdown. Closing it moves the run on.
/// </summary>
public sealed class PowerUpUI : MonoBehaviour
{
    public const string VideoKey = "box_mfzs";
    public const string ContinueLabel = "继续";
    public const float CountdownStep = 1f;
    public const float AdDelay = 0.25f;

    public PowerUpButton[] PowerUpButtons = Array.Empty<PowerUpButton>();
    public GameObject[] BlankButtons = Array.Empty<GameObject>();
    public GameObject? AdImage;
    public Button? ContinueButton;
    public GameObject? Bar;
    public GameObject? TutorialPanel;
    public SelectionType CurrentType;
    public bool Selected;
    public Tween? AdRotate;
    /// <summary>
    /// Doubles as exclusion list and record: Show seeds it with the types barred from the round,
    /// then GetPowerUp appends what it draws, so the drawn cards sit at the end.
    /// </summary>
    public List<PowerUpTypes> OfferedTypes = new();

    /// <summary>The label of <see cref="ContinueButton"/>.</summary>
    public Text? ContinueText;
    /// <summary>The header bar's title.</summary>
    public Text? BarText;
    public CanvasGroup? CanvasGroup;

    /// <summary>
    /// The manager whose event holds Show; null until hooked, which keeps repeated HookGameManager
    /// calls from subscribing twice.
    /// </summary>
    private GameManager? _subscribed;
    private Coroutine? _countdown;
    /// <summary>
    /// Set by Hide and cleared by Show; while it is set, picks and further Hide calls are ignored.
    /// </summary>
    private bool _closing;

    public void Init()
    {
        if (ContinueButton != null) ContinueButton.onClick.AddListener(Hide);
        for (int i = 0; i < PowerUpButtons.Length; i++) PowerUpButtons[i].Init(this, i);
        CanvasGroup ??= GetComponent<CanvasGroup>();
        HookGameManager();
    }

    /// <summary>
    /// Subscribes <see cref="Show"/> to the run's reward stages once the scene's GameManager exists (the
    /// interface is built before it, so the HUD calls this again from its first frame).
    /// </summary>
    public void HookGameManager()
    {
        if (_subscribed != null) return;
        var gm = FindObjectOfType<GameManager>();
        if (gm == null) return;
        gm.OnEnterUpgrade += Show;
        _subscribed = gm;
    }

    /// <summary>
    /// Opens a round, also when the panel is still active from the Free round before it, so
    /// whatever SelectPowerUp and Hide changed is put back here.
    /// </summary>
    public void Show(SelectionType type)
    {
        OfferedTypes = new List<PowerUpTypes>();
        CurrentType = type;
        _closing = false;
        switch (type)
        {
            case SelectionType.Ad:
                OfferedTypes.Add(PowerUpTypes.HeartDrop);
                OfferedTypes.Add(PowerUpTypes.HeartHeal);
                OfferedTypes.Add(PowerUpTypes.GoldDigger);
                break;
            case SelectionType.Free:
                OfferedTypes.Add(PowerUpTypes.GrowWeapon);
                var save = SaveMgr.SaveData;
                // The tutorial appears at the very start of a first run: level 1, section 1 and no
                // best chapter yet.
                if (save.CurrentLevel == 1 && save.CurrentSection == 1 && save.BestChapter <= 0) ToggleTutorial(true);
                break;
        }

        Selected = false;
        if (ContinueButton != null) ContinueButton.gameObject.SetActive(false);
        gameObject.SetActive(true);
        if (CanvasGroup != null)
        {
            // Hide leaves the group transparent and deaf to input; its fade is stopped first so it
            // cannot pull the alpha down again.
            CanvasGroup.DOKillGroup();
            CanvasGroup.alpha = 1f;
            CanvasGroup.interactable = true;
            CanvasGroup.blocksRaycasts = true;
        }

        if (Bar != null)
        {
            Bar.transform.DOKill();
            Bar.transform.localScale = new Vector3(0.5f);
            Bar.transform.DOScale(1f, 0.25f);
        }
        if (BarText != null) BarText.text = type == SelectionType.Ad ? "看视频，再选一项" : "选择一项强化";

        if (AdImage != null)
        {
            AdImage.SetActive(false);
            if (type == SelectionType.Ad)
            {
                // The endless swing is on the same transform, so killing its tweens stops both.
                AdRotate?.Kill();
                AdImage.transform.DOKill();
                AdImage.SetActive(true);
                AdImage.transform.localRotation = Quaternion.Identity;
                var badge = AdImage.transform;
                // Half a second to +10 degrees, then an endless yoyo between +10 and -10.
                AdRotate = badge.DOLocalRotate(new Vector3(0f, 0f, 10f), 0.5f)
                    .OnComplete(() => badge.DOLocalRotate(new Vector3(0f, 0f, -10f), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
            }
        }

        for (int i = 0; i < PowerUpButtons.Length; i++)
        {
            var card = PowerUpButtons[i];
            var data = GetPowerUp();
            if (data == null) { card.gameObject.SetActive(false); continue; }
            card.gameObject.SetActive(true);
            // SelectPowerUp switched the buttons off at the last pick.
            if (card.Button != null) card.Button.interactable = true;
            card.Setup(data, type);
            // Has to follow Setup, which kills the card's tweens and resets its scale. Placements
            // 0, 1 and 2 start 0, 0.1 and 0.2 seconds in.
            AnimateCard(card, card.Placement * 0.1f);
        }

        // A countdown left from an earlier round would go on writing its labels over this one.
        StopCoroutine(_countdown);
        if (type == SelectionType.Ad) _countdown = StartCoroutine(ShowContinueButton());
        VessikManager.OnShowAdPlaqueOppo("level_win", SaveMgr.SaveData.CurrentLevel + 1);
    }

    /// <summary>Draws one offer not yet in <see cref="OfferedTypes"/>; null (logged) when the table has none left.</summary>
    public PowerUpData? GetPowerUp()
    {
        var data = DbMgr.Instance.PowerUpDb.Data;
        // The draw below only ends if an eligible card exists; content short of one is reported instead.
        bool any = false;
        foreach (var d in data) if (!OfferedTypes.Contains(d.Type)) { any = true; break; }
        if (!any)
        {
            Debug.LogError($"The power-up table has no card left to offer outside {string.Join(",", OfferedTypes)}");
            return null;
        }
        PowerUpData pick;
        // Draws again until the type is new, so a drawn row's chance does not depend on how many
        // types are barred.
        do pick = data[Rng.Range(0, data.Count)];
        while (OfferedTypes.Contains(pick.Type));
        OfferedTypes.Add(pick.Type);
        return pick;
    }

    public void AnimateCard(PowerUpButton card, float delay)
    {
        // A card picked in the last round was faded to 0 and has to be visible again.
        if (card.CanvasGroup != null) card.CanvasGroup.DOFade(1f, 0.05f);
        var t = card.transform;
        t.localScale = Vector3.Zero;
        t.DOScale(1.25f, 0.25f).SetDelay(delay).SetEase(Ease.OutQuad)
            .OnComplete(() => t.DOScale(1f, 0.15f).SetEase(Ease.InOutQuad));
    }

    /// <summary>
    /// Counts 3, 2, 1 in steps of CountdownStep, so the button can be pressed after three seconds.
    /// </summary>
    public IEnumerator<object?> ShowContinueButton()
    {
        if (ContinueButton == null) yield break;
        ContinueButton.gameObject.SetActive(true);
        ContinueButton.interactable = false;
        SetContinueLabel("3");
        yield return WaitForSeconds.Shared(CountdownStep);
        SetContinueLabel("2");
        yield return WaitForSeconds.Shared(CountdownStep);
        SetContinueLabel("1");
        yield return WaitForSeconds.Shared(CountdownStep);
        SetContinueLabel(ContinueLabel);
        // A card taken during the countdown has already hidden the button, and it stays disabled
        // then.
        if (!Selected) ContinueButton.interactable = true;
    }

    private void SetContinueLabel(string text)
    {
        if (ContinueText != null) ContinueText.text = text;
    }

    /// <summary>
    /// Reached from a card's free tap or its video callback; placement indexes PowerUpButtons and
    /// must be the value Init gave the card.
    /// </summary>
    public void SelectPowerUp(PowerUpTypes type, int placement)
    {
        // One card per selection: a late video reward cannot take a second one.
        if (Selected || _closing) return;
        Selected = true;
        if (ContinueButton != null) ContinueButton.gameObject.SetActive(false);

        var card = PowerUpButtons[placement];
        var t = card.transform;
        t.DOKill();
        var target = FighterScreenPoint() + new Vector3(0f, 2f, 0f);
        t.DOMove(new Vector3(target.X, target.Y, t.position.Z), 0.75f).SetEase(Ease.InQuad);
        t.DOScale(0.5f, 0.75f);
        // The one-second fade outlasts the 0.75-second flight, so the panel starts closing after
        // the card has arrived. Without a group there is no fade to wait for.
        if (card.CanvasGroup != null) card.CanvasGroup.DOFade(0f, 1f).OnComplete(Hide);
        else Hide();

        var gm = GameManager.Instance;
        gm.HandlePowerUp(type);

        // There may be fewer blanks than cards; Hide switches them off again.
        if (placement < BlankButtons.Length) BlankButtons[placement].SetActive(true);
        foreach (var c in PowerUpButtons) if (c.Button != null) c.Button.interactable = false;
        ToggleTutorial(false);

        int n = OfferedTypes.Count;
        // Keeps the last three entries, leaving out the barred types seeded by Show. A Free round
        // with three cards holds 1 + 3 = 4 entries, so one is skipped; an Ad round holds 3 + 3 =
        // 6, so three are.
        var offered = string.Join(",", OfferedTypes.Skip(Math.Max(0, n - 3)).Select(p => p.ToString()));
        Analytics.PowerUpSelected(type, offered, CurrentType);
    }

    private Vector3 FighterScreenPoint()
    {
        var gm = FindObjectOfType<GameManager>();
        var cam = Camera.main;
        // With no fighter or camera to aim at, the card flies to mid-width at 60% of the screen
        // height.
        if (gm?.PlayerController == null || cam == null) return new Vector3(Screen.width * 0.5f, Screen.height * 0.6f, 0f);
        return cam.WorldToScreenPoint(gm.PlayerController.transform.position);
    }

    public void Hide()
    {
        // Closing takes no more taps, so a card cannot be bought while the run already moves on.
        if (_closing) return;
        _closing = true;
        if (CanvasGroup != null)
        {
            CanvasGroup.interactable = false;
            CanvasGroup.blocksRaycasts = false;
            CanvasGroup.DOKillGroup();
            CanvasGroup.DOFade(0f, 0.15f).OnComplete(AfterFade);
        }
        foreach (var blank in BlankButtons) blank.SetActive(false);
        if (CurrentType == SelectionType.Chapter)
        {
            LineDraw.Instance.ShowPanel();
            UIPanelMenu.Open();
        }
        // With no fade to call it back, the closing is finished here.
        if (CanvasGroup == null) AfterFade();
    }

    private void AfterFade()
    {
        // The video round runs with CurrentType Ad, so this test fails when it closes and the
        // offer is not repeated.
        if (CurrentType == SelectionType.Free && VessikManager.CheckAdReady(VideoKey))
        {
            // The object stays active on this path because the waiting coroutine runs on it.
            StartCoroutine(DelayAdShow());
            return;
        }
        gameObject.SetActive(false);
        var gm = GameManager.Instance;
        gm.ExitUpgrade();
        gm.CheckLevelProgress();
    }

    public IEnumerator<object?> DelayAdShow()
    {
        yield return WaitForSeconds.Shared(AdDelay);
        Show(SelectionType.Ad);
    }

    public void ToggleTutorial(bool value)
    {
        // Does nothing when the tutorial is not showing; otherwise an ordinary pick would switch
        // the top panel on even if something else had hidden it.
        if (!value && (TutorialPanel == null || !TutorialPanel.activeSelf)) return;
        var top = UIPanelTop.Instance;
        if (top != null) top.gameObject.SetActive(!value);
        if (TutorialPanel != null) TutorialPanel.SetActive(value);
    }

    protected override void OnDestroy()
    {
        // The event would otherwise keep this panel referenced and call Show on it after its
        // destruction.
        if (_subscribed != null) _subscribed.OnEnterUpgrade -= Show;
    }
}

internal static class CanvasGroupTweens
{
    /// <summary>Stops the fades running on a group.</summary>
    public static void DOKillGroup(this CanvasGroup group) => Tweens.Kill(group);
}
