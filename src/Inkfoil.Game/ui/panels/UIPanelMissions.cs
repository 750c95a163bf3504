/*
 * Shows the daily missions as three rows on a card, with a countdown to the next set and a video
 * button that swaps them. Build lays everything out and must run before Init, which wires the
 * buttons Build stored. Each opening repaints the rows and the timer, and Update then keeps the
 * timer current. Rows hold no mission state: they read the slot from
 * SaveMgr.SaveData.PlayerMissionData and the rules from MissionController. Claims and refreshes
 * change state through the controller first, and the rows are painted again afterwards.
 */
namespace Inkfoil.Game;

/// <summary>The three daily missions: what each asks, how far along it is, and a claim button once done.</summary>
public sealed class UIPanelMissions : UIPanel<UIPanelMissions>
{
    public const string RefreshVideo = VideoData.v_mission_mfzs;
    /// <summary>
    /// Passed as one set to StoredDeadline.FormatRemaining, ordered from coarse to fine. The first
    /// two take two numbers, the last only {0}.
    /// </summary>
    public static readonly string[] TimerFormats = { "新任务: {0}时 {1}分", "新任务: {0}分 {1}秒", "新任务: {0}秒 " };

    public Canvas? OwnCanvas;
    public Text? TimerText;
    public Button? CloseButton;
    public Button? RefreshButton;
    public MissionUI[] MissionListItem = Array.Empty<MissionUI>();

    internal static UIPanelMissions Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelMissions>(uiRoot, 41);
        // Not a ray target: the menu state already ignores taps while this panel is open. It stops short of the top
        // bar so the coin count stays clear while a reward is counted in.
        var backdrop = UiKit.Rect(p, "Backdrop", Vector2.Zero, Vector2.One, new Vector2(0f, -100f), new Vector2(0f, -200f));
        UiKit.Image(backdrop, UiStyle.Backdrop, 0f, false);
        var card = UiKit.Card(p.transform, new Vector2(960f, 1360f), "每日任务", new Vector2(0f, 40f));

        var timer = UiKit.At(card, "Timer", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(560f, 64f));
        UiKit.Image(timer, UiStyle.PaperDark, 35f, false);
        p.TimerText = UiKit.Label(timer, "TimerText", "", 40f, UiStyle.InkSoft, UiKit.Center, Vector2.Zero, new Vector2(540f, 64f), bold: true);

        var rows = new MissionUI[3];
        // Row centres fall at 265, -20 and -305. Rows are 260 high on a 285 step, which leaves 25
        // between neighbours; a taller row needs a larger step.
        for (int i = 0; i < rows.Length; i++) rows[i] = MissionUI.Build(card, i, new Vector2(0f, 265f - i * 285f));
        p.MissionListItem = rows;

