namespace Inkfoil.Game;

// Stand-in until the top bar has its own ToggleAllButCurrency (an instance method of that name wins over this).
internal static class TopBarSeam
{
    public static void ToggleAllButCurrency(this UIPanelTop top, bool active)
    {
        top.SettingsButton?.gameObject.SetActive(active);
        top.ChapterTracker?.gameObject.SetActive(active);
        // The best line and the tracker decide their own visibility when shown; this only hides them.
        if (!active)
        {
            top.BestRoot?.SetActive(false);
            top.LevelTrackerUI?.gameObject.SetActive(false);
        }
        else if (!GameManager.PvpMode) top.LevelTrackerUI?.gameObject.SetActive(true);
    }
}
