namespace Inkfoil.Engine;

/// <summary>
/// Places an interface element inside its parent's rectangle with anchors, a pivot, a position and a size,
/// in reference pixels (origin bottom-left, y up). The object's <see cref="Transform"/> carries the result:
/// its local position is the pivot relative to the parent's pivot, so world positions of interface objects
/// are screen pixels, and local scale and rotation apply around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout cache: valid while the global generation and the parent are unchanged.
    private int _generation = -1;
    private Transform? _layoutParent;
    private Rect _rect;
    private Vector2 _anchorReference;
    private Vector2 _writtenLocal;
    private bool _hasWritten;

    // Interface parts found on the same object, kept here so per-frame passes need no look-ups.
    internal Graphic? GraphicRef;
    internal Canvas? CanvasRef;
    internal CanvasGroup? GroupRef;
    internal RectMask2D? MaskRef;
    internal Selectable? SelectableRef;

    /// <summary>Screen-space matrix of the last draw-list build (includes pressed-look scaling).</summary>
    internal Matrix3x2 DrawMatrix = Matrix3x2.Identity;

    /// <summary>Extra scale about the pivot used only for drawing and hit tests (pressed look).</summary>
    internal float VisualScale = 1f;

    private static int s_generation;
    private static int s_screenW, s_screenH;

    /// <summary>Marks every rectangle for recomputation (cheap; layout is redone on next read).</summary>
    public static void MarkLayoutDirty() => s_generation++;

    internal static void ResetStatics() { s_generation++; s_screenW = s_screenH = 0; }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { SyncFromTransform(); _pivot = value; Changed(); } }

    /// <summary>Pivot position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get { SyncFromTransform(); return _anchoredPosition; }
        set
        {
            SyncFromTransform();
            _anchoredPosition = value;
            // Only this object's own position moves: no other rectangle needs recomputing.
            EnsureLayout();
            Apply();
        }
    }

    /// <summary>Size relative to the distance between the anchors (the full size when anchors meet).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { SyncFromTransform(); _sizeDelta = value; Changed(); } }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { SyncFromTransform(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            var offsetMax = this.offsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { SyncFromTransform(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var offsetMin = this.offsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        _hasWritten = false;
        Changed();
        Apply();
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect rect { get { EnsureLayout(); return _rect; } }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        int i = (int)axis;
        var sd = _sizeDelta;
        float span = parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        sd[i] = size - span;
        sizeDelta = sd;
    }

    /// <summary>Corners in world space (screen reference pixels): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("Needs an array of four corners", nameof(corners));
        var r = rect;
        var t = transform;
        corners[0] = t.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = t.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = t.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = t.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The bounding rectangle on screen, in reference pixels (origin bottom-left).</summary>
    public Rect GetScreenRect()
    {
        var r = rect;
        var t = transform;
        var a = t.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        var b = t.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        var c = t.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        var d = t.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Converts a screen point into this rectangle's local space; false if the transform cannot be inverted.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        EnsureLayout();
        var lp = transform.InverseTransformPoint(new Vector3(screenPoint, 0));
        local = new Vector2(lp.X, lp.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var l) && rect.Contains(l);

    /// <summary>Recomputes the rectangle now if anything it depends on changed.</summary>
    public void ForceUpdateRectTransforms() { _generation = -1; EnsureLayout(); }

    internal override void OnAttachedInternal()
    {
        foreach (var c in gameObject.Components)
        {
            switch (c)
            {
                case Graphic g: GraphicRef ??= g; break;
                case Canvas cv: CanvasRef ??= cv; break;
                case CanvasGroup cg: GroupRef ??= cg; break;
                case RectMask2D m: MaskRef ??= m; break;
                case Selectable s: SelectableRef ??= s; break;
            }
        }
        Changed();
    }

    private void Changed() => s_generation++;

    private Rect ParentRect()
    {
        var p = transform.parent;
        var prt = p?.gameObject.GetComponent<RectTransform>();
        if (prt != null) return prt.rect;
        // Top of an interface tree: the whole reference screen, origin at the parent's origin.
        return new Rect(0, 0, Screen.width, Screen.height);
    }

    internal void EnsureLayout()
    {
        if (s_screenW != Screen.width || s_screenH != Screen.height)
        {
            s_screenW = Screen.width;
            s_screenH = Screen.height;
            s_generation++;
        }
        var parent = transform.parent;
        if (_generation == s_generation && ReferenceEquals(parent, _layoutParent)) return;
        SyncFromTransform();
        _layoutParent = parent;
        var pr = ParentRect();
        var refMin = pr.min + pr.size * _anchorMin;
        var refMax = pr.min + pr.size * _anchorMax;
        var size = refMax - refMin + _sizeDelta;
        _anchorReference = refMin + (refMax - refMin) * _pivot;
        _rect = new Rect(-size * _pivot, size);
        _generation = s_generation;
        Apply();
    }

    // Writes the pivot position into the transform (only when it differs, so transform versions stay quiet).
    private void Apply()
    {
        if (_generation != s_generation) { EnsureLayout(); return; }
        var target = _anchorReference + _anchoredPosition;
        var lp = transform.localPosition;
        if (lp.X != target.X || lp.Y != target.Y) transform.localPosition = new Vector3(target, lp.Z);
        _writtenLocal = target;
        _hasWritten = true;
    }

    // A tween or script that moved the transform directly moves the anchored position with it.
    private void SyncFromTransform()
    {
        if (!_hasWritten) return;
        var lp = transform.localPosition;
        if (lp.X == _writtenLocal.X && lp.Y == _writtenLocal.Y) return;
        _anchoredPosition += new Vector2(lp.X, lp.Y) - _writtenLocal;
        _writtenLocal = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Gets the interface rectangle of an object, adding one if it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public enum Axis { Horizontal = 0, Vertical = 1 }
}
