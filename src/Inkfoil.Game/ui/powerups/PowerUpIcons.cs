/*
 * Paints power-up icons from distance functions and keeps the finished sprites in a cache shared
 * between threads. For and Get turn a name and colour into a cache key, and the first request for
 * a key runs Paint, which picks a design and layers its shapes on a fresh ShapePainter. Repeated
 * motifs such as swords, coins and hearts come from helpers that draw onto the painter they are
 * given. Within a design the order of calls is the stacking order, later shapes covering earlier
 * ones. Prepare goes through the same path ahead of time, so later requests find their icons
 * ready.
 */
namespace Inkfoil.Game;

/// <summary>
/// The ten power-up icons, painted in code: an ink-outlined symbol in the card's colour with a white
/// highlight, so each reads at HUD size. One sprite per icon name and colour, made on first use or ahead of it
/// by <see cref="Prepare"/> on the warm-up thread (painting the card pick's icons stopped its first frame for 0.1 s).
/// </summary>
public static class PowerUpIcons
{
    /// <summary>
    /// Side of the square canvas in pixels. The designs use absolute coordinates on this 160 grid,
    /// so changing the number alone would crop or shift them and not scale them.
    /// </summary>
    public const int Size = 160;

    /// <summary>
    /// Holds Lazy values because GetOrAdd may build an entry on two threads but stores one. Both
    /// callers then read the same Lazy, which paints once and makes the other wait. A paint that
    /// throws is remembered too, and throws again on each request for that key.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, uint), Lazy<Sprite>> s_cache = new();
    private static readonly Color Ink = Color.Hex("#2A2833");
    private static readonly Color White = Color.white;

    /// <summary>The icon of a power-up card.</summary>
    public static Sprite For(PowerUpData data) => Get(data.Sprite, data.Color, data.Type);

    /// <summary>The icon named <paramref name="sprite"/> (falling back on the type's own design) in <paramref name="color"/>.</summary>
    public static Sprite Get(string sprite, Color color, PowerUpTypes type)
    {
        // The plain lookup comes first so that a cached icon costs no new Lazy. The name decides
        // the design when DesignOf knows it; otherwise the type does, and an empty name is
        // replaced by one made from the type.
        var key = (sprite, Pack(color));
        if (!s_cache.TryGetValue(key, out var made))
            made = s_cache.GetOrAdd(key, new Lazy<Sprite>(() => Paint(DesignOf(sprite) ?? type, color).ToSprite(string.IsNullOrEmpty(sprite) ? "powerup_" + type : sprite)));
        return made.Value;
    }

    /// <summary>Paints every card's icon now (safe beside the game's thread; whoever asks first paints one).</summary>
    public static void Prepare(PowerUpDb db)
    {
        // Loops over a snapshot, so a change to the list during the slow painting does not break
        // the enumeration. Icons already cached return at once.
        foreach (var data in db.Data.ToArray()) For(data);
    }

    /// <summary>
    /// Packs the colour into one number for the key, red in the top byte: bytes 2A, 28, 33, FF
    /// become 0x2A2833FF. Colours that agree after rounding to bytes share an icon. A red of 128 or
    /// more sets the int's sign bit, and the cast to uint keeps the bits.
    /// </summary>
    private static uint Pack(Color c)
    {
        var c32 = (Color32)c;
        return (uint)(c32.r << 24 | c32.g << 16 | c32.b << 8 | c32.a);
    }

    /// <summary>
    /// Matches the exact name, case included. Null tells Get to use the card's type instead.
    /// </summary>
    private static PowerUpTypes? DesignOf(string sprite) => sprite switch
    {
        "powerup_healing" => PowerUpTypes.Healing,
        "powerup_damage" => PowerUpTypes.Damage,
        "powerup_grow" => PowerUpTypes.GrowWeapon,
        "powerup_gold" => PowerUpTypes.GoldDigger,
        "powerup_heartdrop" => PowerUpTypes.HeartDrop,
        "powerup_heartheal" => PowerUpTypes.HeartHeal,
        "powerup_pierce" => PowerUpTypes.PiercingDamage,
        "powerup_bighead" => PowerUpTypes.BigHead,
        "powerup_disarm" => PowerUpTypes.DisarmChance,
        "powerup_armor" => PowerUpTypes.Armor,
        _ => null,
    };

    /// <summary>
    /// Full outline width in pixels. Small parts take a fraction of it, so the ink does not swallow
    /// them.
    /// </summary>
    private const float Outline = 7f;

