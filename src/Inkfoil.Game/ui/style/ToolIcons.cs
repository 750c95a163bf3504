namespace Inkfoil.Game;

/// <summary>Icons of the settings switches and the recording finger, painted once per process.</summary>
public static class ToolIcons
{
    private const int S = 128;
    private static Sprite? s_soundOn, s_soundOff, s_vibrateOn, s_vibrateOff, s_pencilUp, s_pencilDown, s_handUp, s_handDown;

    public static Sprite SoundOn => s_soundOn ??= MakeSound(true);
    public static Sprite SoundOff => s_soundOff ??= MakeSound(false);
    public static Sprite VibrateOn => s_vibrateOn ??= MakeVibrate(true);
    public static Sprite VibrateOff => s_vibrateOff ??= MakeVibrate(false);

    /// <summary>The pencil, tip at the bottom-left corner.</summary>
    public static Sprite PencilUp => s_pencilUp ??= MakePencil(false);
    public static Sprite PencilDown => s_pencilDown ??= MakePencil(true);

    /// <summary>A pointing hand, fingertip near the top-left corner.</summary>
    public static Sprite HandUp => s_handUp ??= MakeHand(false);
    public static Sprite HandDown => s_handDown ??= MakeHand(true);

    private static readonly Color Off = UiStyle.CantAffordDark;

    private static Sprite MakeSound(bool on)
    {
        var p = new IconPainter(S, S);
        var ink = on ? UiStyle.Ink : Off;
        p.RoundRect(14, 46, 26, 36, 6, ink);
        p.Polygon(new[] { new Vector2(34, 48), new Vector2(66, 18), new Vector2(66, 110), new Vector2(34, 80) }, ink);
        if (on)
        {
            // Two sound waves to the right of the cone.
            p.Fill((x, y) => x < 74 ? 999 : MathF.Abs(Sdf.Circle(x, y, 66, 64, 22)) - 5, ink);
            p.Fill((x, y) => x < 78 ? 999 : MathF.Abs(Sdf.Circle(x, y, 66, 64, 42)) - 5, ink);
        }
        else
        {
            p.Line(82, 46, 114, 82, 11, UiStyle.Accent);
            p.Line(114, 46, 82, 82, 11, UiStyle.Accent);
        }
        return p.ToSprite(on ? "SoundOn" : "SoundOff");
    }

    private static Sprite MakeVibrate(bool on)
    {
        var p = new IconPainter(S, S);
        var ink = on ? UiStyle.Ink : Off;
        p.RoundRect(40, 14, 48, 100, 10, ink);
        p.RoundRect(47, 24, 34, 72, 4, UiStyle.Paper);
        p.Circle(64, 104, 4, UiStyle.Paper);
        if (on)
        {
            // Shake marks on both sides.
            p.Line(26, 44, 18, 56, 6, ink);
            p.Line(18, 56, 26, 68, 6, ink);
            p.Line(26, 68, 18, 80, 6, ink);
            p.Line(102, 44, 110, 56, 6, ink);
            p.Line(110, 56, 102, 68, 6, ink);
            p.Line(102, 68, 110, 80, 6, ink);
        }
        else
        {
            p.Line(20, 108, 108, 20, 11, UiStyle.Accent);
        }
        return p.ToSprite(on ? "VibrateOn" : "VibrateOff");
    }

    private static Sprite MakePencil(bool down)
    {
        const int size = 160;
        var p = new IconPainter(size, size);
        // The pencil lies along the diagonal from its tip (bottom-left) to its eraser (top-right), clear of the
        // edges so nothing bleeds across when the sprite is scaled.
        var tip = new Vector2(PencilTip, size - PencilTip);
        var dir = Vector2.Normalize(new Vector2(1, -1));
        var n = new Vector2(-dir.Y, dir.X);
        Vector2 At(float along, float side = 0f) => tip + dir * along + n * side;
        const float half = 13f;
        if (down) p.Circle(tip.X + 3, tip.Y - 3, 10, UiStyle.Ink.WithAlpha(0.8f));
        // Outline first, then the parts over it.
        p.Line(At(34).X, At(34).Y, At(160).X, At(160).Y, half * 2 + 8, UiStyle.Ink);
        p.Polygon(new[] { At(-2), At(38, -half - 4), At(38, half + 4) }, UiStyle.Ink);
        p.Polygon(new[] { At(2), At(36, -half), At(36, half) }, Color.Hex("#E9C895"));
        p.Polygon(new[] { At(2), At(13, -half * 0.33f), At(13, half * 0.33f) }, UiStyle.Ink);
        p.Line(At(38).X, At(38).Y, At(130).X, At(130).Y, half * 2, UiStyle.Gold);
        p.Line(At(38, half * 0.45f).X, At(38, half * 0.45f).Y, At(130, half * 0.45f).X, At(130, half * 0.45f).Y, 5, UiStyle.GoldDark);
        p.Line(At(132).X, At(132).Y, At(144).X, At(144).Y, half * 2, Color.Hex("#A9A9B2"));
        p.Line(At(148).X, At(148).Y, At(158).X, At(158).Y, half * 2 - 2, Color.Hex("#F08A9A"));
        return p.ToSprite(down ? "PencilDown" : "PencilUp");
    }

    /// <summary>Pixels from the pencil sprite's bottom-left corner to its point.</summary>
    public const float PencilTip = 16f;

    private static Sprite MakeHand(bool down)
    {
        const int size = 160;
        var p = new IconPainter(size, size);
        var skin = Color.Hex("#F5D3B3");
        if (down) p.Ring(30, 20, 16, 6, UiStyle.Accent.WithAlpha(0.9f));
        // Index finger pointing up, the fist below it, then the cuff.
        p.Line(30, 22, 30, 96, 34, UiStyle.Ink);
        p.RoundRect(12, 72, 112, 72, 30, UiStyle.Ink);
        p.Line(30, 22, 30, 96, 24, skin);
        p.RoundRect(17, 77, 102, 62, 26, skin);
        p.Line(56, 84, 56, 100, 5, UiStyle.InkSoft);
        p.Line(80, 84, 80, 100, 5, UiStyle.InkSoft);
        p.Line(104, 84, 104, 100, 5, UiStyle.InkSoft);
        p.RoundRect(34, 138, 78, 20, 6, UiStyle.Sky);
        return p.ToSprite(down ? "HandDown" : "HandUp");
    }
}
