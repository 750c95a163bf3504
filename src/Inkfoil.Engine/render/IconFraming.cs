namespace Inkfoil.Engine;

/// <summary>A camera placed to frame a template for an icon: an orthonormal basis at a position, with a perspective.</summary>
public readonly struct IconCamera
{
    public Vector3 position { get; init; }
    /// <summary>Unit view direction (toward the template).</summary>
    public Vector3 forward { get; init; }
    /// <summary>Unit screen right.</summary>
    public Vector3 right { get; init; }
    /// <summary>Unit screen up.</summary>
    public Vector3 up { get; init; }
    /// <summary>Vertical (and, for a square picture, horizontal) field of view in degrees.</summary>
    public float fieldOfView { get; init; }
    public float nearClip { get; init; }
    public float farClip { get; init; }

    /// <summary>The point the camera looks at, one unit ahead.</summary>
    public Vector3 target => position + forward;

    /// <summary>
    /// Picture coordinates of a world point in a square picture of <paramref name="size"/> pixels:
    /// x right and y down from the top-left corner, z the depth along <see cref="forward"/>.
    /// False when the point is behind the camera.
    /// </summary>
    public bool TryProject(Vector3 world, int size, out Vector3 pixel)
    {
        var q = world - position;
        float z = Vector3.Dot(q, forward);
        if (z <= 1e-5f) { pixel = default; return false; }
        float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float nx = Vector3.Dot(q, right) / (z * t);
        float ny = Vector3.Dot(q, up) / (z * t);
        pixel = new Vector3((nx * 0.5f + 0.5f) * size, (0.5f - ny * 0.5f) * size, z);
        return true;
    }
}

/// <summary>Finds what of a template an icon shows and where the camera must stand to frame it.</summary>
public static class IconFraming
{
    /// <summary>
    /// The enabled mesh renderers of a template's tree, skipping switched-off children (a hidden armour,
    /// an open wall). The root's own flag is ignored: prototypes are kept out of the scene.
    /// </summary>
    public static List<MeshRenderer> VisibleParts(GameObject root)
    {
        var list = new List<MeshRenderer>();
        Collect(root.transform, list, true);
        return list;
    }

    private static void Collect(Transform t, List<MeshRenderer> list, bool isRoot)
    {
        if (!isRoot && !t.gameObject.activeSelf) return;
        foreach (var c in t.gameObject.GetComponents<MeshRenderer>())
            if (c.enabled) list.Add(c);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), list, false);
    }

    /// <summary>Frames the parts tightly (by their vertices, not their boxes) for the view.</summary>
    public static IconCamera Fit(IReadOnlyList<MeshRenderer> parts, IconView view)
    {
        var points = new List<Vector3>(512);
        foreach (var mr in parts)
        {
            var m = mr.transform.localToWorldMatrix;
            foreach (var v in mr.mesh.vertices) points.Add(Vector3.Transform(v, m));
        }
        return Fit(points, view);
    }

    /// <summary>Frames a point cloud so its projection is centred and spans <see cref="IconView.fill"/> of the picture.</summary>
    public static IconCamera Fit(IReadOnlyList<Vector3> points, IconView view)
    {
        var (f, r, u) = Basis(view);
        float fov = Math.Clamp(view.fieldOfView, 1f, 120f);
        float tan = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * Math.Clamp(view.fill, 0.05f, 1f);

        if (points.Count == 0)
            return new IconCamera { position = -f * 3f, forward = f, right = r, up = u, fieldOfView = fov, nearClip = 0.05f, farClip = 10f };

        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) * 0.5f;

        // Distance that fits every point, then slide sideways so the projection is centred; the
        // slide changes the fit a little, so repeat a few times.
        float sx = 0f, sy = 0f, dist = 0f;
        for (int pass = 0; pass < 4; pass++)
        {
            dist = 0f;
            foreach (var p in points)
            {
                var q = p - centre;
                float x = MathF.Abs(Vector3.Dot(q, r) - sx), y = MathF.Abs(Vector3.Dot(q, u) - sy), z = Vector3.Dot(q, f);
                dist = MathF.Max(dist, MathF.Max(x, y) / tan - z);
            }
            dist = MathF.Max(dist, 1e-3f);
            float loX = float.MaxValue, hiX = float.MinValue, loY = float.MaxValue, hiY = float.MinValue;
            foreach (var p in points)
            {
                var q = p - centre;
                float depth = dist + Vector3.Dot(q, f);
                if (depth <= 1e-5f) continue;
                float px = (Vector3.Dot(q, r) - sx) / depth, py = (Vector3.Dot(q, u) - sy) / depth;
                loX = MathF.Min(loX, px); hiX = MathF.Max(hiX, px);
                loY = MathF.Min(loY, py); hiY = MathF.Max(hiY, py);
            }
            if (loX > hiX) break;
            sx += (loX + hiX) * 0.5f * dist;
            sy += (loY + hiY) * 0.5f * dist;
        }

        float zMin = float.MaxValue, zMax = float.MinValue;
        foreach (var p in points)
        {
            float z = Vector3.Dot(p - centre, f);
            zMin = MathF.Min(zMin, z);
            zMax = MathF.Max(zMax, z);
        }
        float near = MathF.Max(0.01f, (dist + zMin) * 0.5f);
        return new IconCamera
        {
            position = centre + r * sx + u * sy - f * dist,
            forward = f,
            right = r,
            up = u,
            fieldOfView = fov,
            nearClip = near,
            farClip = dist + zMax + 1f + near,
        };
    }

    /// <summary>Forward, right and up of the view (left-handed: right = up × forward).</summary>
    public static (Vector3 forward, Vector3 right, Vector3 up) Basis(IconView view)
    {
        var toCamera = view.direction.LengthSquared() > 1e-12f ? Vector3.Normalize(view.direction) : -Vector3.UnitZ;
        var f = -toCamera;
        var up = view.up.LengthSquared() > 1e-12f ? Vector3.Normalize(view.up) : Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(up, f)) > 0.999f) up = MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        if (view.roll != 0f)
        {
            // Turning the camera one way turns the picture the other.
            var q = Quaternion.CreateFromAxisAngle(f, -view.roll * MathUtil.Deg2Rad);
            r = Vector3.Normalize(Vector3.Transform(r, q));
            u = Vector3.Normalize(Vector3.Transform(u, q));
        }
        return (f, r, u);
    }
}

