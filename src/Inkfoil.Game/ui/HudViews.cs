/*
 * Assembles the in-game HUD in code and paints the small sprites it needs. Build creates each
 * widget and stores the references on the game panel, while the coin counter goes under the UI
 * root and is reached through its own component. Widgets that should not be seen yet are left
 * inactive or at zero opacity for their components to reveal. Sibling order decides what covers
 * what, so the order of creation matters throughout. HudSprites paints each picture on first use
 * and keeps it, and TutorialHand animates the hint inside the selection screen.
 */
namespace Inkfoil.Game;

/// <summary>Builds the in-game HUD's widgets: strip, combo counter, duel header, coin counter and the power-up selection.</summary>
internal static class HudViews
{
    public static readonly Color ComboColor = Color.Hex("#E4572E");

    /// <summary>
    /// Shared by the blanks and the cards, so entry i of both lands on the same spot. A step of 350
    /// with 320-wide cards leaves gaps of 30.
    /// </summary>
    public static readonly Vector2[] CardPositions = { new(-350f, 556f), new(0f, 556f), new(350f, 556f) };
    public static readonly Vector2 CardSize = new(320f, 480f);

    /// <summary>
    /// The selection is created after the strip and the combo text under the same parent, so it
    /// draws over them.
    /// </summary>
    public static void Build(UIPanelGame p, Transform uiRoot)
    {
        var t = p.transform;
        // The floating bars' layer and the duel header with its fixed bars.
        UIPanelGame.BuildHealthbars(p);
        p.CurrentPowerUpUI = BuildStrip(t);
        p.HitComboText = BuildCombo(t);
        p.PowerUpUI = BuildSelection(t);
        BuildCashCounter(uiRoot);
    }

    // ---- the strip ----

    private static CurrentPowerUpUI BuildStrip(Transform hud)
    {
        // One row along the stage's front edge, just above the drawing panel: clear of the fighters and their counters.
        var rt = UiKit.Rect(hud, "CurrentPowerUps", Vector2.Zero, Vector2.Zero, new Vector2(24f, 826f), new Vector2(1032f, 96f), Vector2.Zero);
        // Each cell takes 90 + 12 = 102, so ten visible cells need 1008 of the 1032 available.
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(90f, 90f);
        grid.spacing = new Vector2(12f, 12f);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.fitContent = false;
        var strip = rt.gameObject.AddComponent<CurrentPowerUpUI>();
        var icons = new List<CurrentPowerUpIcon>();
        // Every enum value gets its cell up front, in value order, so a new power-up type needs no
        // change here. Cells start inactive, and the grid lays out active children only, so the
        // visible ones close ranks.
        foreach (var type in Enum.GetValues<PowerUpTypes>())
        {
            var cell = UiKit.At(rt, "Icon_" + type, new Vector2(0f, 1f), Vector2.Zero, new Vector2(90f, 90f));
            var disc = UiKit.Image(cell, UiStyle.Paper, 45f, false);
            disc.outlineColor = UiStyle.Ink;
            disc.outlineWidth = 5f;
            var iconRt = UiKit.At(cell, "Image", UiKit.Center, Vector2.Zero, new Vector2(74f, 74f));
            var img = iconRt.gameObject.AddComponent<Image>();
            img.raycastTarget = false;
            img.preserveAspect = true;
            var pill = UiKit.At(cell, "Count", new Vector2(1f, 1f), new Vector2(-4f, -6f), new Vector2(62f, 40f));
            var pillFace = UiKit.Image(pill, UiStyle.Ink, 20f, false);
            pillFace.outlineColor = UiStyle.Paper;
            pillFace.outlineWidth = 3f;
            var count = UiKit.Label(pill, "CountText", "x2", 28f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(60f, 40f), bold: true);
            var icon = cell.gameObject.AddComponent<CurrentPowerUpIcon>();
            icon.Type = type;
            icon.Icon = img;
            icon.CountText = count;
            // The pill's object is what shows or hides the count.
            icon.CountRoot = pill.gameObject;
            pill.gameObject.SetActive(false);
            cell.gameObject.SetActive(false);
            icons.Add(icon);
        }
        // The strip receives the finished array, hidden cells included, and can find a cell by its
        // Type.
        strip.CurrentPowerUpIcons = icons.ToArray();
        return strip;
    }

    // ---- the combo counter ----

