/*
 * Draws one poster in Build and reuses it for every interstitial; the key is recorded but does not
 * change the picture. Show stores the key and lifetime, restarts the clock and activates the
 * object. Update then adds real time until Lifetime is reached, while Refresh derives the cross,
 * the countdown and the bobbing float from Elapsed. The play button, the cross and the timeout all
 * end in Close, which only hides the object and reports to no one.
 */
namespace Inkfoil.Game;

/// <summary>
/// An interstitial: a full-screen promotion that the player closes with its cross (shown after a second) or
/// that closes by itself. The game never waits for it.
/// </summary>
public sealed class InterstitialScreen : MonoBehaviour
{
    /// <summary>Real seconds before the close cross appears.</summary>
    public const float CloseDelay = 1f;

    /// <summary>
    /// Keeps the last position shown even after Close, so read it together with IsShowing.
    /// </summary>
    public string Key = "";
    public float Elapsed;
    public float Lifetime;
    public Button? CloseButton;
    public Text? TimerText;
    public RectTransform? Float;

    public bool IsShowing => gameObject.activeSelf;

    internal static InterstitialScreen Build(RectTransform canvas)
    {
        var rt = UiKit.Stretch(canvas, "InterstitialScreen");
        var s = rt.gameObject.AddComponent<InterstitialScreen>();
        UiKit.Image(rt, UiStyle.Backdrop, 0f, true);

        var card = UiKit.At(rt, "Card", UiKit.Center, new Vector2(0f, 40f), new Vector2(860f, 1240f));
        var face = UiKit.Image(card, Color.Hex("#20324A"), 56f, false);
        face.outlineColor = UiStyle.Paper;
        face.outlineWidth = 8f;

        // Poster: a night pond under the stars, a fishing line cast from a brush stroke.
        var moon = UiKit.At(card, "Moon", new Vector2(0.72f, 0.8f), Vector2.Zero, new Vector2(190f, 190f));
        UiKit.Image(moon, Color.Hex("#FFF1C4"), 95f, false);
        // Seven stars step from 0.1 to 0.88 of the card's width, while i % 3 cycles their height
        // through 0.9, 0.85 and 0.8.
        for (int i = 0; i < 7; i++)
        {
            var star = UiKit.At(card, "Star" + i, new Vector2(0.1f + i * 0.13f, 0.9f - (i % 3) * 0.05f), Vector2.Zero, new Vector2(18f, 18f));
            UiKit.Image(star, new Color(1f, 1f, 1f, 0.85f), 9f, false);
            star.transform.localRotation = MathUtil.Euler(0f, 0f, 45f);
        }
        // Turned squares reach out by half their diagonal: sized so their corners stay inside the card.
        var hillA = UiKit.At(card, "HillA", new Vector2(0.3f, 0.42f), Vector2.Zero, new Vector2(340f, 340f));
        UiKit.Image(hillA, Color.Hex("#2E4A68"), 30f, false);
        hillA.transform.localRotation = MathUtil.Euler(0f, 0f, 45f);
        // Half the diagonal of 290 is about 205; centred at 0.74 * 860 = 636, the right corner
        // reaches about 841 of 860. A larger square or a centre further right would soon cross the
        // edge.
        var hillB = UiKit.At(card, "HillB", new Vector2(0.74f, 0.4f), Vector2.Zero, new Vector2(290f, 290f));
        UiKit.Image(hillB, Color.Hex("#385A7C"), 30f, false);
        hillB.transform.localRotation = MathUtil.Euler(0f, 0f, 45f);
        // Added after the hills so that it covers their lower halves: it fills the card up to 42%,
        // about the height of their centres.
        var pond = UiKit.Rect(card, "Pond", new Vector2(0f, 0f), new Vector2(1f, 0.42f), Vector2.Zero, Vector2.Zero);
        UiKit.Image(pond, Color.Hex("#17263A"), 56f, false);
        var rod = UiKit.At(card, "Rod", new Vector2(0.3f, 0.55f), Vector2.Zero, new Vector2(16f, 420f));
        UiKit.Image(rod, UiStyle.Paper, 8f, false);
        rod.transform.localRotation = MathUtil.Euler(0f, 0f, -35f);
        var bob = UiKit.At(card, "Float", new Vector2(0.62f, 0.4f), Vector2.Zero, new Vector2(44f, 44f));
        UiKit.Image(bob, UiStyle.Accent, 22f, false);
        s.Float = bob;

        UiKit.Label(card, "Title", "墨池钓鱼", 120f, UiStyle.Paper, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(800f, 150f), bold: true);
        UiKit.Label(card, "Line", "一笔一钩，钓起整片星空", 52f, Color.Hex("#FFE3A6"), new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(800f, 80f));
        // Bound to the same Close as the cross, so it dismisses the ad and opens nothing.
        var play = UiKit.Button(card, "Play", "立即体验", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(460f, 120f), UiStyle.Accent, s.Close, 54f, UiStyle.White);
        play.name = "Play";
        ChannelOverlay.AdTag(card, new Vector2(0f, 1f), new Vector2(80f, -50f));

        s.CloseButton = UiKit.Button(card, "Close", "×", new Vector2(1f, 1f), new Vector2(-10f, 10f), new Vector2(96f, 96f), UiStyle.Ink, s.Close, 60f, UiStyle.White);
        // Between the card and the bottom native ad's strip, so the two never print over each other.
        s.TimerText = UiKit.Label(rt, "Timer", "", 38f, new Color(1f, 1f, 1f, 0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(700f, 60f));
        rt.gameObject.SetActive(false);
        return s;
    }

    public void Show(string key, float lifetime)
    {
        Key = key;
        Elapsed = 0f;
        // Raises short lifetimes to CloseDelay: 0.5 becomes 1, while 5 stays 5.
        Lifetime = MathF.Max(CloseDelay, lifetime);
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        // Runs at once so that the cross and countdown left from the previous ad are not seen
        // before the first Update.
        Refresh();
    }

    public void Close() => gameObject.SetActive(false);

    protected override void Update()
    {
        // Unscaled time keeps the ad counting down and closing even when the game is paused with a
        // time scale of 0.
        Elapsed += Time.unscaledDeltaTime;
        if (Elapsed >= Lifetime)
        {
            Close();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (CloseButton != null) CloseButton.gameObject.SetActive(Elapsed >= CloseDelay);
        // Rounds up so that the last second reads 1, not 0: with a lifetime of 5, Elapsed 0 gives
        // 5 and 4.2 gives 1. The small subtraction stops a float remainder such as 3.00001 from
        // showing as 4.
        int left = (int)MathF.Ceiling(Lifetime - Elapsed - 1e-4f);
        if (TimerText != null) TimerText.text = left + " 秒后自动关闭";
        // Swings 8 units either way around the anchor, once in about 2.1 seconds (2π / 3). The
        // position is set afresh from Elapsed, so no drift builds up.
        if (Float != null) Float.anchoredPosition = new Vector2(0f, 8f * MathF.Sin(Elapsed * 3f));
    }
}
