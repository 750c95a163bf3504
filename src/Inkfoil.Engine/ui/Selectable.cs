namespace Inkfoil.Engine;

/// <summary>Base of the controls: an interactable flag, a target graphic and the pressed and disabled looks.</summary>
public abstract class Selectable : MonoBehaviour
{
    public enum Transition { None, ColorTint, Scale, ColorTintAndScale }

    private bool _interactable = true;

    /// <summary>Set by the canvas groups above on each interface pass.</summary>
    internal bool GroupsAllowInteraction = true;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic that shows the pressed and disabled tint (the control's own image by default).</summary>
    public Graphic? targetGraphic { get; set; }

    public Transition transition { get; set; } = Transition.ColorTintAndScale;
    public Color pressedTint { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);
    public Color disabledTint { get; set; } = new(0.72f, 0.72f, 0.72f, 0.8f);
    public float pressedScale { get; set; } = 0.95f;

    /// <summary>True when the control and every canvas group above it accept presses.</summary>
    public bool IsInteractable() => _interactable && GroupsAllowInteraction && isActiveAndEnabled;

    /// <summary>True while the pointer that pressed this control is held over it.</summary>
    public bool isPressed => EventSystem.currentPointer is { } p && p.pointerPress is { } go && ReferenceEquals(go, gameObject) && EventSystem.IsPointerHeldOver(gameObject);

    internal override void OnAttachedInternal()
    {
        var rt = RectTransform.Of(gameObject);
        if (rt.SelectableRef == null) rt.SelectableRef = this;
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected internal override void LateUpdate() => UpdateLook();

    protected internal override void OnDisable() => ClearLook();

    internal void UpdateLook()
    {
        var g = targetGraphic;
        bool interactable = IsInteractable();
        bool pressed = interactable && isPressed;
        bool tint = transition is Transition.ColorTint or Transition.ColorTintAndScale;
        bool scale = transition is Transition.Scale or Transition.ColorTintAndScale;
        if (g is not null && !g.IsDestroyed)
            g.StateTint = !interactable ? (tint ? disabledTint : Color.white) : pressed && tint ? pressedTint : Color.white;
        var rt = RectTransform.Of(gameObject);
        rt.VisualScale = pressed && scale ? pressedScale : 1f;
    }

    private void ClearLook()
    {
        if (targetGraphic is { IsDestroyed: false } g) g.StateTint = Color.white;
        if (gameObject.GetComponent<RectTransform>() is { } rt) rt.VisualScale = 1f;
    }
}

/// <summary>A pressable control: a click (press and release on it) calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }
}

/// <summary>An on/off control; the check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? graphic { get; set; }
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { Show(); return; }
        _isOn = value;
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (graphic is { IsDestroyed: false } g) g.enabled = _isOn;
    }

    protected internal override void Start() => Show();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }
}