    private static Text BuildCombo(Transform hud)
    {
        var text = UiKit.Label(hud, "HitCombo", "连击\nx2", 76f, ComboColor, new Vector2(1f, 1f), new Vector2(-180f, -380f), new Vector2(320f, 220f), bold: true);
        text.outlineColor = UiStyle.Paper;
        text.outlineWidth = 9f;
        text.lineSpacing = 0.9f;
        // Hidden through opacity, not by deactivating, so the object stays active and can be faded
        // in.
        text.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        text.transform.localRotation = MathUtil.Euler(0f, 0f, -8f);
        return text;
    }

    // ---- the coin counter above the fighter ----

    private static void BuildCashCounter(Transform uiRoot)
    {
        // Built under the UI root on a canvas of its own, so its layer is set by the sorting order
        // and not by its place in the game panel.
        var layer = UiKit.Stretch(uiRoot, "CashCollectCanvas");
        layer.gameObject.AddComponent<Canvas>().sortingOrder = 12;
        // At 340 wide, half the counter is 170, which fits the 180 that CashCollectUI keeps free
        // at the sides. Widen one and the other must follow.
        var rt = UiKit.At(layer, "CashCollectUI", new Vector2(0f, 0f), Vector2.Zero, new Vector2(340f, 110f));
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        // The counter follows the fighter around the screen, so it must let touches through to
        // whatever lies beneath.
        group.blocksRaycasts = false;
        var coinRt = UiKit.At(rt, "Coin", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(84f, 84f));
        var coin = coinRt.gameObject.AddComponent<Image>();
        coin.sprite = HudSprites.Coin;
        coin.raycastTarget = false;
        var text = UiKit.Label(rt, "AmountText", "+0", 72f, UiStyle.Gold, new Vector2(0f, 0.5f), new Vector2(214f, 0f), new Vector2(240f, 100f), TextAnchor.MiddleLeft, bold: true);
        text.outlineColor = UiStyle.Ink;
        text.outlineWidth = 8f;
        var ui = rt.gameObject.AddComponent<CashCollectUI>();
        // CashCollectUI.Start uses both references to write the first text and hide the group, so
        // they have to be set before it runs.
        ui.CanvasGroup = group;
        ui.AmountText = text;
        group.alpha = 0f;
    }

    // ---- the power-up selection ----

