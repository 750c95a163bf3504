/*
 * Paints the menu sprites on first use: each property runs its Make method once and keeps the
 * result in a static field, so later reads share one sprite. A Make method layers shapes on a
 * fresh IconPainter, usually a dark, larger shape first and a lighter, smaller one over it, so
 * that the difference shows as a rim. Reordering the calls changes which parts stay visible.
 */
namespace Inkfoil.Game;

/// <summary>Icons of the menu and shop, drawn in code and cached: sword, up arrow, hanger, scroll, crossed swords, gift, dice, palette.</summary>
public static class MenuIcons
{
    /// <summary>
    /// Side of the square canvas in pixels. The shapes use absolute coordinates chosen for 128, so
    /// another value would crop or pad the icons, not scale them.
    /// </summary>
    private const int S = 128;
    private static Sprite? s_sword, s_arrow, s_hanger, s_scroll, s_duel, s_gift, s_dice, s_palette, s_skull, s_hand;

    public static Sprite Sword => s_sword ??= MakeSword();
    public static Sprite UpArrow => s_arrow ??= MakeArrow();
    public static Sprite Hanger => s_hanger ??= MakeHanger();
    public static Sprite Scroll => s_scroll ??= MakeScroll();
    public static Sprite CrossedSwords => s_duel ??= MakeCrossed();
    public static Sprite Gift => s_gift ??= MakeGift();
    public static Sprite Dice => s_dice ??= MakeDice();
    public static Sprite Palette => s_palette ??= MakePalette();
    public static Sprite Foe => s_skull ??= MakeFoe();
    public static Sprite Hand => s_hand ??= MakeHand();

    /// <summary>
    /// The widths 20 and 12 leave an ink rim of 4 pixels on each side and around the rounded ends.
    /// </summary>
    private static void Blade(IconPainter p, float ax, float ay, float bx, float by)
    {
        p.Line(ax, ay, bx, by, 20, UiStyle.Ink);
        p.Line(ax, ay, bx, by, 12, Color.Hex("#DDE3EA"));
    }

    private static Sprite MakeSword()
    {
        var p = new IconPainter(S, S);
        Blade(p, 34, 94, 104, 22);
        // The guard goes on after the blade so that it crosses over the blade's lower end; the
        // grip then continues the line down to the corner.
        p.Line(22, 78, 50, 106, 16, UiStyle.Ink);
        p.Line(22, 78, 50, 106, 9, UiStyle.Gold);
        p.Line(14, 114, 32, 96, 14, UiStyle.AccentDark);
        return p.ToSprite("Sword");
    }

    private static Sprite MakeArrow()
    {
        var p = new IconPainter(S, S);
        p.Polygon(new[] { new Vector2(64, 8), new Vector2(118, 64), new Vector2(10, 64) }, UiStyle.AffordableDark);
        p.RoundRect(40, 56, 48, 64, 8, UiStyle.AffordableDark);
        // The light shaft starts at y = 56, above the light head's base at 60, so the two merge
        // with no dark seam. Around the shaft the dark layer shows 8 pixels at the sides and
        // bottom.
        p.Polygon(new[] { new Vector2(64, 20), new Vector2(104, 60), new Vector2(24, 60) }, UiStyle.Affordable);
        p.RoundRect(48, 56, 32, 56, 6, UiStyle.Affordable);
        return p.ToSprite("UpArrow");
    }

    private static Sprite MakeHanger()
    {
        var p = new IconPainter(S, S);
        // A little crown over a sword: dress-up.
        p.Polygon(new[] { new Vector2(20, 70), new Vector2(108, 70), new Vector2(100, 108), new Vector2(28, 108) }, UiStyle.GoldDark);
        p.Polygon(new[] { new Vector2(20, 70), new Vector2(40, 30), new Vector2(52, 70) }, UiStyle.Gold);
        p.Polygon(new[] { new Vector2(48, 70), new Vector2(64, 20), new Vector2(80, 70) }, UiStyle.Gold);
        p.Polygon(new[] { new Vector2(76, 70), new Vector2(88, 30), new Vector2(108, 70) }, UiStyle.Gold);
        // The band covers the bases of the three spikes at y = 70 and ends at 104, leaving the
        // dark shape visible down to 108 as a shaded lower edge.
        p.RoundRect(26, 68, 76, 36, 6, UiStyle.Gold);
        p.Circle(64, 86, 9, UiStyle.Accent);
        p.Circle(40, 88, 6, UiStyle.Sky);
        p.Circle(88, 88, 6, UiStyle.Sky);
        return p.ToSprite("Hanger");
    }

    private static Sprite MakeScroll()
    {
        var p = new IconPainter(S, S);
        p.RoundRect(24, 14, 80, 100, 12, UiStyle.Ink);
        p.RoundRect(30, 20, 68, 88, 8, UiStyle.Paper);
        for (int i = 0; i < 3; i++)
        {
            // Rows start at y = 40, 62 and 84. The lowest tick reaches 84 + 7 plus half its
            // thickness, 94.5, which stays on the paper ending at 108.
            float y = 40 + i * 22;
            p.Line(42, y, 50, y + 7, 7, UiStyle.Affordable);
            p.Line(50, y + 7, 60, y - 5, 7, UiStyle.Affordable);
            p.Line(68, y + 2, 88, y + 2, 6, UiStyle.InkSoft);
        }
        return p.ToSprite("Scroll");
    }

