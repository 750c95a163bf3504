using System.Collections;

namespace Inkfoil.Game;

/// <summary>The application's menu, game and end states inside "GameScene".</summary>
public sealed class GameStateMgr : StateMachine<GameStateMgr>
{
    // Shared by every machine: a reload builds a new machine over the same three states.
    public static readonly MenuState MenuState = new();
    public static readonly GameState GameState = new();
    public static readonly EndState EndState = new();

    protected override void Awake() => SetState(MenuState);
}

/// <summary>The chapter is set up and waiting; a tap outside the interface starts it.</summary>
public sealed class MenuState : State
{
    public override IEnumerator EnterState()
    {
        UIPanelMenu.Open();
        UIPanelTop.Open();
        yield return null;
    }

    public override void UpdateState()
    {
        if (GameManager.PvpMode) return;
        if (!Input.GetMouseButton(0)) return;
        if (UIController.IsPointerOverUIObject()) return;
        if (UIPanelCustomize.IsOpen || UIPanelDuels.IsOpen || UIPanelMissions.IsOpen) return;
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
    }

    public override IEnumerator ExitState()
    {
        UIPanelMenu.Close();
        UIPanelTop.Instance?.ToggleBest(false);
        yield return null;
    }
}

/// <summary>The section is running.</summary>
public sealed class GameState : State
{
    public override IEnumerator EnterState()
    {
        var gm = GameManager.Instance;
        if (gm.PlayerController != null) gm.PlayerController.enabled = true;
        LineDraw.Instance.ShowPanel();
        UIPanelGame.Open();
        gm.StartSection();
        yield return null;
    }

    public override IEnumerator ExitState()
    {
        UIPanelGame.Close();
        yield return null;
    }
}

/// <summary>The chapter was won or lost; the result panel follows after a pause.</summary>
public sealed class EndState : State
{
    /// <summary>Scaled seconds between the end of a fight and its result panel.</summary>
    public const float ResultDelay = 2.5f;

    public override IEnumerator EnterState()
    {
        yield return WaitForSeconds.Shared(ResultDelay);
        if (GameManager.Instance.LevelWon) UIPanelWin.Open();
        else UIPanelLose.Open();
    }

    public override IEnumerator ExitState()
    {
        yield return null;
    }
}
