/*
 * Checks the win and lose panels: reward arithmetic, timed appearance of their blocks, video
 * offers, statistics and the way on to the next level. Apart from the two pure calculation tests,
 * a test boots a game, adjusts the save or GameManager, forces the result through the debug menu
 * and waits for the panel. Values the panel reads on opening must therefore be set before the
 * result is forced. Timed steps are then awaited by condition or bracketed in seconds, and videos
 * are finished through the fixture.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Channel.ChannelFixture;

namespace Inkfoil.Game.Tests.Channel;

public class WinPanelTests
{
    [Theory]
    [InlineData(7, 120, 137)]   // 136.8
    [InlineData(0, 50, 50)]
    [InlineData(10, 100, 120)]
    [InlineData(25, 2, 3)]      // 1.5 × 2
    [InlineData(25, 5, 8)]      // 7.5 goes to the even neighbour
    [InlineData(0, 0, 0)]
    public void TheReward_IsTheCoinsPlusTwoPercentPerComboHit(int combo, int coins, int expected)
    {
        // The reward is coins × (1 + 0.02 × combo), then rounded. A combo of 7 on 120 coins gives
        // 120 × 1.14 = 136.8 and so 137, and a combo of 25 adds half, turning 2 into 3.
        Assert.Equal(expected, UIPanelWin.ComputeReward(combo, coins));
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    [InlineData(0.125f, "12%")]   // 12.5 goes to the even neighbour
    [InlineData(0.375f, "38%")]
    public void ThePercentage_IsWholeWithHalvesToEven(float progress, string text) =>
        Assert.Equal(text, UIPanelWin.PercentText(progress));

    /// <summary>
    /// Forces a win with a chosen combo, coins and unlock progress. They are stored first because
    /// the panel works from them once it opens, and the method returns when the panel is open but
    /// its timeline may still be running.
    /// </summary>
    private static void Win(GameHarness h, int combo, int coins, float progress)
    {
        var gm = GameManager.Instance;
        gm.HighestHitCombo = combo;
        gm.CollectedCurrency = coins;
        SaveMgr.SaveData.UnlockProgress = progress;
        Assert.True(DebugMenu.Run("force win"));
        h.RunUntil(() => UIPanelWin.IsOpen, 60 * 4, "the win panel");
    }

    [Fact]
    public void TheTimeline_StepsTheBar_PaysTheComboReward_AndOffersTriple()
    {
        using var h = Boot();
        // Coins and haptic ticks are compared as differences, so whatever the save or the boot
        // contributed does not matter.
        int coinsBefore = SaveMgr.SaveData.Currency;
        int ticksBefore = Haptics.Count(HapticPattern.Selection);
        Win(h, 7, 120, 0f);
        var win = UIPanelWin.Instance!;
        h.RunUntil(() => win.TimelineDone, 60 * 10, "the end of the timeline");

        // A win adds half a bar, so it goes from 0 to 0.5, and the slider and the text have to
        // agree with the saved value.
        Assert.Equal(0.5f, SaveMgr.SaveData.UnlockProgress);
        Assert.Equal(0.5f, win.UnlockSlider!.value, 3);
        Assert.Equal("50%", win.UnlockPercentText!.text);
        Assert.True(win.WeaponRVButton!.gameObject.activeSelf);
        Assert.Equal("连击: +14%", win.HitComboText!.text);
        Assert.Equal(137, win.TotalCurrencyReward);
        Assert.Equal("奖励    +137", win.EarnedCurrenctText!.text);
        // The plain reward is already in the save when the triple is offered, so a player who
        // ignores the video loses nothing. The offer shows 3 × 137 = 411.
        Assert.Equal(coinsBefore + 137, SaveMgr.SaveData.Currency);
        Assert.Equal("411", win.RVCurrencyText!.text);
        Assert.True(win.CurrencyRVButton!.gameObject.activeSelf);
        Assert.True(win.NextButton!.gameObject.activeSelf);
        // The counting animation ticks as it goes, so more than ten ticks are required and not an
        // exact number.
        Assert.True(Haptics.Count(HapticPattern.Selection) > ticksBefore + 10);

        win.OnClickCurrencyRV();
        Assert.Equal(coinsBefore + 137, SaveMgr.SaveData.Currency);   // nothing before the video ends
        WatchToTheEnd(h);
        h.RunSeconds(1.05f);
        Assert.Equal("奖励    +411", win.EarnedCurrenctText.text);
        // The total gain is 411, not 137 + 411: the video adds only the missing 274 to what was
        // paid before.
        Assert.Equal(coinsBefore + 411, SaveMgr.SaveData.Currency);
        Assert.False(win.CurrencyRVButton.gameObject.activeSelf);
        Assert.True(SceneLoader.Instance.DidStartLevelLoad);
        // The "double" value is 0 when the triple was taken; leaving by the next button reports 1.
        Assert.Contains(("self_InGame", "double", "0"), Custom(h));
    }

    [Fact]
    public void Opening_ReportsTheFinishThenFourInGameEvents_AndResetsThePlayTime()
    {
        using var h = Boot();
        VessikManager.gameStartTime = 12.5f;
        // The number is taken before the win, since winning moves CurrentLevel on. That is why the
        // title at the end is compared with CurrentLevel without adding one.
        int level = SaveMgr.SaveData.CurrentLevel + 1;
        int before = h.StatisticsLines().Length;
        Win(h, 0, 10, 0f);
        var lines = Statistics(h).Skip(before).ToList();
        Assert.Equal("level_finish", lines[0].GetProperty("event").GetString());
        Assert.Equal(level.ToString(), lines[0].GetProperty("level").GetString());
        var custom = Custom(h).Where(e => e.Event == "self_InGame").ToList();
        Assert.Equal(new[] { "level", "time", "result", "hp" }, custom.Select(c => c.Key));
        Assert.Equal(level.ToString(), custom[0].Value);
        // The play time is written with a decimal point, then reset to zero so the next level
        // starts counting afresh.
        Assert.Equal("12.5", custom[1].Value);
        Assert.Equal("0", custom[2].Value);
        Assert.Equal(0f, VessikManager.gameStartTime);
        Assert.Equal("章节 " + SaveMgr.SaveData.CurrentLevel + "\n完成!", UIPanelWin.Instance!.LevelCompleteText!.text);
    }

    [Fact]
    public void AFullBar_OpensTheWeaponUnlock_AndTheCoinsWaitForItToClose()
    {
        using var h = Boot();
        // Starting at 0.5, the win's step fills the bar, which opens the weapon panel in the
        // middle of the timeline.
        Win(h, 0, 40, 0.5f);
        var win = UIPanelWin.Instance!;
        h.RunUntil(() => UIPanelWeaponUnlock.IsOpen, 60 * 4, "the weapon-unlock panel");
        Assert.Equal("100%", win.UnlockPercentText!.text);
        // Three seconds would be ample for the coin block to appear, so its absence shows that the
        // timeline really waits for the weapon panel. Meanwhile the win panel takes no touches.
        h.RunSeconds(3f);
        Assert.False(win.CurrencyPanel!.activeSelf);
        Assert.False(win.CanvasGroup!.blocksRaycasts);

        UIPanelWeaponUnlock.Close();
        h.RunUntil(() => win.CurrencyPanel.activeSelf, 60 * 2, "the coin block");
        h.RunSeconds(1f);
        Assert.Equal(1f, win.CanvasGroup.alpha);
        Assert.True(win.CanvasGroup.blocksRaycasts);
    }

    [Fact]
    public void TheWeaponVideo_AddsAStep_AndOpensTheUnlockWhenFull()
    {
        using var h = Boot();
        Win(h, 0, 10, 0f);
        var win = UIPanelWin.Instance!;
        h.RunUntil(() => win.WeaponRVButton!.gameObject.activeSelf, 60 * 4, "the weapon video button");
        win.OnClickWeaponRV();
        WatchToTheEnd(h);
        // Two steps make a full bar: 0.5 from the win and 0.5 from the video. The save changes as
        // soon as the video ends, while the weapon panel follows a little later.
        Assert.Equal(1f, SaveMgr.SaveData.UnlockProgress);
        Assert.False(win.WeaponRVButton!.gameObject.activeSelf);
        h.RunUntil(() => UIPanelWeaponUnlock.IsOpen, 90, "the weapon-unlock panel");
        Assert.Equal("100%", win.UnlockPercentText!.text);
    }

    [Fact]
    public void WithoutVideos_NeitherOfferShows_AndNextLeadsOn()
    {
        using var h = Boot("--ads", "never");
        Win(h, 2, 30, 0f);
        var win = UIPanelWin.Instance!;
        h.RunUntil(() => win.TimelineDone, 60 * 10, "the end of the timeline");
        Assert.False(win.WeaponRVButton!.gameObject.activeSelf);
        Assert.False(win.CurrencyRVButton!.gameObject.activeSelf);
        win.OnNextButtonClick();
        Assert.True(SceneLoader.Instance.DidStartLevelLoad);
        Assert.Contains(("self_InGame", "double", "1"), Custom(h));
    }

    [Fact]
    public void AllWeaponsOwned_NoStripAndNoProgress()
    {
        using var h = Boot();
        // The list is cleared before it is filled, so no weapon appears in it twice.
        SaveMgr.SaveData.UnlockedWeapons.Clear();
        foreach (var e in GameContent.Current.WeaponDb.Entries) SaveMgr.SaveData.UnlockedWeapons.Add(e.Type);
        // Progress starts at 0.5 because one more step would fill the bar and open the unlock
        // panel. An unchanged value and a closed panel show that the step was skipped.
        Win(h, 0, 10, 0.5f);
        var win = UIPanelWin.Instance!;
        h.RunUntil(() => win.TimelineDone, 60 * 10, "the end of the timeline");
        Assert.False(win.UnlockPanel!.activeSelf);
        Assert.Equal(0.5f, SaveMgr.SaveData.UnlockProgress);
        Assert.False(UIPanelWeaponUnlock.IsOpen);
    }

    [Fact]
    public void ADuelWin_SaysSo_AndLeavesDuelMode()
    {
        using var h = Boot();
        GameManager.PvpMode = true;
        Win(h, 0, 10, 0f);
        Assert.Equal("决斗胜利!", UIPanelWin.Instance!.LevelCompleteText!.text);
        // Duel mode is already off once the panel is open, so the title has to be chosen before
        // the flag is cleared.
        Assert.False(GameManager.PvpMode);
    }

    [Fact]
    public void ADuelWin_ReportsTheCurrentChapter_AndStillStepsTheUnlockBar()
    {
        using var h = Boot();
        // CurrentLevel counts from zero, so 2 is reported as chapter 3 in both the level event and
        // the custom event.
        SaveMgr.SaveData.CurrentLevel = 2;
        GameManager.PvpMode = true;
        int before = h.StatisticsLines().Length;
        Win(h, 0, 10, 0f);
        var lines = Statistics(h).Skip(before).ToList();
        Assert.Equal("3", lines.First(l => l.GetProperty("event").GetString() == "level_finish").GetProperty("level").GetString());
        Assert.Contains(("self_InGame", "level", "3"), Custom(h));
        var win = UIPanelWin.Instance!;
        h.RunUntil(() => win.TimelineDone, 60 * 10, "the end of the timeline");
        // A duel win earns the same half step as a chapter win.
        Assert.Equal(0.5f, SaveMgr.SaveData.UnlockProgress);
        Assert.Equal("50%", win.UnlockPercentText!.text);
    }
}

public class LosePanelTests
{
    /// <summary>
    /// Forces a loss and returns once the panel is open. Save values the panel displays have to be
    /// set before this call.
    /// </summary>
    private static void Lose(GameHarness h)
    {
        Assert.True(DebugMenu.Run("force lose"));
        h.RunUntil(() => UIPanelLose.IsOpen, 60 * 4, "the lose panel");
    }

    [Fact]
    public void TheLines_ShowTheChapterAndTheBest_AndRestartWaitsASecond()
    {
        using var h = Boot();
        var save = SaveMgr.SaveData;
        // Stored chapters and sections count from zero and the texts add one: 2 shows as chapter
        // 3, and a best of 4 and 1 shows as chapter 5, section 2.
        save.CurrentLevel = 2;
        save.BestChapter = 4;
        save.BestSection = 1;
        Lose(h);
        var lose = UIPanelLose.Instance!;
        Assert.Equal("章节 3", lose.ChapterText!.text);
        Assert.Equal("最佳成绩: 章节 5, 关卡 2", lose.BestText!.text);
        Assert.True(lose.BestMedal!.activeSelf);
        Assert.True(lose.ContinueButton!.gameObject.activeSelf);
        Assert.False(lose.RestartButton!.gameObject.activeSelf);
        // The checks at 0.9 and 1.1 seconds bracket the one-second delay before restart appears,
        // while continue is offered from the start.
        h.RunSeconds(0.9f);
        Assert.False(lose.RestartButton.gameObject.activeSelf);
        h.RunSeconds(0.2f);
        Assert.True(lose.RestartButton.gameObject.activeSelf);

        var custom = Custom(h).Where(e => e.Event == "self_InGame").Select(e => e.Key).ToList();
        // A loss reports no hp, unlike a win, and its level event comes after the custom ones,
        // where a win's comes first.
        Assert.Equal(new[] { "level", "time", "result" }, custom);
        Assert.Equal("level_fail", Statistics(h).Last().GetProperty("event").GetString());
    }

    [Fact]
    public void PowerUpsTakenTwice_CountTwo()
    {
        using var h = Boot();
        // Damage is listed twice with armor in between, so the icons have to group by type and
        // keep the order of first appearance.
        SaveMgr.SaveData.CurrentPowerUps.AddRange(new[] { PowerUpTypes.Damage, PowerUpTypes.Armor, PowerUpTypes.Damage });
        Lose(h);
        var icons = UIPanelLose.Instance!.CurrentPowerUpIcons;
        var damage = icons.Single(i => i.Type == PowerUpTypes.Damage);
        var armor = icons.Single(i => i.Type == PowerUpTypes.Armor);
        Assert.Equal(2, damage.Count);
        Assert.True(damage.CountRoot!.activeSelf);
        Assert.Equal("x2", damage.CountText!.text);
        Assert.Equal(1, armor.Count);
        // A power-up taken once shows no count, and one never taken shows no icon.
        Assert.False(armor.CountRoot!.activeSelf);
        Assert.False(icons.Single(i => i.Type == PowerUpTypes.Healing).gameObject.activeSelf);
        // The two shown icons sit side by side in the order first taken, centred on one row.
        var d = RectTransform.Of(damage.gameObject).anchoredPosition;
        var a = RectTransform.Of(armor.gameObject).anchoredPosition;
        Assert.Equal(d.Y, a.Y);
        // Two icons centred on zero lie half a step to either side: damage, taken first, on the
        // left and armor on the right.
        Assert.Equal(-UIPanelLose.IconStep / 2f, d.X, 1);
        Assert.Equal(UIPanelLose.IconStep / 2f, a.X, 1);
        Assert.NotNull(damage.Picture!.sprite);
    }

    [Fact]
    public void Continue_RevivesOnlyAfterTheVideo()
    {
        using var h = Boot();
        Lose(h);
        // Health is lowered to 1 after the panel opens, so the refill from the revive is visible
        // and can be told from the untouched value before the video ends.
        SaveMgr.SaveData.CurrentHealth = 1;
        UIPanelLose.Instance!.ContinueButton!.onClick.Invoke();
        Assert.False(SceneLoader.Instance.DidStartLevelLoad);
        Assert.Equal(1, SaveMgr.SaveData.CurrentHealth);
        Assert.Equal(1, Local.CountOpened(UIPanelLose.VideoContinue, "video"));
        WatchToTheEnd(h);
        Assert.True(SaveMgr.SaveData.CurrentHealth > 1);
        Assert.True(SceneLoader.Instance.DidStartLevelLoad);
        // The "again" value is 0 for a revive by video and 1 for a restart.
        Assert.Contains(("self_InGame", "again", "0"), Custom(h));
    }

    [Fact]
    public void Restart_StartsTheRunOver()
    {
        using var h = Boot();
        SaveMgr.SaveData.CurrentLevel = 1;
        int attempts = SaveMgr.SaveData.Attempts;
        Lose(h);
        // Waits out the one-second delay, so the button is visible before it is pressed.
        h.RunSeconds(1.1f);
        UIPanelLose.Instance!.RestartButton!.onClick.Invoke();
        // Restarting sends the player back to the first chapter and counts one more attempt,
        // whereas continuing keeps the chapter.
        Assert.Equal(0, SaveMgr.SaveData.CurrentLevel);
        Assert.Equal(attempts + 1, SaveMgr.SaveData.Attempts);
        Assert.True(SceneLoader.Instance.DidStartLevelLoad);
        Assert.Equal(("self_InGame", "again", "1"), Custom(h).Last());
    }

    [Fact]
    public void WithoutAVideo_OnlyRestartLeadsOn()
    {
        using var h = Boot("--ads", "never");
        Lose(h);
        // With no video to offer, the continue button is hidden, leaving restart as the way on.
        Assert.False(UIPanelLose.Instance!.ContinueButton!.gameObject.activeSelf);
    }

    [Fact]
    public void ADuelLoss_OffersRematchByTheReviveVideo_AndLeave()
    {
        using var h = Boot();
        GameManager.PvpMode = true;
        Lose(h);
        var lose = UIPanelLose.Instance!;
        Assert.Equal("你输了", lose.TitleText!.text);
        Assert.Equal("重新匹配", lose.ContinueText!.text);
        Assert.Equal("继续", lose.CloseText!.text);
        // The chapter's tracker and power-ups mean nothing in a duel, so both are hidden.
        Assert.False(lose.LevelTrackerUI!.gameObject.activeSelf);
        Assert.False(lose.CurrentPowerUpPanel!.activeSelf);

        lose.ContinueButton!.onClick.Invoke();
        // The same button opens a different video position in a duel, VideoRematch in place of
        // VideoContinue.
        Assert.Equal(1, Local.CountOpened(UIPanelLose.VideoRematch, "video"));
        // Ends the video with false, after which no level may start: a rematch has to be earned
        // like a revive.
        Local.Sponsor!.Complete(false);
        Assert.False(SceneLoader.Instance.DidStartLevelLoad);

        // Leaving waits a second, as restart does in a chapter.
        Assert.False(lose.RestartButton!.gameObject.activeSelf);
        h.RunSeconds(0.8f);
        Assert.False(lose.RestartButton.gameObject.activeSelf);
        h.RunSeconds(0.3f);
        Assert.True(lose.RestartButton.gameObject.activeSelf);
        // In a duel the restart button serves as the way out. It switches duel mode off before the
        // next load, which would otherwise start as a duel again.
        lose.RestartButton!.onClick.Invoke();
        Assert.False(GameManager.PvpMode);
        Assert.True(SceneLoader.Instance.DidStartLevelLoad);
    }
}