    private static PowerUpUI BuildSelection(Transform hud)
    {
        // Layers are added back to front: wash, title bar, ad badge, blanks, cards, continue
        // button, tutorial. The root is deactivated at the very end, once everything is wired.
        var rt = UiKit.Stretch(hud, "PowerUpUI");
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var ui = rt.gameObject.AddComponent<PowerUpUI>();
        ui.CanvasGroup = group;

        // A soft ink wash over the lower screen keeps the chest and fighter in view above it.
        var wash = UiKit.Rect(rt, "Wash", Vector2.Zero, new Vector2(1f, 0.62f), Vector2.Zero, Vector2.Zero);
        UiKit.Image(wash, new Color(0.1f, 0.09f, 0.13f, 0.5f), 0f, true);
        // A 10-high line at half the wash's opacity softens its upper edge. It shares the 0.62
        // anchor with the wash, so move both together.
        var washTop = UiKit.Rect(rt, "WashEdge", new Vector2(0f, 0.62f), new Vector2(1f, 0.62f), Vector2.Zero, new Vector2(0f, 10f));
        UiKit.Image(washTop, new Color(0.1f, 0.09f, 0.13f, 0.25f), 0f, false);

        var bar = UiKit.At(rt, "Bar", new Vector2(0.5f, 0f), new Vector2(0f, 1010f), new Vector2(900f, 150f));
        var ribbon = UiKit.Image(bar, UiStyle.Accent, 40f, false);
        ribbon.outlineColor = UiStyle.Ink;
        ribbon.outlineWidth = 7f;
        var barText = UiKit.Label(bar, "Title", "选择一项强化", 70f, UiStyle.White, UiKit.Center, new Vector2(0f, 4f), new Vector2(860f, 120f), bold: true);
        barText.outlineColor = UiStyle.Ink;
        barText.outlineWidth = 5f;
        ui.Bar = bar.gameObject;
        ui.BarText = barText;

        // Spans x 270 to 480 and y 1059 to 1145, so it overlaps the bar's upper right corner,
        // which ends at 450 and 1085. It is created after the bar to lie on top of it.
        var ad = UiKit.At(rt, "AdImage", new Vector2(0.5f, 0f), new Vector2(375f, 1102f), new Vector2(210f, 86f));
        var adFace = UiKit.Image(ad, UiStyle.Video, 43f, false);
        adFace.outlineColor = UiStyle.Ink;
        adFace.outlineWidth = 5f;
        var play = UiKit.At(ad, "Play", new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(56f, 56f));
        var playImg = play.gameObject.AddComponent<Image>();
        playImg.sprite = HudSprites.Play;
        playImg.raycastTarget = false;
        UiKit.Label(ad, "Label", "视频", 44f, UiStyle.White, new Vector2(0f, 0.5f), new Vector2(132f, 0f), new Vector2(110f, 70f), bold: true);
        ad.gameObject.SetActive(false);
        ui.AdImage = ad.gameObject;

        // Index i means the same place in both arrays.
        var blanks = new GameObject[3];
        var cards = new PowerUpButton[3];
        for (int i = 0; i < 3; i++)
        {
            // Marks a place as already chosen; it has the card's size and position and stays
            // hidden at first.
            var b = UiKit.At(rt, "Blank" + i, new Vector2(0.5f, 0f), CardPositions[i], CardSize);
            var face = UiKit.Image(b, new Color(0.1f, 0.09f, 0.13f, 0.45f), 36f, false);
            face.outlineColor = new Color(1f, 0.97f, 0.92f, 0.75f);
            face.outlineWidth = 6f;
            var tick = UiKit.At(b, "Tick", UiKit.Center, new Vector2(0f, 50f), new Vector2(120f, 120f));
            var tickImg = tick.gameObject.AddComponent<Image>();
            tickImg.sprite = HudSprites.Tick;
            tickImg.raycastTarget = false;
            UiKit.Label(b, "Label", "已选择", 48f, UiStyle.White, UiKit.Center, new Vector2(0f, -60f), new Vector2(280f, 80f), bold: true);
            b.gameObject.SetActive(false);
            blanks[i] = b.gameObject;
        }
        // A separate loop, so that every card is a later sibling than every blank and draws above
        // it.
        for (int i = 0; i < 3; i++) cards[i] = BuildCard(rt, i);
        ui.BlankButtons = blanks;
        ui.PowerUpButtons = cards;

        var cont = UiKit.Button(rt, "ContinueButton", "3", new Vector2(0.5f, 0f), new Vector2(0f, 166f), new Vector2(440f, 130f), UiStyle.Paper, () => { }, 64f);
        // Clears the empty action passed above, so the button leaves here without a click handler
        // and its user must add one.
        cont.onClick.RemoveAllListeners();
        ui.ContinueButton = cont;
        // Passing true includes inactive objects, so the label is found whatever the button's
        // active state.
        ui.ContinueText = cont.GetComponentInChildren<Text>(true);
        cont.gameObject.SetActive(false);

        // Created last so that the hand and the tip draw over the cards.
        ui.TutorialPanel = BuildTutorial(rt);

        rt.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds one card without icon, name or description; PowerUpButton holds the references
    /// through which they are filled in.
    /// </summary>
    private static PowerUpButton BuildCard(RectTransform parent, int placement)
    {
        var rt = UiKit.At(parent, "Card" + placement, new Vector2(0.5f, 0f), CardPositions[placement], CardSize);
        var bg = UiKit.Image(rt, UiStyle.Accent, 38f, true);
        bg.outlineColor = UiStyle.Ink;
        bg.outlineWidth = 7f;
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var button = rt.gameObject.AddComponent<Button>();
        // The same image serves as the button's tint target and as the card's Background, so
        // colour changes from either side meet on it.
        button.targetGraphic = bg;

        // Anchored across the top edge, which makes the width 320 - 44 = 276.
        var gloss = UiKit.Rect(rt, "Gloss", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -18f), new Vector2(-44f, 26f), new Vector2(0.5f, 1f));
        UiKit.Image(gloss, new Color(1f, 1f, 1f, 0.28f), 13f, false);

        // The disc covers 35 to 235 from the card's top. The paper below starts at 480 - 16 - 214
        // = 250, leaving 15 between them; keep that in mind when resizing either.
        var disc = UiKit.At(rt, "IconDisc", new Vector2(0.5f, 1f), new Vector2(0f, -135f), new Vector2(200f, 200f));
        var discFace = UiKit.Image(disc, UiStyle.Paper, 100f, false);
        discFace.outlineColor = UiStyle.Ink;
        discFace.outlineWidth = 6f;
        var iconRt = UiKit.At(disc, "Icon", UiKit.Center, Vector2.Zero, new Vector2(170f, 170f));
        var icon = iconRt.gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var paper = UiKit.Rect(rt, "Paper", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 16f), new Vector2(-32f, 214f), new Vector2(0.5f, 0f));
        var paperFace = UiKit.Image(paper, UiStyle.Paper, 26f, false);
        paperFace.outlineColor = new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.5f);
        paperFace.outlineWidth = 3f;
        // The paper is 320 - 32 = 288 wide, so both labels, at 270 and 262, stay inside its
        // outline.
        var name = UiKit.Label(paper, "NameText", "", 50f, UiStyle.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(270f, 66f), bold: true);
        var desc = UiKit.Label(paper, "DescriptionText", "", 32f, UiStyle.InkSoft, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(262f, 124f));
        desc.lineSpacing = 1.05f;

        // Hangs off the card's lower edge, from 10 above it to 54 below. With the card's bottom at
        // 316 that reaches down to 262, still clear of the continue button, whose top is at 231.
        var tag = UiKit.At(rt, "VideoTag", new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(190f, 64f));
        var tagFace = UiKit.Image(tag, UiStyle.Video, 32f, false);
        tagFace.outlineColor = UiStyle.Ink;
        tagFace.outlineWidth = 4f;
        var tagPlay = UiKit.At(tag, "Play", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(40f, 40f));
        var tagPlayImg = tagPlay.gameObject.AddComponent<Image>();
        tagPlayImg.sprite = HudSprites.Play;
        tagPlayImg.raycastTarget = false;
        UiKit.Label(tag, "Label", "看视频", 32f, UiStyle.White, new Vector2(0f, 0.5f), new Vector2(116f, 0f), new Vector2(120f, 56f), bold: true);
        tag.gameObject.SetActive(false);

        var card = rt.gameObject.AddComponent<PowerUpButton>();
        card.Icon = icon;
        card.NameText = name;
        card.DescriptionText = desc;
        card.Button = button;
        card.Background = bg;
        card.CanvasGroup = group;
        card.VideoTag = tag.gameObject;
        return card;
    }

    /// <summary>
    /// Builds the hint shown over the selection: a hand whose fingertip touches the lower part of
    /// the middle card, and a line of text below it.
    /// </summary>
    private static GameObject BuildTutorial(RectTransform parent)
    {
        var rt = UiKit.Stretch(parent, "TutorialPanel");
        var handRt = UiKit.At(rt, "Hand", new Vector2(0.5f, 0f), new Vector2(60f, 250f), new Vector2(170f, 170f));
        var hand = handRt.gameObject.AddComponent<Image>();
        hand.sprite = HudSprites.Hand;
        hand.raycastTarget = false;
        // Added only after the hand has been placed, because TutorialHand takes the position it
        // finds when first enabled as its resting point.
        handRt.gameObject.AddComponent<TutorialHand>();
        var tip = UiKit.At(rt, "Tip", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(640f, 96f));
        UiKit.Image(tip, new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.85f), 48f, false);
        UiKit.Label(tip, "Label", "点一张卡片，获得强化", 46f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(620f, 90f), bold: true);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}

