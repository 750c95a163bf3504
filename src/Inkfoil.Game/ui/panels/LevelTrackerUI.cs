namespace Inkfoil.Game;

/// <summary>
/// The row of section markers under the chapter title: reward sections drawn larger with an icon, finished
/// sections filled, the current one blinking. Pops when a section is completed, fades during a fight, blinks
/// red after a loss, and is not shown in duels.
/// </summary>
public sealed class LevelTrackerUI : MonoBehaviour
{
    /// <summary>Anchored height where the tracker rests, and where it dips to while a section is celebrated.</summary>
    public const float RestY = -60f;
    public const float CelebrateY = -100f;

    /// <summary>A reward marker's size, in the marker row's own units.</summary>
    public static readonly Vector2 RewardSize = new(8.7f, 10f);
    public static readonly Vector2 MarkerSize = new(6f, 6f);
    /// <summary>Distance between marker centres, in the row's units.</summary>
    public const float MarkerStep = 10f;
    /// <summary>The marker row is authored small and drawn at this scale.</summary>
    public const float RowScale = 4.6f;

    public CanvasGroup? CanvasGroup;
    public Transform? ProgressParent;
    public Text? CurrentLevelText;
    public Color CurrentColor = new(1f, 0.92f, 0.016f, 1f);
    public Color CompletedColor = new(0f, 1f, 0f, 1f);
    public Color FailedColor = new(1f, 0f, 0f, 1f);
    /// <summary>Colour of a marker not yet reached.</summary>
    public Color PendingColor = Color.white;
    public Tween? Flashing;
    public bool Animating;

    private GameManager? _subscribed;
    private Image? _flashImage;
    private Color _flashFrom;
    private bool _subscribePending;
    private bool _started;

