namespace Inkfoil.Engine;

/// <summary>
/// Keyboard and gamepad focus: Tab (Shift+Tab back) and the arrow keys move a visible ring between the controls
/// the pointer could reach now, and Enter, Space or a gamepad's A press the one it is on. A control under a
/// covering panel is never focused. The ring shows only once a key has moved it, so a mouse player never sees it.
/// </summary>
public static class UiFocus
{
    private static readonly List<Selectable> s_candidates = new(64);
    private static readonly List<RaycastResult> s_hits = new(16);
    private static Selectable? s_current;
    private static Image? s_ring;

    /// <summary>The control the ring is on, or null.</summary>
    public static Selectable? current => s_current is { IsDestroyed: false } c ? c : null;

    /// <summary>
    /// Whether the arrow keys move the focus this frame (the game turns them over to steering while the drawing
    /// panel takes them). Tab and the press keys always work.
    /// </summary>
    public static Func<bool>? arrowsNavigate { get; set; }

    /// <summary>The ring's colour: bright, to read on any panel.</summary>
    public static Color ringColor { get; set; } = new(1f, 0.78f, 0.18f, 1f);

    static UiFocus() => EngineServices.OnReset(Reset);

    internal static void Process()
    {
        var c = current;
        if (c != null && !Reachable(c)) Clear();

        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Tab)) Step(shift ? -1 : 1);
        bool anyArrow = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)
                        || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow);
        // Asked only when an arrow went down: the answer may take a ray cast.
        if (anyArrow && (arrowsNavigate?.Invoke() ?? true))
        {
            if (current is Slider s && (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)))
                s.value += (Input.GetKeyDown(KeyCode.RightArrow) ? 1f : -1f) * (s.wholeNumbers ? 1f : (s.maxValue - s.minValue) * 0.1f);
            else if (Input.GetKeyDown(KeyCode.LeftArrow)) Move(new Vector2(-1, 0));
            else if (Input.GetKeyDown(KeyCode.RightArrow)) Move(new Vector2(1, 0));
            if (Input.GetKeyDown(KeyCode.UpArrow)) Move(new Vector2(0, 1));
            else if (Input.GetKeyDown(KeyCode.DownArrow)) Move(new Vector2(0, -1));
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.JoystickButton0))
        {
            if (current is { } f) Press(f);
            else Step(1); // the first press shows where the focus is
        }
        PlaceRing();
    }

    /// <summary>Moves the ring to a control (null hides it).</summary>
    public static void Focus(Selectable? control)
    {
        s_current = control;
        PlaceRing();
    }

    public static void Clear() => Focus(null);

    private static void Press(Selectable s)
    {
        if (!s.IsInteractable()) return;
        switch (s)
        {
            case Button b: b.onClick.Invoke(); break;
            case Toggle t: t.isOn = !t.isOn; break;
        }
    }

    /// <summary>The controls the pointer could press now, in reading order (top to bottom, then left to right).</summary>
    public static List<Selectable> Candidates()
    {
        s_candidates.Clear();
        foreach (var s in World.FindObjectsOfType<Selectable>(false))
            if (s is Button or Toggle or Slider && Reachable(s)) s_candidates.Add(s);
        s_candidates.Sort(static (a, b) =>
        {
            var ca = Centre(a); var cb = Centre(b);
            if (MathF.Abs(ca.Y - cb.Y) > 24f) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
        return s_candidates;
    }

    private static void Step(int dir)
    {
        var list = Candidates();
        if (list.Count == 0) { Clear(); return; }
        int i = current is { } c ? list.IndexOf(c) : -1;
        i = i < 0 ? (dir > 0 ? 0 : list.Count - 1) : (i + dir + list.Count) % list.Count;
        Focus(list[i]);
    }

    // The nearest control in the pushed direction, favouring ones straight ahead.
    private static void Move(Vector2 dir)
    {
        var list = Candidates();
        if (current is not { } c) { if (list.Count > 0) Focus(list[0]); return; }
        var from = Centre(c);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (ReferenceEquals(s, c)) continue;
            var d = Centre(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (across > along * 2f) continue;
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) Focus(best);
    }

    private static Vector2 Centre(Selectable s) => RectTransform.Of(s.gameObject).GetScreenRect().center;

    private static bool Reachable(Selectable s)
    {
        if (!s.IsInteractable() || !s.gameObject.activeInHierarchy) return false;
        UiSystem.Raycast(Centre(s), s_hits);
        bool ok = s_hits.Count > 0 && s_hits[0].gameObject is { } hit && hit.transform.IsChildOf(s.transform);
        s_hits.Clear();
        return ok;
    }

    private static void PlaceRing()
    {
        var c = current;
        if (c == null)
        {
            if (s_ring is { IsDestroyed: false } r && r.gameObject.activeSelf) r.gameObject.SetActive(false);
            return;
        }
        if (s_ring is not { IsDestroyed: false })
        {
            var go = new GameObject("FocusRing");
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            s_ring = go.AddComponent<Image>();
            s_ring.raycastTarget = false;
            s_ring.color = new Color(1f, 1f, 1f, 0f);
            s_ring.outlineWidth = 9f;
        }
        var ring = s_ring;
        ring.outlineColor = ringColor;
        var rect = RectTransform.Of(ring.gameObject);
        if (!ReferenceEquals(ring.transform.parent, c.transform))
        {
            ring.transform.SetParent(c.transform, false);
            rect.offsetMin = new Vector2(-14f, -14f);
            rect.offsetMax = new Vector2(14f, 14f);
            ring.cornerRadius = c.GetComponent<Image>() is { } face ? MathF.Max(24f, face.cornerRadius + 14f) : 24f;
        }
        ring.transform.SetAsLastSibling();
        if (!ring.gameObject.activeSelf) ring.gameObject.SetActive(true);
    }

    private static void Reset()
    {
        s_current = null;
        s_ring = null;
        arrowsNavigate = null;
        s_candidates.Clear();
    }
}
