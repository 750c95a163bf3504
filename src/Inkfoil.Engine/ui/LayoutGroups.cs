/*
 * Arranges child rectangles as a grid, a column or a row. CalculateLayout, run on enable, on
 * request and in LateUpdate, refills the shared Children list and then calls the subclass's
 * Arrange. Each Arrange adds up the content size, fits its own rectangle to it, reads that
 * rectangle back and only then positions the children through PlaceTopLeft. The two stacks take
 * child sizes from LayoutElement or the current rectangle, while the grid gives its children one
 * cell size.
 */
namespace Inkfoil.Engine;

/// <summary>Base of the layout groups: places active children each frame (after the late step) or on request.</summary>
public abstract class LayoutGroup : MonoBehaviour
{
    public RectOffset padding { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Grows or shrinks this rectangle along the stacking direction to fit the children.</summary>
    public bool fitContent { get; set; } = true;

    /// <summary>
    /// Children taking part in the latest pass, in ChildList order. GridLayoutGroup.columns counts
    /// this list, so between passes it answers for the last one.
    /// </summary>
    protected readonly List<RectTransform> Children = new();

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void OnEnable() => SetLayoutDirty();
    protected internal override void LateUpdate() => CalculateLayout();

    /// <summary>
    /// Lays out at once; nothing is put off until the next frame.
    /// </summary>
    public void SetLayoutDirty() => CalculateLayout();

    /// <summary>Places the children now.</summary>
    public void CalculateLayout()
    {
        Children.Clear();
        foreach (var t in transform.ChildList)
        {
            // An inactive child takes no space, so its siblings close the gap.
            if (!t.gameObject.activeSelf) continue;
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt != null && t.gameObject.GetComponent<LayoutElement>() is not { ignoreLayout: true }) Children.Add(rt);
        }
        Arrange();
    }

    protected abstract void Arrange();

    // Places a child by its top-left corner (y down from the parent's top edge).
    protected static void PlaceTopLeft(RectTransform child, float x, float yDown, float w, float h)
    {
        var tl = new Vector2(0, 1);
        // Each setter here is guarded because this runs every frame and the anchor and size
        // setters mark all rectangles for recomputation; unguarded writes would defeat the layout
        // cache.
        if (child.anchorMin != tl) child.anchorMin = tl;
        if (child.anchorMax != tl) child.anchorMax = tl;
        var size = new Vector2(w, h);
        if (child.sizeDelta != size) child.sizeDelta = size;
        var p = child.pivot;
        // Turns the top-left corner into the pivot position, with y negated because the
        // rectangle's y points up. For x 10, yDown 20, size 100 × 40 and a centred pivot this
        // gives (60, -40).
        var pos = new Vector2(x + w * p.X, -yDown - h * (1 - p.Y));
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }

    protected static float PreferredHeight(RectTransform rt)
    {
        if (rt.gameObject.GetComponent<LayoutElement>() is { preferredHeight: > 0 } le) return le.preferredHeight;
        return rt.rect.height;
    }

    protected static float PreferredWidth(RectTransform rt)
    {
        if (rt.gameObject.GetComponent<LayoutElement>() is { preferredWidth: > 0 } le) return le.preferredWidth;
        return rt.rect.width;
    }

    protected void FitHeight(float h)
    {
        if (!fitContent) return;
        var rt = rectTransform;
        // The tolerance keeps rounding differences from resizing the rectangle, and so dirtying
        // the layout, on every frame.
        if (MathF.Abs(rt.rect.height - h) > 0.01f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }

    protected void FitWidth(float w)
    {
        if (!fitContent) return;
        var rt = rectTransform;
        if (MathF.Abs(rt.rect.width - w) > 0.01f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
    }
}

/// <summary>Overrides what a layout group reads from one child.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout { get; set; }
    /// <summary>
    /// Zero or less means no override: the child's current width is used. The same holds for the
    /// height.
    /// </summary>
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
}

/// <summary>Places children in a grid of equal cells, row by row, and sizes its own rectangle to the rows.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; } = Constraint.FixedColumnCount;
    public int constraintCount { get; set; } = 3;

