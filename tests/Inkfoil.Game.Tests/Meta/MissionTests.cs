/*
 * Checks the life of the daily mission set: how it is drawn and priced, what counts towards it,
 * when it is replaced and how it pays. The clock is moved before a game boots, and tests then
 * advance it to cross the stored deadline without waiting. Most tests write a chosen set into the
 * save and pair it with MissionsDueIn, because without a deadline still ahead the boot could
 * change the set or its time. A mission's Id is its index in the Missions array, which is how
 * tests find the requirement for the one they hold.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Meta.MetaFixture;

namespace Inkfoil.Game.Tests.Meta;

/// <summary>The three daily missions: drawing a set, counting, the daily deadline, refresh by video and claiming.</summary>
public sealed class MissionTests : IDisposable
{
    /// <summary>
    /// Moved by whole hours or days in the tests, while RunSeconds gives the game the frames it
    /// needs to notice.
    /// </summary>
    private readonly ManualClock _clock = new(Start);
    private readonly IDisposable _moved;

    public MissionTests() => _moved = Clock.Use(_clock);

    public void Dispose() => _moved.Dispose();

    /// <summary>
    /// Both are looked up at each use, so they belong to the game that is running.
    /// </summary>
    private static MissionController Mc => MissionController.Instance;
    private static GameManager Gm => GameManager.Instance;

    /// <summary>
    /// Boots with no save at all. The first chapter has a fixed set with fixed rewards, so ids and
    /// amounts can be compared exactly.
    /// </summary>
    [Fact]
    public void AFirstStartEver_DrawsTheFirstChapterSet_AndStoresADeadlineADayAway()
    {
        using var h = Boot();
        Assert.Equal(new[] { 2, 1, 17 }, HeldIds);
        Assert.Equal(new[] { 100, 150, 250 }, SaveMgr.SaveData.PlayerMissionData.Select(m => m.Reward));
        Assert.All(SaveMgr.SaveData.PlayerMissionData, m => Assert.False(m.Claimed));
        Assert.Equal(Start.AddDays(1), StoredDeadline(TimeStamp.MISSIONEXPIREDTIME));
        // The new set is flagged for the menu, which shows its badge and takes the flag.
        Assert.True(UIPanelMenu.Instance!.MissionsBadge!.activeSelf);
        Assert.False(Mc.Refreshed);
        // The set is on disk as soon as the boot is over, without a save being asked for.
        Assert.Equal(3, SavedRecord(h).GetProperty("PlayerMissionData").GetArrayLength());
    }

    [Fact]
    public void PastTheFirstChapter_ThreeDifferentMissionsPayHalf_OneAndOneAndAHalfTimesTheAverageUpgrade_HalvesToEven()
    {
        // All three upgrades at the first level of the shipped table with an odd price p: rewards p/2 and 3p/2 are halves.
        var prices = GameContent.Load(GameContent.DefaultFolder, TemplateRegistry.Default).UpgradeCostDb;
        // An odd price is needed because an even one gives whole rewards and would not show the
        // rounding. First throws if the first 200 levels hold no such price.
        int level = Enumerable.Range(0, 200).First(l => prices.GetCost(l) % 2 == 1 && prices.GetCost(l) < 500);
        int p = prices.GetCost(level);
        using var h = Boot(new { CurrentLevel = 3, HealthUpgrade = level, DamageUpgrade = level, MoneyUpgrade = level });
        // With the three upgrades at one level, their average is the price itself.
        Assert.Equal(p, Gm.GetAverageUpgradeCost());
        var held = SaveMgr.SaveData.PlayerMissionData;
        // Halves go to the even neighbour. A price of 25 gives 12.5, which becomes 12, then 25,
        // then 37.5, which becomes 38; rounding halves up would make the first reward 13.
        int Even(double x) => (int)Math.Round(x, MidpointRounding.ToEven);
        Assert.Equal(new[] { Even(p / 2.0), p, Even(1.5 * p) }, held.Select(m => m.Reward));
        Assert.Equal(3, held.Select(m => m.Id).Distinct().Count());
        // InRange accepts both ends, hence the length minus one.
        Assert.All(held, m => Assert.InRange(m.Id, 0, Mc.MissionData.Length - 1));
    }

    /// <summary>
    /// Pairs a mission type with the action that should count for it. One damage upgrade serves two
    /// rows, since it counts for the general and the specific upgrade mission. The "direct" rows
    /// call AddProgress themselves, so for them only the matching by type is checked.
    /// </summary>
    public static TheoryData<MissionType, string> ReportingPoints => new()
    {
        { MissionType.ENEMYKILLED, "kill" },
        { MissionType.UPGRADE, "upgrade damage" },
        { MissionType.UPGRADEDAMAGE, "upgrade damage" },
        { MissionType.UPGRADEHEALTH, "upgrade health" },
        { MissionType.UPGRADEMONEY, "upgrade money" },
        { MissionType.OPENCHEST, "power-up" },
        { MissionType.SUPERWEAPON, "super weapon" },
        { MissionType.COLLECTHEART, "direct" },
        { MissionType.DEFLECTARROW, "direct" },
        { MissionType.BOUNCEBOMB, "direct" },
        { MissionType.BOMBKILL, "direct" },
    };

    [Theory]
    [MemberData(nameof(ReportingPoints))]
    public void EachReportingPoint_CountsOnTheHeldMissionOfItsType_Only(MissionType type, string how)
    {
        // FindIndex yields the mission's id, because ids are positions in this array.
        int id = Array.FindIndex(GameContent.Current.Missions, m => m.missionType == type);
        // A second held mission that none of the actions should touch; its count has to stay at
        // zero.
        int other = Array.FindIndex(GameContent.Current.Missions, m => m.missionType == MissionType.PVPPOPUP);
        // Starting at 2 makes the difference visible between adding one, which gives 3, and
        // setting the count to 1.
        using var h = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(id, progress: 2), Mission(other) } }, MissionsDueIn(TimeSpan.FromHours(5)));
        Assert.Equal(new[] { id, other }, HeldIds);

        switch (how)
        {
            case "kill":
                GameStateMgr.Instance.SetState(GameStateMgr.GameState);
                h.RunFrames(3);
                // Only one enemy is killed, so the count may rise by one and no more.
                var enemy = Gm.SpawnedEnemies.First(e => e != null);
                enemy.TakeDamage(1_000_000);
                h.RunFrame();
                break;
            case "upgrade damage": Gm.HandleUpgrade(UpgradeType.Damage); break;
            case "upgrade health": Gm.HandleUpgrade(UpgradeType.Health); break;
            case "upgrade money": Gm.HandleUpgrade(UpgradeType.Money); break;
            case "power-up": Gm.HandlePowerUp(PowerUpTypes.Damage); break;
            case "super weapon": Gm.GiveSuperWeapon(); break;
            default: Mc.AddProgress(type, 1); break;
        }

        Assert.Equal(3, SaveMgr.SaveData.PlayerMissionData[0].Progress);
        Assert.Equal(0, SaveMgr.SaveData.PlayerMissionData[1].Progress);
    }

    /// <summary>
    /// Meeting the requirement does not stop the count. The text shows the true number, such as
    /// need + 4, while the fill bar stops at 1.
    /// </summary>
    [Fact]
    public void ProgressKeepsCountingPastTheRequirement_AndIsSavedWithTheNextSave()
    {
        int id = Array.FindIndex(GameContent.Current.Missions, m => m.missionType == MissionType.BOUNCEBOMB);
        int need = GameContent.Current.Missions[id].requirementNum;
        using var h = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(id, progress: need) } }, MissionsDueIn(TimeSpan.FromHours(5)));
        Mc.AddProgress(MissionType.BOUNCEBOMB, 4);
        SaveMgr.Save();
        Assert.Equal(need + 4, SavedRecord(h).GetProperty("PlayerMissionData")[0].GetProperty("Progress").GetInt32());

        UIPanelMissions.Open();
        Assert.Equal($"{need + 4}/{need}", UIPanelMissions.Instance!.MissionListItem[0].ProgressCountText!.text);
        Assert.Equal(1f, UIPanelMissions.Instance.MissionListItem[0].Fill!.fillAmount);
    }

    /// <summary>
    /// The stored 7 is replaced by the highest combo of this level. Two hits make it 2; after the
    /// clear, one hit leaves the highest at 2; two more bring the combo to 3, and the mission
    /// follows.
    /// </summary>
    [Fact]
    public void TheComboMission_IsSetToTheLevelsHighestCombo_NotAdded_SoALaterLowerLevelLowersIt()
    {
        int id = Array.FindIndex(GameContent.Current.Missions, m => m.missionType == MissionType.COMBO);
        using var h = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(id, progress: 7) } }, MissionsDueIn(TimeSpan.FromHours(5)));
        Assert.Equal(0, Gm.HighestHitCombo);
        Gm.IncreaseHitCombo();
        Gm.IncreaseHitCombo();
        Gm.ClearHitCombo();
        Gm.IncreaseHitCombo();
        Assert.Equal(2, SaveMgr.SaveData.PlayerMissionData[0].Progress);
        Gm.IncreaseHitCombo();
        Gm.IncreaseHitCombo();
        Assert.Equal(3, SaveMgr.SaveData.PlayerMissionData[0].Progress);
    }

    [Fact]
    public void WinningAChapter_CountsTheChapterMission()
    {
        int id = Array.FindIndex(GameContent.Current.Missions, m => m.missionType == MissionType.CHAPTERCOMPLETE);
        // Declared before the harness, so it is in place at the boot and, as using declarations
        // end in reverse order, is disposed after the game.
        using var content = new Flow.RunContent();
        // The third test chapter is one section with one enemy.
        using var h = Boot(new { CurrentLevel = 2, PlayerMissionData = new[] { Mission(id) } }, MissionsDueIn(TimeSpan.FromHours(5)));
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        foreach (var e in Gm.SpawnedEnemies.ToArray()) e.TakeDamage(1_000_000);
        h.RunFrame();
        // Checked first, so that a failure tells a chapter that was not won from a win that was
        // not counted.
        Assert.True(Gm.LevelWon);
        Assert.Equal(1, SaveMgr.SaveData.PlayerMissionData[0].Progress);
    }

    /// <summary>
    /// The deadline must be noticed while the game runs, without a restart. The first mission is
    /// saved as claimed, so a list with no claimed mission shows that the set was replaced.
    /// </summary>
    [Fact]
    public void ADayLater_WhileTheGameRuns_TheSetIsRenewed_AndTheDeadlineMovesOn()
    {
        using var h = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(0, 3, true), Mission(3), Mission(4) } }, MissionsDueIn(TimeSpan.FromHours(3)));
        Assert.Equal(new[] { 0, 3, 4 }, HeldIds);
        Assert.False(Mc.Refreshed);
        // Two seconds of play before the deadline must leave the set alone.
        h.RunSeconds(2f);
        Assert.Equal(new[] { 0, 3, 4 }, HeldIds);

        // The deadline lies three hours after the start, so this passes it by one second.
        _clock.Advance(TimeSpan.FromHours(3) + TimeSpan.FromSeconds(1));
        h.RunSeconds(1.5f);
        Assert.True(Mc.Refreshed);
        Assert.All(SaveMgr.SaveData.PlayerMissionData, m => Assert.False(m.Claimed));
        // The new day counts from the renewal, not from the old deadline. The two second tolerance
        // covers time passing between the renewal and this check.
        Assert.Equal(_clock.UtcNow.AddDays(1), StoredDeadline(TimeStamp.MISSIONEXPIREDTIME), TimeSpan.FromSeconds(2));
        Assert.Equal(3, SavedRecord(h).GetProperty("PlayerMissionData").GetArrayLength());
    }

    /// <summary>
    /// Thirty hours pass against a deadline one hour away. The second game boots on a copy of the
    /// first one's files, so it learns of the missed deadline only from what was stored.
    /// </summary>
    [Fact]
    public void ADeadlinePassedWhileTheGameWasClosed_RenewsTheSetAtTheNextStart()
    {
        using var first = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(5, 1, true), Mission(6), Mission(7) } }, MissionsDueIn(TimeSpan.FromHours(1)));
        Assert.Equal(new[] { 5, 6, 7 }, HeldIds);
        _clock.Advance(TimeSpan.FromHours(30));
        using var second = Restart(first);
        Assert.True(UIPanelMenu.Instance!.MissionsBadge!.activeSelf);
        Assert.DoesNotContain(SaveMgr.SaveData.PlayerMissionData, m => m.Claimed);
        Assert.Equal(_clock.UtcNow.AddDays(1), StoredDeadline(TimeStamp.MISSIONEXPIREDTIME), TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// A bad deadline is replaced by one a day from now, and the player keeps the missions. The
    /// cases are text that is no date, empty text, and a date that can be read but lies too far
    /// ahead.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("9999-12-31 23:59:59")]
    public void AnUnreadableOrFarFutureDeadline_IsRepairedToADayFromNow_AndKeepsTheSet(string stored)
    {
        // Rewritten in the game's own format, so this case is judged by its distance and not as
        // unreadable text.
        if (stored.StartsWith("9999")) stored = SaveMgr.FormatTimeStamp(new DateTime(9999, 12, 31, 23, 59, 59));
        using var h = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(8), Mission(9), Mission(10) } },
            new Dictionary<string, string> { ["MISSIONEXPIREDTIME"] = stored });
        Assert.Equal(new[] { 8, 9, 10 }, HeldIds);
        Assert.Equal(Start.AddDays(1), StoredDeadline(TimeStamp.MISSIONEXPIREDTIME));
        Assert.InRange(Mc.TimeLeft, TimeSpan.FromHours(23.9), TimeSpan.FromHours(24));
    }

    /// <summary>
    /// Moving the clock back 40 days would stretch the 20 hours left to more than 40 days. The
    /// running game cuts that to a day and keeps the set.
    /// </summary>
    [Fact]
    public void AClockSetBackWhileRunning_NeverLeavesASetThatLastsForDays()
    {
        using var h = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(8), Mission(9), Mission(10) } }, MissionsDueIn(TimeSpan.FromHours(20)));
        _clock.Advance(TimeSpan.FromDays(-40));
        h.RunSeconds(1.5f);
        Assert.InRange(Mc.TimeLeft, TimeSpan.FromHours(23.9), TimeSpan.FromHours(24));
        Assert.Equal(new[] { 8, 9, 10 }, HeldIds);
    }

    [Fact]
    public void AClaimPaysOnce_HoweverOftenThePanelIsOpenedOrTheButtonPressed()
    {
        int need = GameContent.Current.Missions[3].requirementNum;
        // Progress equals the requirement, so the first mission can be claimed at once. The odd
        // reward makes the sum easy to recognise: 40 + 321 = 361.
        using var h = Boot(new { CurrentLevel = 1, Currency = 40, PlayerMissionData = new[] { Mission(3, need, reward: 321), Mission(4), Mission(5) } },
            MissionsDueIn(TimeSpan.FromHours(5)));
        Assert.True(Mc.IsMissionClaimable());
        UIPanelMissions.Open();
        var row = UIPanelMissions.Instance!.MissionListItem[0];
        var claim = row.ClaimButton!;
        Assert.False(row.CheckImage!.activeSelf);
        Click(claim);
        Assert.Equal(361, SaveMgr.SaveData.Currency);
        // Invoked directly because Click first asserts that the button is shown, and a claimed row
        // hides it.
        claim.onClick.Invoke();
        UIPanelMissions.Close();
        UIPanelMissions.Open();
        Assert.False(row.ClaimButton!.gameObject.activeSelf);
        Assert.True(row.CheckImage.activeSelf);
        Assert.Equal(MissionUI.DoneText, row.ProgressCountText!.text);
        // The controller refuses a second claim by itself, so a caller that goes round the panel
        // is not paid either.
        Assert.False(Mc.Claim(0));

        Assert.Equal(361, SaveMgr.SaveData.Currency);
        Assert.Equal(361, SavedRecord(h).GetProperty("Currency").GetInt32());
        Assert.True(SavedRecord(h).GetProperty("PlayerMissionData")[0].GetProperty("Claimed").GetBoolean());
        // Several presses and a refused claim still leave one event, so only a paid claim is
        // reported.
        var sent = Assert.Single(Analytics.Named("claimed_mission_reward"));
        Assert.Equal(GameContent.Current.Missions[3].missionRules, sent.Params["mission"]);
        Assert.False(Mc.IsMissionClaimable());
    }

    [Fact]
    public void AnUnfinishedMission_OffersNoClaim_AndPaysNothing()
    {
        using var h = Boot(new { CurrentLevel = 1, Currency = 40, PlayerMissionData = new[] { Mission(3, 1), Mission(4), Mission(5) } }, MissionsDueIn(TimeSpan.FromHours(5)));
        UIPanelMissions.Open();
        Assert.False(UIPanelMissions.Instance!.MissionListItem[0].ClaimButton!.gameObject.activeSelf);
        // The hidden button is not the only guard: Claim itself returns false and the currency
        // stays at 40.
        Assert.False(Mc.Claim(0));
        Assert.Equal(40, SaveMgr.SaveData.Currency);
    }

    [Fact]
    public void TheRefreshVideo_ReplacesAllThree_ClaimedOrNot_AndRestartsTheDay()
    {
        using var h = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(11, 5, true), Mission(12), Mission(13) } }, MissionsDueIn(TimeSpan.FromHours(2)));
        // Half an hour is let pass so that a day from now differs from a day after the start,
        // which shows that the deadline was counted afresh.
        _clock.Advance(TimeSpan.FromMinutes(30));
        UIPanelMissions.Open();
        Click(UIPanelMissions.Instance!.RefreshButton);
        Channel.ChannelFixture.WatchToTheEnd(h);
        Assert.NotEqual(new[] { 11, 12, 13 }, HeldIds);
        // The first mission had progress 5, so zero everywhere means that nothing was carried
        // over.
        Assert.All(SaveMgr.SaveData.PlayerMissionData, m => Assert.Equal(0, m.Progress));
        Assert.Equal(_clock.UtcNow.AddDays(1), StoredDeadline(TimeStamp.MISSIONEXPIREDTIME), TimeSpan.FromSeconds(2));
        Assert.True(UIPanelMissions.Instance.MissionListItem.All(r => r.gameObject.activeSelf));
    }

    [Fact]
    public void AnEmptyListAtOpening_IsRepairedWithAWarning()
    {
        using var h = Boot(new { CurrentLevel = 1 }, MissionsDueIn(TimeSpan.FromHours(5)));
        // Emptied in memory after the boot, so that opening the panel is what meets the empty
        // list.
        SaveMgr.SaveData.PlayerMissionData.Clear();
        var warnings = new List<string>();
        void OnLog(string m, string _, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        // The log event belongs to the class and not to an instance, so the handler is removed in
        // the finally block even when opening the panel throws.
        Debug.logMessageReceived += OnLog;
        try { UIPanelMissions.Open(); }
        finally { Debug.logMessageReceived -= OnLog; }
        Assert.Equal(3, SaveMgr.SaveData.PlayerMissionData.Count);
        Assert.Contains(MissionController.BrokenListWarning, warnings);
    }

    [Fact]
    public void TheMenuBadgeInputs_FollowANewSetAndAClaimableMission()
    {
        using var h = Boot(new { CurrentLevel = 1, PlayerMissionData = new[] { Mission(3), Mission(4), Mission(5) } }, MissionsDueIn(TimeSpan.FromHours(5)));
        Assert.False(Mc.Refreshed);
        Assert.False(UIPanelMenu.Instance!.MissionsBadge!.activeSelf);
        Assert.False(Mc.IsMissionClaimable());
        int changes = 0;
        Mc.OnMissionsChanged += () => changes++;
        // Relies on one of missions 3, 4 and 5 being of this type with a requirement of at most
        // 100; a change to the mission table can break this. One call raises one change event.
        Mc.AddProgress(MissionType.DEFLECTARROW, 100);
        Assert.True(Mc.IsMissionClaimable());
        Assert.Equal(1, changes);
        UIPanelMissions.Open();
        UIPanelMissions.Close();
        // Progress and a visit to the panel do not raise the flag, which stands for a new set
        // only.
        Assert.False(Mc.Refreshed);
    }

    /// <summary>
    /// Two units are shown while hours or minutes lead, and smaller ones are dropped: 5 h 7 min 3 s
    /// loses its 3 seconds. Exactly two hours still counts as hours, and a time already past, such
    /// as -4 seconds, reads as zero.
    /// </summary>
    [Theory]
    [InlineData(24 * 3600, "新任务: 24时 0分")]
    [InlineData(5 * 3600 + 7 * 60 + 3, "新任务: 5时 7分")]
    [InlineData(2 * 3600, "新任务: 2时 0分")]
    [InlineData(1 * 3600 + 20 * 60 + 9, "新任务: 20分 9秒")]
    [InlineData(14 * 60 + 5, "新任务: 14分 5秒")]
    [InlineData(90, "新任务: 30秒 ")]
    [InlineData(-4, "新任务: 0秒 ")]
    public void TheCountdown_ShowsHoursFromTwoHours_MinutesFromTwoMinutes_ElseSeconds(int seconds, string shown) =>
        Assert.Equal(shown, StoredDeadline.FormatRemaining(TimeSpan.FromSeconds(seconds), UIPanelMissions.TimerFormats));
}
