/*
 * Checks how the game moves between its menu, game and end states, on a real game run headless and
 * stepped a frame at a time. Most tests begin with Boot, which returns once the menu state is
 * entered and no transition runs; those about the entry itself build a GameHarness and step it by
 * hand. They then feed taps or keys, or call SetState, run enough frames for the switch and read
 * the current state and the panels' flags. Disposing the harness restores the time scale but not
 * PvpMode, which is static.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

public class StateTests
{
    // A point in the arena, clear of every menu button and the top bar.
    private static readonly Vector2 EmptySpot = new(540f, 1250f);

    private static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;

    private static GameStateMgr Machine => GameStateMgr.Instance;

    // A returning player: a first-time player gets the drawing tutorial instead of the menu.
    private static GameHarness Boot() => GameHarness.BootToMenu(dir =>
        File.WriteAllText(dir + SaveMgr.FileName, "{\"TotalLevel\": 2, \"LaunchCount\": 1}"));

    [Fact]
    public void TheMenu_IsEnteredWithItsPanels_WhenTheSceneLoads()
    {
        using var h = Boot();
        Assert.Same(GameStateMgr.MenuState, Machine.CurrentState);
        Assert.True(UIPanelMenu.IsOpen);
        Assert.True(UIPanelTop.IsOpen);
        Assert.False(UIPanelGame.IsOpen);
        Assert.False(GameManager.Instance.LevelStarted);
    }

    [Fact]
    public void ATapOnEmptyScreen_StartsTheGame()
    {
        using var h = Boot();
        int starts = 0;
        GameManager.Instance.OnSectionStart += () => starts++;
        Assert.False(UIController.IsPointerOverUIObject());

        h.Tap(EmptySpot);
        // Tap has already run two frames, and the switch is over three frames after the press, so
        // these three leave two to spare.
        h.RunFrames(3);

        Assert.Same(GameStateMgr.GameState, Machine.CurrentState);
        Assert.False(Machine.InTransition);
        Assert.Equal(1, starts);
        Assert.False(UIPanelMenu.IsOpen);
        Assert.True(UIPanelGame.IsOpen);
        Assert.True(LineDraw.Instance.Active);
        Assert.True(GameManager.Instance.PlayerController!.enabled);
    }

    [Fact]
    public void TheMenuToGameSwitch_TakesTwoFramesOfTransition()
    {
        using var h = Boot();
        // The press is fed by hand because Tap runs two frames of its own and would step past the
        // first state checked here.
        GameHarness.PointerDown(EmptySpot);
        h.RunFrame(); // the menu step requests the game; the menu's exit starts
        Assert.True(Machine.InTransition);
        Assert.Same(GameStateMgr.MenuState, Machine.CurrentState);
        h.RunFrame(); // exit done, game entry runs its first part
        Assert.True(Machine.InTransition);
        Assert.Same(GameStateMgr.GameState, Machine.CurrentState);
        h.RunFrame();
        Assert.False(Machine.InTransition);
        GameHarness.PointerUp(EmptySpot);
    }

    [Fact]
    public void ATapOnAMenuButton_DoesNotStartTheGame()
    {
        // A player who has tried before: a new player's menu has no missions button.
        using var h = GameHarness.BootToMenu(dir =>
            File.WriteAllText(dir + SaveMgr.FileName, "{\"TotalLevel\": 2, \"LaunchCount\": 1, \"Attempts\": 1}"));
        var button = UIPanelMenu.Instance!.MissionsButton!;
        // Proves the point really hits the UI, so a menu that stays put below is due to the button
        // and not to a missed tap.
        Assert.True(UiProbe.IsOver(CenterOf(button)));

        h.Tap(CenterOf(button));
        h.RunFrames(3);

        Assert.Same(GameStateMgr.MenuState, Machine.CurrentState);
        Assert.True(UIPanelMissions.IsOpen);
        Assert.False(GameManager.Instance.LevelStarted);
    }

    [Fact]
    public void RequestsDuringTheMenuEntry_AreDropped()
    {
        // BootToMenu returns only after the entry is over, too late for this request, so the
        // harness is started by hand.
        using var h = new GameHarness();
        h.Game.Start();
        bool sawEntry = false;
        SceneManager.sceneLoaded += (s, _) =>
        {
            if (s.name != GameScene.Name) return;
            // The menu's entry is still running: this request must be dropped, not queued.
            sawEntry = Machine.InTransition;
            Machine.SetState(GameStateMgr.GameState);
        };
        h.RunUntil(() => GameHarness.InGameScene, 60, "GameScene");
        // A menu to game switch takes three frames, so five would show a request that had been
        // queued.
        h.RunFrames(5);
        // Fails the test if the handler never ran during a transition; without it, the checks
        // below could pass with nothing dropped.
        Assert.True(sawEntry);
        Assert.Same(GameStateMgr.MenuState, Machine.CurrentState);
        Assert.False(GameManager.Instance.LevelStarted);
    }

    [Fact]
    public void APointerHeldWhileTheMenuOpens_IsNotExamined_UntilTheEntryHasFinished()
    {
        using var h = new GameHarness();
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene, 60, "GameScene");
        // The scene was activated at the start of this frame; the entry ends after the next frame's steps.
        Assert.True(Machine.InTransition);
        GameHarness.PointerDown(EmptySpot);
        h.RunFrame();
        GameHarness.PointerUp(EmptySpot);
        // The pointer was down for one frame, inside the entry. Four more frames would be enough
        // for a switch, had that press counted.
        h.RunFrames(4);
        Assert.Same(GameStateMgr.MenuState, Machine.CurrentState);
    }

    [Theory]
    [InlineData("customize")]
    [InlineData("duels")]
    [InlineData("missions")]
    public void WhileACoveringPanelIsOpen_TapsOutsideItDoNotStartTheGame(string panel)
    {
        using var h = Boot();
        switch (panel)
        {
            case "customize": UIPanelCustomize.Open(); break;
            case "duels": UIPanelDuels.Open(); break;
            default: UIPanelMissions.Open(); break;
        }
        var outside = new Vector2(40f, 40f);
        // With the point off the UI, only the open panel itself can hold the tap back.
        Assert.False(UiProbe.IsOver(outside));

        h.Tap(outside);
        h.RunFrames(3);

        Assert.Same(GameStateMgr.MenuState, Machine.CurrentState);
        Assert.False(GameManager.Instance.LevelStarted);
    }

    [Fact]
    public void InADuel_TouchesInTheMenuDoNotStartTheGame()
    {
        using var h = Boot();
        GameManager.PvpMode = true;
        // PvpMode outlives the harness, so it is cleared even when a check fails; otherwise taps
        // in later tests would not start the game.
        try
        {
            h.Tap(EmptySpot);
            h.RunFrames(3);
            Assert.Same(GameStateMgr.MenuState, Machine.CurrentState);
        }
        finally { GameManager.PvpMode = false; }
    }

    [Fact]
    public void RequestingTheCurrentState_DoesNothing()
    {
        using var h = Boot();
        h.Tap(EmptySpot);
        h.RunFrames(3);
        // Taken after the game's own entry, so only a second entry could raise it.
        int opened = UIPanelGame.Instance!.TimesOpened;
        Machine.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.Equal(opened, UIPanelGame.Instance!.TimesOpened);
        Assert.False(Machine.InTransition);
    }

    [Fact]
    public void RequestingTheEndTwice_RunsTheEndEntryOnce()
    {
        using var h = Boot();
        GameManager.Instance.LevelWon = true;
        Machine.SetState(GameStateMgr.EndState);
        // Comes while the first request is still waiting out its 2.5 seconds; the third comes when
        // the end is already the current state. Neither may open the panel again.
        Machine.SetState(GameStateMgr.EndState);
        h.RunSeconds(3f);
        Machine.SetState(GameStateMgr.EndState);
        h.RunSeconds(3f);
        Assert.Equal(1, UIPanelWin.Instance!.TimesOpened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResultPanel_Opens2Point5SecondsAfterTheEnd(bool won)
    {
        using var h = Boot();
        h.Tap(EmptySpot);
        h.RunFrames(3);
        GameManager.Instance.LevelWon = won;
        Machine.SetState(GameStateMgr.EndState);
        Assert.False(UIPanelGame.IsOpen); // the game's exit ran at once

        // 2.4 and then 0.2 seconds bracket the 2.5 second wait: at 60 frames a second it ends near
        // frame 150, between about 144 and 156.
        h.RunSeconds(2.4f);
        Assert.False(UIPanelWin.IsOpen);
        Assert.False(UIPanelLose.IsOpen);
        Assert.True(Machine.InTransition);

        h.RunSeconds(0.2f);
        Assert.Equal(won, UIPanelWin.IsOpen);
        Assert.Equal(!won, UIPanelLose.IsOpen);
        Assert.False(Machine.InTransition);
    }

    [Fact]
    public void AtTimeScaleZero_TheEndWaitDoesNotAdvance()
    {
        using var h = Boot();
        Machine.SetState(GameStateMgr.EndState);
        Time.timeScale = 0f;
        // Frames still run, for twice the length of the wait, but scaled time stands still.
        h.RunSeconds(5f);
        Assert.False(UIPanelWin.IsOpen);
        Assert.False(UIPanelLose.IsOpen);
        Time.timeScale = 1f;
        // None of the wait passed while frozen, so it needs its full 2.5 seconds now. LevelWon was
        // not set here, which makes this a loss.
        h.RunSeconds(2.6f);
        Assert.True(UIPanelLose.IsOpen);
    }

    [Theory]
    [InlineData("force win", true)]
    [InlineData("force lose", false)]
    public void TheDebugMenu_CanForceTheOutcome(string entry, bool won)
    {
        using var h = Boot();
        var overlay = EngineObject.FindObjectOfType<DebugOverlay>()!;
        Assert.False(overlay.IsShown);
        h.PressKey(KeyCode.F1);
        Assert.True(overlay.IsShown);
        Assert.Contains(DebugMenu.Entries, e => e.Label == entry);

        Assert.True(DebugMenu.Run(entry));
        h.RunSeconds(2.6f);
        Assert.Equal(won, UIPanelWin.IsOpen);
        Assert.Equal(!won, UIPanelLose.IsOpen);
    }

    [Fact]
    public void F1_TogglesTheDebugOverlay()
    {
        using var h = Boot();
        var overlay = EngineObject.FindObjectOfType<DebugOverlay>()!;
        h.PressKey(KeyCode.F1);
        // PressKey feeds the release after its frame, so this frame lets the game take it in
        // before the next press. It also shows that a release does not toggle.
        h.RunFrame();
        Assert.True(overlay.IsShown);
        h.PressKey(KeyCode.F1);
        Assert.False(overlay.IsShown);
    }
}

internal static class UiProbe
{
    /// <summary>
    /// Moves the pointer without pressing, then runs one frame so the UI check sees the new place.
    /// The game thus advances by a frame and the pointer stays there; a host must be running.
    /// </summary>
    public static bool IsOver(Vector2 screen)
    {
        Input.FeedPointerMove(screen);
        EngineHost.Current!.RunFrame(GameHarness.Frame);
        return UIController.IsPointerOverUIObject();
    }
}