    /// <summary>
    /// Returns the painter and leaves making the sprite to Get. The shapes are distance functions,
    /// negative inside: Min joins two, Max keeps their overlap, and Abs(d) - w turns an edge into a
    /// band 2w wide. Larger y lies lower in the picture.
    /// </summary>
    internal static ShapePainter Paint(PowerUpTypes design, Color c)
    {
        var p = new ShapePainter(Size, Size);
        var light = Color.Lerp(c, White, 0.55f);
        var dark = Color.Lerp(c, Ink, 0.35f);
        switch (design)
        {
            case PowerUpTypes.Healing:
            {
                SDF box = (x, y) => Shapes.RoundRect(x, y, 28, 40, 104, 90, 18);
                // A band 10 wide around the rectangle's edge. It is drawn before the box, which
                // starts at y 40 and hides the lower part of the handle.
                SDF handle = (x, y) => MathF.Abs(Shapes.RoundRect(x, y, 58, 22, 44, 34, 12)) - 5f;
                p.Inked(handle, Ink, Outline * 0.5f);
                p.Fill(handle, dark);
                p.Inked(box, c, Outline);
                p.Fill((x, y) => Shapes.RoundRect(x, y, 36, 46, 88, 22, 10), light.WithAlpha(0.55f));
                // Two bars sharing the centre (80, 86), joined into one shape.
                SDF cross = (x, y) => MathF.Min(Shapes.RoundRect(x, y, 68, 56, 24, 60, 4), Shapes.RoundRect(x, y, 50, 74, 60, 24, 4));
                p.Fill(cross, White);
                break;
            }
            case PowerUpTypes.Damage:
            {
                Sword(p, c, light, new Vector2(44, 120), new Vector2(118, 40), 17f);
                Spark(p, new Vector2(122, 112), 16f, Color.Hex("#FFD23F"));
                Spark(p, new Vector2(36, 44), 11f, Color.Hex("#FFD23F"));
                break;
            }
            case PowerUpTypes.GrowWeapon:
            {
                // The blade is wider than on the damage icon, 22 against 17. The arrows run
                // roughly along it on either side, one towards the tip's end and one towards the
                // hilt's, to suggest stretching.
                Sword(p, c, light, new Vector2(50, 116), new Vector2(112, 46), 22f);
                Arrow(p, new Vector2(104, 130), new Vector2(140, 96), White);
                Arrow(p, new Vector2(56, 30), new Vector2(22, 62), White);
                break;
            }
            case PowerUpTypes.GoldDigger:
            {
                var gold = Color.Hex("#F4B933");
                // The centres are about 46 apart, less than either coin's diameter, so the second
                // overlaps the first. The back coin has a fixed gold and the front one carries the
                // card's colour.
                Coin(p, new Vector2(62, 98), 38, gold);
                Coin(p, new Vector2(100, 72), 42, c);
                Spark(p, new Vector2(132, 30), 13f, White);
                break;
            }
            case PowerUpTypes.HeartDrop:
            {
                Heart(p, new Vector2(80, 96), 46, c, light);
                Heart(p, new Vector2(36, 36), 17, Color.Lerp(c, White, 0.25f), light);
                Heart(p, new Vector2(124, 30), 13, Color.Lerp(c, White, 0.25f), light);
                Heart(p, new Vector2(134, 74), 10, Color.Lerp(c, White, 0.25f), light);
                break;
            }
            case PowerUpTypes.HeartHeal:
            {
                Heart(p, new Vector2(76, 84), 54, c, light);
                // Both bars centre on (120, 120), over the heart's lower right. Joining them
                // before inking gives one outline around the plus, with no lines where the bars
                // cross.
                SDF plus = (x, y) => MathF.Min(Shapes.RoundRect(x, y, 112, 96, 16, 48, 4), Shapes.RoundRect(x, y, 96, 112, 48, 16, 4));
                p.Inked(plus, Color.Hex("#3DAA5C"), Outline * 0.8f);
                break;
            }
            case PowerUpTypes.PiercingDamage:
            {
                SDF shield = (x, y) => Shapes.Shield(x, y, 80, 84, 50, 60);
                p.Inked(shield, Color.Hex("#A9B4C0"), Outline);
                // The same centre with both measures 14 smaller, which leaves a darker rim around
                // the face.
                p.Fill((x, y) => Shapes.Shield(x, y, 80, 84, 36, 46), Color.Hex("#D5DDE5"));
                // The arrow passes through: shaft, head and fletching over a split in the shield.
                SDF crack = (x, y) => Shapes.Segment(x, y, 66, 70, 96, 98) - 4f;
                p.Fill(crack, Ink);
                SDF shaft = (x, y) => Shapes.Segment(x, y, 18, 142, 130, 30) - 6f;
                p.Inked(shaft, c, Outline * 0.7f);
                SDF head = (x, y) => Shapes.Polygon(x, y, new Vector2(148, 12), new Vector2(112, 26), new Vector2(134, 48));
                p.Inked(head, c, Outline * 0.7f);
                SDF fletch = (x, y) => Shapes.Polygon(x, y, new Vector2(14, 146), new Vector2(22, 118), new Vector2(42, 138));
                p.Inked(fletch, light, Outline * 0.6f);
                break;
            }
            case PowerUpTypes.BigHead:
            {
                // Drawn first because the head, reaching down to y 122, has to cover the top of
                // the body at y 118.
                SDF body = (x, y) => Shapes.RoundRect(x, y, 64, 118, 32, 30, 12);
                p.Inked(body, dark, Outline * 0.8f);
                SDF head = (x, y) => Shapes.Circle(x, y, 80, 70, 52);
                p.Inked(head, c, Outline);
                p.Fill((x, y) => Shapes.Circle(x, y, 62, 50, 16), light.WithAlpha(0.6f));
                p.Fill((x, y) => Shapes.Circle(x, y, 62, 74, 9), Ink);
                p.Fill((x, y) => Shapes.Circle(x, y, 98, 74, 9), Ink);
                p.Fill((x, y) => Shapes.Circle(x, y, 65, 71, 3), White);
                p.Fill((x, y) => Shapes.Circle(x, y, 101, 71, 3), White);
                p.Fill((x, y) => Shapes.Segment(x, y, 70, 96, 90, 96) - 3.5f, Ink);
                break;
            }
            case PowerUpTypes.DisarmChance:
            {
                // A blade knocked spinning out of reach, with motion arcs behind it.
                Sword(p, c, light, new Vector2(96, 132), new Vector2(132, 34), 15f);
                // Each arc is a ring cut down by Clip to a part left of its centre. The inner one
                // is thinner and fainter, and the hand drawn afterwards lies over both.
                p.Fill((x, y) => Shapes.Clip(MathF.Abs(Shapes.Circle(x, y, 104, 86, 64)) - 4f, x, y, 0, 40, 62, 160), Ink);
                p.Fill((x, y) => Shapes.Clip(MathF.Abs(Shapes.Circle(x, y, 104, 86, 48)) - 3.5f, x, y, 0, 54, 72, 160), Ink.WithAlpha(0.6f));
                SDF hand = (x, y) => Shapes.RoundRect(x, y, 18, 104, 40, 36, 16);
                p.Inked(hand, Color.Hex("#F2C9A0"), Outline * 0.8f);
                break;
            }
            // Shares its body with default, so a type without a design of its own still gets an
            // icon, the shield.
            case PowerUpTypes.Armor:
            default:
            {
                SDF shield = (x, y) => Shapes.Shield(x, y, 80, 82, 58, 66);
                p.Inked(shield, c, Outline);
                p.Fill((x, y) => Shapes.Shield(x, y, 80, 82, 44, 52), light);
                // The overlap of the inner shield and an upright strip 18 wide around x 80, so the
                // band follows the shield's edge at both ends.
                SDF band = (x, y) => MathF.Max(Shapes.Shield(x, y, 80, 82, 44, 52), MathF.Abs(x - 80) - 9f);
                p.Fill(band, c);
                p.Fill((x, y) => Shapes.Circle(x, y, 80, 66, 13), dark);
                p.Fill((x, y) => Shapes.Circle(x, y, 77, 63, 4), White.WithAlpha(0.8f));
                break;
            }
        }
        return p;
    }

