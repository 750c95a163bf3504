/*
 * Builds one persistent root with two canvases: the banner on the lower one, and the sponsor,
 * interstitial and page screens together on the upper one. Build fills the public fields and
 * leaves the banner, interstitial and page hidden until they are shown through those fields.
 * BuildNativeStrip works apart from the root and draws into a rectangle that its caller supplies.
 * AdTag serves the banner and native strips here as well as the interstitial's card.
 */
namespace Inkfoil.Game;

/// <summary>
/// The local channel's screens over the game: the banner strip, the sponsor (rewarded video) screen, the
/// interstitial and the channel pages. Survives scene loads, so an ad outlives the reload its reward causes.
/// </summary>
public sealed class ChannelOverlay : MonoBehaviour
{
    /// <summary>
    /// Canvases with a higher order draw on top, so the screens at 950 cover the banner at 85.
    /// </summary>
    public const int BannerOrder = 85;
    public const int ScreenOrder = 950;
    /// <summary>Height of the banner strip at the bottom of the reference screen; play areas keep clear of it.</summary>
    public const float BannerHeight = 140f;

    /// <summary>
    /// Null until Build has run; adding the component by hand leaves all four fields empty.
    /// </summary>
    public GameObject? Banner;
    public SponsorScreen? Sponsor;
    public InterstitialScreen? Interstitial;
    public ChannelPage? Page;

    internal static ChannelOverlay Build()
    {
        var root = new GameObject("ChannelOverlay");
        // Keeps the root and everything parented to it, so the canvases and screens below need no
        // call of their own. Each Build call makes another lasting root.
        DontDestroyOnLoad(root);
        var overlay = root.AddComponent<ChannelOverlay>();

        var bannerCanvas = UiKit.Stretch(root.transform, "BannerCanvas");
        bannerCanvas.gameObject.AddComponent<Canvas>().sortingOrder = BannerOrder;
        overlay.Banner = BuildBanner(bannerCanvas);

        var screens = UiKit.Stretch(root.transform, "ScreenCanvas");
        // The three screens share this canvas, so sibling order decides which is on top; the page
        // and the interstitial move themselves last when shown.
        screens.gameObject.AddComponent<Canvas>().sortingOrder = ScreenOrder;
        overlay.Sponsor = SponsorScreen.Build(screens);
        overlay.Interstitial = InterstitialScreen.Build(screens);
        overlay.Page = ChannelPage.Build(screens);
        return overlay;
    }

