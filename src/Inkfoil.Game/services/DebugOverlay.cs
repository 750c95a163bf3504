/*
 * Draws the debug menu's entries on a canvas of its own and runs the one that is pressed. Build
 * makes the fixed parts once with the canvas off; Show turns it on and calls Rebuild, which fills
 * List from DebugMenu.Headings and DebugMenu.Entries. While the canvas is on, Update rebuilds the
 * list whenever DebugMenu.Version moves away from the version last drawn. A press goes through
 * Choose to DebugMenu.Run, with the label as the key.
 */
namespace Inkfoil.Game;

/// <summary>
/// The debug menu on screen: F1 shows its info lines and buttons grouped under headings, F1 or the close
/// button hides them. Nothing happens on F1 where the menu is not available.
/// </summary>
public sealed class DebugOverlay : MonoBehaviour
{
    public Canvas? Canvas;
    public RectTransform? List;
    public InputField? GamerTagField;

    /// <summary>
    /// The DebugMenu.Version the list was last built from; -1 until the first Rebuild.
    /// </summary>
    private int _builtVersion = -1;

    public bool IsShown => Canvas != null && Canvas.enabled;

    internal static DebugOverlay Build()
    {
        DebugMenu.RegisterDefaults();
        if (DebugMenu.Available)
        {
            DebuggerSetup.Setup();
            DebugFinger.Ensure();
        }
        var rt = UiKit.Stretch(new GameObject("DebugRoot").transform, "DebugOverlay");
        var overlay = rt.gameObject.AddComponent<DebugOverlay>();
        overlay.Canvas = rt.gameObject.AddComponent<Canvas>();
        overlay.Canvas.sortingOrder = 1000;
        // Hiding turns off the canvas only. The object stays active, so Update keeps running and
        // can still see F1.
        overlay.Canvas.enabled = false;
        UiKit.Backdrop(rt, blocks: true, dim: 0.92f);
        UiKit.Label(rt, "Title", "调试菜单", 60f, UiStyle.Paper, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(900f, 90f), bold: true);
        UiKit.Button(rt, "Close", "关闭 (F1)", new Vector2(1f, 1f), new Vector2(-150f, -80f), new Vector2(240f, 90f), UiStyle.Paper, overlay.Hide, 38f);
        HapticsReadout.Attach(rt); // needed by hits: haptics have no motor here, so the overlay lists them
        overlay.List = UiKit.Rect(rt, "Entries", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), new Vector2(0f, 10f), new Vector2(0.5f, 1f));
        return overlay;
    }

    protected override void Update()
    {
        // Availability gates closing by F1 too; the close button calls Hide directly and works
        // regardless.
        if (DebugMenu.Available && Input.GetKeyDown(KeyCode.F1)) Toggle();
        if (!IsShown) return;
        if (_builtVersion != DebugMenu.Version) Rebuild();
    }

    public void Toggle()
    {
        if (Canvas == null) return;
        if (Canvas.enabled) Hide();
        else Show();
    }

    public void Show()
    {
        if (Canvas == null || !DebugMenu.Available) return;
        Canvas.enabled = true;
        // Unconditional, unlike in Update: the GamerTag field is made again here and picks up the
        // current playerGamerTag even when the version has not moved.
        Rebuild();
    }

    public void Hide()
    {
        if (Canvas == null) return;
        // Editing ends before the canvas goes off, or the field would keep the focus while out of
        // sight.
        if (GamerTagField != null && GamerTagField.isFocused) GamerTagField.DeactivateInputField();
        Canvas.enabled = false;
    }

    private void Choose(string label)
    {
        // Switches stay open to show their new state; everything else acts on the game behind.
        if (!label.StartsWith("Recording finger", StringComparison.Ordinal)) Hide();
        DebugMenu.Run(label);
    }

    private const float Left = 60f, Width = 960f, Gap = 14f;

    /// <summary>
    /// Lays the list out from the top: y is the distance already used and is negated when placed,
    /// while col counts the buttons in the open row.
    /// </summary>
    private void Rebuild()
    {
        if (List == null) return;
        _builtVersion = DebugMenu.Version;
        // Backwards, because DestroyImmediate takes the child out at once and shifts the later
        // indices down.
        for (int c = List.transform.childCount - 1; c >= 0; c--) DestroyImmediate(List.transform.GetChild(c).gameObject);
        float y = 0f;
        var entries = DebugMenu.Entries;
        foreach (var heading in DebugMenu.Headings)
        {
            var head = UiKit.Label(List, "Heading" + heading, heading, 44f, UiStyle.Gold, new Vector2(0f, 1f), new Vector2(Left + Width * 0.5f, -y - 30f),
                new Vector2(Width, 60f), TextAnchor.MiddleLeft, bold: true);
            head.raycastTarget = false;
            y += 66f;
            // Level jumps are short and many: six to a row. Other buttons two to a row.
            int columns = heading == DebuggerSetup.LevelsHeading ? 6 : 2;
            // The gaps come off the width first: two columns give (960 - 14) / 2 = 473 each, six
            // give (960 - 70) / 6, about 148.
            float bw = (Width - Gap * (columns - 1)) / columns, bh = columns == 6 ? 84f : 92f;
            int col = 0;
            foreach (var e in entries)
            {
                if (e.Heading != heading) continue;
                if (e.IsInfo)
                {
                    // An info line takes the full width, so a part-filled row is closed first;
                    // otherwise the text would land on its buttons.
                    if (col != 0) { y += bh + Gap; col = 0; }
                    UiKit.Label(List, "Info", e.Label, 38f, UiStyle.Paper, new Vector2(0f, 1f), new Vector2(Left + Width * 0.5f, -y - 24f),
                        new Vector2(Width, 50f), TextAnchor.MiddleLeft);
                    y += 54f;
                    continue;
                }
                // One copy serves the object name, the caption and the press, so Choose receives
                // the text that was drawn.
                string label = e.Label;
                // Centre of the button: in a two-column row, 60 + 236.5 = 296.5 for the first and
                // 60 + 487 + 236.5 = 783.5 for the second.
                float x = Left + col * (bw + Gap) + bw * 0.5f;
                UiKit.Button(List, "Entry " + label, label, new Vector2(0f, 1f), new Vector2(x, -y - bh * 0.5f), new Vector2(bw, bh), UiStyle.Paper,
                    () => Choose(label), columns == 6 ? 30f : 38f);
                // A full row moves y on by itself, so the check after the loop adds height only
                // for a part-filled one.
                if (++col == columns) { col = 0; y += bh + Gap; }
            }
            if (col != 0) y += bh + Gap;
            if (heading == DebuggerSetup.RecordingHeading) y = AddGamerTagRow(y);
            y += 10f;
        }
        // Without a recording heading the loop never adds the row, so it goes at the end of the
        // list.
        if (!DebugMenu.Headings.Contains(DebuggerSetup.RecordingHeading) && DebugMenu.Available) AddGamerTagRow(y);
    }

    /// <summary>
    /// Returns the y below the row, 100 further down, or y unchanged when there is no list.
    /// </summary>
    private float AddGamerTagRow(float y)
    {
        if (List == null) return y;
        UiKit.Label(List, "GamerTagLabel", "GamerTag", 38f, UiStyle.Paper, new Vector2(0f, 1f), new Vector2(Left + 110f, -y - 46f), new Vector2(220f, 60f),
            TextAnchor.MiddleLeft);
        GamerTagField = Ui.InputField(List, "GamerTag", new Vector2(0f, 1f), new Vector2(Left + 240f + 330f, -y - 46f), new Vector2(660f, 84f),
            FingerPressManager.DefaultGamerTag, UiStyle.Paper, UiStyle.Ink, 38f);
        GamerTagField.characterLimit = 24;
        GamerTagField.SetTextWithoutNotify(FingerPressManager.playerGamerTag);
        // Stored when editing ends, not per keystroke: " Ann " becomes "Ann", and blank text falls
        // back to the default tag.
        GamerTagField.onEndEdit.AddListener(v => FingerPressManager.playerGamerTag = v.Trim().Length > 0 ? v.Trim() : FingerPressManager.DefaultGamerTag);
        return y + 100f;
    }
}
