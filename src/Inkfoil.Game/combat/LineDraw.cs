namespace Inkfoil.Game;

/// <summary>The drawing panel that steers the fighter's weapon. For now it only shows and hides.</summary>
public sealed class LineDraw : Singleton<LineDraw>
{
    /// <summary>The panel's object, shown while a section can be fought.</summary>
    public GameObject? DrawPanel;

    public bool PanelShown { get; private set; }

    public void ShowPanel()
    {
        PanelShown = true;
        if (DrawPanel != null) DrawPanel.SetActive(true);
    }

    public void HidePanel()
    {
        PanelShown = false;
        if (DrawPanel != null) DrawPanel.SetActive(false);
    }
}
