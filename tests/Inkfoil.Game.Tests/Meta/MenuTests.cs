/*
 * Checks what the main menu and the top bar show for a given save record, and how they change as
 * the player moves between menu, fight and other panels. A test boots a game through ShopFixture,
 * then reads the live panels or presses their buttons. Visibility depends on saved progress, on
 * the game state and on whether a video is ready, so most tests vary one of these and hold the
 * others still. SuperWeapon is static, and the test that earns it has to clear it again.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Meta.ShopFixture;

namespace Inkfoil.Game.Tests.Meta;

public class MenuTests
{
    /// <summary>
    /// Both properties look the panel up at each use, so they follow the game that is running. The
    /// ! only quiets the compiler: a missing panel fails at the first member read.
    /// </summary>
    private static UIPanelMenu Menu => UIPanelMenu.Instance!;
    private static UIPanelTop Top => UIPanelTop.Instance!;

    [Fact]
    public void ANewPlayersMenu_HidesWeaponsMissionsDuelsAndTheBestLine_AndOffersTheSuperWeaponOnceAVideoIsReady()
    {
        using var h = Boot(new SaveData { LaunchCount = 1 });
        // A first launch starts on the drawing tutorial; the menu is what the player comes back to.
        UIPanelMenu.Open();
        UIPanelTop.Open();
        Assert.False(Menu.WeaponsButton!.gameObject.activeSelf);
        Assert.False(Menu.MissionsButton!.gameObject.activeSelf);
        Assert.False(Menu.DuelsButton!.gameObject.activeSelf);
        Assert.False(Menu.SuperWeaponButton!.gameObject.activeSelf);
        Assert.False(Top.BestRoot!.activeSelf);
        // The button waits for AdDelay after the menu opens; the extra 0.05 seconds steps just
        // past that limit.
        h.RunSeconds(UIPanelMenu.AdDelay + 0.05f);
        Assert.True(Menu.SuperWeaponButton.gameObject.activeSelf);
    }

    /// <summary>
    /// The limit is chapter index 4, and either the current or the best chapter can reach it: (0,
    /// 5) shows the button, while (2, 3) falls short on both.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, true)]
    [InlineData(0, 5, true)]
    [InlineData(2, 3, false)]
    public void TheDuelsButton_WaitsForTheDuelChapter(int chapter, int best, bool shown)
    {
        using var h = Boot(new SaveData { LaunchCount = 4, CurrentLevel = chapter, BestChapter = best, Attempts = 2, TotalLevel = 5 });
        Assert.Equal(shown, Menu.DuelsButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// The line needs a best chapter above zero and a run standing at chapter 0, section 0. The
    /// last two cases each move one of those positions and lose the line.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(5, 0, 0, true)]
    [InlineData(5, 1, 0, false)]
    [InlineData(5, 0, 2, false)]
    public void TheBestLine_ShowsOnlyForABetterPastAtARunsStart(int best, int chapter, int section, bool shown)
    {
        using var h = Boot(new SaveData
        {
            LaunchCount = 4, BestChapter = best, BestSection = 3, CurrentLevel = chapter, CurrentSection = section, Attempts = 7, TotalLevel = 20,
        });
        Assert.Equal(shown, Top.BestRoot!.activeSelf);
        // Stored positions count from zero and the text counts from one, so chapter 5, section 3
        // reads as 6 and 4.
        if (shown) Assert.Equal("最高纪录: 章节 6,第4节\n总挑战次数: 7", Top.BestText!.text);
    }

    [Fact]
    public void InAFight_TheBestLineAndSettingsAreGone_AndTheEnemiesLeftAreCounted()
    {
        using var h = Boot(new SaveData { LaunchCount = 4, BestChapter = 5, Attempts = 7, TotalLevel = 20 });
        // Both are checked in the menu first, so the opposite results below are known to come from
        // entering the fight.
        Assert.True(Top.BestRoot!.activeSelf);
        Assert.False(Top.TargetsRemaining!.activeSelf);

        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        var gm = GameManager.Instance;
        Assert.False(Top.BestRoot.activeSelf);
        Assert.False(Top.SettingsButton!.gameObject.activeSelf);
        Assert.True(Top.TargetsRemaining.activeSelf);
        Assert.Equal(gm.EnemiesRemaining.ToString(), Top.TargetsRemainingText!.text);

        // An enemy's death updates the count and leaves the best line hidden.
        gm.EnemiesRemaining = 2;
        Top.UpdateTargetsRemaining();
        Assert.False(Top.BestRoot.activeSelf);
        Assert.Equal("2", Top.TargetsRemainingText.text);
        Assert.False(Top.TargetsCheck!.activeSelf);
        // At zero the number gives way to the check mark, so the player does not see a "0".
        gm.EnemiesRemaining = 0;
        Top.UpdateTargetsRemaining();
        Assert.True(Top.TargetsCheck.activeSelf);
        Assert.False(Top.TargetsRemainingText.gameObject.activeSelf);
    }

    [Fact]
    public void AllButCurrency_HidesAndDisarmsTheBar_ButTheCoins()
    {
        using var h = Boot(Returning(50));
        Top.ToggleAllButCurrency(false);
        Assert.Equal(0f, Top.GroupContent!.alpha);
        h.RunFrame();
        // A group with zero alpha can look gone and still catch a press. The raycast at the
        // button's centre must therefore find nothing that belongs to the button.
        Assert.DoesNotContain(EventSystem.RaycastAll(Centre(Top.SettingsButton!)), r => r.gameObject!.transform.IsChildOf(Top.SettingsButton!.transform));
        Assert.True(Top.CurrencyText!.gameObject.activeInHierarchy);

        Top.ToggleAllButCurrency(true);
        h.RunFrame();
        // A real press after the bar returns shows that it takes input again, not only that it is
        // drawn.
        TapOn(h, Top.SettingsButton!);
        Assert.True(UIPanelSettings.IsOpen);
    }

    /// <summary>
    /// ShowButtons reopens the menu without the start text and the upgrade panel, because the run
    /// is already under way and only the mode buttons are wanted.
    /// </summary>
    [Fact]
    public void BetweenSections_TheMenuComesBackWithItsModeButtons_AndLeavesWhenTheNextSectionStarts()
    {
        using var h = Boot(Returning(50));
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.False(UIPanelMenu.IsOpen);

        Menu.ShowButtons();
        Assert.True(UIPanelMenu.IsOpen);
        Assert.Equal(1f, Menu.CanvasGroup!.alpha);
        Assert.True(Menu.WeaponsButton!.gameObject.activeInHierarchy);
        Assert.False(Menu.StartText!.activeSelf);
        Assert.False(Menu.UpgradePanel!.activeSelf);

        Menu.HideButtons();
        Assert.False(UIPanelMenu.IsOpen);
        Assert.Equal(0f, Menu.CanvasGroup.alpha);
    }

    /// <summary>
    /// The save stands at chapter 5, past the limit for the duels button, so all three mode buttons
    /// are on screen to be measured along with the upgrade buttons.
    /// </summary>
    [Fact]
    public void NoMenuButton_SitsUnderTheBottomBanner()
    {
        using var h = Boot(new SaveData { LaunchCount = 4, CurrentLevel = 5, BestChapter = 5, Attempts = 3, TotalLevel = 30, Currency = 100 });
        h.RunSeconds(0.3f);
        var banner = Channel.ChannelFixture.Local.BannerStrip!;
        // Without this check a hidden banner would let the overlap test pass for nothing.
        Assert.True(banner.activeInHierarchy);
        var strip = banner.GetComponent<RectTransform>()!.GetScreenRect();
        // The cast to Component lets the upgrade buttons and the mode buttons go through one loop.
        var buttons = Menu.UpgradeButtons.Select(u => (Component)u.PurchaseButton!)
            .Concat(new Component[] { Menu.WeaponsButton!, Menu.MissionsButton!, Menu.DuelsButton! });
        foreach (var b in buttons)
        {
            Assert.True(b.gameObject.activeInHierarchy, b.name);
            var r = b.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(r.Overlaps(strip), $"{b.name} at {r} lies under the banner at {strip}");
            // Nothing of the channel's is in front of the button where a finger presses it.
            Assert.True(EventSystem.RaycastAll(r.center)[0].gameObject!.transform.IsChildOf(b.transform), b.name);
        }
    }

    /// <summary>
    /// The tutorial panel and the top bar exclude each other. Buying a single upgrade swaps them,
    /// brings back the start text and is on disk at once.
    /// </summary>
    [Fact]
    public void TheFirstUpgradeTutorial_TakesTheBarsPlace_UntilSomethingIsBought()
    {
        using var h = Boot(new SaveData { LaunchCount = 3, CurrentLevel = 1, Attempts = 1, TotalLevel = 4, Currency = 40 }, "--ads", "never");
        Assert.True(Menu.TutorialPanel!.activeSelf);
        Assert.False(Top.gameObject.activeSelf);
        Assert.False(Menu.StartText!.activeSelf);

        TapOn(h, Upgrade(UpgradeType.Damage).PurchaseButton!);
        Assert.False(Menu.TutorialPanel.activeSelf);
        Assert.True(Top.gameObject.activeSelf);
        Assert.True(Menu.StartText.activeSelf);
        Assert.Equal(1, OnDisk().DamageUpgrade);
    }

    [Fact]
    public void TheMissionsBadge_ShowsAfterARefresh_AndOpeningTheMissionsHidesIt()
    {
        using var h = Boot(Returning(0));
        Assert.False(Menu.MissionsBadge!.activeSelf);
        // Sets by hand the flag that a newly drawn set would raise. CheckMissions turns it into
        // the badge and clears it, so one new set is announced once.
        MissionController.Instance.Refreshed = true;
        Menu.CheckMissions();
        Assert.True(Menu.MissionsBadge.activeSelf);
        Assert.True(Menu.MissionsMarker!.activeSelf);
        Assert.False(MissionController.Instance.Refreshed);

        TapOn(h, Menu.MissionsButton!);
        Assert.True(UIPanelMissions.IsOpen);
        Assert.False(Menu.MissionsBadge.activeSelf);
    }

    /// <summary>
    /// Watching the video to its end gives the weapon, hides the button and reports one step for
    /// the SUPERWEAPON mission.
    /// </summary>
    [Fact]
    public void TheSuperWeapon_IsGivenForAVideo_AndItsButtonGoes()
    {
        try
        {
            using var h = Boot(Returning(0));
            var button = Menu.SuperWeaponButton!;
            Assert.True(button.gameObject.activeSelf);
            TapOn(h, button);
            WatchToTheEnd(h);
            Assert.True(GameManager.SuperWeapon);
            Assert.False(button.gameObject.activeSelf);
            Assert.Contains((MissionType.SUPERWEAPON, 1, false), MissionController.Instance.Reports);
        }
        finally
        {
            // The flag is static and would reach the next test. The harness is declared inside the
            // try, so it is disposed before the flag is cleared, also when an assertion fails.
            GameManager.SuperWeapon = false;
        }
    }

    /// <summary>
    /// The customisation panel has to return to the screen it came from. The game state is still
    /// MenuState at the end, so the menu comes back and the fight display stays closed.
    /// </summary>
    [Fact]
    public void ClosingCustomisationOverTheMenu_BringsBackTheMenu_NotTheFightHud()
    {
        using var h = Boot(Returning(0));
        Assert.False(UIPanelGame.IsOpen);
        TapOn(h, Menu.WeaponsButton!);
        Assert.True(UIPanelCustomize.IsOpen);
        Assert.False(UIPanelMenu.IsOpen);
        TapOn(h, UIPanelCustomize.Instance!.CloseButton!);
        Assert.False(UIPanelCustomize.IsOpen);
        Assert.True(UIPanelMenu.IsOpen);
        Assert.False(UIPanelGame.IsOpen);
        Assert.Same(GameStateMgr.MenuState, GameStateMgr.Instance.CurrentState);
    }
}
