namespace Inkfoil.Game;

/// <summary>Icons drawn in code at start-up and cached: coin, video, lock, tick, heart, badge dot, countdown ring, panels.</summary>
public static class UiIcons
{
    private const int S = 128;
    private static Sprite? s_coin, s_video, s_lock, s_tick, s_heart, s_badge, s_ring, s_panel, s_bar, s_close;

    public static Sprite Coin => s_coin ??= MakeCoin();
    public static Sprite Video => s_video ??= MakeVideo();
    public static Sprite Lock => s_lock ??= MakeLock();
    public static Sprite Tick => s_tick ??= MakeTick();
    public static Sprite Heart => s_heart ??= MakeHeart();
    public static Sprite BadgeDot => s_badge ??= MakeBadge();
    /// <summary>A white ring for countdowns: use it on a radial filled image.</summary>
    public static Sprite CountdownRing => s_ring ??= new IconPainter(S, S).Ring(64, 64, 54, 16, Color.white).ToSprite("CountdownRing");
    /// <summary>Nine-sliced paper panel with an ink edge and a soft drop shadow.</summary>
    public static Sprite Panel => s_panel ??= MakePanel();
    /// <summary>Nine-sliced white pill for fill bars (tint it).</summary>
    public static Sprite BarFill => s_bar ??= new IconPainter(64, 32).RoundRect(0, 0, 64, 32, 16, Color.white).ToSprite("BarFill");
    public static Sprite Close => s_close ??= MakeClose();

    private static Sprite MakeCoin()
    {
        var p = new IconPainter(S, S);
        p.Circle(64, 68, 56, UiStyle.GoldDark);                 // rim shadow
        p.Circle(64, 62, 56, UiStyle.Gold);
        p.Ring(64, 62, 42, 6, UiStyle.GoldDark.WithAlpha(0.8f));
        // A stamped ink brush stroke: the game's mark.
        p.Line(50, 44, 78, 80, 12, UiStyle.GoldDark);
        p.Line(76, 44, 52, 80, 8, UiStyle.GoldDark.WithAlpha(0.7f));
        p.Circle(44, 38, 10, new Color(1, 1, 1, 0.55f));         // shine
        return p.ToSprite("Coin");
    }

    private static Sprite MakeVideo()
    {
        var p = new IconPainter(S, S);
        var white = Color.white;
        p.RoundRect(8, 30, 84, 68, 14, white);
        p.Polygon(new[] { new Vector2(88, 56), new Vector2(122, 36), new Vector2(122, 92), new Vector2(88, 72) }, white);
        // Play mark punched in the body colour of the button below: drawn as a dark translucent triangle.
        p.Polygon(new[] { new Vector2(38, 46), new Vector2(38, 82), new Vector2(66, 64) }, UiStyle.VideoDark);
        return p.ToSprite("Video");
    }

    private static Sprite MakeLock()
    {
        var p = new IconPainter(S, S);
        // Shackle: an upper half ring and two legs.
        p.Fill((x, y) => y > 56 ? 999 : MathF.Abs(Sdf.Circle(x, y, 64, 52, 28)) - 7, UiStyle.InkSoft);
        p.Line(36, 52, 36, 66, 14, UiStyle.InkSoft);
        p.Line(92, 52, 92, 66, 14, UiStyle.InkSoft);
        p.RoundRect(22, 60, 84, 60, 12, UiStyle.Ink);
        p.Circle(64, 84, 9, UiStyle.Gold);
        p.Line(64, 86, 64, 102, 7, UiStyle.Gold);
        return p.ToSprite("Lock");
    }

    private static Sprite MakeTick()
    {
        var p = new IconPainter(S, S);
        p.Circle(64, 64, 58, UiStyle.Affordable);
        p.Line(36, 66, 56, 86, 14, Color.white);
        p.Line(56, 86, 94, 44, 14, Color.white);
        return p.ToSprite("Tick");
    }

    private static Sprite MakeHeart()
    {
        var p = new IconPainter(S, S);
        float Heart(float x, float y)
        {
            float a = Sdf.Circle(x, y, 42, 46, 28);
            float b = Sdf.Circle(x, y, 86, 46, 28);
            float c = Sdf.ConvexPolygon(x, y, new[] { new Vector2(17, 58), new Vector2(111, 58), new Vector2(64, 112) });
            return MathF.Min(MathF.Min(a, b), c);
        }
        p.Fill(Heart, UiStyle.Health);
        p.Circle(38, 40, 9, new Color(1, 1, 1, 0.5f));
        return p.ToSprite("Heart");
    }

    private static Sprite MakeBadge()
    {
        var p = new IconPainter(64, 64);
        p.Circle(32, 32, 30, Color.white);
        p.Circle(32, 32, 24, UiStyle.Accent);
        return p.ToSprite("BadgeDot");
    }

    private static Sprite MakeClose()
    {
        var p = new IconPainter(S, S);
        p.Circle(64, 64, 58, UiStyle.Ink);
        p.Line(42, 42, 86, 86, 14, Color.white);
        p.Line(86, 42, 42, 86, 14, Color.white);
        return p.ToSprite("Close");
    }

    private static Sprite MakePanel()
    {
        const int size = 96, r = 30;
        var p = new IconPainter(size, size);
        p.RoundRect(4, 8, size - 8, size - 8, r, new Color(0, 0, 0, 0.18f));     // shadow below
        p.RoundRect(4, 2, size - 8, size - 8, r, UiStyle.Ink);
        p.RoundRect(9, 7, size - 18, size - 18, r - 5, UiStyle.Paper);
        return p.ToSprite("Panel", new Vector4(40, 40, 40, 40));
    }
}