/// <summary>Bobs the tutorial hand toward the card it points at while it shows.</summary>
public sealed class TutorialHand : MonoBehaviour
{
    /// <summary>
    /// The resting local position, valid once _homed is true.
    /// </summary>
    private Vector3 _home;
    private bool _homed;

    protected override void OnEnable()
    {
        // Recorded once only. Hiding stops the bob wherever it is, so reading the position again
        // would let the hand creep upward: stopped at +25, it would next swing between +25 and
        // +65.
        if (!_homed) { _home = transform.localPosition; _homed = true; }
        transform.DOKill();
        // Returns to rest first, since the tween starts from the current position.
        transform.localPosition = _home;
        // Swings 40 up and back in 0.9 seconds, without end, so it has to be stopped explicitly in
        // OnDisable.
        transform.DOLocalMoveY(_home.Y + 40f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => transform.DOKill();
}

/// <summary>Small painted sprites the HUD uses: a coin, a play mark and a pointing hand.</summary>
internal static class HudSprites
{
    /// <summary>
    /// Painted on first access and then shared by all users. The check takes no lock, so access
    /// belongs on the main thread.
    /// </summary>
    private static Sprite? s_coin, s_play, s_hand, s_tick;

    public static Sprite Tick => s_tick ??= PaintTick();

    /// <summary>
    /// The shapes are signed distances, negative inside: MathF.Min joins two shapes and subtracting
    /// a number grows one by that much. Y runs downward.
    /// </summary>
    private static Sprite PaintTick()
    {
        var p = new ShapePainter(120, 120);
        p.Inked((x, y) => Shapes.Circle(x, y, 60, 60, 50), Color.Hex("#3DAA5C"), 5f);
        SDF tick = (x, y) => MathF.Min(Shapes.Segment(x, y, 36, 62, 53, 79), Shapes.Segment(x, y, 53, 79, 86, 44)) - 7f;
        p.Fill(tick, Color.white);
        return p.ToSprite("hud_tick");
    }

    public static Sprite Coin => s_coin ??= PaintCoin();
    public static Sprite Play => s_play ??= PaintPlay();
    public static Sprite Hand => s_hand ??= PaintHand();

    private static Sprite PaintCoin()
    {
        var p = new ShapePainter(96, 96);
        var gold = Color.Hex("#F4B933");
        p.Inked((x, y) => Shapes.Circle(x, y, 48, 48, 40), gold, 5f);
        // The absolute distance to a circle of radius 28, less 2.5, leaves a ring from 25.5 to
        // 30.5.
        p.Fill((x, y) => MathF.Abs(Shapes.Circle(x, y, 48, 48, 28)) - 2.5f, Color.Hex("#C4841A"));
        // 10 wide and 36 high from (43, 30), so its middle falls on the coin's centre at (48, 48).
        p.Fill((x, y) => Shapes.RoundRect(x, y, 43, 30, 10, 36, 4), Color.Hex("#C4841A"));
        p.Fill((x, y) => Shapes.Circle(x, y, 32, 32, 6), Color.Hex("#FFF1C2"));
        return p.ToSprite("hud_coin");
    }

    private static Sprite PaintPlay()
    {
        var p = new ShapePainter(64, 64);
        p.Fill((x, y) => Shapes.Circle(x, y, 32, 32, 29), Color.white);
        // The triangle's centre of mass is near (32, 32), which makes it look centred on the disc.
        // Its colour matches the video tags behind it, so it reads as a hole; growing it by 2
        // rounds the corners.
        p.Fill((x, y) => Shapes.Polygon(x, y, new Vector2(25, 18), new Vector2(47, 32), new Vector2(25, 46)) - 2f, UiStyle.Video);
        return p.ToSprite("hud_play");
    }

    private static Sprite PaintHand()
    {
        // A hand pointing up with its index finger, ink-outlined like the icons.
        var p = new ShapePainter(160, 160);
        var skin = Color.Hex("#FFE0C2");
        SDF finger = (x, y) => Shapes.Segment(x, y, 70, 26, 70, 88) - 15f;
        SDF palm = (x, y) => Shapes.RoundRect(x, y, 46, 76, 82, 66, 24);
        SDF knuckles = (x, y) => MathF.Min(Shapes.Segment(x, y, 94, 84, 94, 96) - 13f, Shapes.Segment(x, y, 114, 90, 114, 100) - 11f);
        SDF thumb = (x, y) => Shapes.Segment(x, y, 50, 112, 32, 90) - 13f;
        SDF cuff = (x, y) => Shapes.RoundRect(x, y, 52, 136, 70, 20, 6);
        // Joins every skin part into one silhouette. The cuff stays out because it has its own
        // colour and outline.
        SDF all = (x, y) => MathF.Min(MathF.Min(finger(x, y), palm(x, y)), MathF.Min(knuckles(x, y), thumb(x, y)));
        // The silhouette grown by 6 is filled with ink and then covered by the skin, which leaves
        // one outline around the whole hand. Inking the parts separately would draw lines where
        // fingers and palm meet.
        p.Fill((x, y) => all(x, y) - 6f, UiStyle.Ink);
        p.Fill(all, skin);
        p.Fill((x, y) => Shapes.Segment(x, y, 64, 36, 64, 60) - 3f, Color.white.WithAlpha(0.7f));
        // Painted last so that it covers the palm's lower end, which reaches y 142 while the cuff
        // begins at 136.
        p.Inked(cuff, UiStyle.Video, 5f);
        return p.ToSprite("hud_hand");
    }
}
