namespace Inkfoil.Game;

/// <summary>A signed distance in pixels, negative inside the shape.</summary>
internal delegate float SDF(float x, float y);

/// <summary>
/// Paints anti-aliased shapes given by signed distances into an RGBA buffer (row 0 at the top, y down),
/// with one pixel of soft edge.
/// </summary>
internal sealed class ShapePainter
{
    private readonly Color32[] _px;
    public int Width { get; }
    public int Height { get; }

    public ShapePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Color32[width * height];
    }

    public Color32 this[int x, int y] => _px[y * Width + x];

    public void Fill(SDF shape, Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - shape(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover > 0f) Blend(ref _px[y * Width + x], color, cover);
            }
        }
    }

    /// <summary>The shape in <paramref name="color"/> over an ink rim <paramref name="outline"/> pixels wide.</summary>
    public void Inked(SDF shape, Color color, float outline)
    {
        Fill((x, y) => shape(x, y) - outline, InkColor);
        Fill(shape, color);
    }

    public static readonly Color InkColor = Color.Hex("#2A2833");

    private static void Blend(ref Color32 dst, Color src, float cover)
    {
        float sa = Math.Clamp(src.a * cover, 0f, 1f);
        float da = dst.a / 255f;
        float oa = sa + da * (1f - sa);
        if (oa <= 0f) return;
        float r = (src.r * sa + dst.r / 255f * da * (1f - sa)) / oa;
        float g = (src.g * sa + dst.g / 255f * da * (1f - sa)) / oa;
        float b = (src.b * sa + dst.b / 255f * da * (1f - sa)) / oa;
        dst = (Color32)new Color(r, g, b, oa);
    }

    public Sprite ToSprite(string name) => Sprite.Create(name, Width, Height, (Color32[])_px.Clone());
}

/// <summary>Signed distance functions in pixel space (y down, negative inside).</summary>
internal static class Shapes
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float RoundRect(float x, float y, float x0, float y0, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        float qx = MathF.Abs(x - (x0 + w * 0.5f)) - (w * 0.5f - r);
        float qy = MathF.Abs(y - (y0 + h * 0.5f)) - (h * 0.5f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / MathF.Max(1e-6f, dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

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
