/*
 * Draws a sponsor clip over the whole screen and reports through one callback whether it was
 * watched. Build makes the hierarchy once and leaves it inactive; Show stores the callback, resets
 * the clock and activates the screen. Update then advances Elapsed, followed by a short collect
 * phase, and Refresh redraws everything from that clock. The close button, the timeout and the
 * debug hook all leave through Finish, which hides the screen before it reports. Show must not be
 * called while IsShowing is true, because a second call replaces the waiting callback without
 * running it.
 */
namespace Inkfoil.Game;

/// <summary>
/// The rewarded video: a sponsor's short clip with a countdown and a close button. Watched to the end it
/// reports success (0); closed before the end, failure (1). Runs on real time, so a frozen game still plays it,
/// and reports from its frame step, on the main thread.
/// </summary>
public sealed class SponsorScreen : MonoBehaviour
{
    /// <summary>Seconds the "reward earned" state shows before the screen closes by itself.</summary>
    public const float CollectSeconds = 1f;

    public string Key = "";
    public float Duration;
    /// <summary>
    /// Seconds of clip played, capped at Duration. Refresh derives the countdown, the bars and the
    /// whole animation from it, so the picture holds still during the collect phase.
    /// </summary>
    public float Elapsed;
    public Text? CountdownText;
    public Image? CountdownRing;
    public Image? ProgressFill;
    public Text? StatusText;
    public Button? CloseButton;
    public Text? CloseLabel;
    public RectTransform? Cup;
    public RectTransform[] Steam = Array.Empty<RectTransform>();
    public RectTransform? Crane;

    /// <summary>
    /// Non-null only between Show and Finish, so it also serves as the "clip is running" flag.
    /// </summary>
    private Action<int>? _done;
    /// <summary>
    /// Update alone sets this true, and it keeps its value after Finish until the next Show.
    /// Complete(true) reports success without touching it.
    /// </summary>
    private bool _ended;
    /// <summary>
    /// Real seconds since the clip ended, counted from the frame after the one that reached
    /// Duration.
    /// </summary>
    private float _afterEnd;

    public bool IsShowing => gameObject.activeSelf;

    /// <summary>True once the clip has run its full length.</summary>
    public bool Watched => _ended;

    /// <summary>
    /// Creates the screen under the canvas and hands the parts that move or change to the
    /// component's fields. Children are added back to front, since later siblings draw over earlier
    /// ones.
    /// </summary>
    internal static SponsorScreen Build(RectTransform canvas)
    {
        var rt = UiKit.Stretch(canvas, "SponsorScreen");
        var s = rt.gameObject.AddComponent<SponsorScreen>();
        UiKit.Image(rt, new Color(0.06f, 0.05f, 0.08f, 0.96f), 0f, true);

        ChannelOverlay.AdTag(rt, new Vector2(0f, 1f), new Vector2(100f, -110f));
        UiKit.Label(rt, "Kind", "赞助视频", 40f, new Color(1f, 1f, 1f, 0.7f), new Vector2(0f, 1f), new Vector2(300f, -110f), new Vector2(260f, 60f), TextAnchor.MiddleLeft);

        var ring = UiKit.At(rt, "Countdown", new Vector2(1f, 1f), new Vector2(-120f, -110f), new Vector2(120f, 120f));
        UiKit.Image(ring, new Color(1f, 1f, 1f, 0.12f), 60f, false);
        var ringFill = UiKit.Stretch(ring, "Ring").gameObject.AddComponent<Image>();
        ringFill.sprite = UiIcons.CountdownRing;
        ringFill.color = UiStyle.Gold;
        ringFill.type = Image.Type.Filled;
        ringFill.fillMethod = Image.FillMethod.Radial360;
        ringFill.fillOrigin = (int)Image.Origin360.Top;
        ringFill.raycastTarget = false;
        s.CountdownRing = ringFill;
        // The starting text is never seen: Show calls Refresh, which writes the real count.
        s.CountdownText = UiKit.Label(ring, "Seconds", "4", 56f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(110f, 110f), bold: true);

        // The sponsor's clip: a cup of milk tea swaying, steam rising, a paper crane gliding past.
        var card = UiKit.At(rt, "Clip", UiKit.Center, new Vector2(0f, 80f), new Vector2(900f, 1100f));
        var face = UiKit.Image(card, Color.Hex("#FCE6CC"), 56f, false);
        face.outlineColor = Color.Hex("#E9B98A");
        face.outlineWidth = 8f;
        var sun = UiKit.At(card, "Sun", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(620f, 620f));
        UiKit.Image(sun, Color.Hex("#FFD9A3"), 310f, false);

        var cup = UiKit.At(card, "Cup", new Vector2(0.5f, 0.58f), new Vector2(0f, -40f), new Vector2(300f, 400f));
        // The pivot moves to the cup's foot so that the rotation in Refresh sways it about its
        // base. The position has to follow: a 400-high cup centred at -40 has its foot at -40 -
        // 200 = -240.
        cup.pivot = new Vector2(0.5f, 0f);
        cup.anchoredPosition = new Vector2(0f, -240f);
        var straw = UiKit.At(cup, "Straw", new Vector2(0.5f, 1f), new Vector2(50f, 60f), new Vector2(26f, 200f));
        UiKit.Image(straw, UiStyle.Accent, 13f, false);
        straw.transform.localRotation = MathUtil.Euler(0f, 0f, -12f);
        var body = UiKit.Image(UiKit.Stretch(cup, "Body"), Color.Hex("#C98B5A"), 60f, false);
        body.outlineColor = UiStyle.Ink;
        body.outlineWidth = 7f;
        // The anchors span the cup's width, so the size's x is an offset from it: 300 - 24 = 276
        // for the cream, 300 + 44 = 344 for the overhanging lid.
        var cream = UiKit.Rect(cup, "Cream", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -50f), new Vector2(-24f, 70f));
        UiKit.Image(cream, Color.Hex("#FFF6E8"), 35f, false);
        var lid = UiKit.Rect(cup, "Lid", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(44f, 40f));
        var lidImg = UiKit.Image(lid, UiStyle.Paper, 20f, false);
        lidImg.outlineColor = UiStyle.Ink;
        lidImg.outlineWidth = 7f;
        for (int i = 0; i < 3; i++)
        {
            // Pearls sit at 25%, 50% and 75% of the width, at heights 60, 90 and 60.
            var pearl = UiKit.At(cup, "Pearl" + i, new Vector2(0.25f + i * 0.25f, 0f), new Vector2(0f, 60f + (i % 2) * 30f), new Vector2(54f, 54f));
            UiKit.Image(pearl, UiStyle.Ink, 27f, false);
        }
        var heart = UiKit.At(cup, "Mark", UiKit.Center, new Vector2(0f, 10f), new Vector2(110f, 110f));
        heart.gameObject.AddComponent<Image>().sprite = UiIcons.Heart;
        s.Cup = cup;

