/*
 * Uses a single card for both the text pages and the exit dialog. Show and ShowExit set
 * IsExitDialog and then call Fill, which derives the alignment and the visible buttons from that
 * flag and brings the page up. Closing only hides the object, so the same page is refilled for the
 * next use.
 */
namespace Inkfoil.Game;

/// <summary>
/// The channel's own pages, shown locally: user agreement, privacy policy, more games, and the exit dialog
/// of channels that bring one.
/// </summary>
public sealed class ChannelPage : MonoBehaviour
{
    public Text? TitleText;
    public Text? BodyText;
    public Button? CloseButton;
    public Button? QuitButton;
    public Button? StayButton;

    /// <summary>
    /// Check this together with IsExitDialog, which keeps its last value after Close.
    /// </summary>
    public bool IsShowing => gameObject.activeSelf;

    /// <summary>True while the page is the channel's exit dialog.</summary>
    public bool IsExitDialog { get; private set; }

    internal static ChannelPage Build(RectTransform canvas)
    {
        var rt = UiKit.Stretch(canvas, "ChannelPage");
        var p = rt.gameObject.AddComponent<ChannelPage>();
        // The last argument makes the backdrop catch taps, so they do not reach what lies
        // underneath.
        UiKit.Image(rt, UiStyle.Backdrop, 0f, true);
        var card = UiKit.At(rt, "Card", UiKit.Center, new Vector2(0f, 40f), new Vector2(900f, 1100f));
        UiStyle.PanelBackground(card);
        var strip = UiKit.Rect(card, "TitleStrip", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(-80f, 130f));
        UiKit.Image(strip, UiStyle.Ink, 36f, false);
        p.TitleText = UiKit.Label(strip, "Title", "", 64f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(760f, 120f), bold: true);
        p.BodyText = UiKit.Label(card, "Body", "", 44f, UiStyle.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(760f, 680f), TextAnchor.UpperLeft);
        p.BodyText.lineSpacing = 1.25f;
        // Spans -210 to 210 and so overlaps Quit and Stay, which sit either side of the centre;
        // Fill therefore shows either this button or that pair.
        p.CloseButton = UiKit.Button(card, "Close", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 130f), UiStyle.Paper, p.Close, 52f);
        p.QuitButton = UiKit.Button(card, "Quit", "退出", new Vector2(0.5f, 0f), new Vector2(-200f, 130f), new Vector2(340f, 130f), UiStyle.Accent, Quit, 52f, UiStyle.White);
        p.StayButton = UiKit.Button(card, "Stay", "取消", new Vector2(0.5f, 0f), new Vector2(200f, 130f), new Vector2(340f, 130f), UiStyle.Paper, p.Close, 52f);
        rt.gameObject.SetActive(false);
        return p;
    }

    public void Show(string title, string body)
    {
        // Has to be set before Fill, which reads it; otherwise a text page opened after the exit
        // dialog would keep the dialog's buttons.
        IsExitDialog = false;
        Fill(title, body);
    }

    public void ShowExit()
    {
        IsExitDialog = true;
        Fill("退出游戏", "\n确定要退出游戏吗？\n\n你的进度已自动保存。");
    }

    private void Fill(string title, string body)
    {
        if (TitleText != null) TitleText.text = title;
        if (BodyText != null)
        {
            BodyText.text = body;
            BodyText.alignment = IsExitDialog ? TextAnchor.UpperCenter : TextAnchor.UpperLeft;
        }
        if (CloseButton != null) CloseButton.gameObject.SetActive(!IsExitDialog);
        if (QuitButton != null) QuitButton.gameObject.SetActive(IsExitDialog);
        if (StayButton != null) StayButton.gameObject.SetActive(IsExitDialog);
        gameObject.SetActive(true);
        // Puts the page above the sponsor and interstitial screens on the same canvas.
        transform.SetAsLastSibling();
    }

    public void Close() => gameObject.SetActive(false);

    private static void Quit()
    {
        // Restores normal speed first, so anything that still runs before the application ends is
        // not left paused.
        Time.timeScale = 1f;
        Application.Quit();
    }
}
