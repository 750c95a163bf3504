namespace Inkfoil.Game;

/// <summary>The drawing panel: takes the stroke that steers the fighter's weapon and shows its trail.</summary>
public sealed class LineDraw : Singleton<LineDraw>
{
    public const string PanelTag = "DrawPanel";
    public const string TutorialStep2Text = "攻击敌人武器使其招架";
    public const float TutorialStep2FontSize = 30f;
    public const string TutorialStep0Text = "按住下方画线，挥动你的剑";

    // The trail lives in a small world box seen only by the panel's own camera.
    public const float BoxHalfWidth = 0.5f;
    public const float BoxMinY = -7.3f;
    public const float BoxMaxY = -6.7f;
    private const float TrailDepth = 5f;

    public GameObject? TutorialText;
    public Transform? Line;
    public CanvasGroup? CanvasGroup;
    public GameObject? DrawPanel;
    public Camera? Camera;
    public static bool InDrawArea;
    /// <summary>Like <see cref="InDrawArea"/> for the stick and keys: whether their push began on an uncovered panel.</summary>
    public static bool PadInDrawArea;
    private static bool s_padHeld;
    public bool Active = true;

    private static readonly List<RaycastResult> s_hits = new(8);
    private TrailRenderer? _trail;
    private bool _ownsCamera;

    protected override void Awake()
    {
        EnsureParts();
        ClearTrail();
    }

    protected override void Start() => EnsureParts();

    protected override void Update()
    {
        if (Active) HandlePathDrawing();
    }

    protected override void LateUpdate()
    {
        // The trail camera only runs while the panel is shown, so it never takes the overlay from anything else.
        if (_ownsCamera && Camera != null)
        {
            bool show = Active && DrawPanel != null && DrawPanel.activeInHierarchy;
            if (Camera.enabled != show) Camera.enabled = show;
            if (show) FrameCamera();
        }
    }

    public void ShowPanel()
    {
        if (GameManager.Instance.InPowerUp) return;
        EnsureParts();
        if (DrawPanel != null) DrawPanel.SetActive(true);
        Active = true;
        if (CanvasGroup != null) CanvasGroup.alpha = 1f;
        if (Line != null) Line.gameObject.SetActive(true);
    }

    public void HidePanel()
    {
        Active = false;
        if (CanvasGroup != null) CanvasGroup.alpha = 0f;
        if (Line != null) Line.gameObject.SetActive(false);
    }

    public void ShowTutorial(int step)
    {
        EnsureParts();
        if (TutorialText != null)
        {
            if (step == 2 && TutorialText.GetComponent<Text>() is { } caption)
            {
                caption.text = TutorialStep2Text;
                caption.fontSize = TutorialStep2FontSize;
            }
            TutorialText.SetActive(true);
        }
        ShowPanel();
        UIPanelMenu.Close();
    }

    /// <summary>True when the front-most interface element under the pointer is the drawing panel.</summary>
    public static bool IsMouseInDrawArea()
    {
        EventSystem.RaycastAll(Input.mousePosition, s_hits);
        bool inside = s_hits.Count > 0 && s_hits[0].gameObject is { } front && front.CompareTag(PanelTag);
        s_hits.Clear();
        return inside;
    }

    public void OnDraw()
    {
        var gm = GameManager.Instance;
        if (gm.LevelStarted) return;
        gm.StartSection();
        if (TutorialText != null && TutorialText.activeSelf)
        {
            TutorialText.SetActive(false);
            GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        }
    }