        var steam = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            // The x spacing of -60 + i * 40 is repeated in Refresh, which overwrites this
            // position; change both together.
            var puff = UiKit.At(card, "Steam" + i, new Vector2(0.5f, 0.58f), new Vector2(-60f + i * 40f, 220f), new Vector2(70f, 70f));
            UiKit.Image(puff, new Color(1f, 1f, 1f, 0.8f), 35f, false);
            steam.Add(puff);
        }
        s.Steam = steam.ToArray();

        // Anchored to the card's left edge, so the x that Refresh computes is measured from there.
        var crane = UiKit.At(card, "Crane", new Vector2(0f, 0.86f), Vector2.Zero, new Vector2(150f, 90f));
        var wingA = UiKit.At(crane, "WingA", UiKit.Center, new Vector2(-28f, 8f), new Vector2(90f, 34f));
        UiKit.Image(wingA, UiStyle.Accent, 6f, false);
        wingA.transform.localRotation = MathUtil.Euler(0f, 0f, 22f);
        var wingB = UiKit.At(crane, "WingB", UiKit.Center, new Vector2(28f, 8f), new Vector2(90f, 34f));
        UiKit.Image(wingB, UiStyle.AccentDark, 6f, false);
        wingB.transform.localRotation = MathUtil.Euler(0f, 0f, -22f);
        var neck = UiKit.At(crane, "Neck", UiKit.Center, new Vector2(62f, 26f), new Vector2(52f, 14f));
        UiKit.Image(neck, UiStyle.Accent, 4f, false);
        neck.transform.localRotation = MathUtil.Euler(0f, 0f, 40f);
        s.Crane = crane;

        UiKit.Label(card, "Brand", "纸鹤茶坊", 110f, UiStyle.Ink, new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(820f, 140f), bold: true);
        UiKit.Label(card, "Line", "一口温润 · 第二杯半价", 54f, UiStyle.AccentDark, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(820f, 80f), bold: true);
        s.ProgressFill = UiStyle.FillBar(card, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(780f, 26f), UiStyle.Gold, 0f);

        s.StatusText = UiKit.Label(rt, "Status", "看完视频即可领取奖励", 46f, new Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f, 0f), new Vector2(0f, 330f),
            new Vector2(900f, 80f));
        s.CloseButton = UiKit.Button(rt, "Close", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(440f, 130f), UiStyle.Paper, s.Close, 52f);
        // If no child is called "Label" this stays null and Refresh leaves the caption alone.
        s.CloseLabel = s.CloseButton.transform.Find("Label")?.GetComponent<Text>();
        rt.gameObject.SetActive(false);
        return s;
    }

    /// <summary>Starts the clip for <paramref name="key"/>; <paramref name="done"/> gets the result once.</summary>
    public void Show(string key, float duration, Action<int> done)
    {
        Key = key;
        // The floor of 0.1 keeps Refresh from dividing by zero when the duration is zero or
        // negative.
        Duration = MathF.Max(0.1f, duration);
        Elapsed = 0f;
        _afterEnd = 0f;
        _ended = false;
        _done = done;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        // Redraws at once so the screen does not open with the last frame of the previous clip.
        Refresh();
    }

    /// <summary>The close button: before the end it forfeits the reward.</summary>
    public void Close() => Finish(_ended ? AdResult.Success : AdResult.Failed);

    /// <summary>Test and debug hook: ends the clip at once, watched or skipped.</summary>
    public void Complete(bool watched) => Finish(watched ? AdResult.Success : AdResult.Failed);

    /// <summary>
    /// Runs in two phases: the clip until Duration, then CollectSeconds in which the player may
    /// press the button before success is reported automatically.
    /// </summary>
    protected override void Update()
    {
        if (_done == null) return;
        float dt = Time.unscaledDeltaTime;
        if (!_ended)
        {
            Elapsed += dt;
            if (Elapsed >= Duration)
            {
                // A long frame can overshoot; the cap keeps the fill amounts within 0 to 1 and the
                // countdown from going negative.
                Elapsed = Duration;
                _ended = true;
            }
        }
        else
        {
            _afterEnd += dt;
            if (_afterEnd >= CollectSeconds)
            {
                Finish(AdResult.Success);
                return;
            }
        }
        Refresh();
    }

    private void Refresh()
    {
        float t = Elapsed;
        // Rounds up so the last second reads 1, not 0. The small offset absorbs float noise: with
        // 4 seconds and 1 elapsed, 2.9999 gives 3, where 3.0000002 would have given 4.
        int left = (int)MathF.Ceiling(Duration - Elapsed - 1e-4f);
        if (CountdownText != null) CountdownText.text = _ended ? "0" : left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The ring empties while the bar fills: 1 second into 4 gives 0.75 and 0.25.
        if (CountdownRing != null) CountdownRing.fillAmount = 1f - Elapsed / Duration;
        if (ProgressFill != null) ProgressFill.fillAmount = Elapsed / Duration;
        if (StatusText != null) StatusText.text = _ended ? "奖励已到账！" : "看完视频即可领取奖励";
        if (CloseLabel != null) CloseLabel.text = _ended ? "领取奖励" : "关闭";
        if (CloseButton != null && CloseButton.targetGraphic is Image img) img.color = _ended ? UiStyle.Affordable : UiStyle.Paper;
        if (CloseLabel != null) CloseLabel.color = _ended ? UiStyle.White : UiStyle.Ink;

        if (Cup != null) Cup.transform.localRotation = MathUtil.Euler(0f, 0f, 4f * MathF.Sin(t * 2.4f));
        for (int i = 0; i < Steam.Length; i++)
        {
            // Each puff runs the same 0 to 1 cycle, about 1.67 seconds long, shifted by a quarter
            // for four puffs. The float cast matters, as integer division would make every shift
            // 0.
            float phase = (t * 0.6f + i / (float)Steam.Length) % 1f;
            var puff = Steam[i];
            puff.anchoredPosition = new Vector2(-60f + i * 40f + 18f * MathF.Sin((t + i) * 3f), 230f + phase * 220f);
            puff.transform.localScale = new Vector3(0.6f + phase * 0.8f);
            var img2 = puff.GetComponent<Image>();
            // Opacity reaches zero as phase nears 1, which hides the jump back to the bottom.
            if (img2 != null) img2.color = new Color(1f, 1f, 1f, 0.75f * (1f - phase));
        }
        if (Crane != null)
        {
            // One crossing takes 1.2 / 0.22, about 5.5 seconds, and runs from -120 to 1176. Both
            // ends lie outside the 900-wide card, so the wrap happens past its edges.
            float x = ((t * 0.22f) % 1.2f) * 1080f - 120f;
            Crane.anchoredPosition = new Vector2(x, 20f * MathF.Sin(t * 2f));
            Crane.transform.localRotation = MathUtil.Euler(0f, 0f, 6f * MathF.Sin(t * 4f));
        }
    }

    /// <summary>
    /// The single exit. The callback is cleared first, so a second close does nothing, and it runs
    /// last, so it sees IsShowing false and may start another clip with Show.
    /// </summary>
    private void Finish(int code)
    {
        var done = _done;
        if (done == null) return;
        _done = null;
        gameObject.SetActive(false);
        done(code);
    }
}
