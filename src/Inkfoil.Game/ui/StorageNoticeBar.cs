namespace Inkfoil.Game;

/// <summary>
/// A strip across the top of the window that says, in the player's words, that progress is not being
/// saved (an unusable data folder, a save that could not be set aside). A tap puts it away.
/// </summary>
public sealed class StorageNoticeBar : MonoBehaviour
{
    public GameObject? Strip;
    public Text? Label;

    private int _shown;
    private bool _dismissed;

    /// <summary>Builds the bar under <paramref name="parent"/>, which survives scene loads.</summary>
    public static StorageNoticeBar Create(Transform parent)
    {
        var root = UiKit.Stretch(parent, "StorageNotice");
        root.gameObject.AddComponent<Canvas>().sortingOrder = 995;
        var bar = root.gameObject.AddComponent<StorageNoticeBar>();
        var strip = UiKit.Rect(root, "Strip", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -250f), new Vector2(-60f, 120f), new Vector2(0.5f, 1f));
        var img = UiKit.Image(strip, UiStyle.AccentDark, 28f);
        img.outlineColor = UiStyle.Ink;
        img.outlineWidth = 5f;
        strip.gameObject.AddComponent<Button>().onClick.AddListener(bar.Dismiss);
        bar.Label = UiKit.Label(strip, "Text", "", 40f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(960f, 110f), bold: true);
        bar.Strip = strip.gameObject;
        strip.gameObject.SetActive(false);
        return bar;
    }

    public bool Showing => Strip != null && Strip.activeSelf;

    public void Dismiss()
    {
        _dismissed = true;
        if (Strip != null) Strip.SetActive(false);
    }

    protected override void Update()
    {
        var texts = StorageNotice.PlayerTexts;
        if (texts.Count == _shown) return;
        _shown = texts.Count;
        // A new problem is said again even after an earlier one was put away.
        _dismissed = false;
        // Each line through the text lookup on its own: the table knows the lines, not their joins.
        if (Label != null) Label.text = string.Join("\n", texts.Select(Language.Show));
        if (Strip != null)
        {
            var rt = RectTransform.Of(Strip);
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, 70f + 50f * texts.Count);
            if (Label != null) Label.rectTransform.sizeDelta = new Vector2(960f, 60f + 50f * texts.Count);
            Strip.SetActive(!_dismissed && texts.Count > 0);
        }
    }
}
