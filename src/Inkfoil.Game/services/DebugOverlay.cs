namespace Inkfoil.Game;

/// <summary>F1 shows the debug menu's entries as buttons over everything; F1 again hides them.</summary>
public sealed class DebugOverlay : MonoBehaviour
{
    public Canvas? Canvas;
    public RectTransform? List;

    private int _builtVersion = -1;

    public bool IsShown => Canvas != null && Canvas.enabled;

    internal static DebugOverlay Build()
    {
        DebugMenu.RegisterDefaults();
        var rt = UiKit.Stretch(new GameObject("DebugRoot").transform, "DebugOverlay");
        var overlay = rt.gameObject.AddComponent<DebugOverlay>();
        overlay.Canvas = rt.gameObject.AddComponent<Canvas>();
        overlay.Canvas.sortingOrder = 1000;
        overlay.Canvas.enabled = false;
        UiKit.Backdrop(rt, blocks: true, dim: 0.6f);
        UiKit.Label(rt, "Title", "调试菜单 (F1)", 60f, UiStyle.Paper, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 100f), bold: true);
        HapticsReadout.Attach(rt); // needed by hits: haptics have no motor here, so the overlay lists them
        overlay.List = UiKit.Rect(rt, "Entries", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(800f, 10f), new Vector2(0.5f, 1f));
        return overlay;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1)) Toggle();
        if (!IsShown) return;
        if (_builtVersion != DebugMenu.Version) Rebuild();
        // Number keys run entries too, handy with the overlay open.
        var entries = DebugMenu.Entries;
        for (int i = 0; i < entries.Count && i < 9; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) Choose(entries[i].Label);
        }
    }

    public void Toggle()
    {
        if (Canvas == null) return;
        Canvas.enabled = !Canvas.enabled;
        if (Canvas.enabled) Rebuild();
    }

    private void Choose(string label)
    {
        if (Canvas != null) Canvas.enabled = false;
        DebugMenu.Run(label);
    }

    private void Rebuild()
    {
        if (List == null) return;
        _builtVersion = DebugMenu.Version;
        for (int c = List.transform.childCount - 1; c >= 0; c--) DestroyImmediate(List.transform.GetChild(c).gameObject);
        var entries = DebugMenu.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            string label = entries[i].Label;
            UiKit.Button(List, "Entry" + i, $"{i + 1}. {label}", new Vector2(0.5f, 1f), new Vector2(0f, -90f - i * 160f), new Vector2(760f, 130f),
                UiStyle.Paper, () => Choose(label), 52f);
        }
    }
}
