namespace Inkfoil.Engine.Tests.Render;

/// <summary>Icons from templates: the cache renders once, the headless renderer draws the real silhouette, framing fits.</summary>
public class IconTests
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// Makes a new sprite on each call, so getting the same sprite twice can only come from the
    /// cache, and Calls shows what reached the renderer and in which order.
    /// </summary>
    private sealed class CountingRenderer : IIconRenderer
    {
        public readonly List<(string name, IconView view)> Calls = new();

        public Sprite Render(Prefab template, IconView view)
        {
            Calls.Add((template.Name, view));
            return Sprite.Create("x", view.size, view.size, new Color32[view.size * view.size]);
        }
    }

    /// <summary>
    /// The scale is nullable because Vector3.One is not a constant and cannot be a default
    /// argument; null means unscaled.
    /// </summary>
    private static Prefab Box(string name, Color color, Vector3? scale = null) => new(name, root =>
    {
        var mr = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Body", root.transform, color);
        mr.transform.localScale = scale ?? Vector3.One;
    });

    [Fact]
    public void The_cache_renders_each_template_and_view_once_and_hands_back_the_same_sprite()
    {
        var renderer = new CountingRenderer();
        var cache = new IconCache(renderer);
        var a = Box("A", Color.red);
        var b = Box("B", Color.blue);

        var first = cache.Get(a);
        Assert.Same(first, cache.Get(a));
        Assert.Same(first, cache.Get(a, new IconView()));   // an equal view is the same view
        cache.Get(b);
        // The view is part of the key, so another size of the same template is a separate entry.
        var big = cache.Get(a, IconView.Default with { size = 64 });
        Assert.NotSame(first, big);
        // Both default views are held by now, so prewarming must add no call: the record stays A,
        // B and the larger A.
        cache.Prewarm(new[] { a, b });

        Assert.Equal(new[] { "A", "B", "A" }, renderer.Calls.Select(c => c.name));
        Assert.Equal(3, cache.Count);
        Assert.True(cache.Contains(a));
        Assert.False(cache.Contains(b, IconView.Default with { size = 64 }));
        Assert.Equal("Icon_A", first.name);
    }

    [Fact]
    public void The_shared_cache_keeps_its_icons_across_engine_resets_and_tells_same_named_templates_apart()
    {
        var renderer = new CountingRenderer();
        IconCache.DefaultRenderer = renderer;
        try
        {
            var a = Box("A", Color.red);
            var first = IconCache.Shared.Get(a);
            // Constructed only for its effect on the engine's static state, which the shared cache
            // has to outlive.
            _ = new EngineHost();
            Assert.Same(first, IconCache.Shared.Get(a));
            Assert.Single(renderer.Calls);

            // Same name but another Prefab object: a cache keyed by name would hand back the red
            // icon.
            var otherA = Box("A", Color.green);
            Assert.NotSame(first, IconCache.Shared.Get(otherA));
            Assert.Equal(2, renderer.Calls.Count);
        }
        finally
        {
            // Null brings the headless renderer back. It is in a finally because the property is
            // static, and a failed assert would otherwise leave the counting renderer to later
            // tests.
            IconCache.DefaultRenderer = null;
        }
        Assert.IsType<HeadlessIconRenderer>(IconCache.DefaultRenderer);
        Assert.Equal(0, IconCache.Shared.Count); // a new renderer starts a new cache
    }

    /// <summary>
    /// Covers a single pixel and a size that is not a power of two.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(300)]
    public void The_headless_renderer_returns_a_pixel_sprite_of_the_asked_size(int size)
    {
        var sprite = new HeadlessIconRenderer().Render(Box("A", Color.red), IconView.Default with { size = size });
        Assert.Equal(size, sprite.width);
        Assert.Equal(size, sprite.height);
        Assert.NotNull(sprite.pixels);
        Assert.Equal(size * size, sprite.pixels!.Length);
        Assert.Equal(0u, sprite.textureId);
    }

    [Fact]
    public void A_headless_icon_shows_the_template_centred_in_its_colour_on_a_clear_background()
    {
        var sprite = new HeadlessIconRenderer().Render(Box("Red", new Color(0.9f, 0.1f, 0.1f, 1f)), IconView.Default with { size = 64 });
        var px = sprite.pixels!;
        var centre = px[32 * 64 + 32];
        Assert.Equal(255, centre.a);
        // Channels are compared with each other, so the result does not hang on how brightly the
        // face is lit.
        Assert.True(centre.r > 2 * centre.g && centre.r > 2 * centre.b, $"centre {centre.r},{centre.g},{centre.b} is not red");
        Assert.Equal(0, px[0].a);
        Assert.Equal(0, px[63].a);
        Assert.Equal(0, px[63 * 64].a);

        // The fill share is honoured: the silhouette spans about 84 % of the picture, centred.
        var (x0, x1, y0, y1) = Extent(px, 64);
        // 0.84 × 64 is 53.76, give or take 3 pixels. The + 1 is there because both ends of the
        // extent are inside the shape.
        Assert.InRange(Math.Max(x1 - x0 + 1, y1 - y0 + 1), 64 * 0.84f - 3, 64 * 0.84f + 3);
        // The middle of columns 0 to 63 is 31.5.
        Assert.InRange((x0 + x1) / 2f, 30f, 33f);
        Assert.InRange((y0 + y1) / 2f, 30f, 33f);
    }

    [Fact]
    public void Switched_off_children_are_left_out_and_a_template_with_nothing_to_draw_is_clear()
    {
        var withHidden = new Prefab("Hidden", root =>
        {
            MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Shown", root.transform, Color.red);
            // Two ways of being switched off: this part's object is inactive, while the next one
            // has only its renderer disabled. At x = 5 this one would also push the framing aside
            // if it were counted.
            var hidden = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "Armour", root.transform, Color.blue);
            hidden.transform.localPosition = new Vector3(5f, 0f, 0f);
            hidden.gameObject.SetActive(false);
            var off = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "Off", root.transform, Color.green);
            off.enabled = false;
        });
        var parts = IconFraming.VisibleParts(withHidden.Prototype);
        Assert.Equal(new[] { "Shown" }, parts.Select(p => p.name));

        // With no parts there are no points to frame, yet a picture must still come back.
        var empty = new HeadlessIconRenderer().Render(new Prefab("Empty", _ => { }), IconView.Default with { size = 32 });
        Assert.All(empty.pixels!, p => Assert.Equal(0, p.a));
    }

    [Fact]
    public void An_outline_rings_the_silhouette_in_its_colour()
    {
        // Looking along z shows the cube face on, so its left edge is upright and the pixels
        // beside it on the middle row belong to the outline.
        var view = IconView.Default with { size = 64, outline = 3f, outlineColor = new Color(0f, 0f, 1f, 1f), direction = -Vector3.UnitZ };
        var px = new HeadlessIconRenderer().Render(Box("Red", Color.red), view).pixels!;
        // Red above 128 picks out the body without its blue ring, so x0 is the body's first
        // column. Two pixels further left is inside the 3 pixel ring; six is beyond it and must be
        // clear.
        var (x0, _, _, _) = Extent(px, 64, p => p.r > 128);
        var ring = px[32 * 64 + x0 - 2];
        Assert.True(ring.b > 200 && ring.r < 60 && ring.a > 200, $"ring pixel {ring.r},{ring.g},{ring.b},{ring.a}");
        Assert.Equal(0, px[32 * 64 + x0 - 6].a);
    }

    /// <summary>
    /// The last row looks straight along y, where a y-up vector is parallel to the view and cannot
    /// tell which way is up in the picture.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.42f, 0.32f, -1f)]
    [InlineData(-1f, 0.45f, -0.15f)]
    [InlineData(0f, 1f, 0f)]
    public void Framing_fits_a_long_bar_centred_whatever_the_view(float dx, float dy, float dz)
    {
        var points = new List<Vector3>();
        // Numerics transforms row vectors, so the factors apply from left to right: stretch, tilt,
        // then move. The move takes the bar off the origin, so framing has to find its centre.
        var bar = Matrix4x4.CreateScale(0.2f, 3f, 0.4f) * Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(4f, -2f, 7f);
        foreach (var v in Mesh.Primitive(PrimitiveMesh.Cube).vertices) points.Add(Vector3.Transform(v, bar));
        var view = IconView.Default with { direction = new Vector3(dx, dy, dz) };
        var cam = IconFraming.Fit(points, view);

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            // Projected onto a picture 100 wide, so the pixel numbers below read as percentages.
            Assert.True(cam.TryProject(p, 100, out var s), "a point fell behind the camera");
            Assert.True(s.Z > cam.nearClip && s.Z < cam.farClip, "a point is outside the clip range");
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        // Only the longer side has to fill the 84 % share; the shorter one follows from the shape.
        float span = MathF.Max(maxX - minX, maxY - minY);
        Assert.InRange(span, 84f - 1.5f, 84f + 0.5f);
        Assert.InRange((minX + maxX) / 2f, 49f, 51f);
        Assert.InRange((minY + maxY) / 2f, 49f, 51f);
    }

    [Fact]
    public void Roll_turns_the_picture_counter_clockwise()
    {
        // A point straight up from the centre, turned 90° counter-clockwise, lands left of the centre.
        var points = new[] { new Vector3(0, -1, 0), new Vector3(0, 1, 0), new Vector3(-0.1f, 0, 0), new Vector3(0.1f, 0, 0) };
        var cam = IconFraming.Fit(points, IconView.Default with { direction = -Vector3.UnitZ, roll = 90f });
        Assert.True(cam.TryProject(new Vector3(0, 1, 0), 100, out var top));
        // The points are 2 high and 0.2 wide. Once turned, the long side fills 84 of 100 across,
        // which leaves the former top about 8 from the left edge, at mid height.
        Assert.True(top.X < 20f && MathF.Abs(top.Y - 50f) < 2f, $"top landed at {top.X},{top.Y}");
    }

    [Fact]
    public void Halving_a_picture_weighs_colours_by_their_cover_so_edges_keep_their_colour()
    {
        // Four wide and two high: indices 0, 1, 4 and 5 form the left block, and 2, 3, 6 and 7 the
        // right one. Each block becomes one pixel.
        var src = new Color32[4 * 2];
        src[0] = new Color32(200, 40, 40, 255); // one opaque red among three clear pixels
        src[2] = new Color32(10, 200, 10, 255);
        src[3] = new Color32(10, 200, 10, 255);
        src[6] = new Color32(10, 200, 10, 255);
        src[7] = new Color32(10, 200, 10, 255);
        var dst = IconPixels.Downsample2x(src, 4, 2);
        Assert.Equal(2, dst.Length);
        // Cover averages to 255 / 4, rounded to 64. The clear pixels weigh nothing in the colour,
        // so red stays 200; a plain average would darken it to 50.
        Assert.Equal(new Color32(200, 40, 40, 64), dst[0]);
        Assert.Equal(new Color32(10, 200, 10, 255), dst[1]);
    }

    /// <summary>
    /// Finds the bounds of the matching pixels, both ends included; by default those more than half
    /// opaque. The bounds start inside out, so x1 is still -1 if nothing matched, and the assert
    /// fails instead of returning a meaningless box.
    /// </summary>
    private static (int x0, int x1, int y0, int y1) Extent(Color32[] px, int size, Func<Color32, bool>? inside = null)
    {
        inside ??= p => p.a > 128;
        int x0 = size, x1 = -1, y0 = size, y1 = -1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (inside(px[y * size + x])) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        Assert.True(x1 >= 0, "nothing was drawn");
        return (x0, x1, y0, y1);
    }
}
