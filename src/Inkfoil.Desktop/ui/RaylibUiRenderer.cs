/*
 * Turns the draw items that Engine.UiSystem builds for each frame into Raylib calls, with Load
 * before the first Draw and Unload at the end. Draw walks the items in order, switches the scissor
 * when the clip index changes, and passes images to DrawImage and texts to DrawText. Both map
 * local y-up points through the item's matrix and ToScreen, which relies on the height Draw stored
 * for the frame. Upright images use Raylib's rectangle calls; other matrices and radial fills send
 * triangles through BeginFan, Tri and EndFan. Sprite textures are cached between frames, and the
 * font both measures and draws the text.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Inkfoil.Desktop;

/// <summary>
/// Draws the interface the scene holds: canvases in order, rounded rectangles, sprites (plain, sliced, filled,
/// radial), texts with wrapping, outlines and colour tags, clipped scroll views. Called inside the 1080 × 1920
/// virtual target; the engine's y-up reference pixels are flipped here.
/// </summary>
public sealed class RaylibUiRenderer : IUiRenderer
{
    private readonly UiFont _font = new();
    /// <summary>
    /// Keyed by sprite id. The version tells whether the uploaded pixels are still current; owned
    /// marks textures created here, which Unload must free, as opposed to wrappers round a texture
    /// id the sprite supplied.
    /// </summary>
    private readonly Dictionary<int, (Texture2D tex, int version, bool owned)> _textures = new();
    /// <summary>
    /// Scratch points for DrawRadial, reused to avoid an allocation per image. A partial fill takes
    /// at most 64 steps, so 65 points, which fits.
    /// </summary>
    private readonly Vector2[] _poly = new Vector2[80];
    private int _height = 1920;
    /// <summary>
    /// Index of the clip whose scissor is open, or -1 for none. SetClip and Draw keep it in step
    /// with Raylib's scissor state.
    /// </summary>
    private int _clip = -1;

    /// <summary>
    /// Means something only after Load, and turns false if a later atlas rebuild fails and the
    /// built-in font takes over.
    /// </summary>
    public bool HasChineseFont => _font.HasCjk;

    /// <summary>
    /// Target pixels per reference unit. Only the scissor needs it, because the other drawing
    /// coordinates stay in reference units.
    /// </summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>
    /// Optional head start: the font work runs on a worker thread, and Load starts it itself if
    /// needed, then waits for the result.
    /// </summary>
    public void Prepare() => _font.Prepare();

    public void Load()
    {
        _font.Load();
        Engine.TextMetrics.Current = _font;
    }

    public void Unload()
    {
        // Wrapped textures belong to whoever supplied their id, so freeing them here would pull
        // them from under their owner.
        foreach (var (tex, _, owned) in _textures.Values) if (owned) UnloadTexture(tex);
        _textures.Clear();
        _font.Unload();
        // Resets the metrics only if they are still this font, so a replacement installed since
        // Load is left alone.
        if (ReferenceEquals(Engine.TextMetrics.Current, _font)) Engine.TextMetrics.Current = new Engine.ApproxTextMetrics();
    }

    public void Draw()
    {
        // Comes before any text is queued: a rebuild can unload the old atlas, and glyphs already
        // in the batch would still refer to its texture.
        _font.Refresh();
        _height = Engine.Screen.height;
        Engine.UiSystem.Build();
        var items = Engine.UiSystem.DrawItems;
        var clips = Engine.UiSystem.Clips;
        _clip = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.alpha <= 0.001f) continue;
            if (it.clip != _clip) SetClip(it.clip, clips);
            switch (it.graphic)
            {
                case Engine.Image img: DrawImage(img, it); break;
                case Engine.Text txt: DrawText(txt, it); break;
            }
        }
        // Closes the last item's scissor so that whatever is drawn after the interface is not cut
        // by it.
        if (_clip >= 0) EndScissorMode();
        _clip = -1;
    }

    private void SetClip(int clip, IReadOnlyList<Engine.Rect> clips)
    {
        if (_clip >= 0) EndScissorMode();
        _clip = clip;
        if (clip < 0) return;
        var r = clips[clip];
        // Scissors cut in target pixels, not in the scaled reference space the rest is drawn in.
        float k = PixelScale;
        // Edges round outwards so that a partly covered pixel stays visible: with k = 0.75, x from
        // 10 to 30 becomes 7.5 to 22.5, cut as 7 to 23. The y edges swap because the clip's yMax
        // is its top on screen.
        int x0 = (int)MathF.Floor(r.xMin * k), x1 = (int)MathF.Ceiling(r.xMax * k);
        int yTop = (int)MathF.Floor((_height - r.yMax) * k), yBottom = (int)MathF.Ceiling((_height - r.yMin) * k);
        BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    /// <summary>
    /// Channels are clamped before scaling because a cast to byte would not saturate. The item's
    /// alpha multiplies the colour's own: 0.5 × 0.5 gives 63.75, stored as 64.
    /// </summary>
    private static RColor ToColor(Engine.Color c, float alpha) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.g, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(c.b, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.a * alpha, 0, 1) * 255));

    private Vector2 ToScreen(Vector2 local, in Matrix3x2 m)
    {
        var p = Vector2.Transform(local, m);
        return new Vector2(p.X, _height - p.Y);
    }

    /// <summary>
    /// Mirrored matrices fail too: a negative scale would give ToRect a negative width or height.
    /// </summary>
    private static bool AxisAligned(in Matrix3x2 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0 && m.M22 > 0;

    // Local rectangle (y up) to a Raylib rectangle (y down); only for axis-aligned matrices.
    private Rectangle ToRect(Engine.Rect r, in Matrix3x2 m)
    {
        var a = ToScreen(new Vector2(r.xMin, r.yMax), m);
        var b = ToScreen(new Vector2(r.xMax, r.yMin), m);
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private Texture2D? TextureOf(Engine.Sprite? s)
    {
        if (s == null) return null;
        if (_textures.TryGetValue(s.id, out var e))
        {
            if (e.version == s.version) return e.tex;
            // Overwrites the texture in place, keeping its id and size, so the new pixel array
            // must fill the size first uploaded.
            if (s.pixels != null) UpdatePixels(e.tex, s.pixels);
            _textures[s.id] = (e.tex, s.version, e.owned);
            return e.tex;
        }
        Texture2D tex;
        bool owned;
        if (s.pixels != null)
        {
            tex = Upload(s.width, s.height, s.pixels);
            owned = true;
        }
        else
        {
            tex = new Texture2D { Id = s.textureId, Width = s.width, Height = s.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            owned = false;
        }
        SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[s.id] = (tex, s.version, owned);
        return tex;
    }

    /// <summary>
    /// The array stays pinned only for the upload. The image borrows managed memory, so it must not
    /// go to UnloadImage, which would free it.
    /// </summary>
    private static unsafe Texture2D Upload(int w, int h, Engine.Color32[] pixels)
    {
        fixed (Engine.Color32* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return LoadTextureFromImage(img);
        }
    }

    private static unsafe void UpdatePixels(Texture2D tex, Engine.Color32[] pixels)
    {
        fixed (Engine.Color32* p = pixels) UpdateTexture(tex, p);
    }

    private void DrawImage(Engine.Image img, in Engine.UiDrawItem it)
    {
        var m = it.matrix;
        var color = ToColor(img.drawColor, it.alpha);
        var r = img.GetDrawRect();
        // Also protects DrawRadial, which divides by the width and height for its texture
        // coordinates.
        if (r.width <= 0 || r.height <= 0) return;
        var tex = TextureOf(img.sprite);
        bool filled = img.type == Engine.Image.Type.Filled;
        if (filled && img.fillAmount <= 0f) return;

        // A full radial fill skips the fan and is drawn below as an ordinary rectangle.
        if (filled && img.fillMethod == Engine.Image.FillMethod.Radial360 && img.fillAmount < 1f)
        {
            DrawRadial(img, r, m, color, tex);
            return;
        }

        // Linear fills cut the rectangle (and the sprite's source) from the origin side.
        var src = tex is { } t0 ? new Engine.Rect(0, 0, t0.Width, t0.Height) : default;
        if (filled && img.fillAmount < 1f)
        {
            float f = img.fillAmount;
            if (img.fillMethod == Engine.Image.FillMethod.Horizontal)
            {
                // Rectangle and source shrink together, so the sprite is revealed rather than
                // squeezed. At 0.25 from the right, a 200-wide rectangle keeps its last 50 units
                // and an 80-pixel texture its columns 60 to 80.
                bool fromRight = img.fillOrigin == (int)Engine.Image.OriginHorizontal.Right;
                float w = r.width * f;
                r = fromRight ? new Engine.Rect(r.xMax - w, r.y, w, r.height) : new Engine.Rect(r.x, r.y, w, r.height);
                if (tex != null) src = fromRight ? new Engine.Rect(src.width * (1 - f), 0, src.width * f, src.height) : new Engine.Rect(0, 0, src.width * f, src.height);
            }
            else
            {
                bool fromTop = img.fillOrigin == (int)Engine.Image.OriginVertical.Top;
                float h = r.height * f;
                r = fromTop ? new Engine.Rect(r.x, r.yMax - h, r.width, h) : new Engine.Rect(r.x, r.y, r.width, h);
                // Texture rows run top-down.
                if (tex != null) src = fromTop ? new Engine.Rect(0, 0, src.width, src.height * f) : new Engine.Rect(0, src.height * (1 - f), src.width, src.height * f);
            }
        }

        // The quad path draws just the four transformed corners; nine-patch borders, rounding and
        // outlines belong to the upright path below.
        if (!AxisAligned(m))
        {
            DrawQuad(r, m, color, tex, src, img.sprite?.flipY ?? false);
            return;
        }
        var dest = ToRect(r, m);
        float scale = m.M11;
        if (tex is { } tx)
        {
            var s = img.sprite!;
            // Raylib takes a negative source height as a request to flip vertically.
            var source = new Rectangle(src.x, src.y, src.width, s.flipY ? -src.height : src.height);
            if (img.type == Engine.Image.Type.Sliced && s.border != Vector4.Zero)
            {
                // The border vector runs left, bottom, right, top. The whole texture is the
                // source, since a sliced image is never also a filled one and so was not cut
                // above.
                var info = new NPatchInfo
                {
                    Source = new Rectangle(0, 0, tx.Width, tx.Height),
                    Left = (int)s.border.X, Bottom = (int)s.border.Y, Right = (int)s.border.Z, Top = (int)s.border.W,
                    Layout = NPatchLayout.NinePatch,
                };
                DrawTextureNPatch(tx, info, dest, Vector2.Zero, 0, color);
            }
            else DrawTexturePro(tx, source, dest, Vector2.Zero, 0, color);
        }
        else
        {
            float radius = img.cornerRadius * scale;
            float minSide = MathF.Min(dest.Width, dest.Height);
            if (radius > 0.5f && minSide > 1f)
            {
                // Raylib wants the radius as a share of half the shorter side: radius 12 on a 100
                // × 40 box gives 24 / 40 = 0.6. Larger radii stop at 1, which makes the short ends
                // half circles.
                float roundness = Math.Clamp(2f * radius / minSide, 0f, 1f);
                DrawRectangleRounded(dest, roundness, Segments(radius), color);
            }
            else DrawRectangleRec(dest, color);
        }
        if (img.outlineWidth > 0f)
        {
            var oc = ToColor(img.outlineColor * img.StateTintPublic(), it.alpha);
            // Textured images are drawn with square corners, so their outline ignores the corner
            // radius.
            float radius = tex == null ? img.cornerRadius * scale : 0f;
            float minSide = MathF.Min(dest.Width, dest.Height);
            float roundness = minSide > 1 ? Math.Clamp(2f * radius / minSide, 0f, 1f) : 0f;
            float th = img.outlineWidth * scale;
            var inner = new Rectangle(dest.X + th * 0.5f, dest.Y + th * 0.5f, dest.Width - th, dest.Height - th);
            if (roundness > 0) DrawRectangleRoundedLinesEx(inner, roundness, Segments(radius), th, oc);
            else DrawRectangleLinesEx(dest, th, oc);
        }
    }

    /// <summary>
    /// More segments for larger arcs: radius 30 gives 10, anything below 21 gets 6, and 72 or more
    /// gets 24.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 6, 24);

    private void DrawQuad(Engine.Rect r, in Matrix3x2 m, RColor color, Texture2D? tex, Engine.Rect src, bool flipY)
    {
        var a = ToScreen(new Vector2(r.xMin, r.yMin), m);
        var b = ToScreen(new Vector2(r.xMax, r.yMin), m);
        var c = ToScreen(new Vector2(r.xMax, r.yMax), m);
        var d = ToScreen(new Vector2(r.xMin, r.yMax), m);
        float u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        if (tex is { } t && t.Width > 0)
        {
            // Source pixels become 0 to 1 coordinates: rows 60 to 80 of an 80-high texture give
            // 0.75 and 1, or 0.25 and 0 when flipped. Without a texture the coordinates don't
            // matter, as the default one is a single white pixel.
            u0 = src.x / t.Width; u1 = src.xMax / t.Width;
            vTop = src.y / t.Height; vBottom = src.yMax / t.Height;
            if (flipY) { vTop = 1 - vTop; vBottom = 1 - vBottom; }
        }
        BeginFan(tex, color);
        Tri(a, new(u0, vBottom), b, new(u1, vBottom), c, new(u1, vTop));
        Tri(a, new(u0, vBottom), c, new(u1, vTop), d, new(u0, vTop));
        EndFan();
    }

    private RColor _fanColor;

    private void BeginFan(Texture2D? tex, RColor color)
    {
        // Culling applies when a batch is drawn, not when it is queued, so earlier shapes are
        // flushed first. It is turned off because mirroring and the sweep direction can reverse
        // the triangles' winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Begin starts a new draw call with the default texture when the mode changes, so the texture comes after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        _fanColor = color;
    }

    private void Tri(Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2)
    {
        // Makes room for all three vertices first, so a full batch is never flushed in the middle
        // of a triangle. Each vertex takes the texture coordinate set just before it.
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Color4ub(_fanColor.R, _fanColor.G, _fanColor.B, _fanColor.A);
        Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
    }

    private static void EndFan()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draws the triangles while culling is still off; enabling it first could drop some of
        // them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // A pie cut of the rectangle from the origin side, clockwise or not, drawn as a triangle fan.
    private void DrawRadial(Engine.Image img, Engine.Rect r, in Matrix3x2 m, RColor color, Texture2D? tex)
    {
        // Angles are in y-up space, so the origins are bottom, right, top and, for any other
        // value, left. Origin 2, clockwise, at 0.25 sweeps from 90° to 0° in 16 steps: the top
        // right quarter.
        float start = img.fillOrigin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * img.fillAmount * (img.fillClockwise ? -1f : 1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * img.fillAmount));
        var c = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        int n = 0;
        for (int i = 0; i <= steps && n < _poly.Length; i++)
        {
            float ang = (start + sweep * i / steps) * MathF.PI / 180f;
            // The nearer of the two edge distances wins. With half sizes 100 and 50 at 45°, the
            // ray meets the side after 141.4 and the top after 70.7, so the point lies at (50, 50)
            // from the centre.
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            // Project the ray onto the rectangle's edge.
            float k = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue);
            _poly[n++] = c + dir * k;
        }
        bool flip = img.sprite?.flipY ?? false;
        Vector2 Uv(Vector2 p)
        {
            // Local y runs up and texture rows run down, hence the 1 minus.
            float u = (p.X - r.xMin) / r.width, v = 1f - (p.Y - r.yMin) / r.height;
            return new Vector2(u, flip ? 1 - v : v);
        }
        var sc = ToScreen(c, m);
        var uc = Uv(c);
        BeginFan(tex, color);
        for (int i = 0; i + 1 < n; i++)
            Tri(sc, uc, ToScreen(_poly[i], m), Uv(_poly[i]), ToScreen(_poly[i + 1], m), Uv(_poly[i + 1]));
        EndFan();
    }

    private void DrawText(Engine.Text txt, in Engine.UiDrawItem it)
    {
        if (txt.displayText.Length == 0) return;
        var layout = txt.GetLayout();
        int lines = txt.VisibleLineCount(layout);
        if (lines == 0) return;
        var m = it.matrix;
        // The root of the determinant gives the size factor whatever the rotation: a doubling
        // turned by 90° has M11 = 0 but still yields 2.
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (scale < 1e-3f) return;
        float size = layout.FontSize;
        float drawSize = size * scale;
        bool bold = layout.Bold;
        var tint = txt.StateTintPublic();
        float outline = txt.outlineWidth * scale;
        var outlineColor = ToColor(txt.outlineColor * tint, it.alpha);
        var font = _font.Font;
        string s = layout.Plain;
        var spans = layout.Spans;
        for (int li = 0; li < lines; li++)
        {
            var line = layout.Lines[li];
            var origin = txt.LineOrigin(layout, li, lines);
            // Centres the glyphs in the line: height 50 with size 40 leaves 5 above and 5 below.
            float pad = (layout.LineHeight - size) * 0.5f;
            float x = origin.X;
            float top = origin.Y - pad;
            // Restarts on each line and then only moves forward, as k does; characters past the
            // last span keep its colour.
            int spanIndex = 0;
            for (int k = line.Start; k < line.Start + line.Length; k++)
            {
                int cp = s[k];
                // A surrogate pair is one glyph, so k steps over its second half here.
                if (char.IsHighSurrogate(s[k]) && k + 1 < s.Length && char.IsLowSurrogate(s[k + 1])) { cp = char.ConvertToUtf32(s[k], s[k + 1]); k++; }
                while (spanIndex < spans.Count - 1 && k >= spans[spanIndex].Start + spans[spanIndex].Length) spanIndex++;
                // Left in reference units, since the matrix scales x later. It must match what the
                // layout measured: at size 40 a half-em glyph advances 20 + 0.8, or 20.8 + 0.8 in
                // bold.
                float adv = _font.GetAdvance(cp, size, bold);
                if (cp != ' ')
                {
                    var pos = ToScreen(new Vector2(x, top), m);
                    var col = ToColor((spans.Count > 0 ? spans[spanIndex].Color : txt.color) * tint, it.alpha);
                    if (outline > 0.2f)
                    {
                        // The outline is eight copies of the glyph, 45° apart, laid down before
                        // the fill so that the fill covers their middle.
                        for (int o = 0; o < 8; o++)
                        {
                            float a = o * MathF.PI / 4f;
                            DrawTextCodepoint(font, cp, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, drawSize, outlineColor);
                        }
                    }
                    DrawTextCodepoint(font, cp, pos, drawSize, col);
                    // Bold is faked with a second copy shifted by 3% of the size, 1.2 units at
                    // size 40; GetAdvance widens bold glyphs by 4% to make room.
                    if (bold) DrawTextCodepoint(font, cp, pos + new Vector2(drawSize * 0.03f, 0), drawSize, col);
                }
                // Runs for spaces too, which are skipped above only as glyphs.
                x += adv;
            }
        }
    }
}
