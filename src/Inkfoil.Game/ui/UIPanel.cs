namespace Inkfoil.Game;

/// <summary>What every screen of the game implements so the controller can initialise it.</summary>
public interface IUIPanel
{
    void Init(UIController uiController);
    void OpenPanel();
    void ClosePanel();
}

/// <summary>
/// Base of every panel class. A panel is open exactly while its canvas is enabled; the class-level
/// <see cref="Instance"/>, <see cref="Open"/> and <see cref="Close"/> reach it from anywhere.
/// </summary>
public abstract class UIPanel<T> : MonoBehaviour, IUIPanel where T : UIPanel<T>
{
    protected static T? _Instance;

    /// <summary>The panel class's canvas, set when the panel is registered.</summary>
    public static Canvas? Canvas;

    protected UIController? _UIController;
    protected Canvas? _Canvas;

    /// <summary>The registered panel; before initialisation, the first active one in the scene.</summary>
    public static T? Instance
    {
        get
        {
            if (_Instance == null)
            {
                var found = FindObjectOfType<T>();
                if (found != null)
                {
                    _Instance = found;
                    Canvas = found.GetComponent<Canvas>();
                }
            }
            return _Instance;
        }
    }

    /// <summary>True while the panel's canvas is enabled.</summary>
    public static bool IsOpen => Canvas != null && Canvas.enabled;

    /// <summary>How many times this panel has been opened (diagnostics and tests).</summary>
    public int TimesOpened { get; private set; }

    public static void Open()
    {
        var p = Instance;
        if (p == null) { Debug.LogWarning($"No {typeof(T).Name} in the scene to open"); return; }
        p.OpenPanel();
    }

    public static void Close()
    {
        var p = Instance;
        if (p == null) { Debug.LogWarning($"No {typeof(T).Name} in the scene to close"); return; }
        p.ClosePanel();
    }

    public void OpenPanel()
    {
        if (Canvas != null) Canvas.enabled = true;
        TimesOpened++;
        OnOpen();
    }

    public void ClosePanel()
    {
        OnClose();
        if (Canvas != null) Canvas.enabled = false;
    }

    /// <summary>Registers the panel; overrides call the base first, then wire their buttons.</summary>
    public virtual void Init(UIController uiController)
    {
        _Instance = (T)this;
        _UIController = uiController;
        _Canvas = GetComponent<Canvas>();
        Canvas = _Canvas;
    }

    protected virtual void OnOpen() { }

    protected virtual void OnClose() { }
}
