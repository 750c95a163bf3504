namespace Inkfoil.Engine;

/// <summary>One graphic to draw, back to front, with its opacity and clip.</summary>
public struct UiDrawItem
{
    public Graphic graphic;
    /// <summary>Product of the canvas-group alphas above it.</summary>
    public float alpha;
    /// <summary>Index into <see cref="UiSystem.Clips"/>, or -1 when unclipped.</summary>
    public int clip;
    /// <summary>Screen-space matrix from the graphic's local rectangle space (y up) to reference pixels.</summary>
    public Matrix3x2 matrix;
    public int sortingOrder;
    internal bool raycastable;
}

/// <summary>
/// Flattens the enabled canvases into one ordered list of graphics. The ray cast and the renderer both read it,
/// so what is hit is exactly what is drawn in front.
/// </summary>
public static class UiSystem
{
    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Canvas> s_roots = new();
    private static readonly List<UiDrawItem> s_items = new(256);
    private static readonly List<Rect> s_clips = new();
    private static readonly List<int> s_pathA = new(16), s_pathB = new(16);
    internal static bool OrderDirty = true;

    static UiSystem()
    {
        EngineServices.OnReset(Reset);
        EngineServices.OnLateFrame(EventSystem.Process);
    }

    /// <summary>Graphics of the last build, back to front.</summary>
    public static IReadOnlyList<UiDrawItem> DrawItems => s_items;

    /// <summary>Clip rectangles (reference pixels, y up) of the last build.</summary>
    public static IReadOnlyList<Rect> Clips => s_clips;

    /// <summary>All live canvases, enabled or not.</summary>
    public static IReadOnlyList<Canvas> Canvases => s_canvases;

    /// <summary>Makes sure the per-frame hooks are installed (first use of the interface does it too).</summary>
    public static void EnsureInstalled() => OrderDirty = true;

    internal static void Register(Canvas c)
    {
        if (!s_canvases.Contains(c)) s_canvases.Add(c);
        OrderDirty = true;
    }

    internal static void Unregister(Canvas c)
    {
        s_canvases.Remove(c);
        OrderDirty = true;
    }

    private static void Reset()
    {
        s_canvases.Clear();
        s_roots.Clear();
        s_items.Clear();
        s_clips.Clear();
        RectTransform.ResetStatics();
        EventSystem.ResetState();
    }

