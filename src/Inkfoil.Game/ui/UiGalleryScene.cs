/*
 * Lays out one fixed sample page so that the look of the shared widgets can be judged in one
 * place. Register files the builder under the scene name, and running that builder calls Build,
 * which fills a fresh canvas from top to bottom: coin bar, texts, buttons, gauges, then a
 * scrolling item grid. Captions, prices and fill levels are literals, so the page reads no save
 * data or game state. Positions are hand-placed offsets, so a widget that grows or moves can
 * overlap its neighbours until their offsets are changed too.
 */
namespace Inkfoil.Game;

/// <summary>A page of every widget and icon in the game's look, for checking the toolkit by eye ("uigallery").</summary>
public static class UiGalleryScene
{
    public const string Name = "uigallery";

    /// <summary>
    /// Only hands over the delegate, so nothing is built until the scene manager invokes it. The
    /// lambda ignores its argument.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static Canvas Build()
    {
        var canvas = Ui.CreateCanvas("Gallery", 0);
        // The paper covers the whole canvas, so it is kept out of pointer hits and only the
        // widgets placed on it can answer.
        Ui.FillImage(canvas, "Paper", UiStyle.Paper).raycastTarget = false;

        // Top bar: coins and hearts.
        var bar = Ui.Rect(canvas, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-40, 110));
        // The anchors span the full width, so the bar's -40 makes it 40 units narrower than the
        // canvas. The image goes on the bar's own object, which is why the next line can fetch it
        // from there to colour the outline.
        Ui.AddImage(bar, UiStyle.PaperDark, null, 55).outlineWidth = 4;
        bar.GetComponent<Image>()!.outlineColor = UiStyle.PaperEdge;
        Ui.Image(bar, "CoinIcon", Ui.Left, new Vector2(70, 0), new Vector2(84, 84), Color.white, UiIcons.Coin);
        Ui.Text(bar, "Coins", "12,345", 56, UiStyle.Ink, Ui.Left, new Vector2(260, 0), new Vector2(260, 90), TextAnchor.MiddleLeft).fontStyle = FontStyle.Bold;
        Ui.Image(bar, "HeartIcon", Ui.Right, new Vector2(-250, 0), new Vector2(76, 76), Color.white, UiIcons.Heart);
        Ui.Text(bar, "Hearts", "x3", 52, UiStyle.Ink, Ui.Right, new Vector2(-150, 0), new Vector2(120, 90), TextAnchor.MiddleLeft);

        var title = Ui.Text(canvas, "Title", "墨刃 Inkfoil 组件", UiStyle.TitleSize, UiStyle.Ink, Ui.Top, new Vector2(0, -230), new Vector2(1000, 110));
        title.outlineWidth = 0;
        title.fontStyle = FontStyle.Bold;
        Ui.Text(canvas, "Rich", "击败敌人获得 <color=#E4572E>300</color> 金币，<color=#3DAA5C>升级</color>你的武器！", UiStyle.BodySize, UiStyle.InkSoft,
            Ui.Top, new Vector2(0, -330), new Vector2(960, 70));

        // Buttons: affordable, can't afford, video offer, primary with a badge.
        UiStyle.PriceButton(canvas, "Upgrade", Ui.Top, new Vector2(-255, -460), new Vector2(460, 130), 200, true, "升级");
        // The price and the affordable flag are separate arguments. Passing false here shows the
        // refused look whatever coins the player has; 5000 is compared with nothing on this page.
        UiStyle.PriceButton(canvas, "TooDear", Ui.Top, new Vector2(255, -460), new Vector2(460, 130), 5000, false);
        UiStyle.VideoButton(canvas, "Video", "免费领取 x3", Ui.Top, new Vector2(-255, -620), new Vector2(460, 130));
        var play = UiStyle.StylePrimary(Ui.Button(canvas, "Play", "开始游戏", Ui.Top, new Vector2(255, -620), new Vector2(460, 130), UiStyle.Accent, null, 52));
        UiStyle.Badge(play);
        var off = UiStyle.StyleSecondary(Ui.Button(canvas, "Disabled", "暂不可用", Ui.Top, new Vector2(-255, -780), new Vector2(460, 110), UiStyle.Paper, null, 44));
        // Set after styling, so the button carries the ordinary secondary look plus whatever being
        // non-interactable adds to it.
        off.interactable = false;
        UiStyle.StyleSecondary(Ui.Button(canvas, "Close", "关闭", Ui.Top, new Vector2(255, -780), new Vector2(460, 110), UiStyle.Paper, null, 44));

