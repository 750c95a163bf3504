/*
 * Checks the static VessikManager calls through which the game reaches videos, interstitials,
 * banners, native ads, channel-dependent buttons and statistics, along with the exit panel. A test
 * boots a game with options for the channel and for ad availability, calls VessikManager, moves
 * time on through the harness, then reads the outcome from Local, the scene objects or the
 * statistics lines. Time passes only when the harness runs, so an assertion right after a call
 * checks what that call did synchronously. Managers, settings and the time scale are static state,
 * so tests boot first and change settings afterwards.
 */
using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Channel.ChannelFixture;

namespace Inkfoil.Game.Tests.Channel;

/// <summary>
/// The reward callback only raises a counter here, so the number tells whether the reward was paid,
/// and whether it was paid more than once.
/// </summary>
public class RewardedVideoTests
{
    [Fact]
    public void AVideoWatchedToTheEnd_GrantsInsideTheCallback_ThenReportsItsPosition()
    {
        using var h = Boot();
        int granted = 0;
        VessikManager.OnShowAd(VideoData.v_gift_mfzs, () => granted++);

        Assert.True(Local.Sponsor!.IsShowing);
        // At half the length the counter must still be zero, which rules out a reward paid on
        // opening. Only the finished video may raise it to one.
        h.RunSeconds(ChannelSettings.VideoSeconds * 0.5f);
        Assert.Equal(0, granted);
        WatchToTheEnd(h);

        Assert.Equal(1, granted);
        // The tuple reads event, key, value. The position is reported as gift_mfzs, without the v_
        // that the constant's name carries.
        Assert.Contains(("ad_video_ready", "ad_pos", "gift_mfzs"), Custom(h));
    }

    [Fact]
    public void AVideoClosedEarly_GrantsNothing_AndSaysItFailed()
    {
        using var h = Boot();
        int granted = 0;
        VessikManager.OnShowAd(VideoData.v_box_mfzs, () => granted++);
        h.RunSeconds(1f);
        Local.Sponsor!.Close();
        h.RunFrame();

        Assert.Equal(0, granted);
        Assert.False(Local.Sponsor.IsShowing);
        Assert.True(TipShows(VessikManager.VideoFailedTip));
        Assert.DoesNotContain(Custom(h), e => e.Event == "ad_video_ready");
        // Runs past the full length of the video, so a timer that outlived the close would be
        // caught paying late.
        h.RunSeconds(ChannelSettings.VideoSeconds + 1f);
        Assert.Equal(0, granted);
    }

    [Fact]
    public void NoVideoReady_ShowsTheTip_AndOpensNothing()
    {
        using var h = Boot("--ads", "never");
        int granted = 0;
        VessikManager.OnShowAd(VideoData.v_skin, () => granted++);
        h.RunFrame();

        Assert.Equal(0, granted);
        Assert.False(Local.Sponsor!.IsShowing);
        Assert.True(TipShows(VessikManager.NoVideoTip));
        // A zero count shows that the request was turned down before anything opened. The
        // IsShowing check alone would also pass for a video that had opened and closed again.
        Assert.Equal(0, Local.CountOpened(VideoData.v_skin));
    }

    [Fact]
    public void TheTip_RisesFrom300To600_ThenHides()
    {
        using var h = Boot();
        VessikManager.ShowTip("你好");
        var rt = VessikManager.instance!.Tip!.rectTransform;
        Assert.Equal(300f, rt.anchoredPosition.Y);
        // The bounds only require the label to be strictly between its two ends halfway through,
        // so the test does not depend on the easing curve.
        h.RunSeconds(0.5f);
        Assert.InRange(rt.anchoredPosition.Y, 301f, 599f);
        // A second tip during the rise reuses the same label and starts again from 300. The hide
        // below is therefore timed from this call, and the whole rise has to fit in 1.1 seconds.
        VessikManager.ShowTip("再来");
        Assert.Equal(300f, rt.anchoredPosition.Y);
        h.RunSeconds(1.1f);
        Assert.False(rt.gameObject.activeSelf);
    }

