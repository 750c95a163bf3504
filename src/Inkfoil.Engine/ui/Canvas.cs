namespace Inkfoil.Engine;

/// <summary>
/// The root of a drawn interface tree (screen overlay). Canvases draw in <see cref="sortingOrder"/>
/// order, higher in front; a disabled canvas neither draws nor takes taps. A nested canvas draws
/// with its parent unless <see cref="overrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;

    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; UiSystem.OrderDirty = true; } }

    /// <summary>A nested canvas with this set sorts on its own order instead of drawing with its parent.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>True when no enabled canvas above this one draws it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) return false;
            return true;
        }
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    internal override void OnAttachedInternal()
    {
        var rt = RectTransform.Of(gameObject);
        if (rt.CanvasRef == null) rt.CanvasRef = this;
        UiSystem.Register(this);
    }

    internal override void OnDestroyedInternal() => UiSystem.Unregister(this);
}

/// <summary>Fades and gates a subtree: alpha multiplies every child, and taps can be blocked.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity 0..1 multiplied into every graphic below. At 0 the group takes no taps.</summary>
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, controls below ignore presses (they still block taps).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, nothing below is hit by the interface ray cast.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Stops the effect of groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }

    internal override void OnAttachedInternal()
    {
        var rt = RectTransform.Of(gameObject); if (rt.GroupRef == null) rt.GroupRef = this;
    }
}

/// <summary>Clips everything below to this rectangle (scroll view viewports).</summary>
public sealed class RectMask2D : Behaviour
{
    internal override void OnAttachedInternal()
    {
        var rt = RectTransform.Of(gameObject); if (rt.MaskRef == null) rt.MaskRef = this;
    }
}
