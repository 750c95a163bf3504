namespace Inkfoil.Engine;

/// <summary>
/// Drags a content rectangle inside a clipped viewport, with a little inertia after release, and keeps it
/// within bounds (content smaller than the viewport rests at the top / left).
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastDragDelta;
    private float _lastDragTime;

    public RectTransform? content { get; set; }
    /// <summary>The clipping window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? viewport { get; set; }
    public bool vertical { get; set; } = true;
    public bool horizontal { get; set; }
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    public UiEvent<Vector2> onValueChanged { get; } = new();

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    private RectTransform viewRect => viewport is { IsDestroyed: false } v ? v : RectTransform.Of(gameObject);

    /// <summary>Vertical scroll position: 1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var (min, max, cur) = Range(1);
            return max - min < 0.5f ? 1f : 1f - (cur - min) / (max - min);
        }
        set
        {
            var (min, max, _) = Range(1);
            SetAxis(1, min + (1f - Math.Clamp(value, 0f, 1f)) * (max - min));
        }
    }

    /// <summary>Horizontal scroll position: 0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            var (min, max, cur) = Range(0);
            return max - min < 0.5f ? 0f : (max - cur) / (max - min);
        }
        set
        {
            var (min, max, _) = Range(0);
            SetAxis(0, max - Math.Clamp(value, 0f, 1f) * (max - min));
        }
    }

    // Allowed anchored-position range on an axis, from the content's edges relative to the viewport.
    private (float min, float max, float current) Range(int axis)
    {
        if (content is not { IsDestroyed: false } c) return (0, 0, 0);
        var v = viewRect.rect;
        var cr = c.rect;
        var lp = c.transform.localPosition;
        float pos = axis == 0 ? lp.X : lp.Y;
        float cMin = pos + (axis == 0 ? cr.xMin : cr.yMin);
        float cMax = pos + (axis == 0 ? cr.xMax : cr.yMax);
        float vMin = axis == 0 ? v.xMin : v.yMin;
        float vMax = axis == 0 ? v.xMax : v.yMax;
        float cur = c.anchoredPosition[axis];
        float size = cMax - cMin, view = vMax - vMin;
        if (axis == 1)
        {
            // Top edge of content aligned with the top of the viewport at the minimum.
            float atTop = cur + (vMax - cMax);
            float atBottom = atTop + MathF.Max(0, size - view);
            return (atTop, atBottom, cur);
        }
        float atLeft = cur + (vMin - cMin);
        float atRight = atLeft - MathF.Max(0, size - view);
        return (atRight, atLeft, cur);
    }

    private void SetAxis(int axis, float value)
    {
        if (content is not { IsDestroyed: false } c) return;
        var p = c.anchoredPosition;
        if (p[axis] == value) return;
        p[axis] = value;
        c.anchoredPosition = p;
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    private float Clamp(int axis, float value)
    {
        var (min, max, _) = Range(axis);
        return Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>Moves the content by a drag delta (reference pixels), clamped.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content is not { IsDestroyed: false } c) return;
        var p = c.anchoredPosition;
        if (horizontal) SetAxis(0, Clamp(0, p.X + delta.X * scrollSensitivity));
        if (vertical) SetAxis(1, Clamp(1, p.Y + delta.Y * scrollSensitivity));
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _lastDragDelta = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var d = eventData.delta;
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        ScrollBy(d);
        float dt = MathF.Max(1e-3f, Time.unscaledDeltaTime);
        var v = d / dt;
        // Smooth the release speed over the last few frames.
        _velocity = Vector2.Lerp(_velocity, v, 0.5f);
        _lastDragDelta = d;
        _lastDragTime = Time.unscaledTime;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        // A finger that stopped before lifting should not fling.
        if (Time.unscaledTime - _lastDragTime > 0.1f || !inertia) _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        // Keep within bounds even when the content shrinks.
        if (content is { IsDestroyed: false } c)
        {
            var p = c.anchoredPosition;
            if (vertical && Clamp(1, p.Y) != p.Y) SetAxis(1, Clamp(1, p.Y));
            if (horizontal && Clamp(0, p.X) != p.X) SetAxis(0, Clamp(0, p.X));
        }
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        var before = content?.anchoredPosition ?? Vector2.Zero;
        ScrollBy(_velocity * dt / MathF.Max(1e-3f, scrollSensitivity));
        var after = content?.anchoredPosition ?? Vector2.Zero;
        _velocity *= MathF.Pow(decelerationRate, dt);
        // Hitting an end stops the glide on that axis.
        if (vertical && MathF.Abs(after.Y - before.Y) < 1e-3f) _velocity.Y = 0;
        if (horizontal && MathF.Abs(after.X - before.X) < 1e-3f) _velocity.X = 0;
        if (_velocity.LengthSquared() < 25f) _velocity = Vector2.Zero;
    }
}
