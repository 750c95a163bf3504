namespace Inkfoil.Game;

public delegate void SectionStartDelegate();

/// <summary>
/// Runs a chapter. For now it holds what the application states need: the section start, the outcome
/// flag, the fighter's controller and the duel flag that crosses reloads; the fight fills in the rest.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public event SectionStartDelegate? OnSectionStart;

    public PlayerController? PlayerController;
    public bool LevelWon;
    public bool SectionStarted;

    /// <summary>A duel is being fought; survives scene reloads.</summary>
    public static bool PvpMode;

    /// <summary>Starts the section once; later calls do nothing.</summary>
    public void StartSection()
    {
        if (SectionStarted) return;
        SectionStarted = true;
        OnSectionStart?.Invoke();
    }
}
