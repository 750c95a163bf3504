using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// The content gallery ("gallery", opened with <c>--scene gallery</c>): pages that show every registered
/// skin wearing every hat, every weapon turning beside its icon, every stage under its theme's sky with the
/// camera flying along it, an overview of all icons and the sky presets. Pages turn with the arrow keys or
/// the buttons at the bottom; they are made from whatever is registered when the gallery opens.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene) => Build(TemplateRegistry.Default);

    /// <summary>Builds the gallery over a registry (tests give their own) and returns its controller.</summary>
    public static GalleryController Build(ITemplateRegistry registry)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        var light = new GameObject("Directional Light").AddComponent<Light>();
        var sky = new GameObject("Sky").AddComponent<Sky>();
        var canvas = Ui.CreateCanvas("GalleryUI", 10);
        var gallery = new GameObject("Gallery").AddComponent<GalleryController>();
        gallery.Setup(GalleryCatalog.Collect(registry), cam, light, sky, canvas);
        return gallery;
    }
}

/// <summary>One page of the gallery: a heading, a line of detail and what it builds.</summary>
public sealed record GalleryPage(string Title, string Subtitle, Action<GalleryPageBuilder> Build);

/// <summary>Turns the gallery's pages and keeps the current one built.</summary>
public sealed class GalleryController : MonoBehaviour
{
    public const float StudioDepth = 20f;

    /// <summary>Seconds a page stays up under <c>--autoplay</c> before the gallery turns it (a review slideshow).</summary>
    public const float AutoTurnSeconds = 3f;

    private readonly List<GalleryPage> _pages = new();
    private Camera _camera = null!;
    private Light _light = null!;
    private Sky _sky = null!;
    private Canvas _canvas = null!;
    private Text _title = null!, _subtitle = null!, _counter = null!;
    private GameObject? _content;
    private RectTransform? _pageUi;
    private float _shownFor;

    public GalleryCatalog Catalog { get; private set; } = null!;
    public IReadOnlyList<GalleryPage> Pages => _pages;
    public int PageIndex { get; private set; } = -1;
    public GalleryPage? CurrentPage => PageIndex >= 0 && PageIndex < _pages.Count ? _pages[PageIndex] : null;

    /// <summary>Root of the current page's 3D objects.</summary>
    public GameObject? Content => _content;

    internal void Setup(GalleryCatalog catalog, Camera cam, Light light, Sky sky, Canvas canvas)
    {
        Catalog = catalog;
        _camera = cam;
        _light = light;
        _sky = sky;
        _canvas = canvas;
        BuildChrome();
        _pages.AddRange(GalleryPages.For(catalog));
        Show(0);
    }

    protected override void Update()
    {
        _shownFor += Time.unscaledDeltaTime;
        if (AutoPlayer.Enabled && _shownFor >= AutoTurnSeconds && _pages.Count > 1) { Next(); return; }
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.Space)) Next();
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.UpArrow)) Previous();
        else if (Input.GetKeyDown(KeyCode.Home)) Show(0);
        else if (Input.GetKeyDown(KeyCode.End)) Show(_pages.Count - 1);
    }

    public void Next() => Show(PageIndex + 1);

    public void Previous() => Show(PageIndex - 1);

    /// <summary>Shows page <paramref name="index"/>, wrapping past either end.</summary>
    public void Show(int index)
    {
        if (_pages.Count == 0) return;
        index = ((index % _pages.Count) + _pages.Count) % _pages.Count;
        if (_content != null) Destroy(_content);
        if (_pageUi != null) Destroy(_pageUi.gameObject);
        PageIndex = index;
        _shownFor = 0f;
        var page = _pages[index];
        _title.text = page.Title;
        _subtitle.text = page.Subtitle;
        _counter.text = $"{index + 1} / {_pages.Count}";
        // A stage page's camera flight ends with its page.
        var flight = _camera.GetComponent<GalleryFlight>();
        if (flight != null) flight.enabled = false;

        _content = new GameObject("Page " + (index + 1));
        _pageUi = Ui.Rect(_canvas, "PageUi", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _pageUi.transform.SetAsFirstSibling(); // under the header and the page buttons
        var builder = new GalleryPageBuilder(_content.transform, _pageUi, _camera, _light, _sky);
        builder.StudioLook();
        page.Build(builder);
    }

    private void BuildChrome()
    {
        var header = Ui.Rect(_canvas, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -110), new Vector2(-40, 190));
        var back = Ui.AddImage(header, UiStyle.Paper.WithAlpha(0.94f), null, 40);
        back.outlineWidth = 4;
        back.outlineColor = UiStyle.PaperEdge;
        back.raycastTarget = false;
        _title = Ui.Text(header, "Title", "", UiStyle.HeadingSize, UiStyle.Ink, Ui.Top, new Vector2(0, -60), new Vector2(980, 80));
        _title.fontStyle = FontStyle.Bold;
        _title.resizeTextForBestFit = true;
        _subtitle = Ui.Text(header, "Subtitle", "", UiStyle.SmallSize, UiStyle.InkSoft, Ui.Top, new Vector2(0, -140), new Vector2(980, 50));
        _subtitle.resizeTextForBestFit = true;

        var nav = Ui.Rect(_canvas, "Nav", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 90), new Vector2(-40, 140));
        UiStyle.StyleSecondary(Ui.Button(nav, "Previous", "上一页", Ui.Left, new Vector2(160, 0), new Vector2(290, 110), UiStyle.Paper, Previous));
        UiStyle.StylePrimary(Ui.Button(nav, "Next", "下一页", Ui.Right, new Vector2(-160, 0), new Vector2(290, 110), UiStyle.Accent, Next));
        var pill = Ui.Image(nav, "CounterBack", Ui.Center, Vector2.Zero, new Vector2(300, 110), UiStyle.Paper.WithAlpha(0.94f), null, 40);
        pill.outlineWidth = 4;
        pill.outlineColor = UiStyle.PaperEdge;
        pill.raycastTarget = false;
        _counter = Ui.Text(pill, "Counter", "", UiStyle.BodySize, UiStyle.Ink, Ui.Center, new Vector2(0, 10), new Vector2(280, 60));
        Ui.Text(pill, "Hint", "方向键翻页", 22, UiStyle.InkSoft, Ui.Bottom, new Vector2(0, 16), new Vector2(280, 28));
    }
}

