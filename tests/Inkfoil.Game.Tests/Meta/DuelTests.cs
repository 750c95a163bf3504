/*
 * Plays duels in a booted game, from the check that allows an offer to the return to the chapter
 * after a win or a loss. A test starts either from a saved run whose next cleared section brings
 * the offer popup, or by setting the static duel flags and reloading the level. The constructor
 * moves the clock before a test boots its game. Because the duel flags are static and outlive a
 * harness, Dispose lowers them after each test. Results are read from the live save data, the
 * record on disk, the panels and the analytics events.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using Inkfoil.Game.Tests.Channel;
using Inkfoil.Game.Tests.Flow;
using static Inkfoil.Game.Tests.Meta.MetaFixture;

namespace Inkfoil.Game.Tests.Meta;

/// <summary>Duels: the offer gate, the popup with its taunting figure, the reload into the duel, the countdown, and winning or losing.</summary>
public sealed class DuelTests : IDisposable
{
    /// <summary>
    /// Starts at the moment from which MissionsDueIn counts its deadlines, so a stored mission set
    /// is still running when the game boots.
    /// </summary>
    private readonly ManualClock _clock = new(Start);
    private readonly IDisposable _moved;
    private readonly RunContent _content = new();

    public DuelTests() => _moved = Clock.Use(_clock);

    /// <summary>
    /// xUnit calls this after a failed test too, so a test that stops in mid-duel does not hand its
    /// mode to the next one.
    /// </summary>
    public void Dispose()
    {
        GameManager.PvpMode = false;
        GameManager.PvpChallenge = false;
        _content.Dispose();
        _moved.Dispose();
    }

    private static GameManager Gm => GameManager.Instance;

    // Chapter index 1 of the test content: a two-enemy fight, then a one-enemy fight.
    private static object RunSave(int totalLevel, int tickets = 1) =>
        new { LaunchCount = 4, CurrentLevel = 1, CurrentSection = 0, TotalLevel = totalLevel, Tickets = tickets, PlayerMissionData = new[] { Mission(14) } };

    /// <summary>
    /// Enters the fight by setting the state instead of tapping. LevelStarted is checked here so
    /// that a fight that did not begin fails at this point and not in a later wait.
    /// </summary>
    private static void StartFight(GameHarness h)
    {
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(Gm.LevelStarted);
    }

    /// <summary>Kills enemies as they come until the section is over and the fighter has run to the next stage.</summary>
    private static void ClearSectionAndArrive(GameHarness h)
    {
        // Read before the kills, because the wait below ends when the section number has risen
        // above this value.
        int section = Gm.CurrentSection;
        h.RunUntil(() =>
        {
            // Runs at each poll, so enemies that spawn later are killed as well. The loop walks a
            // copy because a death may change the list while it is being read.
            foreach (var e in Gm.SpawnedEnemies.ToArray()) if (e != null && !e.IsDead) e.TakeDamage(1_000_000);
            return Gm.CurrentSection > section;
        }, 600, "the section to end");
        // The && terms bind tighter than ||, so the wait ends on a normal arrival or on an open
        // popup. The second half is needed because an offer keeps the player controller disabled,
        // and the first half would then not come true.
        h.RunUntil(() => !Gm.InTransition && Gm.LevelStarted == false && Gm.PlayerController!.enabled || UIPanelPvPPopup.IsOpen, 900, "the arrival at the next stage");
    }

    /// <summary>
    /// Follows one gate through both of its rules, level and delay. A granted request stamps
    /// LAST_DUEL_TIME, and that stamp is what closes the gate for the next request above the
    /// minimum level.
    /// </summary>
    [Fact]
    public void TheGate_OpensAtTheMinimumLevel_ThenWaitsTheDelay_AndExactlyTheMinimumIgnoresTheDelay()
    {
        using var h = Boot(RunSave(3));
        var tuning = ABConfigMgr.ABData;
        // Both tuning values are pinned first because the levels and waits below are written
        // around them.
        Assert.Equal(90f, tuning.duelDelay);
        Assert.Equal(7f, tuning.duelMinLevel);
        var save = SaveMgr.SaveData;
        var gate = DuelMgr.Instance;

        save.TotalLevel = 6;
        // 100 seconds is more than the 90 second delay, so the refusal that follows can only come
        // from level 6 being under 7.
        h.RunSeconds(100f);
        Assert.False(gate.RequestDuel());

        save.TotalLevel = 7;
        Assert.True(gate.RequestDuel());
        Assert.Equal(Time.time, DuelMgr.LAST_DUEL_TIME);
        // Exactly the minimum: open again at once.
        Assert.True(gate.RequestDuel());

        // One level above the minimum the delay counts again, and the last stamp was made a moment
        // ago.
        save.TotalLevel = 8;
        Assert.False(gate.RequestDuel());
        h.RunSeconds(89f);
        Assert.False(gate.RequestDuel());
        // 89 + 1.5 = 90.5 seconds since the stamp, just over the delay. The grant stamps the time
        // again, so the second request is refused.
        h.RunSeconds(1.5f);
        Assert.True(gate.RequestDuel());
        Assert.False(gate.RequestDuel());

        // Stamps the time without asking for a duel; 60 seconds later is still inside the 90.
        gate.UpdateLastDuelTime();
        h.RunSeconds(60f);
        Assert.False(gate.RequestDuel());
    }

    /// <summary>
    /// The run is saved at total level 6, so clearing one section makes it 7. That is exactly the
    /// minimum, where the delay is ignored, so the offer comes without a 90 second wait.
    /// </summary>
    [Fact]
    public void ArrivingAtTheMinimumLevel_OffersTheDuel_WithTheTauntingFigureDressed_AndHoldsTheRun()
    {
        using var h = Boot(RunSave(6));
        StartFight(h);
        ClearSectionAndArrive(h);
        Assert.Equal(7, SaveMgr.SaveData.TotalLevel);
        h.RunUntil(() => UIPanelPvPPopup.IsOpen, 60, "the offer popup");

        var popup = UIPanelPvPPopup.Instance!;
        Assert.Equal(1, SaveMgr.SaveData.DuelOffers);
        // The offer count is already on disk while the popup is still waiting for an answer.
        Assert.Equal(1, SavedRecord(h).GetProperty("DuelOffers").GetInt32());
        Assert.Equal("x" + Inv(GameManager.PvpReward), popup.RewardText!.text);
        Assert.True(GameManager.PvpReward >= 250);
        Assert.Equal(GameManager.PvpName.ToUpperInvariant(), popup.EnemyNameText!.text);
        Assert.False(string.IsNullOrWhiteSpace(GameManager.PvpName));
        Assert.True(popup.AcceptButton!.gameObject.activeSelf);
        Assert.False(popup.CloseButton!.gameObject.activeSelf);

        var taunt = popup.Taunt!;
        Assert.True(taunt.transform.parent!.gameObject.activeSelf);
        Assert.NotNull(taunt.Hat);
        Assert.NotNull(taunt.Weapon);
        // PvpWeapon is an index into the weapon table. Types are compared because the figure holds
        // its own weapon object, not the table row.
        Assert.Equal(DbMgr.Instance.WeaponDb.Data[GameManager.PvpWeapon].Type, taunt.Weapon!.GetComponent<WeaponData>()!.Type);
        Assert.All(taunt.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(RenderLayers.UI, r.gameObject.layer));
        // Passing true includes inactive children, so a hidden part with a live collider would
        // fail here too.
        Assert.All(taunt.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
        // Only one run manager: the figure and the popup never made a second one.
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());

        // The run waits for the player's answer.
        h.RunSeconds(1.5f);
        Assert.False(Gm.PlayerController!.enabled);
        Assert.False(popup.CloseButton.gameObject.activeSelf);
        // The close button is still hidden after 1.5 seconds and is out by 2.1, so the offer
        // cannot be declined at once.
        h.RunSeconds(0.6f);
        Assert.True(popup.CloseButton.gameObject.activeSelf);

        Click(popup.CloseButton);
        Assert.False(UIPanelPvPPopup.IsOpen);
        h.RunSeconds(0.5f);
        Assert.True(Gm.PlayerController.enabled);
        Assert.False(GameManager.PvpMode);
        // It is enough that either the figure or its parent is inactive, since both hide it.
        Assert.False(taunt.transform.parent!.gameObject.activeSelf && taunt.gameObject.activeSelf);
    }

    /// <summary>
    /// The run has to be held by the offer itself and not by the popup being open in the same
    /// frame, so the popup is made to come late.
    /// </summary>
    [Fact]
    public void APopupThatOpensAFewFramesLate_StillHoldsTheRun()
    {
        using var h = Boot(RunSave(6), MissionsDueIn(TimeSpan.FromHours(5)));
        // Replace the popup's own subscription with one that opens it five frames after the offer.
        var field = typeof(GameManager).GetField(nameof(GameManager.OnOfferDuel), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // Outside its class an event can only be added to or removed from, so the private field
        // behind it is set through reflection. Null drops the existing subscribers.
        field.SetValue(Gm, null);
        Gm.OnOfferDuel += () => Gm.StartCoroutine(OpenLater());
        static IEnumerator<object?> OpenLater()
        {
            // Each null yielded gives up one frame, which makes the delay five frames.
            for (int i = 0; i < 5; i++) yield return null;
            UIPanelPvPPopup.Open();
        }

        StartFight(h);
        ClearSectionAndArrive(h);
        h.RunUntil(() => UIPanelPvPPopup.IsOpen, 60, "the late popup");
        h.RunSeconds(1f);
        Assert.True(UIPanelPvPPopup.IsOpen);
        Assert.False(Gm.PlayerController!.enabled);
        UIPanelPvPPopup.Close();
        h.RunSeconds(0.5f);
        Assert.True(Gm.PlayerController.enabled);
    }

    /// <summary>
    /// The gate is asked before the video is checked. The stamped time shows that the gate opened,
    /// while the zero count and the enabled controller show that nothing was offered and the run
    /// went on.
    /// </summary>
    [Fact]
    public void WithNoVideoReady_TheOpenGateIsSpentAndNoOfferIsMade()
    {
        using var h = Boot(RunSave(6), null, "--ads", "never");
        StartFight(h);
        ClearSectionAndArrive(h);
        h.RunSeconds(1f);
        Assert.False(UIPanelPvPPopup.IsOpen);
        Assert.Equal(0, SaveMgr.SaveData.DuelOffers);
        Assert.True(DuelMgr.LAST_DUEL_TIME > 0f);
        Assert.True(Gm.PlayerController!.enabled);
    }

    /// <summary>
    /// Plays the whole path: offer, video, reload, countdown, fight, win panel and the way back to
    /// the chapter.
    /// </summary>
    [Fact]
    public void AnAcceptedOffer_ReloadsIntoTheDuel_CountsDown_AndAWinPaysATicketAndClearsTheDuel()
    {
        using var first = Boot(RunSave(6, tickets: 1), MissionsDueIn(TimeSpan.FromHours(5)));
        StartFight(first);
        ClearSectionAndArrive(first);
        first.RunUntil(() => UIPanelPvPPopup.IsOpen, 60, "the offer popup");
        // Kept for the last assertion, which checks that the duel leaves the chapter's section
        // where it was.
        int savedSection = SaveMgr.SaveData.CurrentSection;
        Click(UIPanelPvPPopup.Instance!.AcceptButton);
        ChannelFixture.WatchToTheEnd(first);
        // The scene being left can meet some of these conditions as well, so the wait also asks
        // for the duel flag and for no level load in progress.
        first.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                              && GameManager.PvpMode && !SceneLoader.Instance.DidStartLevelLoad, 300, "the duel scene");

        Assert.True(GameManager.PvpMode);
        Assert.False(GameManager.PvpChallenge);
        Assert.Equal(1, SaveMgr.SaveData.PlayerMissionData[0].Progress); // the accepted-offer mission
        // The stored health equals the maximum, so the fighter enters the duel unhurt.
        Assert.Equal(Gm.PlayerController!.MaxHealth, SaveMgr.SaveData.CurrentHealth);

        var menu = UIPanelMenu.Instance!;
        Assert.True(menu.CountingDown);
        Assert.True(menu.VsPanel!.activeSelf);
        Assert.Equal("3", menu.CountdownText!.text);
        Assert.Equal(GameManager.PvpName.ToUpperInvariant(), menu.OpponentNameText!.text);
        Assert.Equal("自己", menu.PlayerNameText!.text);

        // Taps do nothing in a duel: only the countdown starts the fight.
        first.Tap(new System.Numerics.Vector2(540f, 300f));
        Assert.Same(GameStateMgr.MenuState, GameStateMgr.Instance.CurrentState);
        var seen = new List<string>();
        first.RunUntil(() =>
        {
            // A text is added only when it differs from the last one, so a number that stays up
            // for many frames is listed once.
            if (menu.CountdownText.gameObject.activeSelf && (seen.Count == 0 || seen[^1] != menu.CountdownText.text)) seen.Add(menu.CountdownText.text);
            return Gm.LevelStarted && !GameStateMgr.Instance.InTransition;
        }, 300, "the fight to start");
        Assert.Equal(new[] { "3", "2", "1", "决斗!" }, seen);
        // The chapter at index 1 has two fights, so a single section shows that the duel has its
        // own level.
        Assert.Single(Gm.CurrentLevel!.Sections);

        foreach (var e in Gm.SpawnedEnemies.ToArray()) e.TakeDamage(1_000_000);
        first.RunFrame();
        Assert.True(Gm.LevelWon);
        // The run was saved with one ticket, and winning an offered duel adds one: 1 + 1 = 2.
        Assert.Equal(2, SaveMgr.SaveData.Tickets);
        Assert.Equal(1, SaveMgr.SaveData.DuelWins);
        Assert.Equal(2, SavedRecord(first).GetProperty("Tickets").GetInt32());
        first.RunUntil(() => UIPanelWin.IsOpen, 200, "the win panel");
        Assert.Equal("决斗胜利!", UIPanelWin.Instance!.LevelCompleteText!.text);
        // The duel flag is already down while the panel still shows the duel title, so code that
        // runs after the panel opens cannot use the flag to recognise a duel.
        Assert.False(GameManager.PvpMode);
        var won = Assert.Single(Analytics.Named("duel_won"));
        Assert.Empty(won.Params);
        var complete = Assert.Single(Analytics.Named("duel_complete"));
        Assert.True(complete.Params.ContainsKey("attack") && complete.Params.ContainsKey("level"));

        // Back to the chapter at the saved section.
        first.RunUntil(() => UIPanelWin.Instance!.TimelineDone, 900, "the win timeline");
        UIPanelWin.Instance!.OnNextButtonClick();
        first.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                              && !SceneLoader.Instance.DidStartLevelLoad && !GameStateMgr.Instance.InTransition, 300, "the chapter scene");
        Assert.False(GameManager.PvpMode);
        Assert.Equal(1, SaveMgr.SaveData.CurrentLevel);
        Assert.Equal(savedSection, Gm.CurrentSection);
    }

    /// <summary>
    /// The first case is an offered duel at the limit, where 3 stays 3. The second is a challenge
    /// with room for one more, where 2 stays 2 because a challenge pays no ticket.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 3)]
    [InlineData(true, 2, 2)]
    public void ADuelWin_AddsATicketOnlyForAnOffer_AndNeverAboveThree(bool challenge, int before, int after)
    {
        using var h = Boot(new { LaunchCount = 4, CurrentLevel = 5, Tickets = before }, MissionsDueIn(TimeSpan.FromHours(5)));
        // Both flags are set before the reload so that the new scene comes up as a duel.
        GameManager.PvpChallenge = challenge;
        GameManager.PvpMode = true;
        SceneLoader.Instance.ReloadLevel();
        // Nothing is tapped here; the wait lasts until the countdown has started the fight by
        // itself.
        h.RunUntil(() => GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.GameState && !GameStateMgr.Instance.InTransition && Gm.LevelStarted, 600, "the duel fight");
        foreach (var e in Gm.SpawnedEnemies.ToArray()) e.TakeDamage(1_000_000);
        h.RunFrame();
        Assert.Equal(after, SaveMgr.SaveData.Tickets);
        Assert.False(GameManager.PvpChallenge);
        Assert.False(GameManager.SuperWeapon);
    }

    /// <summary>
    /// A loss must cost the run nothing: section 1, total level 9 and the two tickets from the save
    /// are checked again at the end.
    /// </summary>
    [Fact]
    public void ALostDuel_GoesToTheLosePanel_AndLeavingIt_ClearsTheDuelAndReturnsToTheRun()
    {
        using var h = Boot(new { LaunchCount = 4, CurrentLevel = 1, CurrentSection = 1, TotalLevel = 9, Tickets = 2 }, MissionsDueIn(TimeSpan.FromHours(5)));
        GameManager.PvpChallenge = true;
        GameManager.PvpMode = true;
        SceneLoader.Instance.ReloadLevel();
        h.RunUntil(() => GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.GameState && !GameStateMgr.Instance.InTransition && Gm.LevelStarted, 600, "the duel fight");

        Gm.PlayerController!.TakeDamage(1_000_000);
        h.RunFrame();
        Assert.False(Gm.LevelWon);
        // Losing also stamps the gate, so the delay before another offer counts from the duel's
        // end.
        Assert.True(DuelMgr.LAST_DUEL_TIME > 0f);
        Assert.Single(Analytics.Named("duel_failed"));
        h.RunUntil(() => UIPanelLose.IsOpen, 200, "the lose panel");
        h.RunSeconds(1.2f);
        // After a duel the restart button leads back to the chapter, and the press is reported as
        // a rejected rematch.
        UIPanelLose.Instance!.RestartButton!.onClick.Invoke();
        var rejected = Assert.Single(Analytics.Named("duel_rematch_rejected"));
        Assert.Empty(rejected.Params);
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !SceneLoader.Instance.DidStartLevelLoad, 300, "the chapter scene");
        Assert.False(GameManager.PvpMode);
        Assert.False(GameManager.PvpChallenge);
        Assert.Equal(1, Gm.CurrentSection);
        Assert.Equal(9, SaveMgr.SaveData.TotalLevel);
        Assert.Equal(2, SaveMgr.SaveData.Tickets);
        // An ordinary menu has no countdown, which confirms that the scene was built after the
        // duel flags were cleared.
        Assert.False(UIPanelMenu.Instance!.CountingDown);
    }
}