/// <summary>Pixel work shared by the icon renderers: smoothing a supersampled picture and outlining a silhouette.</summary>
public static class IconPixels
{
    /// <summary>
    /// Halves a picture (row-major, w × h even) by averaging 2 × 2 blocks weighted by alpha, so edges
    /// against a clear background do not pick up the background's colour.
    /// </summary>
    public static Color32[] Downsample2x(ReadOnlySpan<Color32> src, int w, int h)
    {
        int ow = w / 2, oh = h / 2;
        var dst = new Color32[ow * oh];
        for (int y = 0; y < oh; y++)
        for (int x = 0; x < ow; x++)
        {
            int r = 0, g = 0, b = 0, a = 0;
            for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
            {
                var c = src[(y * 2 + dy) * w + x * 2 + dx];
                r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
            }
            dst[y * ow + x] = a == 0
                ? default
                : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)((a + 2) / 4));
        }
        return dst;
    }

    /// <summary>Puts a solid band of <paramref name="color"/> <paramref name="width"/> pixels wide behind the silhouette.</summary>
    public static void AddOutline(Color32[] pixels, int w, int h, float width, Color color)
    {
        if (width <= 0f || pixels.Length != w * h) return;
        int rad = (int)MathF.Ceiling(width + 1f);
        var alpha = new byte[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) alpha[i] = pixels[i].a;

        // A square dilation first: pixels it leaves at zero are too far from the silhouette to need the disc.
        var rows = new byte[alpha.Length];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            byte m = 0;
            for (int xx = Math.Max(0, x - rad), end = Math.Min(w - 1, x + rad); xx <= end; xx++) m = Math.Max(m, alpha[y * w + xx]);
            rows[y * w + x] = m;
        }

        // The disc, with a soft rim one pixel wide.
        var kernel = new List<(int dx, int dy, float weight)>();
        for (int dy = -rad; dy <= rad; dy++)
        for (int dx = -rad; dx <= rad; dx++)
        {
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float weight = d <= width ? 1f : 1f - (d - width);
            if (weight > 0f) kernel.Add((dx, dy, weight));
        }
        // Nearest first, so a pixel next to the silhouette stops after a few looks.
        kernel.Sort((p, q) => (p.dx * p.dx + p.dy * p.dy).CompareTo(q.dx * q.dx + q.dy * q.dy));

        Color32 ink = color;
        float inkAlpha = ink.a / 255f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = y * w + x;
            if (alpha[i] == 255 || !NearSilhouette(rows, w, h, x, y, rad)) continue;
            float best = 0f;
            foreach (var (dx, dy, weight) in kernel)
            {
                int xx = x + dx, yy = y + dy;
                if ((uint)xx >= (uint)w || (uint)yy >= (uint)h) continue;
                best = MathF.Max(best, alpha[yy * w + xx] * weight);
                if (best >= 255f) break;
            }
            if (best <= 0f) continue;
            pixels[i] = Over(pixels[i], ink, best / 255f * inkAlpha);
        }
    }

    private static bool NearSilhouette(byte[] rows, int w, int h, int x, int y, int rad)
    {
        for (int yy = Math.Max(0, y - rad), end = Math.Min(h - 1, y + rad); yy <= end; yy++)
            if (rows[yy * w + x] != 0) return true;
        return false;
    }

    // The icon pixel composited over an outline pixel of the given coverage.
    private static Color32 Over(Color32 top, Color32 ink, float inkAlpha)
    {
        float ta = top.a / 255f;
        float a = ta + inkAlpha * (1f - ta);
        if (a <= 0f) return default;
        float Mix(byte t, byte b) => (t * ta + b * inkAlpha * (1f - ta)) / a;
        return new Color32((byte)MathF.Round(Mix(top.r, ink.r)), (byte)MathF.Round(Mix(top.g, ink.g)), (byte)MathF.Round(Mix(top.b, ink.b)), (byte)MathF.Round(a * 255f));
    }

    /// <summary>Fills a whole picture with one colour.</summary>
    public static Color32[] Filled(int w, int h, Color color)
    {
        var px = new Color32[w * h];
        Array.Fill(px, (Color32)color);
        return px;
    }
}
