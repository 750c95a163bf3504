namespace Inkfoil.Game;

/// <summary>
/// The game's interface look: warm paper, ink-dark text, a vermilion accent, green for what the player can
/// afford, grey for what they cannot, violet for video offers.
/// </summary>
public static class UiStyle
{
    public static readonly Color Paper = Color.Hex("#F7EFDD");
    public static readonly Color PaperDark = Color.Hex("#EADCBD");
    public static readonly Color PaperEdge = Color.Hex("#CDB98F");
    public static readonly Color Ink = Color.Hex("#2A2833");
    public static readonly Color InkSoft = Color.Hex("#6B6573");
    public static readonly Color Accent = Color.Hex("#E4572E");
    public static readonly Color AccentDark = Color.Hex("#B23A1B");
    public static readonly Color Affordable = Color.Hex("#3DAA5C");
    public static readonly Color AffordableDark = Color.Hex("#237A3C");
    public static readonly Color CantAfford = Color.Hex("#A9A49B");
    public static readonly Color CantAffordDark = Color.Hex("#7D786F");
    public static readonly Color Video = Color.Hex("#7A5AE0");
    public static readonly Color VideoDark = Color.Hex("#5237A8");
    public static readonly Color Gold = Color.Hex("#F4B933");
    public static readonly Color GoldDark = Color.Hex("#C4841A");
    public static readonly Color Health = Color.Hex("#E94B4B");
    public static readonly Color Sky = Color.Hex("#5DA9E9");
    public static readonly Color White = Color.white;
    /// <summary>Dims the screen behind a popup.</summary>
    public static readonly Color Backdrop = new(0.08f, 0.07f, 0.1f, 0.62f);

    public const float TitleSize = 84f;
    public const float HeadingSize = 60f;
    public const float BodySize = 44f;
    public const float SmallSize = 34f;
    public const float ButtonRadius = 34f;

    /// <summary>Green: the player can pay for it.</summary>
    public static Button StyleAffordable(Button b) => Look(b, Affordable, AffordableDark, White);

    /// <summary>Grey: not enough coins. The button stays tappable so the panel can say why.</summary>
    public static Button StyleCantAfford(Button b) => Look(b, CantAfford, CantAffordDark, new Color(1, 1, 1, 0.92f));

    /// <summary>Violet: watch a video for the reward.</summary>
    public static Button StyleVideoOffer(Button b) => Look(b, Video, VideoDark, White);

    /// <summary>Vermilion: the main action of a screen.</summary>
    public static Button StylePrimary(Button b) => Look(b, Accent, AccentDark, White);

    /// <summary>Paper with an ink edge: secondary actions and close buttons.</summary>
    public static Button StyleSecondary(Button b) => Look(b, Paper, Ink, Ink);

    private static Button Look(Button b, Color fill, Color edge, Color label)
    {
        if (b.targetGraphic is Image img)
        {
            img.color = fill;
            img.outlineColor = edge;
            img.outlineWidth = 5f;
            if (img.cornerRadius <= 0) img.cornerRadius = ButtonRadius;
        }
        foreach (var t in b.GetComponentsInChildren<Text>(true))
        {
            t.color = label;
            t.outlineWidth = 0;
        }
        return b;
    }

    /// <summary>A rounded paper panel (nine-sliced, with an ink edge) filling its parent.</summary>
    public static Image PanelBackground(Component parent, string name = "Background", float inset = 0f)
    {
        var img = Ui.FillImage(parent, name, Color.white, inset, UiIcons.Panel);
        img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A price button: coin icon and amount, styled by whether the player can pay.</summary>
    public static (Button button, Text label) PriceButton(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, int price, bool affordable, string? caption = null)
    {
        var b = Ui.Button(parent, name, "", anchor, pos, size, Affordable);
        float icon = size.Y * 0.5f;
        string text = caption == null ? price.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{caption} {price}";
        var label = Ui.Text(b, "Text", text, MathF.Min(BodySize, size.Y * 0.42f), White, Ui.Center, new Vector2(icon * 0.5f + 6, 0), new Vector2(size.X - icon - 30, size.Y), TextAnchor.MiddleCenter);
        label.resizeTextForBestFit = true;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        float textW = MathF.Min(label.preferredWidth, size.X - icon - 30);
        var coin = Ui.Image(b, "Coin", Ui.Center, new Vector2(-textW * 0.5f - 6, 0), new Vector2(icon, icon), Color.white, UiIcons.Coin);
        coin.raycastTarget = false;
        if (affordable) StyleAffordable(b); else StyleCantAfford(b);
        return (b, label);
    }

    /// <summary>A video-offer button: camera icon and caption.</summary>
    public static Button VideoButton(Component parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var b = Ui.Button(parent, name, "", anchor, pos, size, Video);
        float icon = size.Y * 0.55f;
        // The icon keeps its own column at the left; the caption is centred in the rest, so text measured
        // differently by the window's font can never run under the icon.
        float pad = size.Y * 0.18f;
        float textBox = size.X - icon - pad * 3;
        var label = Ui.Text(b, "Text", caption, MathF.Min(BodySize, size.Y * 0.42f), White, Ui.Center, new Vector2((icon + pad) * 0.5f, 0), new Vector2(textBox, size.Y));
        label.resizeTextForBestFit = true;
        var cam = Ui.Image(b, "Video", Ui.Center, new Vector2(-size.X * 0.5f + pad + icon * 0.5f, 0), new Vector2(icon, icon), Color.white, UiIcons.Video);
        cam.raycastTarget = false;
        return StyleVideoOffer(b);
    }

    /// <summary>A red dot in the corner of a button that has something new.</summary>
    public static Image Badge(Component parent, float size = 40f)
    {
        var dot = Ui.Image(parent, "Badge", Ui.TopRight, new Vector2(-size * 0.2f, -size * 0.2f), new Vector2(size, size), Color.white, UiIcons.BadgeDot);
        dot.raycastTarget = false;
        return dot;
    }

    /// <summary>A rounded fill bar (background, fill) with the fill's amount driven by <see cref="Image.fillAmount"/>.</summary>
    public static Image FillBar(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color fill, float amount)
    {
        var back = Ui.Image(parent, name, anchor, pos, size, new Color(0, 0, 0, 0.22f), null, size.Y * 0.5f);
        back.raycastTarget = false;
        // A plain rounded fill keeps its round ends at any amount (a cut sprite would not).
        var bar = Ui.FillImage(back, "Fill", fill, 4f, null, size.Y * 0.5f - 4f);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = amount;
        bar.raycastTarget = false;
        return bar;
    }
}
