using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Inkfoil.Desktop;

/// <summary>The window's icon: an ink drop with a foil across it, drawn at start-up (no image file to lose).</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static Image Build()
    {
        var img = GenImageColor(Size, Size, new RColor(0, 0, 0, 0));
        var ink = new RColor(34, 30, 48, 255);
        var paper = new RColor(250, 244, 228, 255);
        var gold = new RColor(244, 196, 72, 255);
        ImageDrawCircle(ref img, 32, 34, 28, ink);
        ImageDrawCircle(ref img, 32, 34, 24, new RColor(58, 92, 190, 255));
        // The blade runs from bottom left to top right, with a guard and a pommel.
        ImageDrawLineEx(ref img, new Vector2(18, 48), new Vector2(50, 14), 6, paper);
        ImageDrawLineEx(ref img, new Vector2(13, 41), new Vector2(25, 53), 5, gold);
        ImageDrawCircle(ref img, 14, 52, 4, gold);
        ImageDrawCircle(ref img, 50, 14, 3, paper);
        return img;
    }

    public static void Apply()
    {
        var img = Build();
        SetWindowIcon(img);
        UnloadImage(img);
    }
}