    [Fact]
    public void RandomAds_AreNotReadyDuringTheCooldownAfterAVideo()
    {
        using var h = Boot("--ads", "random");
        // Find a moment with a video ready (most windows have one).
        h.RunUntil(() => VessikManager.CheckAdReady(VideoData.v_dj_mfzs), 60 * 60, "a ready video");
        VessikManager.OnShowAd(VideoData.v_dj_mfzs, () => { });
        WatchToTheEnd(h);
        Assert.False(VessikManager.CheckAdReady(VideoData.v_dj_mfzs));
        // Stops at 90 percent of the cooldown. Beyond its end, readiness in random mode depends on
        // the current window, so nothing fixed could be asserted there.
        h.RunSeconds(ChannelSettings.VideoCooldown * 0.9f);
        Assert.False(VessikManager.CheckAdReady(VideoData.v_dj_mfzs));
    }

    [Theory]
    [InlineData("always", true)]
    [InlineData("never", false)]
    public void CheckAdReady_ShowsTheButtonExactlyWhenAVideoIsReady(string ads, bool shown)
    {
        using var h = Boot("--ads", ads);
        var button = new GameObject("Button");
        // The button starts in the opposite state to the expected one, so a call that leaves it
        // untouched fails in both rows.
        button.SetActive(!shown);
        VessikManager.CheckAdReady(VideoData.v_fast_mfzs, button);
        Assert.Equal(shown, button.activeSelf);
        // The overload without a button must give the same answer through its return value,
        // because callers use either form.
        Assert.Equal(shown, VessikManager.CheckAdReady(VideoData.v_fast_mfzs));
    }
}

public class PromotionalBuildTests
{
    [Theory]
    [InlineData("sucai")]
    [InlineData("common")]
    public void APromotionalBuild_UnlocksEverything_AndGrantsVideosAtOnce(string channel)
    {
        // With ads set to never, an ordinary build would refuse the video, so the grant further
        // down can only come from the channel.
        using var h = Boot("--channel", channel, "--ads", "never");
        var save = SaveMgr.SaveData;
        var content = GameContent.Current;
        // Compares as a sequence: the save must list the weapons in database order, with no extras
        // and no repeats.
        Assert.Equal(content.WeaponDb.Entries.Select(e => e.Type), save.UnlockedWeapons);
        // Distinct is needed because several cosmetic entries can share a type, while the save
        // holds one entry for a type, in order of first appearance.
        Assert.Equal(content.CosmeticDb.Entries.Select(e => e.Type).Distinct(), save.UnlockedHats);
        Assert.True(save.Currency >= 100000);
        Assert.Equal(3, save.Tickets);

        int granted = 0;
        VessikManager.OnShowAd(VideoData.v_item_mfzs, () => granted++);
        // No frame runs between the request and this check, so the grant has to happen inside
        // OnShowAd itself.
        Assert.Equal(1, granted);
        Assert.False(Local.Sponsor!.IsShowing);
        Assert.DoesNotContain(Custom(h), e => e.Event == "ad_video_ready");
    }

    [Fact]
    public void APromotionalBuild_GrantsAgainAtTheNextLaunch_WithoutListingAnythingTwice()
    {
        // The record a first promotional launch left behind.
        var every = Enum.GetValues<WeaponType>().Select(w => (int)w).ToArray();
        // The weapon list holds every enum value twice, first reversed and then in order. The
        // launch therefore has to repair both the duplicates and the order, and a plain "add what
        // is missing" would fail.
        var earlier = new { Currency = 100000, Tickets = 0, UnlockedWeapons = every.Reverse().Concat(every).ToArray(), LaunchCount = 1 };
        // The harness is built directly instead of through Boot because the save record has to be
        // on disk before the game starts and loads it.
        var h = new GameHarness(prepare: dir => File.WriteAllText(dir + SaveMgr.FileName, JsonSerializer.Serialize(earlier)),
            extraArgs: new[] { "--channel", "sucai", "--ads", "never" });
        using (h)
        {
            h.Game.Start();
            // The scene check comes first so that GameStateMgr.Instance is read only once the game
            // scene is up.
            h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState, 240, "the menu state");
            var save = SaveMgr.SaveData;
            var content = GameContent.Current;
            Assert.Equal(content.WeaponDb.Entries.Select(e => e.Type), save.UnlockedWeapons);
            Assert.Equal(content.CosmeticDb.Entries.Select(e => e.Type).Distinct(), save.UnlockedHats);
            // Coins add up over launches: 100000 from the record plus 100000 granted now. The
            // unlock lists, in contrast, end up the same however often the grant runs.
            Assert.Equal(200000, save.Currency);
            Assert.Equal(3, save.Tickets);
        }
    }

    [Fact]
    public void AnOrdinaryChannel_KeepsThePlayersOwnUnlocks()
    {
        using var h = Boot("--channel", "vivo");
        // SafetyFoil is the one weapon a new save owns, so a promotional grant leaking into this
        // channel would show up at once.
        Assert.Equal(new[] { WeaponType.SafetyFoil }, SaveMgr.SaveData.UnlockedWeapons);
        Assert.True(SaveMgr.SaveData.Currency < 100000);
    }
}

