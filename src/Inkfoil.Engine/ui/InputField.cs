/*
 * Holds the edited string and a focus flag, and shows both through the optional text, placeholder
 * and caret graphics. Selection, a tap or a direct call leads to ActivateInputField; from then on
 * Update applies each frame's typed characters, announces a change and watches for Enter.
 * Deselecting, disabling or losing interactability also ends the edit, and each of these ways goes
 * through DeactivateInputField, which raises onEndEdit. LateUpdate places the caret again once
 * Update has settled the text.
 */
namespace Inkfoil.Engine;

/// <summary>
/// A one-line text input: a tap focuses it, typed characters go in (up to <see cref="characterLimit"/>),
/// Backspace deletes, Enter (or a tap elsewhere) ends the edit and fires <see cref="onEndEdit"/> once.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private bool _focused;
    private float _focusTime;

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    /// <summary>The caret bar, moved to the end of the text and blinked while focused.</summary>
    public Graphic? caret { get; set; }

    /// <summary>Maximum characters; 0 for no limit.</summary>
    public int characterLimit { get; set; }
    /// <summary>
    /// Blinks per second; PlaceCaret lifts anything below 0.1 to 0.1, so zero gives a 10 second
    /// period instead of a division by zero.
    /// </summary>
    public float caretBlinkRate { get; set; } = 1.7f;

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    public bool isFocused => _focused;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            // An equal value refreshes the graphics but raises no event, so a listener that writes
            // the same text back does not loop.
            if (value == _text) { Show(); return; }
            _text = value;
            Show();
            onValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Show();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!ReferenceEquals(EventSystem.currentSelectedGameObject, gameObject)) EventSystem.SetSelectedGameObject(gameObject);
        _focused = true;
        _focusTime = Time.unscaledTime;
        Show();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the selection is dropped: if that calls OnDeselect, the nested call
        // returns at the check above and onEndEdit fires once per edit.
        _focused = false;
        Show();
        if (ReferenceEquals(EventSystem.currentSelectedGameObject, gameObject)) EventSystem.SetSelectedGameObject(null);
        onEndEdit.Invoke(_text);
    }

    public void OnSelect() => ActivateInputField();
    public void OnDeselect() => DeactivateInputField();
    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void Start() => Show();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.inputString;
        bool end = Input.GetKeyDown(KeyCode.Return);
        // Edits go to a copy, so several characters in one frame raise a single onValueChanged,
        // and a letter typed and deleted again raises none.
        string t = _text;
        foreach (char ch in typed)
        {
            if (ch == '\n' || ch == '\r') { end = true; break; }
            if (ch == '\b') { t = DeleteLast(t); continue; }
            if (char.IsControl(ch)) continue;
            // Skips instead of stopping, so a later backspace still counts: with limit 3 and
            // "abc", typing d, backspace, e gives "abe".
            if (characterLimit > 0 && t.Length >= characterLimit) continue;
            t += ch;
        }
        // Handles a Backspace press that did not arrive as a character; the '\b' test keeps one
        // press from deleting twice.
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.IndexOf('\b') < 0) t = DeleteLast(t);
        if (t != _text)
        {
            _text = t;
            _focusTime = Time.unscaledTime; // caret stays solid while typing
            onValueChanged.Invoke(_text);
        }
        Show();
        if (end) DeactivateInputField();
    }

    private static string DeleteLast(string t)
    {
        if (t.Length == 0) return t;
        // A character outside the basic plane takes two chars; removing just one would leave a
        // broken half.
        int cut = t.Length >= 2 && char.IsLowSurrogate(t[^1]) && char.IsHighSurrogate(t[^2]) ? 2 : 1;
        return t[..^cut];
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        PlaceCaret();
    }

    private void Show()
    {
        if (textComponent is { IsDestroyed: false } tc) { tc.supportRichText = false; tc.translate = false; tc.text = _text; }
        if (placeholder is { IsDestroyed: false } ph) ph.enabled = _text.Length == 0 && !_focused;
        PlaceCaret();
    }

    private void PlaceCaret()
    {
        if (caret is not { IsDestroyed: false } c) return;
        float period = 1f / MathF.Max(0.1f, caretBlinkRate);
        // Lit for the first half of each period: at rate 1.7 the period is about 0.59 s, so the
        // caret is on at 0.1 s and off at 0.4 s.
        bool on = _focused && ((Time.unscaledTime - _focusTime) % period) < period * 0.5f;
        c.enabled = on;
        if (!on || textComponent is not { IsDestroyed: false } tc) return;
        var crt = c.rectTransform;
        float w = tc.preferredWidth;
        var r = tc.rectTransform.rect;
        int col = (int)tc.alignment % 3;
        float x = col switch { 0 => r.xMin + w, 1 => r.center.X + w * 0.5f, _ => r.xMax };
        // Caret shares the text's parent; convert from the text's space.
        var lp = tc.transform.localPosition;
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0.5f);
        var parentRect = RectTransform.Of(tc.transform.parent!.gameObject).rect;
        crt.anchoredPosition = new Vector2(lp.X + x + 3f - parentRect.center.X, lp.Y + r.center.Y - parentRect.center.Y);
    }
}
