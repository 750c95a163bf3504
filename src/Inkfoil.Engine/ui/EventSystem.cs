namespace Inkfoil.Engine;

/// <summary>
/// Turns the primary pointer into interface events once per frame (after the late step):
/// press, release, click (press and release on the same control), drag; and answers ray casts.
/// </summary>
public static class EventSystem
{
    private static readonly List<RaycastResult> s_hits = new(16);
    private static readonly List<RaycastResult> s_probe = new(16);
    private static readonly PointerEventData s_data = new();
    private static GameObject? s_clickTarget;
    private static GameObject? s_selected;
    private static bool s_pressing;
    private static Vector2 s_lastPosition;
    private static GameObject? s_hover;

    /// <summary>Distance in reference pixels a press must travel before it turns into a drag.</summary>
    public static float dragThreshold { get; set; } = 12f;

    /// <summary>The control that took the last press and has not been deselected (text inputs use it for focus).</summary>
    public static GameObject? currentSelectedGameObject => s_selected is { IsDestroyed: false } ? s_selected : null;

    /// <summary>The press being handled, if the pointer is held.</summary>
    public static PointerEventData? currentPointer => s_pressing ? s_data : null;

    internal static void ResetState()
    {
        s_hits.Clear();
        s_clickTarget = null;
        s_selected = null;
        s_pressing = false;
        s_hover = null;
        s_data.pointerPress = s_data.rawPointerPress = s_data.pointerDrag = null;
        s_data.dragging = false;
    }

    /// <summary>Every element under a screen point, front-most first (canvas order, then hierarchy, later siblings in front).</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPosition)
    {
        var list = new List<RaycastResult>();
        UiSystem.Raycast(screenPosition, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> without allocating.</summary>
    public static void RaycastAll(Vector2 screenPosition, List<RaycastResult> results) => UiSystem.Raycast(screenPosition, results);

    public static void RaycastAll(PointerEventData data, List<RaycastResult> results) => UiSystem.Raycast(data.position, results);

    /// <summary>True when an interface element is under the pointer.</summary>
    public static bool IsPointerOverGameObject()
    {
        UiSystem.Raycast(Input.mousePosition, s_probe);
        return s_probe.Count > 0;
    }

    /// <summary>True while the pointer is held over <paramref name="go"/> or one of its children.</summary>
    public static bool IsPointerHeldOver(GameObject go) =>
        s_pressing && s_hover is { IsDestroyed: false } h && h.transform.IsChildOf(go.transform);

    /// <summary>Makes a control the selected one (calls deselect and select handlers).</summary>
    public static void SetSelectedGameObject(GameObject? go)
    {
        if (go is { IsDestroyed: true }) go = null;
        var old = currentSelectedGameObject;
        if (ReferenceEquals(old, go)) return;
        s_selected = go;
        if (old != null) Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        if (go != null) Execute<ISelectHandler>(go, static h => h.OnSelect());
    }

    internal static void Process()
    {
        var pos = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) Press(pos);
        else if (s_pressing && Input.GetMouseButton(0)) Move(pos);
        if (s_pressing && Input.GetMouseButtonUp(0)) Release(pos);
        else if (s_pressing && !Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) Release(pos);
        s_lastPosition = pos;
        // A pointer press takes over from the keys: the ring goes until a key moves it again.
        if (Input.GetMouseButtonDown(0)) UiFocus.Clear();
        UiFocus.Process();
    }

    private static void Press(Vector2 pos)
    {
        if (s_pressing) Release(s_lastPosition);
        UiSystem.Raycast(pos, s_hits);
        var first = s_hits.Count > 0 ? s_hits[0] : default;
        var hit = first.gameObject;
        s_hover = hit;
        var d = s_data;
        d.position = d.pressPosition = pos;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.eligibleForClick = true;
        d.pointerCurrentRaycast = d.pointerPressRaycast = first;
        d.rawPointerPress = hit;
        d.clickTime = Time.unscaledTime;
        s_pressing = true;

        var down = GetEventHandler<IPointerDownHandler>(hit);
        s_clickTarget = GetEventHandler<IPointerClickHandler>(hit);
        d.pointerPress = down ?? s_clickTarget;
        d.pointerDrag = GetEventHandler<IDragHandler>(hit);

        SetSelectedGameObject(d.pointerPress);
        if (down != null) Execute<IPointerDownHandler>(down, static h => h.OnPointerDown(s_data));
        if (d.pointerDrag != null) Execute<IInitializePotentialDragHandler>(d.pointerDrag, static h => h.OnInitializePotentialDrag(s_data));
    }

    private static void Move(Vector2 pos)
    {
        var d = s_data;
        d.delta = pos - d.position;
        d.position = pos;
        UiSystem.Raycast(pos, s_hits);
        d.pointerCurrentRaycast = s_hits.Count > 0 ? s_hits[0] : default;
        s_hover = d.pointerCurrentRaycast.gameObject;

        var drag = d.pointerDrag;
        if (drag is null || drag.IsDestroyed) return;
        if (!d.dragging && Vector2.Distance(pos, d.pressPosition) >= dragThreshold)
        {
            d.dragging = true;
            Execute<IBeginDragHandler>(drag, static h => h.OnBeginDrag(s_data));
            // Dragging a scroll view that began on a button cancels the button's press.
            if (d.pointerPress is { } press && !ReferenceEquals(press, drag))
            {
                Execute<IPointerUpHandler>(press, static h => h.OnPointerUp(s_data));
                d.eligibleForClick = false;
                d.pointerPress = null;
                s_clickTarget = null;
            }
        }
        if (d.dragging && d.delta != Vector2.Zero) Execute<IDragHandler>(drag, static h => h.OnDrag(s_data));
    }

    private static void Release(Vector2 pos)
    {
        var d = s_data;
        d.delta = pos - d.position;
        d.position = pos;
        UiSystem.Raycast(pos, s_hits);
        d.pointerCurrentRaycast = s_hits.Count > 0 ? s_hits[0] : default;
        var upTarget = GetEventHandler<IPointerClickHandler>(d.pointerCurrentRaycast.gameObject);

        if (d.pointerPress is { IsDestroyed: false } press) Execute<IPointerUpHandler>(press, static h => h.OnPointerUp(s_data));
        if (d.eligibleForClick && s_clickTarget is { IsDestroyed: false } target && ReferenceEquals(upTarget, target))
            Execute<IPointerClickHandler>(target, static h => h.OnPointerClick(s_data));
        if (d.dragging && d.pointerDrag is { IsDestroyed: false } drag) Execute<IEndDragHandler>(drag, static h => h.OnEndDrag(s_data));

        s_pressing = false;
        s_hover = null;
        s_clickTarget = null;
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = d.rawPointerPress = d.pointerDrag = null;
    }

    /// <summary>The object at or above <paramref name="go"/> that has an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { IsDestroyed: false } b && b.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of type T on the object.</summary>
    public static bool Execute<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        bool any = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour { IsDestroyed: false } b || !b.isActiveAndEnabled) continue;
            any = true;
            try { call(h); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }
}
