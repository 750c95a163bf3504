namespace Inkfoil.Game;

/// <summary>A signed distance in pixels, negative inside the shape.</summary>
internal delegate float SDF(float x, float y);

/// <summary>
/// Paints anti-aliased shapes given by signed distances into an RGBA buffer (row 0 at the top, y down),
/// with one pixel of soft edge.
/// </summary>
internal sealed class ShapePainter
{
    // The style kit's painter does the blending; this adds the inked look of the power-up cards.
    private readonly IconPainter _paint;
    public int Width => _paint.Width;
    public int Height => _paint.Height;

    public ShapePainter(int width, int height) => _paint = new IconPainter(width, height);

    public Color32 this[int x, int y] => _paint[x, y];

    public void Fill(SDF shape, Color color) => _paint.Fill((x, y) => shape(x, y), color);

    /// <summary>The shape in <paramref name="color"/> over an ink rim <paramref name="outline"/> pixels wide.</summary>
    public void Inked(SDF shape, Color color, float outline)
    {
        Fill((x, y) => shape(x, y) - outline, InkColor);
        Fill(shape, color);
    }

    public static readonly Color InkColor = Color.Hex("#2A2833");

    public Sprite ToSprite(string name) => _paint.ToSprite(name);
}

/// <summary>Signed distance functions in pixel space (y down, negative inside).</summary>
internal static class Shapes
{
    public static float Circle(float x, float y, float cx, float cy, float r) => Sdf.Circle(x, y, cx, cy, r);

    public static float RoundRect(float x, float y, float x0, float y0, float w, float h, float r) =>
        Sdf.RoundRect(x, y, x0, y0, w, h, MathF.Min(r, MathF.Min(w, h) * 0.5f));

    public static float Segment(float x, float y, float ax, float ay, float bx, float by) => Sdf.Segment(x, y, ax, ay, bx, by);

    /// <summary>Exact distance to a convex polygon given in either winding.</summary>
    public static float Polygon(float x, float y, params Vector2[] pts)
    {
        float area = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area >= 0 ? 1f : -1f;
        bool inside = true;
        float nearest = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            float cross = (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
            if (cross * sign < 0) inside = false;
            nearest = MathF.Min(nearest, Segment(x, y, a.X, a.Y, b.X, b.Y));
        }
        return inside ? -nearest : nearest;
    }

    /// <summary>A heart centred at (cx, cy), about 2r wide: two lobes over a point.</summary>
    public static float Heart(float x, float y, float cx, float cy, float r)
    {
        float lobes = MathF.Min(Circle(x, y, cx - 0.5f * r, cy - 0.25f * r, 0.55f * r), Circle(x, y, cx + 0.5f * r, cy - 0.25f * r, 0.55f * r));
        float point = Polygon(x, y, new Vector2(cx - 1.03f * r, cy - 0.1f * r), new Vector2(cx + 1.03f * r, cy - 0.1f * r), new Vector2(cx, cy + 0.98f * r));
        float middle = Circle(x, y, cx, cy, 0.42f * r);
        return MathF.Min(MathF.Min(lobes, point), middle);
    }

    /// <summary>A shield hw wide each side of cx and hh tall each side of cy, flat-topped and pointed below.</summary>
    public static float Shield(float x, float y, float cx, float cy, float hw, float hh)
    {
        float top = RoundRect(x, y, cx - hw, cy - hh, 2f * hw, hh + 2f, hw * 0.28f);
        float bottom = Polygon(x, y, new Vector2(cx - hw, cy - hw * 0.3f), new Vector2(cx + hw, cy - hw * 0.3f), new Vector2(cx + hw * 0.8f, cy + hh * 0.45f),
            new Vector2(cx, cy + hh), new Vector2(cx - hw * 0.8f, cy + hh * 0.45f));
        return MathF.Min(top, bottom);
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static float Star(float x, float y, float cx, float cy, float r, float inner)
    {
        float a = Polygon(x, y, new Vector2(cx, cy - r), new Vector2(cx + inner, cy), new Vector2(cx, cy + r), new Vector2(cx - inner, cy));
        float b = Polygon(x, y, new Vector2(cx - r, cy), new Vector2(cx, cy - inner), new Vector2(cx + r, cy), new Vector2(cx, cy + inner));
        return MathF.Min(a, b);
    }

    /// <summary>Keeps only the part of a shape inside a box (for arcs drawn as clipped rings).</summary>
    public static float Clip(float d, float x, float y, float x0, float y0, float x1, float y1) =>
        MathF.Max(d, MathF.Max(MathF.Max(x0 - x, x - x1), MathF.Max(y0 - y, y - y1)));
}