    /// <summary>
    /// Everything is measured along the line from hilt to tip, so a sword can lie at any angle; the
    /// two points must differ, or the direction has no value. The guard sits 8 from the hilt, the
    /// blade starts 4 further on, and the point is as long as the blade is wide. The handle runs 26
    /// the other way.
    /// </summary>
    private static void Sword(ShapePainter p, Color c, Color light, Vector2 hilt, Vector2 tip, float width)
    {
        var dir = Vector2.Normalize(tip - hilt);
        var side = new Vector2(-dir.Y, dir.X);
        var guard = hilt + dir * 8f;
        var bladeStart = guard + dir * 4f;
        var shoulder = tip - dir * width;
        SDF blade = (x, y) => Shapes.Polygon(x, y, bladeStart + side * width * 0.5f, shoulder + side * width * 0.5f, tip, shoulder - side * width * 0.5f, bladeStart - side * width * 0.5f);
        p.Inked(blade, Color.Hex("#E8EEF3"), Outline);
        // Covers the half of the blade on the negative side, giving it a shaded face along the
        // middle line.
        SDF edge = (x, y) => Shapes.Polygon(x, y, bladeStart, shoulder, tip, shoulder - side * width * 0.5f, bladeStart - side * width * 0.5f);
        p.Fill(edge, Color.Hex("#BFCBD6"));
        var handleEnd = hilt - dir * 26f;
        SDF handle = (x, y) => Shapes.Segment(x, y, hilt.X, hilt.Y, handleEnd.X, handleEnd.Y) - 7f;
        p.Inked(handle, Color.Lerp(c, Ink, 0.45f), Outline * 0.7f);
        var g0 = guard + side * width * 1.25f;
        var g1 = guard - side * width * 1.25f;
        // Drawn after blade and handle to cover their joint. It reaches 1.25 blade widths to each
        // side, 21.25 for a width of 17, plus the rounded ends.
        SDF cross = (x, y) => Shapes.Segment(x, y, g0.X, g0.Y, g1.X, g1.Y) - 7f;
        p.Inked(cross, c, Outline * 0.7f);
        SDF pommel = (x, y) => Shapes.Circle(x, y, handleEnd.X, handleEnd.Y, 9f);
        p.Inked(pommel, c, Outline * 0.7f);
        _ = light;
    }

