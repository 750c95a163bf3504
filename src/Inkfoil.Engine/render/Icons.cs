namespace Inkfoil.Engine;

/// <summary>
/// How an icon looks at a template: where the camera sits, how much of the picture the template fills,
/// the picture's size and background, and an optional ink outline around the silhouette.
/// Two views with the same values are the same view (the icon cache keys on them).
/// </summary>
public sealed record IconView
{
    /// <summary>Direction from the template toward the camera, in the template's world space.
    /// The default is a slight three-quarter view: in front, a little to the right and above.</summary>
    public Vector3 direction { get; init; } = new(0.42f, 0.32f, -1f);

    /// <summary>World up as seen in the picture.</summary>
    public Vector3 up { get; init; } = Vector3.UnitY;

    /// <summary>Turns the picture about the view axis, in degrees (counter-clockwise on screen).</summary>
    public float roll { get; init; }

    /// <summary>Vertical field of view in degrees; narrow so icons read almost flat.</summary>
    public float fieldOfView { get; init; } = 24f;

    /// <summary>Share of the picture's width and height the template spans, 0..1.</summary>
    public float fill { get; init; } = 0.84f;

    /// <summary>Square picture size in pixels.</summary>
    public int size { get; init; } = 256;

    /// <summary>Colour under the template; fully clear by default so the icon sits on any panel.</summary>
    public Color background { get; init; } = Color.clear;

    /// <summary>Width in pixels of the outline drawn around the silhouette; 0 draws none.</summary>
    public float outline { get; init; }

    public Color outlineColor { get; init; } = new(0.16f, 0.15f, 0.2f, 1f);

    /// <summary>Three-quarter view at 256 px on a clear background.</summary>
    public static IconView Default { get; } = new();
}

/// <summary>Turns a template into a picture. The desktop draws it with the game's lighting; headless runs rasterise it in software.</summary>
public interface IIconRenderer
{
    /// <summary>A <paramref name="view"/>.size square picture of the template's prototype.</summary>
    Sprite Render(Prefab template, IconView view);
}

/// <summary>
/// Icons rendered from templates, once each: the first request for a template and view renders it and
/// later requests get the same sprite. Entries are keyed by the template itself (a template of the same
/// name from another registry is another icon) and outlive engine resets, since icons are plain pixels
/// and a template draws the same after its prototype is rebuilt. <see cref="Shared"/> is the game's cache.
/// </summary>
public sealed class IconCache
{
    private static IIconRenderer? s_renderer;
    private static IconCache? s_shared;

    private readonly Dictionary<(Prefab template, IconView view), Sprite> _icons = new();

    public IconCache(IIconRenderer renderer)
    {
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
    }

    public IIconRenderer Renderer { get; }

    /// <summary>Icons rendered so far.</summary>
    public int Count => _icons.Count;

    /// <summary>
    /// The renderer behind <see cref="Shared"/>: the desktop installs its own once a window is open;
    /// setting null (or never setting it) gives the headless renderer. Changing it empties the cache.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IIconRenderer DefaultRenderer
    {
        get => s_renderer ?? HeadlessIconRenderer.Instance;
        set
        {
            if (ReferenceEquals(s_renderer, value)) return;
            s_renderer = value;
            s_shared = null;
        }
    }

    /// <summary>The process-wide cache over <see cref="DefaultRenderer"/>.</summary>
    public static IconCache Shared => s_shared ??= new IconCache(DefaultRenderer);

    /// <summary>The template's icon, rendered on first request.</summary>
    public Sprite Get(Prefab template, IconView? view = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        view ??= IconView.Default;
        var key = (template, view);
        if (_icons.TryGetValue(key, out var sprite)) return sprite;
        sprite = Renderer.Render(template, view);
        sprite.name = "Icon_" + template.Name;
        _icons[key] = sprite;
        return sprite;
    }

    public bool Contains(Prefab template, IconView? view = null) => _icons.ContainsKey((template, view ?? IconView.Default));

    /// <summary>Renders every template now (at start-up), so the first panel that shows them does not stall.</summary>
    public void Prewarm(IEnumerable<Prefab> templates, IconView? view = null)
    {
        foreach (var t in templates) Get(t, view);
    }

    public void Clear() => _icons.Clear();
}
