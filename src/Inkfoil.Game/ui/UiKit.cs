/*
 * Creates the objects and components that the code-built panels are made of. Nearly everything
 * goes through Rect, which makes and places a child object; At and Stretch are shortcuts to it,
 * and Image, Label and Button add components on top. Panel, Backdrop and Card combine these into a
 * whole screen. No state is kept between calls, but call order matters: later siblings draw over
 * earlier ones.
 */
namespace Inkfoil.Game;

/// <summary>Small builders for the code-built panels: rectangles, labels, cards and buttons in one line each.</summary>
internal static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Size is added to the span between the anchors. With equal anchors it is the real size; with
    /// anchors at the left and right edges, a width of -80 in a 940-wide parent gives 860.
    /// </summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.layer = 5;
        // False keeps the child's local values instead of preserving its world placement, so the
        // layout set below is relative to the parent.
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // The position is measured from the anchor to this pivot: with a pivot of (0.5, 1) it
        // places the top edge, with the default the centre.
        rt.pivot = pivot ?? Center;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle at a point of its parent (anchor), offset and sized in reference pixels.</summary>
    public static RectTransform At(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Rect(parent, name, anchor, anchor, pos, size);

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(Component parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Takes pointer hits unless told otherwise, so decoration must pass false or it will catch
    /// taps meant for what is behind it.
    /// </summary>
    public static Image Image(RectTransform rt, Color color, float cornerRadius = 0f, bool raycast = true)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(Component parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = At(parent, name, anchor, pos, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        // Lets a tap on a caption reach the button or card face under it.
        t.raycastTarget = false;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>A panel object: full screen, its own canvas (starting disabled) and a canvas group.</summary>
    public static T Panel<T>(Transform uiRoot, int sortingOrder, bool startActive = true) where T : Component
    {
        var rt = Stretch(uiRoot, typeof(T).Name);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // A panel counts as open while its canvas is enabled, so it starts closed even when its
        // object is active.
        canvas.enabled = false;
        rt.gameObject.AddComponent<CanvasGroup>();
        var panel = (T)rt.gameObject.AddComponent(typeof(T));
        // An inactive panel is still found by UIController, which searches inactive children too.
        // Until its Init has run, the static Open cannot find it.
        if (!startActive) rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>A dimmed backdrop. When it blocks, taps behind the panel go nowhere.</summary>
    public static Image Backdrop(Component panel, bool blocks, float dim = 0.45f) =>
        Image(Stretch(panel, "Backdrop"), new Color(0.1f, 0.09f, 0.13f, dim), 0f, blocks);

    /// <summary>A rounded paper card in the middle of the screen with a title strip.</summary>
    public static RectTransform Card(Component panel, Vector2 size, string title, Vector2? pos = null)
    {
        var card = At(panel, "Card", Center, pos ?? new Vector2(0f, 60f), size);
        // Created before the face so that it lies behind it; the 14-unit drop leaves only its
        // lower edge visible.
        var shadow = At(card, "Shadow", Center, new Vector2(0f, -14f), size);
        Image(shadow, new Color(0f, 0f, 0f, 0.22f), 48f, false);
        var face = Image(Stretch(card, "Face"), UiStyle.Paper, 48f);
        face.outlineColor = UiStyle.Ink;
        face.outlineWidth = 6f;
        // The strip is 130 tall and centred 90 below the card's top edge, so it covers 25 to 155
        // below it. Content placed higher than that collides with the title.
        var strip = Rect(card, "TitleStrip", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(-80f, 130f));
        Image(strip, UiStyle.Accent, 36f, false);
        Label(strip, "Title", title, 72f, UiStyle.White, Center, Vector2.Zero, new Vector2(size.X - 120f, 120f), bold: true);
        return card;
    }

    public static Button Button(Component parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color face, Action onClick,
        float fontSize = 56f, Color? textColor = null)
    {
        var rt = At(parent, name, anchor, pos, size);
        // Half the height gives fully round ends, capped at 44: a 60-high button gets 30, a
        // 140-high one gets 44.
        var img = Image(rt, face, MathF.Min(size.Y * 0.5f, 44f));
        img.outlineColor = UiStyle.Ink;
        img.outlineWidth = 5f;
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label(rt, "Label", label, fontSize, textColor ?? UiStyle.Ink, Center, Vector2.Zero, size - new Vector2(24f, 8f), bold: true);
        return button;
    }
}

