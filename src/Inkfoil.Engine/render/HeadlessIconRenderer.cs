namespace Inkfoil.Engine;

/// <summary>The light every icon is drawn with, fixed to the camera so all icons are lit alike whatever the scene.</summary>
public static class IconLighting
{
    public static readonly Color LightColor = new(1f * 0.72f, 0.97f * 0.72f, 0.92f * 0.72f, 1f);
    public static readonly Color AmbientSky = new(0.52f, 0.55f, 0.62f, 1f);
    public static readonly Color AmbientGround = new(0.32f, 0.3f, 0.3f, 1f);
    public const float RimStrength = 0.2f;

    /// <summary>Direction the light travels: from above the camera's left shoulder toward the template.</summary>
    public static Vector3 Direction(in IconCamera cam) => Vector3.Normalize(cam.forward * 0.55f - cam.up * 0.75f + cam.right * 0.35f);

    /// <summary>The lit colour of a surface with unit normal <paramref name="n"/> facing the camera (the shader's formula).</summary>
    public static Color Shade(Color baseColor, Color emission, bool unlit, Vector3 n, Vector3 toLight, Vector3 toEye)
    {
        if (unlit) return new Color(baseColor.r + emission.r, baseColor.g + emission.g, baseColor.b + emission.b, baseColor.a);
        float wrap = MathF.Max((Vector3.Dot(n, toLight) + 0.35f) / 1.35f, 0f);
        float k = n.Y * 0.5f + 0.5f;
        var amb = Color.Lerp(AmbientGround, AmbientSky, k);
        float rim = MathF.Pow(1f - MathF.Max(Vector3.Dot(n, toEye), 0f), 3f) * RimStrength;
        float Ch(float b, float a, float l, float e) => b * (a + l * wrap) + rim * 0.75f + e;
        return new Color(
            Ch(baseColor.r, amb.r, LightColor.r, emission.r),
            Ch(baseColor.g, amb.g, LightColor.g, emission.g),
            Ch(baseColor.b, amb.b, LightColor.b, emission.b),
            baseColor.a);
    }
}

/// <summary>
/// Icons without a graphics device (tests, headless runs): a small software rasteriser draws the template's
/// parts flat-shaded from the same framing and light the desktop uses, so a headless icon shows the real
/// silhouette and colours. A template with nothing to draw gives a clear picture.
/// </summary>
public sealed class HeadlessIconRenderer : IIconRenderer
{
    public static HeadlessIconRenderer Instance { get; } = new();

    /// <summary>Pictures rendered so far (for tests that check each template is drawn once).</summary>
    public int RenderCount { get; private set; }

    public Sprite Render(Prefab template, IconView view)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(view);
        RenderCount++;
        int size = Math.Clamp(view.size, 1, 4096);
        var parts = IconFraming.VisibleParts(template.Prototype);
        var cam = IconFraming.Fit(parts, view);
        var pixels = Rasterise(parts, cam, size, view.background);
        IconPixels.AddOutline(pixels, size, size, view.outline, view.outlineColor);
        return Sprite.Create("Icon_" + template.Name, size, size, pixels);
    }

    /// <summary>Draws the parts into a size × size picture (row 0 at the top) over <paramref name="background"/>.</summary>
    public static Color32[] Rasterise(IReadOnlyList<MeshRenderer> parts, in IconCamera cam, int size, Color background)
    {
        var pixels = IconPixels.Filled(size, size, background);
        var depth = new float[size * size]; // 1/z, 0 = nothing yet
        var toLight = -IconLighting.Direction(cam);
        Span<Vector3> s = stackalloc Vector3[3];
        Span<Vector3> w = stackalloc Vector3[3];
        foreach (var mr in parts)
        {
            var mesh = mr.mesh;
            var mat = mr.sharedMaterial;
            var baseColor = mat?.color ?? Color.white;
            var emission = mat?.emission ?? Color.black;
            bool unlit = mat?.unlit ?? false;
            var m = mr.transform.localToWorldMatrix;
            var verts = mesh.vertices;
            var tris = mesh.triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                bool ok = true;
                for (int k = 0; k < 3; k++)
                {
                    w[k] = Vector3.Transform(verts[tris[t + k]], m);
                    if (!cam.TryProject(w[k], size, out s[k]) || s[k].Z < cam.nearClip) { ok = false; break; }
                }
                if (!ok) continue;
                var n = Vector3.Cross(w[1] - w[0], w[2] - w[0]);
                if (n.LengthSquared() < 1e-20f) continue;
                n = Vector3.Normalize(n);
                var centre = (w[0] + w[1] + w[2]) / 3f;
                var toEye = Vector3.Normalize(cam.position - centre);
                if (Vector3.Dot(n, toEye) < 0f) n = -n; // two-sided, like the shader
                Color32 c = IconLighting.Shade(baseColor, emission, unlit, n, toLight, toEye);
                Fill(pixels, depth, size, s[0], s[1], s[2], c);
            }
        }
        return pixels;
    }

    private static void Fill(Color32[] pixels, float[] depth, int size, Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-8f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float ia = 1f / a.Z, ib = 1f / b.Z, ic = 1f / c.Z;
        float alpha = color.a / 255f;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float w0 = Edge(b, c, px, py) / area, w1 = Edge(c, a, px, py) / area, w2 = Edge(a, b, px, py) / area;
            if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
            float inv = w0 * ia + w1 * ib + w2 * ic;
            int i = y * size + x;
            if (inv <= depth[i]) continue;
            if (alpha >= 0.999f)
            {
                depth[i] = inv;
                pixels[i] = color;
            }
            else
            {
                // See-through parts blend without hiding what is drawn later behind them.
                var d = pixels[i];
                float da = d.a / 255f, oa = alpha + da * (1f - alpha);
                byte Mix(byte s, byte t) => (byte)MathF.Round((s * alpha + t * da * (1f - alpha)) / MathF.Max(oa, 1e-6f));
                pixels[i] = new Color32(Mix(color.r, d.r), Mix(color.g, d.g), Mix(color.b, d.b), (byte)MathF.Round(oa * 255f));
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
