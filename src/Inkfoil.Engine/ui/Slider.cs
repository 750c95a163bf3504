/*
 * Keeps a number within two limits and mirrors it in the anchors of a fill and a handle. Each
 * write ends in Set, which limits the number, stores it, moves the visuals and then raises the
 * event if asked to. A press or drag goes through Track, which turns the pointer position into a
 * 0..1 fraction and assigns normalizedValue, so user input notifies just as setting value does.
 */
namespace Inkfoil.Engine;

/// <summary>A value between a minimum and a maximum picked by pressing or dragging along the control.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// Changing a limit re-limits the stored value without an event, so set both limits before the
    /// value. From value 0 in 0..1, setting the minimum to 5 gives 1, and then the maximum to 10
    /// gives 5.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, false); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, false); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value mapped to 0..1 between the minimum and the maximum.</summary>
    public float normalizedValue
    {
        // A near-empty range reads as 0 to avoid dividing by zero. Swapped limits still work:
        // minimum 10, maximum 0 and value 2.5 give 0.75.
        get => MathF.Abs(_maxValue - _minValue) < 1e-6f ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and compare as changed every time, so the minimum
        // replaces it.
        if (float.IsNaN(v)) v = _minValue;
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are ordered
        // first.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a moved limit shifts its fraction. It comes
        // before the event, so listeners see the finished state.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect is { IsDestroyed: false } f)
        {
            var mn = f.anchorMin; var mx = f.anchorMax;
            // Reversed fills grow from the far edge: a fraction of 0.25 spans anchors 0.75 to 1.
            // The other axis keeps its anchors.
            if (reversed) { mn[axis] = 1 - n; mx[axis] = 1; }
            else { mn[axis] = 0; mx[axis] = n; }
            f.anchorMin = mn; f.anchorMax = mx;
        }
        if (handleRect is { IsDestroyed: false } h)
        {
            var mn = h.anchorMin; var mx = h.anchorMax;
            float p = reversed ? 1 - n : n;
            mn[axis] = p; mx[axis] = p;
            h.anchorMin = mn; h.anchorMax = mx;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Track(eventData);
    public void OnDrag(PointerEventData eventData) => Track(eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    private void Track(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var rt = RectTransform.Of(gameObject);
        if (!rt.ScreenPointToLocal(e.position, out var local)) return;
        var r = rt.rect;
        // A rectangle without size gives 0 instead of a division by zero.
        float t = vertical ? (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width);
        t = Math.Clamp(t, 0f, 1f);
        // With limits 0 and 10, a press a quarter of the way from the left sets 2.5, or 7.5 when
        // running right to left.
        normalizedValue = reversed ? 1 - t : t;
    }
}