    private static GameObject BuildBanner(RectTransform canvas)
    {
        // Raised by half its height, 140 * 0.5 = 70, so a strip centred on that point fills 0 to
        // 140 from the bottom edge, the band BannerHeight reserves.
        var strip = UiKit.At(canvas, "Banner", new Vector2(0.5f, 0f), new Vector2(0f, BannerHeight * 0.5f), new Vector2(1080f, BannerHeight));
        // A banner is only looked at; taps fall through to the drawing panel below.
        UiKit.Image(strip, new Color(0.16f, 0.14f, 0.2f, 0.93f), 0f, false);
        var line = UiKit.Rect(strip, "Edge", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -2f), new Vector2(0f, 4f));
        UiKit.Image(line, UiStyle.Gold, 0f, false);
        AdTag(strip, new Vector2(0f, 1f), new Vector2(62f, -32f));
        var cup = UiKit.At(strip, "Logo", new Vector2(0f, 0.5f), new Vector2(170f, -6f), new Vector2(92f, 92f));
        UiKit.Image(cup, UiStyle.Gold, 46f, false);
        UiKit.Label(cup, "Mark", "茶", 50f, UiStyle.Ink, UiKit.Center, Vector2.Zero, new Vector2(90f, 90f), bold: true);
        UiKit.Label(strip, "Text", "纸鹤茶坊 · 第二杯半价", 46f, UiStyle.Paper, new Vector2(0f, 0.5f), new Vector2(520f, -6f), new Vector2(640f, 80f),
            TextAnchor.MiddleLeft, bold: true);
        // Looks like a button but is only an image and a label, with no click handler.
        var go = UiKit.At(strip, "Go", new Vector2(1f, 0.5f), new Vector2(-130f, -6f), new Vector2(190f, 84f));
        UiKit.Image(go, UiStyle.Accent, 42f, false);
        UiKit.Label(go, "Text", "去看看", 38f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(180f, 80f), bold: true);
        strip.gameObject.SetActive(false);
        return strip.gameObject;
    }

    /// <summary>The little "广告" label every ad carries.</summary>
    internal static void AdTag(Component parent, Vector2 anchor, Vector2 pos)
    {
        var tag = UiKit.At(parent, "AdTag", anchor, pos, new Vector2(92f, 44f));
        UiKit.Image(tag, new Color(0f, 0f, 0f, 0.45f), 10f, false);
        UiKit.Label(tag, "Text", "广告", 30f, new Color(1f, 1f, 1f, 0.85f), UiKit.Center, Vector2.Zero, new Vector2(90f, 42f));
    }

    /// <summary>A native ad drawn over its holder rectangle: a labelled strip.</summary>
    internal static GameObject BuildNativeStrip(RectTransform holder, string key)
    {
        var strip = UiKit.Stretch(holder, "NativeAd_" + key);
        var face = UiKit.Image(strip, UiStyle.Paper, 26f, false);
        face.outlineColor = UiStyle.PaperEdge;
        face.outlineWidth = 4f;
        bool video = key == VideoData.MiniVideo;
        // Read once, so the holder needs its final size before this call: the strip stretches with
        // the holder later, but the icon and text keep the sizes worked out here.
        var size = holder.rect.size;
        bool tall = size.Y > size.X;
        // A 200 x 400 holder gets a 100-unit icon at 62% of its height; a 600 x 200 one gets a
        // 120-unit icon centred 110 from the left. A square holder takes the wide layout.
        var iconRt = tall
            ? UiKit.At(strip, "Icon", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(MathF.Min(size.X, size.Y) * 0.5f, MathF.Min(size.X, size.Y) * 0.5f))
            : UiKit.At(strip, "Icon", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0f), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        var iconBack = UiKit.Image(iconRt, video ? UiStyle.Video : UiStyle.Gold, iconRt.sizeDelta.X * 0.5f, false);
        iconBack.outlineColor = video ? UiStyle.VideoDark : UiStyle.GoldDark;
        iconBack.outlineWidth = 4f;
        var glyph = UiKit.Stretch(iconRt, "Glyph");
        // Insets the glyph by a fifth on each side: a 120-unit icon leaves 24 all round and a
        // 72-unit glyph. offsetMax is negative because it is measured from the top right corner.
        glyph.offsetMin = iconRt.sizeDelta * 0.2f;
        glyph.offsetMax = -iconRt.sizeDelta * 0.2f;
        var g = glyph.gameObject.AddComponent<Image>();
        g.sprite = video ? UiIcons.Video : UiIcons.Coin;
        g.raycastTarget = false;
        string text = video ? "小视频\n精彩推荐" : "纸鹤茶坊 · 第二杯半价\n本地推广位";
        // In the wide 600 x 200 case the text is centred at 210 + 190 = 400 and is 340 wide, so it
        // runs from 230 to 570, clear of the icon, which ends at 170.
        var label = tall
            ? UiKit.Label(strip, "Text", text, 30f, UiStyle.Ink, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(size.X - 16f, size.Y * 0.4f), bold: true)
            : UiKit.Label(strip, "Text", text, 36f, UiStyle.Ink, new Vector2(0f, 0.5f), new Vector2(size.Y * 1.05f + (size.X - size.Y * 1.1f) * 0.5f, 0f),
                new Vector2(size.X - size.Y * 1.3f, size.Y - 20f), TextAnchor.MiddleLeft, bold: true);
        label.lineSpacing = 1.15f;
        AdTag(strip, new Vector2(1f, 1f), new Vector2(-56f, -28f));
        // Returned active, unlike the banner; the caller keeps the object to hide or remove it.
        return strip.gameObject;
    }
}