    /// <summary>
    /// The inner corners lie at 0.38 of the outer radius, about 6 for a spark of 16; a smaller
    /// share would make the rays thinner.
    /// </summary>
    private static void Spark(ShapePainter p, Vector2 at, float r, Color c)
    {
        SDF star = (x, y) => Shapes.Star(x, y, at.X, at.Y, r, r * 0.38f);
        p.Inked(star, c, Outline * 0.5f);
    }

    /// <summary>
    /// The head takes the last 16 units and is 26 across, so the two points should be further apart
    /// than that for a shaft to show. Shaft and head are joined before inking, which keeps an ink
    /// line from crossing the neck.
    /// </summary>
    private static void Arrow(ShapePainter p, Vector2 from, Vector2 to, Color c)
    {
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(-dir.Y, dir.X);
        var neck = to - dir * 16f;
        SDF shaft = (x, y) => Shapes.Segment(x, y, from.X, from.Y, neck.X, neck.Y) - 5f;
        SDF head = (x, y) => Shapes.Polygon(x, y, to, neck + side * 13f, neck - side * 13f);
        SDF both = (x, y) => MathF.Min(shaft(x, y), head(x, y));
        p.Inked(both, c, Outline * 0.7f);
    }

    /// <summary>
    /// Apart from the outline and the ring's fixed width of 6, the details scale with the radius:
    /// for 38 the ring lies at 26.6 from the centre. The bar is centred on the coin, and the
    /// highlight sits up and to the left.
    /// </summary>
    private static void Coin(ShapePainter p, Vector2 at, float r, Color c)
    {
        var light = Color.Lerp(c, White, 0.5f);
        var dark = Color.Lerp(c, Ink, 0.3f);
        p.Inked((x, y) => Shapes.Circle(x, y, at.X, at.Y, r), c, Outline);
        p.Fill((x, y) => MathF.Abs(Shapes.Circle(x, y, at.X, at.Y, r * 0.7f)) - 3f, dark);
        p.Fill((x, y) => Shapes.RoundRect(x, y, at.X - r * 0.12f, at.Y - r * 0.38f, r * 0.24f, r * 0.76f, r * 0.1f), dark);
        p.Fill((x, y) => Shapes.Circle(x, y, at.X - r * 0.45f, at.Y - r * 0.45f, r * 0.14f), light);
    }

    private static void Heart(ShapePainter p, Vector2 at, float r, Color c, Color light)
    {
        SDF heart = (x, y) => Shapes.Heart(x, y, at.X, at.Y, r);
        // Hearts above radius 30 get the full 7 pixel outline and smaller ones 4.2, so the drops
        // of 10 to 17 keep visible colour inside the ink.
        p.Inked(heart, c, r > 30 ? Outline : Outline * 0.6f);
        p.Fill((x, y) => Shapes.Circle(x, y, at.X - r * 0.42f, at.Y - r * 0.3f, r * 0.16f), light.WithAlpha(0.85f));
    }
}