        p.RefreshButton = UiStyle.VideoButton(card, "RefreshButton", "换一批任务", new Vector2(0.5f, 0f), new Vector2(-215f, 120f), new Vector2(400f, 120f));
        // The click does nothing until Init adds Close.
        p.CloseButton = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(215f, 120f), new Vector2(340f, 120f), UiStyle.Paper, () => { });
        UiStyle.StyleSecondary(p.CloseButton);
        return p;
    }

    /// <summary>
    /// OwnCanvas stays null until this has run, and Update skips the countdown while it is.
    /// </summary>
    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        CloseButton?.onClick.AddListener(Close);
        RefreshButton?.onClick.AddListener(Refresh);
        OwnCanvas = _Canvas;
    }

    /// <summary>
    /// The rows are filled before the countdown is written, because an empty list makes
    /// UpdateMissionsList draw new missions and the timer should show the deadline that follows
    /// from them.
    /// </summary>
    protected override void OnOpen()
    {
        UIPanelTop.Instance?.ToggleAllButCurrency(false);
        UIPanelMenu.Close();
        UpdateMissionsList();
        RemainTimeCountDown();
        VessikManager.CheckAdReady(RefreshVideo, RefreshButton != null ? RefreshButton.gameObject : null);
    }

    /// <summary>
    /// Undoes OnOpen in reverse, menu first and then the rest of the top bar, and clears the
    /// controller's Refreshed flag so it doesn't outlast this visit.
    /// </summary>
    protected override void OnClose()
    {
        MissionController.Instance.Refreshed = false;
        UIPanelMenu.Open();
        UIPanelTop.Instance?.ToggleAllButCurrency(true);
    }

    protected override void Update()
    {
        // Tests the canvas rather than the object, since an active object still gets Update while
        // its canvas is off.
        if (OwnCanvas != null && OwnCanvas.enabled) RemainTimeCountDown();
    }

    /// <summary>
    /// Repaints the rows from the save, first asking the controller for missions if none are held.
    /// The loop uses the list reference taken before that call, so it relies on RefreshMissions
    /// filling the same list.
    /// </summary>
    public void UpdateMissionsList()
    {
        var missions = MissionController.Instance;
        var held = SaveMgr.SaveData.PlayerMissionData;
        if (held.Count == 0)
        {
            missions.RefreshMissions();
            Debug.LogWarning(MissionController.BrokenListWarning);
        }
        for (int i = 0; i < MissionListItem.Length; i++)
        {
            var row = MissionListItem[i];
            // The index test comes first to guard held[i]. With two missions held, the third row
            // is hidden; so is a row whose mission has no record.
            bool shown = i < held.Count && missions.RecordOf(held[i]) != null;
            row.gameObject.SetActive(shown);
            if (shown) row.Setup(held[i].Id, i);
        }
    }

    /// <summary>Watch a video to replace all three missions, claimed or not, and restart the daily deadline.</summary>
    public void Refresh() => VessikManager.OnShowAd(RefreshVideo, () => RV_ResetClaimed("", 0));

    /// <summary>
    /// Runs as the video's callback and ignores both arguments. Missions are replaced before the
    /// repaint, or the rows would show the old set; the timer text follows at the next Update.
    /// </summary>
    public void RV_ResetClaimed(string _, int __)
    {
        MissionController.Instance.RefreshMissions();
        UpdateMissionsList();
    }

    public void RemainTimeCountDown()
    {
        if (TimerText == null) return;
        string text = StoredDeadline.FormatRemaining(MissionController.Instance.TimeLeft, TimerFormats);
        // Set only on change: the text is laid out again whenever it is written.
        if (TimerText.text != text) TimerText.text = text;
    }
}

/// <summary>One mission row: description, progress bar and count, the reward, and claim or done.</summary>
public sealed class MissionUI : MonoBehaviour
{
    public const string DoneText = "完成!";

    public Text? DescText;
    public Text? CurrencyEarned;
    public Image? Fill;
    public Text? ProgressCountText;
    public GameObject? CurrencyPanel;
    public GameObject? CheckImage;
    public Button? ClaimButton;
    public Image? Face;

    /// <summary>
    /// Creates the parts with neutral contents; Setup decides which of the reward, claim button and
    /// tick are visible.
    /// </summary>
    internal static MissionUI Build(RectTransform card, int index, Vector2 pos)
    {
        var rt = UiKit.At(card, "Mission" + index, UiKit.Center, pos, new Vector2(860f, 260f));
        var row = rt.gameObject.AddComponent<MissionUI>();
        row.Face = UiKit.Image(rt, UiStyle.White, 36f, false);
        row.Face.outlineColor = UiStyle.PaperEdge;
        row.Face.outlineWidth = 4f;

        row.DescText = UiKit.Label(rt, "DescText", "", 46f, UiStyle.Ink, new Vector2(0f, 1f), new Vector2(300f, -62f), new Vector2(540f, 80f), TextAnchor.MiddleLeft, bold: true);
        row.DescText.resizeTextForBestFit = true;
        row.Fill = UiStyle.FillBar(rt, "Progress", new Vector2(0f, 0f), new Vector2(300f, 92f), new Vector2(540f, 46f), UiStyle.Affordable, 0f);
        row.ProgressCountText = UiKit.Label(rt, "ProgressCountText", "0/1", 36f, UiStyle.InkSoft, new Vector2(0f, 0f), new Vector2(300f, 36f), new Vector2(540f, 50f), bold: true);

        // Right column: the reward until it is claimable, then the claim button, then the tick.
        var reward = UiKit.At(rt, "CurrencyPanel", new Vector2(1f, 0.5f), new Vector2(-140f, 40f), new Vector2(220f, 110f));
        UiKit.Image(reward, new Color(UiStyle.Gold.r, UiStyle.Gold.g, UiStyle.Gold.b, 0.22f), 30f, false);
        var coin = UiKit.At(reward, "Coin", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(66f, 66f));
        coin.gameObject.AddComponent<Image>().sprite = UiIcons.Coin;
        row.CurrencyEarned = UiKit.Label(reward, "CurrencyEarned", "0", 48f, UiStyle.Ink, new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(130f, 80f), TextAnchor.MiddleLeft, bold: true);
        row.CurrencyEarned.resizeTextForBestFit = true;
        row.CurrencyPanel = reward.gameObject;

        // Reward and button can show together: about the row's centre the reward spans -15 to 95
        // and the button -110 to -14. The tick, 150 high and centred, covers both places, so it
        // needs them hidden.
        row.ClaimButton = UiKit.Button(rt, "ClaimButton", "领取", new Vector2(1f, 0.5f), new Vector2(-140f, -62f), new Vector2(220f, 96f), UiStyle.Affordable, () => { }, 46f, UiStyle.White);
        UiStyle.StyleAffordable(row.ClaimButton);

        var check = UiKit.At(rt, "CheckImage", new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(150f, 150f));
        UiKit.Image(check, UiStyle.Affordable, 75f, false);
        var tick = UiKit.At(check, "Tick", UiKit.Center, Vector2.Zero, new Vector2(100f, 100f));
        tick.gameObject.AddComponent<Image>().sprite = UiIcons.Tick;
        row.CheckImage = check.gameObject;
        return row;
    }

