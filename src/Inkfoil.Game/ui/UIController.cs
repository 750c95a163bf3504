namespace Inkfoil.Game;

/// <summary>On the interface root: finds every panel under it, inactive ones too, and initialises them in order.</summary>
public sealed class UIController : Singleton<UIController>
{
    public IUIPanel[] _UIPanels = Array.Empty<IUIPanel>();

    protected override void Awake()
    {
        _UIPanels = GetComponentsInChildren<IUIPanel>(true);
        foreach (var panel in _UIPanels) panel.Init(this);
    }

    /// <summary>True when the pointer is over any interface element.</summary>
    public static bool IsPointerOverUIObject() => EventSystem.RaycastAll(Input.mousePosition).Count > 0;
}