public class InterstitialTests
{
    /// <summary>
    /// Rows pair a channel with an ad key, and the key selects the family in the switch below. The
    /// game_in key goes through the Oppo call and opens on oppo but not on vivo; game_win does the
    /// reverse; exit_game uses the plain call.
    /// </summary>
    [Theory]
    [InlineData("oppo", "game_in", true)]
    [InlineData("oppo", "game_win", false)]
    [InlineData("vivo", "game_in", false)]
    [InlineData("vivo", "game_win", true)]
    [InlineData("desktop", "exit_game", true)]
    public void TheOppoOnlyAndNotOnOppoFamilies_OpenOnlyWhereTheyBelong(string channel, string key, bool opens)
    {
        using var h = Boot("--channel", channel);
        // Removes the minimum gap between interstitials, and chapter 3 is past the first-chapter
        // exemption, so the channel is left to decide the outcome.
        ChannelSettings.InterstitialSpacing = 0f;
        switch (key)
        {
            case "game_in": VessikManager.OnShowAdPlaqueOppo(key, 3); break;
            case "game_win": VessikManager.OnShowAdPlaqueNoOppo(key, 3); break;
            default: VessikManager.OnShowAdPlaque(key, 3); break;
        }
        Assert.Equal(opens ? 1 : 0, Local.CountOpened(key, "interstitial"));
        Assert.Equal(opens, Local.Interstitial!.IsShowing);
    }

    [Fact]
    public void Interstitials_KeepTheChannelsPace_AndCloseByThemselves()
    {
        using var h = Boot();
        VessikManager.OnShowAdPlaque(VideoData.p_game_fail, 1);
        Assert.Equal(0, Local.CountOpened(VideoData.p_game_fail));   // spared in the first chapter

        // The second argument is the chapter. The same key that was refused for 1 opens for 2.
        VessikManager.OnShowAdPlaque(VideoData.p_game_fail, 2);
        Assert.True(Local.Interstitial!.IsShowing);
        // The close button stays hidden until CloseDelay has passed, so the player cannot dismiss
        // the ad at once.
        Assert.False(Local.Interstitial.CloseButton!.gameObject.activeInHierarchy);
        h.RunSeconds(InterstitialScreen.CloseDelay + 0.1f);
        Assert.True(Local.Interstitial.CloseButton.gameObject.activeInHierarchy);
        // Nobody presses the button. The ad has now been up for CloseDelay + 0.1 +
        // InterstitialSeconds and must have closed by itself.
        h.RunSeconds(ChannelSettings.InterstitialSeconds);
        Assert.False(Local.Interstitial.IsShowing);

        VessikManager.OnShowAdPlaque(VideoData.p_game_fail, 2);
        Assert.Equal(1, Local.CountOpened(VideoData.p_game_fail));   // too soon after the last one
    }

    [Fact]
    public void ThePlainFamily_NeverOpensWithAdsOff()
    {
        using var h = Boot("--ads", "never");
        // Chapter 5 is clear of the first-chapter exemption, which leaves the ads option as the
        // reason for the refusal.
        VessikManager.OnShowAdPlaque(VideoData.p_exit_game, 5);
        Assert.False(Local.Interstitial!.IsShowing);
    }
}

public class BannerAndNativeTests
{
    [Fact]
    public void TheBottomAd_AndTheBanner_NeverShowTogether()
    {
        using var h = Boot();
        VessikManager.ShowAdBanner();
        Assert.True(Local.BannerShown);

        // The bottom ad takes the banner's place. Its holder and native ad are on as soon as the
        // call returns, while the banner is given a quarter of a second to leave.
        VessikManager.OnShowMSG(VideoData.LoadMsg);
        Assert.True(VessikManager.instance!.m_bottomHT!.gameObject.activeSelf);
        Assert.True(Local.IsNativeShown(VideoData.LoadMsg));
        h.RunSeconds(0.25f);
        Assert.False(Local.BannerShown);

        VessikManager.OnHideMSG(VideoData.LoadMsg);
        Assert.False(VessikManager.instance.m_bottomHT.gameObject.activeSelf);
        Assert.False(Local.IsNativeShown(VideoData.LoadMsg));
        // The banner must be back within the OnHideMSG call itself, as no frame has run since.
        Assert.True(Local.BannerShown);
    }

