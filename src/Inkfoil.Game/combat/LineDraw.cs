namespace Inkfoil.Game;

/// <summary>The drawing panel: takes the stroke that steers the fighter's weapon and shows its trail.</summary>
public sealed class LineDraw : Singleton<LineDraw>
{
    public GameObject? TutorialText;
    public Transform? Line;
    public CanvasGroup? CanvasGroup;
    public GameObject? DrawPanel;
    public Camera? Camera;
    public static bool InDrawArea;
    public bool Active = true;

    public void ShowPanel()
    {
        Active = true;
        if (DrawPanel != null) DrawPanel.SetActive(true);
    }

    public void HidePanel() => Active = false;
    public void ShowTutorial(int step) { }
    public static bool IsMouseInDrawArea() => false;
    public void OnDraw() { }
    public void HandlePathDrawing() { }
}
