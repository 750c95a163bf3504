/*
 * Builds interface nodes as GameObjects with a RectTransform, adds and sets up their components,
 * and returns the one the caller will work with. Apart from canvases, new nodes come from the
 * longer Rect overload, which Fill calls with stretched anchors. AddImage and AddText put a
 * graphic on an existing rectangle, and the composite controls combine these pieces, then hand the
 * child parts to the control component through its properties. Nothing is remembered between
 * calls, so building the same control twice gives two separate trees.
 */
namespace Inkfoil.Engine;

/// <summary>Shorthands for building interface trees in code.</summary>
public static class Ui
{
    /// <summary>
    /// Anchor points are fractions of the parent's rectangle, with X running left to right and Y
    /// bottom to top, so a top edge has Y = 1.
    /// </summary>
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);

    /// <summary>A full-screen canvas (its rectangle is the 1080 × 1920 reference screen).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Component? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors on opposite corners with no extra size make the canvas rectangle equal to its
        // parent's.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // A nested canvas asks for its own sorting order; one without a parent needs no override.
        if (parent != null) canvas.overrideSorting = true;
        return canvas;
    }

    /// <summary>A rectangle between two anchors; <paramref name="pos"/> moves the pivot from the anchors' reference point.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.layer = 5;
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        // The size is added to the span between the anchors. With both anchors on one point it is
        // the plain size; with stretched anchors it is a difference, so Fill with inset 8 passes
        // -16 and a parent 400 wide gives 384.
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A rectangle of a fixed size placed relative to one anchor point of its parent.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
        => Rect(parent, name, anchor, anchor, pos, size);

    /// <summary>Changes the pivot, keeping the anchored position (so the rectangle moves around its new pivot).</summary>
    public static RectTransform WithPivot(this RectTransform rt, Vector2 pivot)
    {
        // Read before the pivot changes and written back after it, so the position holds whatever
        // the pivot setter does to it.
        var pos = rt.anchoredPosition;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>Makes the graphic's rectangle pivot elsewhere (see <see cref="WithPivot(RectTransform, Vector2)"/>).</summary>
    public static T WithPivot<T>(this T graphic, Vector2 pivot) where T : Graphic
    {
        graphic.rectTransform.WithPivot(pivot);
        return graphic;
    }

    /// <summary>A rectangle filling its parent, inset on every side.</summary>
    public static RectTransform Fill(Component parent, string name, float inset = 0f)
        => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    /// <summary>
    /// The pivot is the centre, so pos places the middle of the image: at TopLeft, a 200 × 100
    /// image needs pos (100, -50) to sit flush in the corner. Chain WithPivot to measure from
    /// another point.
    /// </summary>
    public static Image Image(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        var rt = Rect(parent, name, anchor, pos, size);
        return AddImage(rt, color, sprite, cornerRadius);
    }

    /// <summary>An image filling its parent (backdrops, panel backgrounds).</summary>
    public static Image FillImage(Component parent, string name, Color color, float inset = 0f, Sprite? sprite = null, float cornerRadius = 0f)
        => AddImage(Fill(parent, name, inset), color, sprite, cornerRadius);

    /// <summary>
    /// Puts the image on a rectangle that already exists, which lets the composite controls choose
    /// their own anchors first.
    /// </summary>
    public static Image AddImage(RectTransform rt, Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.cornerRadius = cornerRadius;
        // A sprite with a border is drawn sliced, so its corners keep their shape when the
        // rectangle is stretched. The Engine prefix is needed because Image alone names the method
        // of this class here.
        if (sprite != null && sprite.border != Vector4.Zero) img.type = Engine.Image.Type.Sliced;
        return img;
    }

    /// <summary>
    /// Like Image, places the text's rectangle by its centre; alignment then sets where the text
    /// sits inside that rectangle.
    /// </summary>
    public static Text Text(Component parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 pos, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name, anchor, pos, size);
        return AddText(rt, text, fontSize, color, alignment);
    }

    /// <summary>A text filling its parent (button labels).</summary>
    public static Text FillText(Component parent, string name, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float inset = 0f)
        => AddText(Fill(parent, name, inset), text, fontSize, color, alignment);

    public static Text AddText(RectTransform rt, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        // Text lets the pointer through, so a label does not take the press from the control
        // behind it. A caller that wants a text to be hit must turn this on afterwards, as Toggle
        // does.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button Button(Component parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        Action? onClick = null, float fontSize = 44f, Color? labelColor = null, float cornerRadius = 28f)
    {
        var img = Image(parent, name, anchor, pos, size, color, null, cornerRadius);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        // An empty label makes no "Text" child, so code that looks the child up must allow for its
        // absence.
        if (label.Length > 0) FillText(img, "Text", label, fontSize, labelColor ?? Color.white, TextAnchor.MiddleCenter, 8f);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider: background, fill and a round handle.</summary>
    public static Slider Slider(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color back, Color fill, Color handle, float value = 0f)
    {
        // A corner radius of half the height gives the bar round ends.
        var bg = Image(parent, name, anchor, pos, size, back, null, size.Y * 0.5f);
        var slider = bg.gameObject.AddComponent<Slider>();
        var fillArea = Fill(bg, "Fill Area");
        // Anchored to the left edge at full height with zero width; the slider receives it below
        // as fillRect.
        var fillImg = AddImage(Rect(fillArea, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero), fill, null, size.Y * 0.5f);
        fillImg.raycastTarget = false;
        var handleArea = Fill(bg, "Handle Slide Area");
        // The handle stands out above the bar: a height of 30 gives a 48 × 48 handle, and a radius
        // of 24 makes it a circle.
        float hs = size.Y * 1.6f;
        var handleImg = AddImage(Rect(handleArea, "Handle", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(hs, hs)), handle, null, hs * 0.5f);
        handleImg.outlineWidth = 4f;
        handleImg.outlineColor = new Color(0, 0, 0, 0.25f);
        slider.fillRect = fillImg.rectTransform;
        slider.handleRect = handleImg.rectTransform;
        slider.targetGraphic = handleImg;
        // Set after the fill and handle are attached, so that they are already there when the
        // value changes. The range is left as a new Slider has it.
        slider.value = value;
        return slider;
    }

    /// <summary>A vertical scroll view: a clipped viewport and a top-anchored content rectangle to fill with items.</summary>
    public static ScrollRect ScrollView(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Color background)
    {
        var rt = Rect(parent, name, anchorMin, anchorMax, pos, size);
        var bg = AddImage(rt, background);
        _ = bg;
        var viewport = Fill(rt, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        // Spans the viewport's width, hangs from its top edge and starts with no height. With the
        // pivot at the top, added height extends downwards; the caller must set that height as
        // items are added.
        var content = Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1f));
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>A one-line text input with a placeholder.</summary>
    public static InputField InputField(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string placeholder,
        Color background, Color textColor, float fontSize = 40f)
    {
        var img = Image(parent, name, anchor, pos, size, background, null, 18f);
        img.outlineWidth = 3f;
        img.outlineColor = new Color(0, 0, 0, 0.35f);
        var area = Fill(img, "Text Area", 0);
        // Offsets are measured from the matching corners, so positive minimum and negative maximum
        // values both move inwards: a 400 × 80 field leaves 352 × 68 for the text.
        area.offsetMin = new Vector2(24, 6);
        area.offsetMax = new Vector2(-24, -6);
        var ph = AddText(Fill(area, "Placeholder"), placeholder, fontSize, textColor.WithAlpha(0.45f), TextAnchor.MiddleLeft);
        var tx = AddText(Fill(area, "Text"), "", fontSize, textColor, TextAnchor.MiddleLeft);
        // Keeps typed text on one line instead of wrapping it at the field's width.
        tx.horizontalOverflow = HorizontalWrapMode.Overflow;
        tx.translate = false; // what the player types is shown as typed
        // Starts at the left middle of the text area, slightly taller than the font size: 44 for a
        // size of 40.
        var caret = AddImage(Rect(area, "Caret", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(4, fontSize * 1.1f)), textColor);
        caret.raycastTarget = false;
        var field = img.gameObject.AddComponent<InputField>();
        field.textComponent = tx;
        field.placeholder = ph;
        field.caret = caret;
        return field;
    }

    /// <summary>A square check box with a tick graphic and a label to its right.</summary>
    public static Toggle Toggle(Component parent, string name, string label, Vector2 anchor, Vector2 pos, float boxSize, Color box, Color check, Color labelColor, bool isOn, Sprite? tick = null)
    {
        var img = Image(parent, name, anchor, pos, new Vector2(boxSize, boxSize), box, null, boxSize * 0.22f);
        img.outlineWidth = 4f;
        img.outlineColor = new Color(0, 0, 0, 0.3f);
        var toggle = img.gameObject.AddComponent<Toggle>();
        // The inset is taken from each side, so a box of 50 leaves a mark of 36. Without a tick
        // sprite the mark is a plain rounded square; a sprite keeps its own corners.
        var checkImg = AddImage(Fill(img, "Checkmark", boxSize * 0.14f), check, tick, tick == null ? boxSize * 0.12f : 0f);
        checkImg.raycastTarget = false;
        toggle.graphic = checkImg;
        if (label.Length > 0)
        {
            // The label is placed by its centre, so 300 is half its width of 600 and must change
            // with it. For a box of 50 the centre lies 315 right of the box's edge, and the label
            // runs from 15 to 615.
            var t = Text(img, "Label", label, boxSize * 0.6f, labelColor, Right, new Vector2(boxSize * 0.3f + 300f, 0), new Vector2(600, boxSize), TextAnchor.MiddleLeft);
            t.raycastTarget = true; // the label toggles too
        }
        // Applied once the check graphic is attached, and without notifying, so building the
        // control does not count as a change by the player.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // Without a pivot argument the current one is kept, unlike Rect, which falls back to the
        // centre.
        if (pivot is { } p) rt.pivot = p;
        rt.sizeDelta = size;
        // Written last, as in Rect, so the given position stands whatever the setters before it
        // do.
        rt.anchoredPosition = pos;
        return rt;
    }
}