    /// <summary>Builds a tracker under <paramref name="parent"/> with room for <paramref name="markers"/> sections.</summary>
    internal static LevelTrackerUI Build(Component parent, Vector2 anchor, Vector2 pos, int markers, bool title = true)
    {
        var rt = UiKit.At(parent, "LevelTrackerUI", anchor, pos, new Vector2(640f, title ? 130f : 70f));
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = pos;
        var tracker = rt.gameObject.AddComponent<LevelTrackerUI>();
        tracker.CanvasGroup = rt.gameObject.AddComponent<CanvasGroup>();
        if (title)
        {
            var pill = UiKit.At(rt, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(250f, 64f));
            UiKit.Image(pill, new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.8f), 32f, false);
            tracker.CurrentLevelText = UiKit.Label(pill, "CurrentLevelText", "章节 1", 44f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(240f, 60f), bold: true);
        }
        var row = UiKit.At(rt, "ProgressParent", new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(0f, 0f));
        row.transform.localScale = new Vector3(RowScale, RowScale, 1f);
        for (int i = 0; i < markers; i++)
        {
            var m = UiKit.At(row, "Marker" + i, UiKit.Center, Vector2.Zero, MarkerSize);
            var img = UiKit.Image(m, Color.white, 3f, false);
            img.outlineColor = UiStyle.Ink;
            img.outlineWidth = 0.9f;
            BuildRewardIcon(m);
            m.gameObject.SetActive(false);
        }
        tracker.ProgressParent = row.transform;
        // The scene's palette in place of the plain defaults.
        tracker.CurrentColor = UiStyle.Gold;
        tracker.CompletedColor = UiStyle.Affordable;
        tracker.FailedColor = UiStyle.Health;
        return tracker;
    }

    // A tiny chest: the marker's first child, shown on reward sections only.
    private static void BuildRewardIcon(RectTransform marker)
    {
        var icon = UiKit.Stretch(marker, "Icon");
        icon.offsetMin = new Vector2(1.6f, 2f);
        icon.offsetMax = new Vector2(-1.6f, -2.2f);
        var body = UiKit.Rect(icon, "Body", Vector2.Zero, new Vector2(1f, 0.62f), Vector2.Zero, Vector2.Zero);
        UiKit.Image(body, UiStyle.GoldDark, 0.8f, false);
        var lid = UiKit.Rect(icon, "Lid", new Vector2(0f, 0.6f), Vector2.One, Vector2.Zero, Vector2.Zero);
        UiKit.Image(lid, UiStyle.Gold, 1.2f, false);
        var clasp = UiKit.At(icon, "Clasp", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(1.2f, 1.6f));
        UiKit.Image(clasp, UiStyle.Ink, 0.3f, false);
        icon.gameObject.SetActive(false);
    }

    /// <summary>Listens to the level run: set-up, transition start (complete, then show) and section start (hide).</summary>
    public void Init()
    {
        // The level run is built after the interface (a manager found now may be a stray about to go):
        // the tracker listens from its first frame, before the run's own first frame sets the level up.
        _subscribePending = true;
        if (_started) TrySubscribe();
    }

    protected override void Start()
    {
        _started = true;
        TrySubscribe();
    }

    private void TrySubscribe()
    {
        if (!_subscribePending) return;
        var gm = EngineObject.FindObjectOfType<GameManager>();
        if (gm == null) return;
        if (_subscribed != null && _subscribed != gm) Unsubscribe();
        Subscribe(gm);
        // The level may have been set up before this first frame.
        if (gm.CurrentLevel != null && ActiveMarkers == 0) Setup(gm.CurrentLevel);
    }

    private void Subscribe(GameManager gm)
    {
        _subscribePending = false;
        if (_subscribed == gm) return;
        _subscribed = gm;
        gm.OnLevelSetup += Setup;
        gm.OnTransitionStart += CompleteSection;
        gm.OnTransitionStart += Show;
        gm.OnSectionStart += Hide;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.OnLevelSetup -= Setup;
        _subscribed.OnTransitionStart -= CompleteSection;
        _subscribed.OnTransitionStart -= Show;
        _subscribed.OnSectionStart -= Hide;
        _subscribed = null;
    }

    private static int CurrentSection => GameManager.Exists ? GameManager.Instance.CurrentSection : SaveMgr.SaveData.CurrentSection;

    /// <summary>Marker of section <paramref name="index"/>, or null beyond the row.</summary>
    public Image? Marker(int index)
    {
        if (ProgressParent == null || index < 0 || index >= ProgressParent.childCount) return null;
        return ProgressParent.GetChild(index).GetComponent<Image>();
    }

    /// <summary>How many markers are shown.</summary>
    public int ActiveMarkers
    {
        get
        {
            int n = 0;
            if (ProgressParent == null) return 0;
            for (int i = 0; i < ProgressParent.childCount; i++) if (ProgressParent.GetChild(i).gameObject.activeSelf) n++;
            return n;
        }
    }

    private void Layout(LevelData? level)
    {
        if (level == null || ProgressParent == null) return;
        int n = Math.Min(level.Sections.Length, ProgressParent.childCount);
        for (int i = 0; i < n; i++)
        {
            var marker = ProgressParent.GetChild(i);
            marker.gameObject.SetActive(true);
            var rt = RectTransform.Of(marker.gameObject);
            rt.anchoredPosition = new Vector2((i - (n - 1) * 0.5f) * MarkerStep, 0f);
            var img = marker.GetComponent<Image>();
            if (img != null) img.color = PendingColor;
            marker.localScale = Vector3.One;
            // A marker laid out before as a reward section goes back to a plain one.
            bool reward = level.Sections[i].Stage == StageType.PowerUp;
            if (marker.childCount > 0) marker.GetChild(0).gameObject.SetActive(reward);
            rt.sizeDelta = reward ? RewardSize : MarkerSize;
            if (img != null) img.cornerRadius = reward ? 1.6f : 3f;
        }
        if (level.Sections.Length > ProgressParent.childCount)
            Debug.LogWarning($"Chapter '{level.Name}' has {level.Sections.Length} sections; the tracker shows {ProgressParent.childCount}");
    }

    public void Setup(LevelData level)
    {
        if (GameManager.PvpMode)
        {
            gameObject.SetActive(false);
            return;
        }
        if (CurrentLevelText != null) CurrentLevelText.text = "章节 " + Fmt.General(SaveMgr.SaveData.CurrentLevel + 1);
        StopFlash();
        Layout(level);
        int current = CurrentSection;
        for (int i = 0; i < current; i++)
        {
            var m = Marker(i);
            if (m != null && m.gameObject.activeSelf) FillIn(m);
        }
        var now = Marker(current);
        if (now != null && now.gameObject.activeSelf) Flash(now);
    }

    /// <summary>The lose panel's look: every section up to the one lost blinks red.</summary>
    public void FailedSetup()
    {
        var level = GameManager.Exists ? GameManager.Instance.CurrentLevel : null;
        StopFlash();
        Layout(level);
        int current = CurrentSection;
        for (int i = 0; i <= current; i++)
        {
            var m = Marker(i);
            if (m == null || !m.gameObject.activeSelf) continue;
            Tweens.Kill(m);
            m.DOColor(FailedColor, 0.35f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public void Show()
    {
        CanvasGroup?.DOFade(1f, 0.5f);
        var m = Marker(CurrentSection);
        if (m != null && m.gameObject.activeSelf) Flash(m);
    }

    public void Hide()
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(HideLater());
    }

    private IEnumerator<object?> HideLater()
    {
        yield return WaitForSeconds.Shared(1.5f);
        if (!Animating) CanvasGroup?.DOFade(0f, 0.5f);
    }

    public void CompleteSection()
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(CompleteRoutine());
    }

    private IEnumerator<object?> CompleteRoutine()
    {
        Animating = true;
        var rt = RectTransform.Of(gameObject);
        transform.DOScale(1.5f, 0.25f);
        rt.DOAnchorPosY(CelebrateY, 0.25f);
        yield return WaitForSeconds.Shared(0.25f);
        var done = Marker(CurrentSection - 1);
        if (done != null)
        {
            if (done == _flashImage) StopFlash();
            Tweens.Kill(done);
            done.color = CompletedColor;
            done.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
            done.transform.DOScale(1f, 0.2f).SetDelay(0.35f);
        }
        yield return WaitForSeconds.Shared(1.5f);
        transform.DOScale(1f, 0.25f);
        rt.DOAnchorPosY(RestY, 0.25f);
        Animating = false;
    }

    public void FillIn(Image image) => image.color = CompletedColor;

    public void Flash(Image image)
    {
        StopFlash();
        _flashImage = image;
        _flashFrom = image.color;
        Flashing = image.DOColor(CurrentColor, 0.35f).SetLoops(-1, LoopType.Yoyo);
    }

    // A stopped blink puts its marker back to the colour it blinked from.
    private void StopFlash()
    {
        if (Flashing != null && Flashing.IsActive() && _flashImage != null) _flashImage.color = _flashFrom;
        Flashing?.Kill();
        Flashing = null;
        _flashImage = null;
    }
}