    /// <summary>Lays out and flattens every visible canvas. Cheap; call before drawing or hit testing.</summary>
    public static void Build()
    {
        s_items.Clear();
        s_clips.Clear();
        s_roots.Clear();
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (IsDrawRoot(c)) s_roots.Add(c);
        }
        // Insertion sort: few canvases, stable, no allocation.
        for (int i = 1; i < s_roots.Count; i++)
        {
            var x = s_roots[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(s_roots[j], x) > 0) { s_roots[j + 1] = s_roots[j]; j--; }
            s_roots[j + 1] = x;
        }
        for (int i = 0; i < s_roots.Count; i++)
        {
            var root = s_roots[i];
            var t = root.transform;
            var parentMatrix = Matrix3x2.Identity;
            float alpha = 1f;
            bool blocks = true, interactable = true;
            if (t.parent != null)
            {
                var m = t.parent.localToWorldMatrix;
                parentMatrix = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
                // Groups above a nested canvas that sorts on its own still apply.
                GroupsAbove(t.parent, ref alpha, ref blocks, ref interactable);
            }
            Visit(t, parentMatrix, alpha, blocks, interactable, -1, root.sortingOrder, i, true);
        }
    }

    private static bool IsDrawRoot(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            var pc = t.gameObject.GetComponent<Canvas>();
            if (pc == null) continue;
            if (!pc.enabled) return false;           // hidden with its parent canvas
            if (!c.overrideSorting) return false;    // drawn in place by the parent
        }
        return true;
    }

    private static void GroupsAbove(Transform? t, ref float alpha, ref bool blocks, ref bool interactable)
    {
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts && g.alpha > 0f;
            interactable &= g.interactable;
            if (g.ignoreParentGroups) break;
        }
    }

    private static void Visit(Transform t, Matrix3x2 parentMatrix, float alpha, bool blocks, bool interactable, int clip, int order, int depthBase, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        if (!isRoot && rt.CanvasRef is { } nested && !nested.IsDestroyed && (!nested.enabled || nested.overrideSorting)) return;

        rt.EnsureLayout();
        var ls = t.localScale * rt.VisualScale;
        var lp = t.localPosition;
        Matrix3x2 local;
        var q = t.localRotation;
        if (q.X == 0 && q.Y == 0 && q.Z == 0)
            local = new Matrix3x2(ls.X, 0, 0, ls.Y, lp.X, lp.Y);
        else
        {
            var m = Matrix4x4.CreateScale(ls) * Matrix4x4.CreateFromQuaternion(q);
            local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, lp.X, lp.Y);
        }
        var matrix = local * parentMatrix;
        rt.DrawMatrix = matrix;

        var group = rt.GroupRef;
        if (group is not null && !group.IsDestroyed && group.enabled)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; blocks = group.blocksRaycasts; interactable = group.interactable; }
            else { alpha *= group.alpha; blocks &= group.blocksRaycasts; interactable &= group.interactable; }
            if (group.alpha <= 0f) blocks = false;
        }

        var sel = rt.SelectableRef;
        if (sel is not null && !sel.IsDestroyed) sel.GroupsAllowInteraction = interactable;

        var g = rt.GraphicRef;
        if (g is not null && !g.IsDestroyed && g.enabled)
        {
            s_items.Add(new UiDrawItem
            {
                graphic = g,
                alpha = alpha,
                clip = clip,
                matrix = matrix,
                sortingOrder = order,
                raycastable = blocks && g.raycastTarget,
            });
        }

        var mask = rt.MaskRef;
        if (mask is not null && !mask.IsDestroyed && mask.enabled)
        {
            var r = rt.rect;
            var a = Vector2.Transform(r.min, matrix);
            var b = Vector2.Transform(r.max, matrix);
            var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), matrix);
            var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), matrix);
            var box = Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            if (clip >= 0) box = Rect.Intersect(box, s_clips[clip]);
            s_clips.Add(box);
            clip = s_clips.Count - 1;
        }

        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], matrix, alpha, blocks, interactable, clip, order, depthBase, false);
    }

    /// <summary>Sort order first, then hierarchy order (later siblings in front).</summary>
    internal static int CompareCanvases(Canvas a, Canvas b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        return CompareHierarchy(a.transform, b.transform);
    }

    internal static int CompareHierarchy(Transform a, Transform b)
    {
        Path(a, s_pathA);
        Path(b, s_pathB);
        int n = Math.Min(s_pathA.Count, s_pathB.Count);
        for (int i = 0; i < n; i++)
        {
            int c = s_pathA[i].CompareTo(s_pathB[i]);
            if (c != 0) return c;
        }
        return s_pathA.Count.CompareTo(s_pathB.Count);
    }

    // Sibling indices from the root down; the root's own index orders by scene (persistent scene last, so in front).
    private static void Path(Transform t, List<int> path)
    {
        path.Clear();
        for (var x = t; x != null; x = x.parent) path.Add(x.GetSiblingIndex());
        var rootGo = t.root.gameObject;
        path.Add(rootGo.scene == SceneManager.PersistentScene ? 1 : 0);
        path.Reverse();
    }

    /// <summary>Every raycastable element under a screen point, front-most first.</summary>
    public static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Build();
        for (int i = s_items.Count - 1; i >= 0; i--)
        {
            var it = s_items[i];
            if (!it.raycastable) continue;
            if (it.clip >= 0 && !s_clips[it.clip].Contains(screenPoint)) continue;
            if (!it.graphic.Raycast(screenPoint)) continue;
            results.Add(new RaycastResult(it.graphic.gameObject, it.graphic, screenPoint, it.sortingOrder, s_items.Count - 1 - i));
        }
    }
}
