/*
 * Turns signed distances into pixels. The shape methods wrap a distance function from Sdf and pass
 * it to Fill, which samples it once per pixel and lets Blend lay the colour over what the buffer
 * holds. Call order is therefore layer order: later shapes cover earlier ones. Painting starts
 * from zero alpha, and ToSprite comes last.
 */
namespace Inkfoil.Game;

/// <summary>
/// Paints anti-aliased shapes into an RGBA buffer (row 0 at the top, y down) from signed distances,
/// one pixel of soft edge. Icons and panel backgrounds are made with it at start-up.
/// </summary>
public sealed class IconPainter
{
    private readonly Color32[] _px;
    public int Width { get; }
    public int Height { get; }

    public IconPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Color32[width * height];
    }

    public Color32 this[int x, int y] => _px[y * Width + x];

    /// <summary>Blends a shape given by its signed distance (negative inside, in pixels) over the picture.</summary>
    public IconPainter Fill(Func<float, float, float> distance, Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                // Coverage runs from 1 at half a pixel inside the edge to 0 at half a pixel
                // outside; a centre exactly on the edge (d = 0) gives 0.5.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(ref _px[y * Width + x], color, cover);
            }
        }
        return this;
    }

    /// <summary>
    /// Source-over on colours not multiplied by alpha. Dividing by the resulting alpha keeps the
    /// hue: white at half cover on an empty pixel stays white with alpha 0.5 rather than turning
    /// grey.
    /// </summary>
    private static void Blend(ref Color32 dst, Color src, float cover)
    {
        float sa = Math.Clamp(src.a * cover, 0f, 1f);
        float da = dst.a / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0f) return;
        float r = (src.r * sa + dst.r / 255f * da * (1 - sa)) / oa;
        float g = (src.g * sa + dst.g / 255f * da * (1 - sa)) / oa;
        float b = (src.b * sa + dst.b / 255f * da * (1 - sa)) / oa;
        dst = new Color(r, g, b, oa);
    }

    public IconPainter Circle(float cx, float cy, float r, Color c) => Fill((x, y) => Sdf.Circle(x, y, cx, cy, r), c);
    /// <summary>
    /// The band straddles r: radius 14 with thickness 8 paints radii 10 to 18.
    /// </summary>
    public IconPainter Ring(float cx, float cy, float r, float thickness, Color c) => Fill((x, y) => MathF.Abs(Sdf.Circle(x, y, cx, cy, r)) - thickness * 0.5f, c);
    public IconPainter RoundRect(float x0, float y0, float w, float h, float radius, Color c) => Fill((x, y) => Sdf.RoundRect(x, y, x0, y0, w, h, radius), c);
    /// <summary>
    /// Ends are round and reach half the thickness past both points.
    /// </summary>
    public IconPainter Line(float ax, float ay, float bx, float by, float thickness, Color c) => Fill((x, y) => Sdf.Segment(x, y, ax, ay, bx, by) - thickness * 0.5f, c);
    public IconPainter Polygon(Vector2[] convex, Color c) => Fill((x, y) => Sdf.ConvexPolygon(x, y, convex), c);

    /// <summary>
    /// The clone keeps later painting on this buffer from changing a sprite already made.
    /// </summary>
    public Sprite ToSprite(string name, Vector4 border = default) => Sprite.Create(name, Width, Height, (Color32[])_px.Clone(), border);
}

/// <summary>Signed distance functions in pixel space (negative inside).</summary>
public static class Sdf
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float RoundRect(float x, float y, float x0, float y0, float w, float h, float r)
    {
        float cx = x0 + w * 0.5f, cy = y0 + h * 0.5f;
        // Measures from a core rectangle shrunk by r, so r must not exceed half the shorter side.
        // With w = 100 and r = 22, a point on the left edge has qx = 50 - 28 = 22, and taking r
        // off gives 0.
        float qx = MathF.Abs(x - cx) - (w * 0.5f - r), qy = MathF.Abs(y - cy) - (h * 0.5f - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // The floor on the divisor avoids 0/0 when both ends coincide, which leaves the distance
        // to a point.
        float t = Math.Clamp((px * dx + py * dy) / MathF.Max(1e-6f, dx * dx + dy * dy), 0, 1);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>Distance to a convex polygon given in either winding.</summary>
    public static float ConvexPolygon(float x, float y, Vector2[] pts)
    {
        float area = 0;
        for (int i = 0; i < pts.Length; i++) { var a = pts[i]; var b = pts[(i + 1) % pts.Length]; area += a.X * b.Y - b.X * a.Y; }
        float sign = area >= 0 ? 1 : -1;
        float inside = float.MinValue, edge = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var e = b - a;
            // The points must be convex and neighbours distinct, as a zero-length edge has no
            // normal.
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
            // Outward normal for counter-clockwise (y down: clockwise) order; the sign fixes either.
            inside = MathF.Max(inside, -Vector2.Dot(new Vector2(x, y) - a, -n));
            edge = MathF.Min(edge, Segment(x, y, a.X, a.Y, b.X, b.Y));
        }
        // The largest distance along an outward normal is positive as soon as one edge has the
        // point outside.
        return inside > 0 ? edge : -edge;
    }
}
