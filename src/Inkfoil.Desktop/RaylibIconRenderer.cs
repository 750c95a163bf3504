using Inkfoil.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Inkfoil.Desktop;

/// <summary>
/// Icons drawn on the graphics card: the template's prototype is rendered off-screen at twice the icon size
/// with the game's lit shader on a clear background, read back, smoothed to size and handed over as a
/// pixel sprite, so the interface draws it like any other sprite and it outlives the render target.
/// Needs an open window; call it from game code (frame steps, scene builders), never while a frame is being drawn.
/// </summary>
public sealed unsafe class RaylibIconRenderer : IIconRenderer
{
    /// <summary>Environment variable naming a folder where every rendered icon is also written as a PNG, for review.</summary>
    public const string DumpVariable = "INKFOIL_ICON_DIR";

    private const int Supersample = 2;

    private readonly WorldRenderer _world = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    private readonly string? _dumpDir;

    private RaylibIconRenderer()
    {
        _world.Load();
        _dumpDir = Environment.GetEnvironmentVariable(DumpVariable);
        if (string.IsNullOrWhiteSpace(_dumpDir)) _dumpDir = null;
        else Directory.CreateDirectory(_dumpDir);
    }

    /// <summary>Pictures rendered so far.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Makes the shared icon cache draw through the graphics card of the open window.</summary>
    public static RaylibIconRenderer Install()
    {
        var r = new RaylibIconRenderer();
        IconCache.DefaultRenderer = r;
        return r;
    }

    /// <summary>Hands icon drawing back to the headless renderer (before the window closes).</summary>
    public static void Uninstall()
    {
        if (IconCache.DefaultRenderer is RaylibIconRenderer) IconCache.DefaultRenderer = null;
    }

    public Sprite Render(Prefab template, IconView view)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(view);
        if (!IsWindowReady()) return HeadlessIconRenderer.Instance.Render(template, view);
        RenderCount++;
        int size = Math.Clamp(view.size, 1, 2048);
        int px = size * Supersample;
        var parts = IconFraming.VisibleParts(template.Prototype);
        var cam = IconFraming.Fit(parts, view);
        var rt = Target(px);

        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(rt);
        // Clear colour and alpha together: a clear background stays clear under the blended edges.
        ClearBackground(RaylibConvert.Color(view.background));
        if (parts.Count > 0) _world.DrawIconParts(parts, cam);
        EndTextureMode();

        var img = LoadImageFromTexture(rt.Texture);
        Color32[] big;
        try
        {
            ImageFlipVertical(ref img);
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            big = new ReadOnlySpan<Color32>(img.Data, px * px).ToArray();
        }
        finally
        {
            UnloadImage(img);
        }
        var pixels = IconPixels.Downsample2x(big, px, px);
        IconPixels.AddOutline(pixels, size, size, view.outline, view.outlineColor);
        var sprite = Sprite.Create("Icon_" + template.Name, size, size, pixels);
        if (_dumpDir != null) Dump(sprite, Path.Combine(_dumpDir, SafeFileName(template.Name) + $"_{size}.png"));
        return sprite;
    }

    private RenderTexture2D Target(int px)
    {
        if (_targets.TryGetValue(px, out var rt)) return rt;
        rt = LoadRenderTexture(px, px);
        _targets[px] = rt;
        return rt;
    }

    /// <summary>Writes a pixel sprite as a PNG.</summary>
    public static void Dump(Sprite sprite, string path)
    {
        var pixels = sprite.pixels ?? throw new InvalidOperationException($"{sprite} has no pixels to write");
        fixed (Color32* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            ExportImage(img, path);
        }
    }

    // Template names are ours, but a dump path must never leave its folder.
    private static string SafeFileName(string name)
    {
        var bad = Path.GetInvalidFileNameChars();
        var chars = name.Select(c => bad.Contains(c) || c == '.' ? '_' : c).ToArray();
        return chars.Length == 0 ? "icon" : new string(chars);
    }
}