    [Fact]
    public void TheMiniVideo_IsDrawnInTheMenuHolder_AndClosedWithIt()
    {
        using var h = Boot();
        VessikManager.OnShowTesk();
        var holder = VessikManager.instance!.m_mainHT!;
        Assert.True(holder.gameObject.activeSelf);
        Assert.True(Local.IsNativeShown(VideoData.MiniVideo));
        // The drawn ad is a child of the holder, named NativeAd_ followed by the position id.
        // Hiding has to switch off the holder and also release the ad, so both are checked
        // afterwards.
        Assert.NotNull(holder.transform.Find("NativeAd_mini_video"));
        VessikManager.OnHideTesk();
        Assert.False(holder.gameObject.activeSelf);
        Assert.False(Local.IsNativeShown(VideoData.MiniVideo));
    }
}

public class ChannelButtonTests
{
    [Theory]
    [InlineData("vivo", true, false)]
    [InlineData("oppo", false, true)]
    [InlineData("desktop", false, false)]
    public void TheSettingsButtons_FollowTheChannel(string channel, bool feedback, bool oppo)
    {
        using var h = Boot("--channel", channel);
        var root = new GameObject("Root");
        // Builds a button whose existing listener throws. Invoking it later without an exception
        // proves that OnShowBtnByChanel removed the old listener and did not merely add its own.
        Button Make(string n)
        {
            var go = new GameObject(n);
            go.transform.SetParent(root.transform);
            var b = go.AddComponent<Button>();
            b.onClick.AddListener(() => throw new InvalidOperationException("old handler"));
            return b;
        }
        var fb = Make("Feedback");
        var more = Make("More");
        var agree = Make("Agree");
        var privacy = Make("Privacy");
        var panel = new GameObject("FeedbackPanel");
        panel.SetActive(false);
        var notice = new GameObject("Notice");

        VessikManager.OnShowBtnByChanel(fb, more, agree, privacy, panel, notice);

        Assert.Equal(feedback, fb.gameObject.activeSelf);
        Assert.Equal(oppo, more.gameObject.activeSelf);
        // The notice follows the same condition as the More button and appears only in the oppo
        // row.
        Assert.Equal(oppo, notice.activeSelf);
        Assert.True(agree.gameObject.activeSelf);
        // Invoke runs the listeners even on an inactive button, so the feedback wiring is checked
        // in the rows where the button is hidden too.
        fb.onClick.Invoke();
        Assert.True(panel.activeSelf);
        agree.onClick.Invoke();
        Assert.True(Local.Page!.IsShowing);
        Assert.Equal("用户协议", Local.Page.TitleText!.text);
        // The page is still open from the agreement click, so the second document must replace the
        // title of a page already showing.
        privacy.onClick.Invoke();
        Assert.Equal("隐私政策", Local.Page.TitleText.text);
    }
}

public class StatisticsTests
{
    [Fact]
    public void CustomAndLevelEvents_AreOneJsonObjectALine()
    {
        using var h = Boot();
        // Booting has already written events of its own, so the lines present now are counted and
        // skipped later.
        int before = h.StatisticsLines().Length;
        VessikManager.OnTjCustom("self_Start", "start", "1");
        VessikManager.OnTjCustom("app_home_show");
        VessikManager.OnTjStartLevel(3);
        VessikManager.OnTjLevelFail(3);
        VessikManager.OnTjStartWin(4);
        var lines = h.StatisticsLines().Skip(before).ToArray();
        // Whole strings are compared, which fixes the property order and the defaults: omitted
        // attributes give an empty object, an omitted score gives an empty string, and the level
        // number is written as text.
        Assert.Equal(new[]
        {
            "{\"event\":\"self_Start\",\"attrs\":{\"start\":\"1\"}}",
            "{\"event\":\"app_home_show\",\"attrs\":{}}",
            "{\"event\":\"level_start\",\"level\":\"3\",\"score\":\"\"}",
            "{\"event\":\"level_fail\",\"level\":\"3\",\"score\":\"\"}",
            "{\"event\":\"level_finish\",\"level\":\"4\",\"score\":\"\"}",
        }, lines);
    }