    private static Sprite MakeCrossed()
    {
        var p = new IconPainter(S, S);
        Blade(p, 28, 100, 106, 22);
        // Mirror image of the first blade about x = 64 (28 becomes 100, 106 becomes 22). Being
        // painted second, it passes in front where they cross.
        Blade(p, 100, 100, 22, 22);
        p.Line(16, 86, 42, 112, 14, UiStyle.Gold);
        p.Line(112, 86, 86, 112, 14, UiStyle.Gold);
        return p.ToSprite("CrossedSwords");
    }

    private static Sprite MakeGift()
    {
        var p = new IconPainter(S, S);
        p.RoundRect(16, 50, 96, 66, 10, UiStyle.AccentDark);
        p.RoundRect(20, 54, 88, 58, 8, UiStyle.Accent);
        p.RoundRect(10, 36, 108, 24, 8, UiStyle.AccentDark);
        // Painted after box and lid so the ribbon runs unbroken over both, from y = 36 to 116.
        p.RoundRect(56, 36, 16, 80, 3, UiStyle.Gold);
        // The loops have an outer radius of 18, so they reach down to y = 46, over the lid, and
        // overlap each other slightly at the middle.
        p.Ring(48, 28, 14, 8, UiStyle.Gold);
        p.Ring(80, 28, 14, 8, UiStyle.Gold);
        return p.ToSprite("Gift");
    }

    private static Sprite MakeDice()
    {
        var p = new IconPainter(S, S);
        p.RoundRect(14, 14, 100, 100, 22, UiStyle.Ink);
        p.RoundRect(20, 20, 88, 88, 18, Color.white);
        foreach (var (x, y) in new[] { (40f, 40f), (88f, 40f), (64f, 64f), (40f, 88f), (88f, 88f) }) p.Circle(x, y, 9, UiStyle.Ink);
        return p.ToSprite("Dice");
    }

    private static Sprite MakePalette()
    {
        var p = new IconPainter(S, S);
        p.Circle(64, 64, 54, UiStyle.Ink);
        p.Circle(64, 64, 48, UiStyle.PaperDark);
        p.Circle(84, 84, 12, UiStyle.Ink);
        var dots = new[] { UiStyle.Accent, UiStyle.Gold, UiStyle.Affordable, UiStyle.Sky, UiStyle.Video };
        for (int i = 0; i < dots.Length; i++)
        {
            // Angles start at 135 degrees and step by 57.6. As y points down, the dots run from
            // lower left over the top to the right, ending at 365.4. A sixth colour would land at
            // 63 degrees, on the dark circle painted above.
            float a = MathF.PI * (0.75f + i * 0.32f);
            p.Circle(64 + MathF.Cos(a) * 30, 64 + MathF.Sin(a) * 30, 10, dots[i]);
        }
        return p.ToSprite("Palette");
    }

    private static Sprite MakeFoe()
    {
        var p = new IconPainter(S, S);
        p.Circle(64, 58, 44, UiStyle.Ink);
        p.Circle(64, 58, 38, Color.Hex("#7BC950"));
        // Covers the lower part of the finished head. The green piece over it starts only 2 pixels
        // lower, so a thin ink line remains across the face, against 6 pixels at the sides.
        p.RoundRect(40, 86, 48, 30, 8, UiStyle.Ink);
        p.RoundRect(46, 88, 36, 22, 6, Color.Hex("#7BC950"));
        // The inner ends of the brows sit 8 pixels lower than the outer ones, which gives the
        // frown.
        p.Line(38, 44, 56, 52, 9, UiStyle.Ink);
        p.Line(90, 44, 72, 52, 9, UiStyle.Ink);
        p.Circle(50, 62, 8, UiStyle.Ink);
        p.Circle(78, 62, 8, UiStyle.Ink);
        return p.ToSprite("Foe");
    }

    private static Sprite MakeHand()
    {
        var p = new IconPainter(S, S);
        // A pointing hand: finger up, fist below.
        p.RoundRect(44, 6, 26, 70, 13, UiStyle.Ink);
        p.RoundRect(49, 11, 16, 62, 8, Color.white);
        // The fist is painted over the finished finger, so its ink rim from y = 54 to 60 cuts
        // across the finger and sets the two apart.
        p.RoundRect(30, 54, 72, 64, 22, UiStyle.Ink);
        p.RoundRect(36, 60, 60, 52, 18, Color.white);
        p.Line(52, 64, 52, 84, 4, UiStyle.InkSoft);
        p.Line(68, 64, 68, 84, 4, UiStyle.InkSoft);
        p.Line(84, 66, 84, 84, 4, UiStyle.InkSoft);
        return p.ToSprite("Hand");
    }
}
