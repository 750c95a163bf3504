namespace Inkfoil.Game;

/// <summary>
/// A row of buttons opening the publisher's pages: 0 short-message network, 1 photo sharing, 2 general social
/// network, 3 video channel, 4 web site. Only web addresses are ever opened.
/// </summary>
public sealed class SocialMediaLinks : MonoBehaviour
{
    /// <summary>The publisher's pages, by button index (configuration; replace before a release).</summary>
    public static readonly string[] PublisherLinks =
    {
        "https://weibo.example.com/inkfoil",
        "https://photos.example.com/inkfoil",
        "https://social.example.com/inkfoil",
        "https://video.example.com/inkfoil",
        "https://www.example.com/inkfoil",
    };

    /// <summary>Short labels under the buttons, by index.</summary>
    public static readonly string[] Labels = { "微博", "图片", "社区", "视频", "官网" };

    /// <summary>The one character on each round button, by index.</summary>
    public static readonly string[] Glyphs = { "微", "图", "社", "视", "官" };

    private Button[] Buttons = Array.Empty<Button>();
    private string[] Links = (string[])PublisherLinks.Clone();

    public IReadOnlyList<Button> LinkButtons => Buttons;

    protected override void Start()
    {
        // More buttons than links would leave a button with nothing to open.
        int n = Math.Min(Buttons.Length, Links.Length);
        if (Buttons.Length > Links.Length) Debug.LogWarning($"SocialMediaLinks has {Buttons.Length} buttons for {Links.Length} links; the extra ones stay idle");
        for (int i = 0; i < n; i++)
        {
            string link = Links[i];
            Buttons[i].onClick.AddListener(() => OpenSafe(link));
        }
    }

    /// <summary>Opens <paramref name="url"/> only when it is an absolute http or https address; returns whether it did.</summary>
    public static bool OpenSafe(string? url)
    {
        if (!IsWebLink(url))
        {
            Debug.LogWarning($"Refused to open '{url}': only http and https links are opened");
            return false;
        }
        Application.OpenURL(new Uri(url!).AbsoluteUri);
        return true;
    }

    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) && !string.IsNullOrEmpty(u.Host);

    /// <summary>Builds the row of round link buttons centred at <paramref name="pos"/> of <paramref name="parent"/>.</summary>
    internal static SocialMediaLinks Build(RectTransform parent, Vector2 pos, float width)
    {
        var row = UiKit.At(parent, "SocialLinks", UiKit.Center, pos, new Vector2(width, 150f));
        var links = row.gameObject.AddComponent<SocialMediaLinks>();
        int n = PublisherLinks.Length;
        var buttons = new Button[n];
        float step = width / n;
        var faces = new[] { UiStyle.Accent, UiStyle.Gold, UiStyle.Sky, UiStyle.Video, UiStyle.Affordable };
        for (int i = 0; i < n; i++)
        {
            float x = -width * 0.5f + step * (i + 0.5f);
            var rt = UiKit.At(row, "Link" + i, UiKit.Center, new Vector2(x, 22f), new Vector2(100f, 100f));
            var img = UiKit.Image(rt, faces[i % faces.Length], 50f);
            img.outlineColor = UiStyle.Ink;
            img.outlineWidth = 5f;
            UiKit.Label(rt, "Glyph", Glyphs[i], 46f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(90f, 90f), bold: true);
            UiKit.Label(row, "Caption" + i, Labels[i], 30f, UiStyle.InkSoft, UiKit.Center, new Vector2(x, -52f), new Vector2(step, 40f));
            buttons[i] = rt.gameObject.AddComponent<Button>();
        }
        links.Buttons = buttons;
        return links;
    }
}
