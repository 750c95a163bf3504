namespace Inkfoil.Engine;

/// <summary>Base of everything the interface draws. Only graphics are hit by the interface ray cast.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rt;

    /// <summary>Base colour; alpha multiplies with canvas groups above.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>When false, taps pass through this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Tint set by a control's pressed or disabled look; multiplied into <see cref="color"/> when drawn.</summary>
    internal Color StateTint = Color.white;

    public RectTransform rectTransform => _rt ??= RectTransform.Of(gameObject);

    /// <summary>The canvas this graphic draws on, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Colour as drawn this frame before group alpha: <see cref="color"/> times the control tint.</summary>
    public Color drawColor => color * StateTint;

    /// <summary>The control tint alone (backends multiply outlines with it).</summary>
    public Color StateTintPublic() => StateTint;

    /// <summary>Hit test in screen reference pixels against the last laid-out geometry.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var rt = rectTransform;
        var r = rt.rect;
        if (!Matrix3x2.Invert(rt.DrawMatrix, out var inv)) return false;
        var local = Vector2.Transform(screenPoint, inv);
        return r.Contains(local);
    }

    internal override void OnAttachedInternal()
    {
        _rt = RectTransform.Of(gameObject);
        if (_rt.GraphicRef == null) _rt.GraphicRef = this;
    }
}

/// <summary>
/// A picture made in code: an RGBA pixel buffer (row 0 at the top), or a texture the backend owns
/// (render-texture icons). Backends upload each sprite once and re-upload when <see cref="version"/> changes.
/// </summary>
public sealed class Sprite
{
    private static int s_nextId;
    private Color32[]? _pixels;

    public int id { get; } = Interlocked.Increment(ref s_nextId);
    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public float pixelsPerUnit { get; set; } = 100f;

    /// <summary>Slicing border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }

    /// <summary>Texture id supplied by the backend, or 0 for a pixel sprite.</summary>
    public uint textureId { get; }

    /// <summary>Backend textures drawn from render targets are stored upside down.</summary>
    public bool flipY { get; }

    /// <summary>Bumped when the pixels change.</summary>
    public int version { get; private set; }

    public Color32[]? pixels => _pixels;

    private Sprite(string name, int width, int height, Color32[]? pixels, uint textureId, bool flipY)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size");
        this.name = name;
        this.width = width;
        this.height = height;
        _pixels = pixels;
        this.textureId = textureId;
        this.flipY = flipY;
    }

    /// <summary>A sprite over an RGBA buffer of width × height pixels, row 0 at the top.</summary>
    public static Sprite Create(string name, int width, int height, Color32[] pixels, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"Sprite '{name}' needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        return new Sprite(name, width, height, pixels, 0, false) { border = border, pixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>A sprite over a texture the backend made (for example an icon rendered off-screen).</summary>
    public static Sprite FromTexture(string name, uint textureId, int width, int height, bool flipY = true)
        => new(name, width, height, null, textureId, flipY);

    /// <summary>Replaces the pixels (same size) so the backend uploads them again.</summary>
    public void SetPixels(Color32[] pixels)
    {
        if (_pixels == null) throw new InvalidOperationException($"Sprite '{name}' is backed by a texture");
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the sprite size", nameof(pixels));
        _pixels = pixels;
        version++;
    }

    public Vector2 size => new(width, height);
    public override string ToString() => $"Sprite {name} {width}x{height}";
}

/// <summary>Draws a sprite or a plain (optionally rounded) rectangle, whole, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where filling starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills run clockwise when true.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Shown part 0..1 when <see cref="type"/> is Filled.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Corner radius in reference pixels for plain-colour rectangles.</summary>
    public float cornerRadius { get; set; }

    public Color outlineColor { get; set; } = Color.black;

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    /// <summary>Sprite size at one reference pixel per sprite pixel.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = sprite.size;
    }

    /// <summary>The part of the rectangle the sprite covers after <see cref="preserveAspect"/>.</summary>
    public Rect GetDrawRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite == null || r.width <= 0 || r.height <= 0) return r;
        float spriteAspect = sprite.width / (float)sprite.height;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.Y, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * rectTransform.pivot.X, r.y, w, r.height);
    }
}