    /// <summary>
    /// Paints the row from two indexes: id picks the record in MissionData, save picks the held
    /// slot. If either is out of range it returns before touching anything, so the row keeps its
    /// previous look.
    /// </summary>
    public void Setup(int id, int save)
    {
        var missions = MissionController.Instance;
        var held = SaveMgr.SaveData.PlayerMissionData;
        if (save < 0 || save >= held.Count || id < 0 || id >= missions.MissionData.Length) return;
        var record = missions.MissionData[id];
        var slot = held[save];

        if (DescText != null) DescText.text = record.missionRules;
        if (CurrencyEarned != null) CurrencyEarned.text = slot.Reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float ratio = missions.Ratio(slot);
        // Only the bar is clamped. A ratio of 1.4 fills it to 1, while the claim test below uses
        // the raw ratio and the count shows the raw progress.
        if (Fill != null) Fill.fillAmount = Math.Clamp(ratio, 0f, 1f);
        if (ProgressCountText != null) ProgressCountText.text = slot.Progress + "/" + record.requirementNum;

        // Back to the in-progress look first, because rows are reused: a claimed row given a new
        // mission would otherwise keep its tick.
        CheckImage?.SetActive(false);
        ClaimButton?.gameObject.SetActive(false);
        CurrencyPanel?.SetActive(true);
        if (Face != null) Face.color = UiStyle.White;

        if (ratio >= 1f && !slot.Claimed && ClaimButton != null)
        {
            ClaimButton.gameObject.SetActive(true);
            // Setup runs again on each repaint. Without this, handlers would pile up and one click
            // would also claim with the ids of earlier missions.
            ClaimButton.onClick.RemoveAllListeners();
            int reward = slot.Reward;
            ClaimButton.onClick.AddListener(() => ClaimReward(id, save, reward));
            if (Face != null) Face.color = Color.Hex("#F1FAEE");
        }
        // Comes last so that it overrides the looks above. The bar and text are forced to done
        // whatever the ratio says.
        if (slot.Claimed)
        {
            CurrencyPanel?.SetActive(false);
            CheckImage?.SetActive(true);
            ClaimButton?.gameObject.SetActive(false);
            if (Fill != null) Fill.fillAmount = 1f;
            if (ProgressCountText != null) ProgressCountText.text = DoneText;
            if (Face != null) Face.color = UiStyle.PaperDark;
        }
    }

    /// <summary>Pays the mission once (the controller refuses a second claim) and turns the row to its done look.</summary>
    public void ClaimReward(int id, int save, int reward)
    {
        // Only the slot index goes to the controller. Setup then reads the slot again, so the row
        // shows what the save holds after the claim.
        MissionController.Instance.Claim(save);
        Setup(id, save);
    }
}
