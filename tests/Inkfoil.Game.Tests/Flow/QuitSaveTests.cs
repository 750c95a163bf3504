/*
 * Compares the coins in the live save with those read back from the file, at moments when the game
 * should have written it. WinAndPay brings a test to a win panel whose reward is paid. The
 * quitting test goes on into the next chapter, credits coins that are not yet on disk and closes
 * the game in one of two ways.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Channel.ChannelFixture;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>Coins a player has seen credited are on disk: rewards are saved when paid, and the game saves as it closes.</summary>
public class QuitSaveTests
{
    private static int CoinsOnDisk(GameHarness h) =>
        SaveJson.Read(File.ReadAllText(h.SavePath), out _).Currency;

    private static UIPanelWin WinAndPay(GameHarness h, int coins)
    {
        var gm = GameManager.Instance;
        // With the combo at zero the reward equals the coins set on the next line, which the exact
        // sums in the tests rely on.
        gm.HighestHitCombo = 0;
        gm.CollectedCurrency = coins;
        Assert.True(DebugMenu.Run("force win"));
        h.RunUntil(() => UIPanelWin.IsOpen, 60 * 4, "the win panel");
        var win = UIPanelWin.Instance!;
        // Waits for a reward above zero, so coins must be positive or the wait runs out.
        h.RunUntil(() => win.TotalCurrencyReward > 0, 60 * 10, "the reward to be paid");
        return win;
    }

    [Fact]
    public void TheChapterReward_AndItsTripling_AreOnDiskAsSoonAsTheyArePaid()
    {
        using var h = Boot();
        int before = SaveMgr.SaveData.Currency;
        var win = WinAndPay(h, 120);
        Assert.Equal(before + 120, CoinsOnDisk(h));

        h.RunUntil(() => win.TimelineDone, 60 * 10, "the end of the timeline");
        win.OnClickCurrencyRV();
        WatchToTheEnd(h);
        // Tripling pays 240 on top of the 120 already saved, 360 in all.
        Assert.Equal(before + 360, CoinsOnDisk(h));
    }

    public enum Way { WindowClosed, ExitPanelSure }

    [Theory]
    [InlineData(Way.WindowClosed)]
    [InlineData(Way.ExitPanelSure)]
    public void QuittingMidSectionAfterAWin_KeepsEveryCoinOnScreen(Way way)
    {
        using var h = Boot();
        int before = SaveMgr.SaveData.Currency;
        var win = WinAndPay(h, 100);
        h.RunUntil(() => win.TimelineDone, 60 * 10, "the end of the timeline");
        var wonIn = GameManager.Instance;
        win.OnNextButtonClick();
        // Exists is tested first so that Instance is not read while the reload has no manager, and
        // the transition must be over before the state is changed again.
        h.RunUntil(() => GameManager.Exists && !ReferenceEquals(GameManager.Instance, wonIn)
                         && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState && !GameStateMgr.Instance.InTransition,
            60 * 4, "the next chapter's menu");

        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(GameManager.Instance.LevelStarted);
        // Coins from a kill in the next chapter's first section: credited, not yet saved by a section end.
        GameManager.Instance.CollectCurrency(39);
        h.RunFrames(2);
        int onScreen = SaveMgr.SaveData.Currency;
        Assert.Equal(before + 139, onScreen);
        // Shows that the file is behind the screen; without this gap the last check could pass
        // with no save on closing.
        Assert.True(CoinsOnDisk(h) < onScreen);

        switch (way)
        {
            case Way.ExitPanelSure:
                h.PressKey(KeyCode.Escape);
                var exit = VessikManager.instance!.ExitPanel!.GetComponent<ExitPanelScript>()!;
                exit.m_sureBtn!.onClick.Invoke();
                Assert.True(Application.QuitRequested);
                // The button only requests the quit, so the test makes the closing call itself.
                h.Game.Close();
                break;
            case Way.WindowClosed:
                // What the window's loop does when its close button ends it: no quit request at all.
                Assert.False(Application.QuitRequested);
                h.Game.Close();
                break;
        }
        Assert.Equal(onScreen, CoinsOnDisk(h));
    }
}
