/*
 * Asks the player to confirm leaving, with all its effects hung on being activated and
 * deactivated. Build returns the panel inactive, and VessikManager activates it on the back key
 * when the channel has no exit dialog of its own. OnEnable then freezes time, switches the ads
 * and, the first time, wires the buttons. Close and cancel only deactivate the object; OnDisable
 * restores time and the ads.
 */
namespace Inkfoil.Game;

/// <summary>
/// The exit confirmation opened by the back key. While it is shown the game is frozen; "sure" quits,
/// close and cancel hide it again.
/// </summary>
public sealed class ExitPanelScript : MonoBehaviour
{
    /// <summary>
    /// Above the ad holders' canvas (80), below the tips (990) and the debug overlay (1000).
    /// </summary>
    public const int SortingOrder = 860;

    public Button? m_closeBtn;
    public Button? m_sureBtn;
    public Button? m_cancelBtn;

    /// <summary>
    /// Set once per panel; listeners survive hiding, so later openings skip the lookup.
    /// </summary>
    private bool _wired;

    /// <summary>Builds the hidden panel under <paramref name="parent"/>: buttons at "bg/close", "bg/sure" and "bg/cancel".</summary>
    internal static GameObject Build(Transform parent)
    {
        var go = new GameObject("ExitPanel");
        // Hidden before anything is attached: being shown is what runs the panel.
        go.SetActive(false);
        go.layer = 5;
        go.transform.SetParent(parent, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;

        UiKit.Image(UiKit.Stretch(rt, "Backdrop"), UiStyle.Backdrop, 0f, true);
        // Wire finds the buttons by path through this name and theirs; after a rename on one side
        // only, the button would do nothing.
        var bg = UiKit.At(rt, "bg", UiKit.Center, new Vector2(0f, 60f), new Vector2(860f, 720f));
        UiStyle.PanelBackground(bg);
        var strip = UiKit.Rect(bg, "TitleStrip", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(-80f, 130f));
        UiKit.Image(strip, UiStyle.Ink, 36f, false);
        UiKit.Label(strip, "Title", "退出游戏", 68f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(700f, 120f), bold: true);
        UiKit.Label(bg, "Message", "确定要退出游戏吗？", 56f, UiStyle.Ink, UiKit.Center, new Vector2(0f, 70f), new Vector2(760f, 90f), bold: true);
        UiKit.Label(bg, "Note", "你的进度已自动保存", 42f, UiStyle.InkSoft, UiKit.Center, new Vector2(0f, -20f), new Vector2(760f, 70f));

        // Listeners are wired when the panel is first shown.
        Noop(UiKit.Button(bg, "sure", "退出", new Vector2(0.5f, 0f), new Vector2(-195f, 130f), new Vector2(330f, 130f), UiStyle.Accent, Noop, 54f, UiStyle.White));
        Noop(UiKit.Button(bg, "cancel", "再玩一会", new Vector2(0.5f, 0f), new Vector2(195f, 130f), new Vector2(330f, 130f), UiStyle.Affordable, Noop, 50f, UiStyle.White));
        Noop(UiKit.Button(bg, "close", "×", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(96f, 96f), UiStyle.Paper, Noop, 60f));

        // The object is still inactive, so adding the script does not run OnEnable and freeze the
        // game during the build.
        go.AddComponent<ExitPanelScript>();
        return go;
    }

    private static void Noop() { }

    /// <summary>
    /// Strips the placeholder action given to UiKit.Button, leaving the button without a listener
    /// until Wire.
    /// </summary>
    private static void Noop(Button b) => b.onClick.RemoveAllListeners();

    protected override void OnEnable()
    {
        Time.timeScale = 0f;
        // The ad call takes a 1-based chapter: CurrentLevel 4 is passed as 5, and 1 is used before
        // a save record exists.
        int level = SaveMgr.SaveData != null ? SaveMgr.SaveData.CurrentLevel + 1 : 1;
        VessikManager.OnShowAdPlaque(VideoData.p_exit_game, level);
        VessikManager.OnHideTesk();
        // Also takes the banner down 0.2 s later, timed in real time because the time scale is now
        // 0.
        VessikManager.OnShowMSG();
        if (!_wired) Wire();
    }

    /// <summary>
    /// A button that is not found leaves its field null and is skipped; the others still work.
    /// </summary>
    private void Wire()
    {
        _wired = true;
        m_closeBtn = transform.Find("bg/close")?.GetComponent<Button>();
        m_sureBtn = transform.Find("bg/sure")?.GetComponent<Button>();
        m_cancelBtn = transform.Find("bg/cancel")?.GetComponent<Button>();
        if (m_closeBtn != null)
        {
            m_closeBtn.onClick.RemoveAllListeners();
            m_closeBtn.onClick.AddListener(Hide);
        }
        if (m_cancelBtn != null)
        {
            m_cancelBtn.onClick.RemoveAllListeners();
            m_cancelBtn.onClick.AddListener(Hide);
        }
        if (m_sureBtn != null)
        {
            m_sureBtn.onClick.RemoveAllListeners();
            m_sureBtn.onClick.AddListener(Sure);
        }
        // Makes this panel the one the back key opens from now on.
        if (VessikManager.instance != null) VessikManager.instance.ExitPanel = gameObject;
    }

    private void Hide() => gameObject.SetActive(false);

    private static void Sure()
    {
        // The panel is still active here, so OnDisable has not yet restored the time scale.
        Time.timeScale = 1f;
        Application.Quit();
    }

    protected override void OnDisable()
    {
        Time.timeScale = 1f;
        // Closes the bottom ad and brings the banner back, undoing OnShowMSG.
        VessikManager.OnHideMSG(VideoData.LoadMsg);
        // The menu's native ad returns only over a fully visible menu with settings closed; over a
        // fight it stays hidden.
        if (MenuFullyShown() && !UIPanelSettings.IsOpen)
        {
            VessikManager.OnShowTesk();
            VessikManager.ShowAdBanner();
        }
    }

    // The menu and the top bar's content both exactly opaque: the player is back on the main menu.
    private static bool MenuFullyShown()
    {
        var menu = UIPanelMenu.Instance;
        var top = UIPanelTop.Instance;
        if (menu == null || top == null || !UIPanelMenu.IsOpen) return false;
        var menuGroup = menu.GetComponent<CanvasGroup>();
        // Falls back to the bar's own group when it has no separate content group.
        var topGroup = top.GroupContent ?? top.GetComponent<CanvasGroup>();
        // A menu still fading, say at alpha 0.99, does not count as shown, nor does one without a
        // group.
        return menuGroup != null && topGroup != null && menuGroup.alpha == 1f && topGroup.alpha == 1f;
    }
}