    public int columns
    {
        get
        {
            int n = Math.Max(1, Children.Count);
            switch (constraint)
            {
                case Constraint.FixedColumnCount: return Math.Max(1, constraintCount);
                // Division rounded up: 7 children in 3 rows need (7 + 3 - 1) / 3 = 3 columns.
                case Constraint.FixedRowCount: return Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
                default:
                    // One spacing is added because n cells have only n - 1 gaps: width 320 without
                    // padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns.
                    float w = rectTransform.rect.width - padding.horizontal + spacing.X;
                    return Math.Max(1, (int)MathF.Floor(w / MathF.Max(1f, cellSize.X + spacing.X)));
            }
        }
    }

    protected override void Arrange()
    {
        int cols = columns;
        int rows = (Children.Count + cols - 1) / cols;
        float gridW = cols * cellSize.X + (cols - 1) * spacing.X;
        // With no children rows is 0, and the Max keeps the gap count from going negative, so the
        // height fits to the padding alone.
        float gridH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        FitHeight(padding.vertical + gridH);
        var r = rectTransform.rect;
        // The alignment's number is read as row × 3 + column, rows counted from the top: 5 gives
        // column 2 and row 1, so right and middle.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        // The width is not fitted to the grid, so this can be negative; a centred grid then sticks
        // out equally on both sides.
        float freeX = r.width - padding.horizontal - gridW;
        float freeY = r.height - padding.vertical - gridH;
        float x0 = padding.left + (col == 0 ? 0 : col == 1 ? freeX * 0.5f : freeX);
        float y0 = padding.top + (row == 0 ? 0 : row == 1 ? freeY * 0.5f : freeY);
        for (int i = 0; i < Children.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            PlaceTopLeft(Children[i], x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Stacks children top to bottom; optionally stretches them to its width.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; } = true;

    protected override void Arrange()
    {
        float total = padding.vertical;
        // Spacing goes only between children: heights 20 and 30 with spacing 5 add 55.
        for (int i = 0; i < Children.Count; i++) total += PreferredHeight(Children[i]) + (i > 0 ? spacing : 0);
        FitHeight(total);
        var r = rectTransform.rect;
        float y = padding.top;
        float inner = r.width - padding.horizontal;
        int col = (int)childAlignment % 3;
        foreach (var c in Children)
        {
            float h = PreferredHeight(c);
            float w = childControlWidth ? inner : PreferredWidth(c);
            // With inner 200 and w 80 the offset is 0, 60 or 120 for left, centre or right. A
            // stretched child has w equal to inner, so alignment no longer matters.
            float x = padding.left + (col == 0 ? 0 : col == 1 ? (inner - w) * 0.5f : inner - w);
            PlaceTopLeft(c, x, y, w, h);
            y += h + spacing;
        }
    }
}

/// <summary>Lines children up left to right; optionally stretches them to its height.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlHeight { get; set; } = true;

    protected override void Arrange()
    {
        float total = padding.horizontal;
        for (int i = 0; i < Children.Count; i++) total += PreferredWidth(Children[i]) + (i > 0 ? spacing : 0);
        FitWidth(total);
        // Read after FitWidth, since the starting x depends on the new width.
        var r = rectTransform.rect;
        float inner = r.height - padding.vertical;
        float contentW = total - padding.horizontal;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        // Alignment shifts the row as a whole, and only when the width differs from the content,
        // as with fitContent off: 300 wide with 200 of content and no padding starts at 50 when
        // centred.
        float x = padding.left + (col == 0 ? 0 : col == 1 ? (r.width - padding.horizontal - contentW) * 0.5f : r.width - padding.horizontal - contentW);
        foreach (var c in Children)
        {
            float w = PreferredWidth(c);
            float h = childControlHeight ? inner : PreferredHeight(c);
            float y = padding.top + (row == 0 ? 0 : row == 1 ? (inner - h) * 0.5f : inner - h);
            PlaceTopLeft(c, x, y, w, h);
            x += w + spacing;
        }
    }
}