/// <summary>What a page builds with: a root for its 3D objects, a layer of interface, the camera, light and sky.</summary>
public sealed class GalleryPageBuilder
{
    public GalleryPageBuilder(Transform root, RectTransform ui, Camera camera, Light light, Sky sky)
    {
        Root = root;
        Ui = ui;
        Camera = camera;
        Light = light;
        Sky = sky;
    }

    public Transform Root { get; }
    public RectTransform Ui { get; }
    public Camera Camera { get; }
    public Light Light { get; }
    public Sky Sky { get; }

    /// <summary>World units per reference pixel at the studio depth.</summary>
    public float UnitsPerPixel => 2f * GalleryController.StudioDepth * MathF.Tan(Camera.fieldOfView * 0.5f * MathUtil.Deg2Rad) / Screen.height;

    /// <summary>The neutral look of the model pages: warm paper backdrop, soft front light, a still camera.</summary>
    public void StudioLook()
    {
        Camera.fieldOfView = 30f;
        Camera.nearClipPlane = 0.3f;
        Camera.farClipPlane = 400f;
        Camera.transform.position = new Vector3(0f, 0f, -GalleryController.StudioDepth);
        Camera.transform.rotation = Quaternion.Identity;
        Sky.topColor = Color.Hex("#E9DDC4");
        Sky.horizonColor = Color.Hex("#F7EFDD");
        Sky.bottomColor = Color.Hex("#EFE3CB");
        Sky.useHorizon = true;
        Sky.horizonHeight = 0.5f;
        Sky.fogStart = 0f;
        // The fight's light, so models look here as they do in play.
        Light.direction = new Vector3(0.35f, -0.8f, 0.45f);
        Light.color = new Color(1f, 0.97f, 0.92f, 1f);
        Light.intensity = 0.8f;
        Light.ambientColor = new Color(0.42f, 0.42f, 0.5f, 1f);
        Light.groundAmbientColor = new Color(0.4f, 0.36f, 0.33f, 1f);
    }

    /// <summary>Creates a template's copy under the page root, its bodies held still so nothing falls or flies apart.</summary>
    public GameObject Spawn(Prefab template, Transform? parent = null)
    {
        var go = EngineObject.Instantiate(template, parent ?? Root, false);
        foreach (var rb in go.GetComponentsInChildren<Rigidbody>(true))
        {
            rb.useGravity = false;
            rb.isKinematic = true;
        }
        return go;
    }