    public void HandlePathDrawing()
    {
        var line = Line;
        var p = Input.mousePosition;
        float depth = line != null ? line.position.Z : 0f;
        var cam = Camera;
        var w = cam != null ? cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth)) : new Vector3(p.X, p.Y, depth);

        if (Input.GetMouseButtonDown(0))
        {
            InDrawArea = IsMouseInDrawArea();
            var gm = GameManager.Instance;
            if (!InDrawArea || gm.InPowerUp || gm.InTransition || !Active) return;
            OnDraw();
            if (line != null) line.position = w;
            ClearTrail();
        }

        if (Input.GetMouseButton(0) && InDrawArea && line != null)
            line.position = new Vector3(Math.Clamp(w.X, -BoxHalfWidth, BoxHalfWidth), Math.Clamp(w.Y, BoxMinY, BoxMaxY), w.Z);

        if (Input.GetMouseButtonUp(0)) ClearTrail();

        HandlePadSteering();
    }

    // A push of the stick or keys counts as a touch-down on the middle of the panel: it steers only when no
    // panel covers the drawing panel, and the first one starts the section.
    private void HandlePadSteering()
    {
        bool held = PadSteering.Held;
        if (held && !s_padHeld)
        {
            PadInDrawArea = IsPanelUncovered();
            var gm = GameManager.Instance;
            if (PadInDrawArea && !gm.InPowerUp && !gm.InTransition) OnDraw();
        }
        if (!held) PadInDrawArea = false;
        s_padHeld = held;
    }

    /// <summary>Whether a push of the arrow keys would steer now (the panel is up and nothing covers it).</summary>
    public static bool TakesPush => Exists && Instance.Active && Instance.IsPanelUncovered();

    private bool IsPanelUncovered()
    {
        if (DrawPanel == null || !DrawPanel.activeInHierarchy || DrawPanel.GetComponent<RectTransform>() is not { } rt) return false;
        var r = rt.GetScreenRect();
        EventSystem.RaycastAll(r.center, s_hits);
        bool inside = s_hits.Count > 0 && s_hits[0].gameObject is { } front && front.CompareTag(PanelTag);
        s_hits.Clear();
        return inside;
    }

    private void ClearTrail()
    {
        if (_trail == null && Line != null) _trail = Line.GetComponent<TrailRenderer>();
        _trail?.Clear();
    }

    /// <summary>Fills in what the scene did not provide: the panel's tag and group, the trail, its camera and the caption.</summary>
    private void EnsureParts()
    {
        if (DrawPanel != null)
        {
            DrawPanel.tag = PanelTag;
            // The panel itself must take the ray cast, or touches on it would fall through.
            if (DrawPanel.GetComponent<Image>() is { } face) face.raycastTarget = true;
            else UiKit.Image(RectTransform.Of(DrawPanel), new Color(1f, 1f, 1f, 0f)).raycastTarget = true;
            CanvasGroup ??= DrawPanel.GetComponent<CanvasGroup>() ?? DrawPanel.AddComponent<CanvasGroup>();
            if (TutorialText == null) TutorialText = BuildCaption(DrawPanel.transform);
        }
        if (Camera == null)
        {
            var camGo = new GameObject("DrawTrailCamera");
            camGo.transform.SetParent(transform, false);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true;
            cam.cullingMask = 1 << RenderLayers.UI;
            cam.depth = 10f;
            cam.nearClipPlane = 0.1f;
            cam.farClipPlane = 50f;
            Camera = cam;
            _ownsCamera = true;
            FrameCamera();
        }
        if (Line == null)
        {
            var go = new GameObject("Line") { layer = RenderLayers.UI };
            go.transform.SetParent(transform, false);
            go.transform.position = new Vector3(0f, (BoxMinY + BoxMaxY) * 0.5f, TrailDepth);
            var trail = go.AddComponent<TrailRenderer>();
            trail.time = 0.3f;
            trail.startWidth = 0.03f;
            trail.endWidth = 0.004f;
            trail.minVertexDistance = 0.004f;
            trail.startColor = new Color(0.16f, 0.14f, 0.22f, 0.95f);
            trail.endColor = new Color(0.3f, 0.45f, 0.8f, 0f);
            Line = go.transform;
            _trail = trail;
        }
    }

    // Orthographic, one unit per screen width, the panel's centre on the middle of the trail box.
    private void FrameCamera()
    {
        var cam = Camera;
        if (cam == null) return;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float size = 0.5f * h / w;
        cam.orthographicSize = size;
        Vector2 centre = new(w * 0.5f, h * 0.21f);
        if (DrawPanel != null && DrawPanel.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.GetScreenRect();
            if (r.width > 0 && r.height > 0) centre = r.center;
        }
        float unitsPerPixel = 2f * size / h;
        var pos = new Vector3(-(centre.X - w * 0.5f) * unitsPerPixel, (BoxMinY + BoxMaxY) * 0.5f - (centre.Y - h * 0.5f) * unitsPerPixel, 0f);
        cam.transform.position = pos;
        cam.transform.rotation = Quaternion.Identity;
    }

    private static GameObject BuildCaption(Transform panel)
    {
        var caption = UiKit.Label(panel, "TutorialText", TutorialStep0Text, 54f, UiStyle.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(980f, 90f), bold: true);
        caption.outlineColor = UiStyle.Paper;
        caption.outlineWidth = 5f;
        caption.gameObject.SetActive(false);
        return caption.gameObject;
    }
}