        // Bars, slider, toggle, countdown.
        Ui.Text(canvas, "HpLabel", "生命", UiStyle.SmallSize, UiStyle.Ink, Ui.Top, new Vector2(-420, -900), new Vector2(160, 50), TextAnchor.MiddleLeft);
        UiStyle.FillBar(canvas, "Hp", Ui.Top, new Vector2(60, -900), new Vector2(760, 46), UiStyle.Health, 0.7f);
        Ui.Text(canvas, "UnlockLabel", "解锁进度 45%", UiStyle.SmallSize, UiStyle.Ink, Ui.Top, new Vector2(-360, -975), new Vector2(300, 50), TextAnchor.MiddleLeft);
        // The 0.45 fill and the "45%" in the caption above are typed separately; change both
        // together.
        UiStyle.FillBar(canvas, "Unlock", Ui.Top, new Vector2(120, -975), new Vector2(640, 46), UiStyle.Gold, 0.45f);
        Ui.Text(canvas, "VolumeLabel", "音量", UiStyle.SmallSize, UiStyle.Ink, Ui.Top, new Vector2(-420, -1060), new Vector2(160, 50), TextAnchor.MiddleLeft);
        Ui.Slider(canvas, "Volume", Ui.Top, new Vector2(40, -1060), new Vector2(600, 30), new Color(0, 0, 0, 0.18f), UiStyle.Accent, Color.white, 0.6f);
        Ui.Toggle(canvas, "Sound", "音效", Ui.Top, new Vector2(-440, -1160), 70, Color.white, Color.white, UiStyle.Ink, true, UiIcons.Tick);
        var ringBack = Ui.Image(canvas, "RingBack", Ui.Top, new Vector2(380, -1160), new Vector2(140, 140), new Color(0, 0, 0, 0.12f), UiIcons.CountdownRing);
        // The ring is a child that fills the faint full ring behind it and uses the same sprite,
        // so the part not filled shows as a pale track.
        var ring = Ui.FillImage(ringBack, "Ring", UiStyle.Video, 0, UiIcons.CountdownRing);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        // With a radial fill starting at the top, 0.65 draws 0.65 × 360 = 234 degrees of the
        // circle. The "23" in the middle is plain text and is not worked out from this amount.
        ring.fillAmount = 0.65f;
        Ui.FillText(ringBack, "Seconds", "23", 50, UiStyle.Ink).fontStyle = FontStyle.Bold;
        Ui.InputField(canvas, "Name", Ui.Top, new Vector2(-40, -1270), new Vector2(540, 96), "输入名字", Color.white, UiStyle.Ink, 40);

        // A panel with a scrolling grid of items.
        var panel = Ui.Rect(canvas, "Panel", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 300), new Vector2(-60, 520));
        UiStyle.PanelBackground(panel);
        Ui.Text(panel, "PanelTitle", "武器", UiStyle.HeadingSize, UiStyle.Ink, Ui.Top, new Vector2(0, -55), new Vector2(600, 80));
        var scroll = Ui.ScrollView(panel, "Items", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, -45), new Vector2(-60, -150), new Color(0, 0, 0, 0.05f));
        // The grid sits on the scroll view's content object because it arranges its own children,
        // and the cells below are parented there.
        var grid = scroll.content!.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(170, 170);
        grid.spacing = new Vector2(16, 16);
        grid.constraintCount = 5;
        grid.padding = new RectOffset(12, 12, 12, 12);
        grid.childAlignment = TextAnchor.UpperCenter;
        // The first four cells look owned and the rest locked; cell 1 alone gets the accent
        // outline, as if selected. So i = 1 gives a white face, a tick and "武器2", while i = 4
        // gives a dark face, a lock and "未解锁". At five to a row, 15 cells need 3 × 170 + 2 × 16 +
        // 24 = 566 units of height, more than the 520-unit panel, so there is something to scroll.
        for (int i = 0; i < 15; i++)
        {
            // The zero position is a placeholder that the grid replaces; the size repeats
            // cellSize.
            var cell = Ui.Button(scroll.content, "Item" + i, "", Ui.TopLeft, Vector2.Zero, new Vector2(170, 170), i < 4 ? Color.white : UiStyle.PaperDark, null, 30, null, 24);
            var img = cell.GetComponent<Image>()!;
            img.outlineWidth = 4;
            img.outlineColor = i == 1 ? UiStyle.Accent : UiStyle.PaperEdge;
            var icon = Ui.Image(cell, "Icon", Ui.Center, new Vector2(0, 12), new Vector2(96, 96), Color.white, i < 4 ? UiIcons.Tick : UiIcons.Lock);
            // Leaves the cell's own image to take the pointer instead of the icon on top of it.
            icon.raycastTarget = false;
            Ui.Text(cell, "Name", i < 4 ? $"武器{i + 1}" : "未解锁", 28, UiStyle.InkSoft, Ui.Bottom, new Vector2(0, 24), new Vector2(170, 40));
        }
        // Runs after the loop because the cells were all created at the same point and get their
        // places from this pass.
        grid.CalculateLayout();
        return canvas;
    }
}