    /// <summary>World point under a reference-pixel screen point at the studio depth.</summary>
    public Vector3 StudioPoint(Vector2 screen) => Camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, GalleryController.StudioDepth));

    /// <summary>The box around what an object draws, and its largest distance from the box's vertical axis.</summary>
    public static (Vector3 min, Vector3 max, float radiusXZ) Measure(GameObject go)
    {
        var parts = IconFraming.VisibleParts(go);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var pts = new List<Vector3>(256);
        foreach (var mr in parts)
        {
            var m = mr.transform.localToWorldMatrix;
            foreach (var v in mr.mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                pts.Add(p);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (pts.Count == 0) return (Vector3.Zero, Vector3.Zero, 0f);
        var c = (min + max) * 0.5f;
        float r = 0f;
        foreach (var p in pts) r = MathF.Max(r, MathF.Sqrt((p.X - c.X) * (p.X - c.X) + (p.Z - c.Z) * (p.Z - c.Z)));
        return (min, max, r);
    }

    /// <summary>
    /// Puts an object (standing at the origin) on a pivot under a screen point, scaled by <paramref name="scale"/>,
    /// with the pivot at <paramref name="origin"/> of the object (its feet or its centre). Returns the pivot.
    /// </summary>
    public Transform Place(GameObject obj, Vector2 screen, float scale, Vector3 origin)
    {
        var pivot = new GameObject(obj.name + " Pivot").transform;
        pivot.SetParent(Root, false);
        pivot.position = StudioPoint(screen);
        var t = obj.transform;
        t.SetParent(pivot, false);
        t.localPosition = (t.localPosition - origin) * scale;
        t.localScale *= scale;
        return pivot;
    }

    /// <summary>Scales an object to fit a box of reference pixels whichever way it turns about the vertical, centred on the point.</summary>
    public Transform PlaceTurning(GameObject obj, Vector2 screen, Vector2 maxPixels)
    {
        var (min, max, r) = Measure(obj);
        float w = MathF.Max(2f * r, 1e-3f), h = MathF.Max(max.Y - min.Y, 1e-3f);
        float s = MathF.Min(maxPixels.X * UnitsPerPixel / w, maxPixels.Y * UnitsPerPixel / h);
        return Place(obj, screen, s, (min + max) * 0.5f);
    }

    /// <summary>A caption under something on the page: the Chinese name and, smaller, the enumeration name.</summary>
    public void Caption(Vector2 screen, string label, string detail, float width = 260f, float size = 40f)
    {
        var t = Inkfoil.Engine.Ui.Text(Ui, "Caption " + detail, label, size, UiStyle.Ink, Vector2.Zero, screen, new Vector2(width, size * 1.3f));
        t.resizeTextForBestFit = true;
        t.fontStyle = FontStyle.Bold;
        var d = Inkfoil.Engine.Ui.Text(Ui, "Detail " + detail, detail, size * 0.7f, UiStyle.InkSoft, Vector2.Zero, screen - new Vector2(0, size * 1.15f), new Vector2(width, size));
        d.resizeTextForBestFit = true;
    }

    /// <summary>A line of text on the page at a reference-pixel point.</summary>
    public Text Note(Vector2 screen, string text, float size, Color color, float width = 980f)
    {
        var t = Inkfoil.Engine.Ui.Text(Ui, "Note", text, size, color, Vector2.Zero, screen, new Vector2(width, size * 1.4f));
        t.resizeTextForBestFit = true;
        return t;
    }

    /// <summary>An interface image at a reference-pixel point.</summary>
    public Image Picture(Vector2 screen, Vector2 size, Sprite? sprite, Color color, float corner = 0f)
    {
        var img = Inkfoil.Engine.Ui.Image(Ui, sprite?.name ?? "Swatch", Vector2.Zero, screen, size, color, sprite, corner);
        img.preserveAspect = sprite != null;
        img.raycastTarget = false;
        return img;
    }
}

/// <summary>Turns its object about the world vertical, or sways it when a sway is set.</summary>
public sealed class GalleryTurntable : MonoBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 30f;
    /// <summary>Half the sway in degrees; 0 turns all the way round.</summary>
    public float Sway;
    public float Phase;

    private Quaternion _start;
    private float _time;

    protected override void Start() => _start = transform.localRotation;

    protected override void Update()
    {
        _time += Time.deltaTime;
        // A sway peaks at the same angular speed as a full turn.
        float angle = Sway > 0f ? Sway * MathF.Sin(_time * Speed / Sway + Phase) : _time * Speed + Phase;
        transform.localRotation = MathUtil.Euler(0f, angle, 0f) * _start;
    }
}

/// <summary>Flies the camera to and fro between two points, looking at a point that moves with it.</summary>
public sealed class GalleryFlight : MonoBehaviour
{
    public Vector3 From, To;
    /// <summary>Where the camera looks, relative to its position.</summary>
    public Vector3 Look = new(0f, -2f, 11f);
    /// <summary>Seconds for one way.</summary>
    public float Duration = 6f;

    private float _time;

    public float Progress { get; private set; }

    protected override void Update()
    {
        _time += Time.deltaTime;
        float leg = _time / MathF.Max(Duration, 0.01f);
        float t = leg % 2f;
        if (t > 1f) t = 2f - t;
        Progress = t * t * (3f - 2f * t);
        var p = Vector3.Lerp(From, To, Progress);
        transform.position = p;
        transform.rotation = MathUtil.LookRotation(Look, Vector3.UnitY);
    }
}