    [Fact]
    public void TheLaunch_ReportsLoadingThenHome()
    {
        using var h = Boot();
        var ids = Custom(h).Select(e => e.Event).ToList();
        // Only the first two events are compared, so later ones may be added without breaking the
        // launch order checked here.
        Assert.Equal(new[] { "app_loading_show", "app_home_show" }, ids.Take(2));
    }

    [Fact]
    public void PlayTime_GrowsOnlyWhileALevelRuns()
    {
        using var h = Boot();
        h.RunSeconds(1f);
        // An exact zero, because time outside a running level must not count at all. The second
        // measurement allows 0.05 seconds either way for frame steps.
        Assert.Equal(0f, VessikManager.gameStartTime);
        GameManager.Instance.LevelStarted = true;
        h.RunSeconds(1f);
        Assert.InRange(VessikManager.gameStartTime, 0.95f, 1.05f);
    }
}

public class ExitPanelTests
{
    [Fact]
    public void TheBackKey_FreezesTheGameBehindTheExitPanel_AndCancelResumesIt()
    {
        using var h = Boot();
        // With the usual spacing the exit interstitial could be held back, so the gap is removed
        // before the count below relies on it.
        ChannelSettings.InterstitialSpacing = 0f;
        var panel = VessikManager.instance!.ExitPanel!;
        Assert.False(panel.activeSelf);

        h.PressKey(KeyCode.Escape);
        Assert.True(panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, Local.CountOpened(VideoData.p_exit_game, "interstitial"));
        Assert.True(Local.IsNativeShown(VideoData.LoadMsg));

        // A second press changes nothing.
        h.PressKey(KeyCode.Escape);
        // The count stays at one, so a repeated back key neither opens a second ad nor closes the
        // panel's first one.
        Assert.Equal(1, Local.CountOpened(VideoData.p_exit_game, "interstitial"));

        var script = panel.GetComponent<ExitPanelScript>()!;
        Assert.NotNull(script.m_cancelBtn);
        // Cancel has to undo what opening did: the panel, the frozen time scale and the native ad.
        // The quit flag must stay unset.
        script.m_cancelBtn!.onClick.Invoke();
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Local.IsNativeShown(VideoData.LoadMsg));
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Sure_Quits()
    {
        using var h = Boot();
        h.PressKey(KeyCode.Escape);
        var script = VessikManager.instance!.ExitPanel!.GetComponent<ExitPanelScript>()!;
        script.m_sureBtn!.onClick.Invoke();
        Assert.True(Application.QuitRequested);
        // The time scale is static and outlives the panel, so it has to return to 1 on the
        // quitting path as well.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ClosingOverTheMenu_BringsBackTheMenuAds_ButNotOverTheSettings()
    {
        using var h = Boot();
        var panel = VessikManager.instance!.ExitPanel!;
        // A first-time player starts on the drawing tutorial; this player is on the menu.
        UIPanelMenu.Open();
        // The banner is hidden by hand first, so finding it on afterwards shows that closing the
        // panel brought it back.
        VessikManager.HideAdBanner();
        h.PressKey(KeyCode.Escape);
        // Deactivates the panel directly instead of pressing cancel, so the menu ads must return
        // from the closing itself, whichever way it happens.
        panel.SetActive(false);
        Assert.True(Local.BannerShown);
        Assert.True(Local.IsNativeShown(VideoData.MiniVideo));

        UIPanelSettings.Open();
        // Both ads are cleared again before the second round. The mini video belongs to the menu
        // and must stay away while the settings are open.
        VessikManager.OnHideTesk();
        VessikManager.HideAdBanner();
        h.PressKey(KeyCode.Escape);
        panel.SetActive(false);
        Assert.False(Local.IsNativeShown(VideoData.MiniVideo));
    }

    [Fact]
    public void AChannelWithItsOwnExitDialog_NeverShowsTheGamesPanel()
    {
        using var h = Boot("--channel", "huawei");
        h.PressKey(KeyCode.Escape);
        Assert.False(VessikManager.instance!.ExitPanel!.activeSelf);
        // On this channel the back key opens Local's page as an exit dialog, and the game is not
        // frozen, so the time scale remains 1.
        Assert.True(Local.Page!.IsShowing);
        Assert.True(Local.Page.IsExitDialog);
        Assert.Equal(1f, Time.timeScale);
    }
}
