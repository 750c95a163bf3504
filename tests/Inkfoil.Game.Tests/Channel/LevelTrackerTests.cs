/*
 * Checks the row of section markers in the top bar and on the lose panel: sizes, icons, colours,
 * blinking and fading. The tracker takes its sections from the level it is given but its position
 * from GameManager.CurrentSection, so the order in which a test sets that and calls Setup matters.
 * Animations are sampled by running the harness to moments just before and after an expected
 * change.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Channel.ChannelFixture;

namespace Inkfoil.Game.Tests.Channel;

public class LevelTrackerTests
{
    /// <summary>
    /// Five sections with the power-up at index 2, the reward marker. A new level is built on every
    /// call, so a test may replace a section without affecting another.
    /// </summary>
    private static LevelData FiveSectionsRewardThird() => new()
    {
        Name = "test",
        Sections = new[] { StageType.Tutorial, StageType.Dungeon_Cell, StageType.PowerUp, StageType.Dungeon_Hall, StageType.Castle_1 }
            .Select(s => new Section { Stage = s }).ToArray(),
    };

    private static LevelTrackerUI Tracker => UIPanelTop.Instance!.LevelTrackerUI!;

    [Fact]
    public void TheTopBar_ShowsOneMarkerPerSectionOfTheChapter()
    {
        using var h = Boot();
        var level = GameManager.Instance.CurrentLevel!;
        Assert.Equal(level.Sections.Length, Tracker.ActiveMarkers);
        Assert.Equal("章节 " + (SaveMgr.SaveData.CurrentLevel + 1), Tracker.CurrentLevelText!.text);
    }

    [Fact]
    public void ARewardSection_IsLargerWithItsIcon_FinishedOnesFilled_TheCurrentBlinking()
    {
        using var h = Boot();
        // Set before Setup, which colours by position: with 2, markers 0 and 1 are filled, 2
        // blinks and 3 is pending.
        GameManager.Instance.CurrentSection = 2;
        Tracker.Setup(FiveSectionsRewardThird());

        Assert.Equal(5, Tracker.ActiveMarkers);
        var reward = Tracker.Marker(2)!;
        Assert.Equal(LevelTrackerUI.RewardSize, reward.rectTransform.sizeDelta);
        Assert.True(reward.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(Tracker.Marker(1)!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(Tracker.CompletedColor, Tracker.Marker(0)!.color);
        Assert.Equal(Tracker.CompletedColor, Tracker.Marker(1)!.color);
        Assert.Equal(Tracker.PendingColor, Tracker.Marker(3)!.color);

        Assert.True(Tracker.Flashing!.IsActive());
        // Samples the blink near the point where it reaches the current colour, comparing to two
        // decimals.
        h.RunSeconds(0.35f);
        Assert.Equal(Tracker.CurrentColor.r, reward.color.r, 2);
        Assert.Equal(Tracker.CurrentColor.b, reward.color.b, 2);
    }

    [Fact]
    public void ALaterSetup_TurnsAFormerRewardMarkerBackIntoAPlainOne()
    {
        using var h = Boot();
        Tracker.Setup(FiveSectionsRewardThird());
        var plain = FiveSectionsRewardThird();
        // Markers are reused between setups, so the size and the icon left by the reward must both
        // be reset.
        plain.Sections[2] = new Section { Stage = StageType.Dungeon_Cell };
        Tracker.Setup(plain);
        var marker = Tracker.Marker(2)!;
        Assert.Equal(LevelTrackerUI.MarkerSize, marker.rectTransform.sizeDelta);
        Assert.False(marker.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void AFadeDuringTheCompletionAnimation_IsSkipped()
    {
        using var h = Boot();
        Tracker.Setup(FiveSectionsRewardThird());
        // Moves to section 1 after Setup, so CompleteSection has marker 0 to fill.
        GameManager.Instance.CurrentSection = 1;
        Tracker.CompleteSection();
        Tracker.Hide();
        // The animation is still running at 1.55 seconds and over by 2.55. A Hide that had merely
        // been postponed or run alongside would have lowered the alpha, so the full alpha below
        // shows it was dropped.
        h.RunSeconds(1.55f);
        Assert.True(Tracker.Animating);
        h.RunSeconds(1f);
        Assert.False(Tracker.Animating);
        Assert.Equal(1f, Tracker.CanvasGroup!.alpha);
        Assert.Equal(Tracker.CompletedColor, Tracker.Marker(0)!.color);
        Assert.Equal(LevelTrackerUI.RestY, Tracker.GetComponent<RectTransform>()!.anchoredPosition.Y, 1);
    }

    [Fact]
    public void WhileASectionIsFought_TheTrackerFadesOut()
    {
        using var h = Boot();
        Tracker.Hide();
        // Fading out waits first: the tracker is still opaque after 1.4 seconds and gone by 2.1.
        // Show has no such wait and finishes within 0.55.
        h.RunSeconds(1.4f);
        Assert.Equal(1f, Tracker.CanvasGroup!.alpha);
        h.RunSeconds(0.7f);
        Assert.Equal(0f, Tracker.CanvasGroup.alpha);
        Tracker.Show();
        h.RunSeconds(0.55f);
        Assert.Equal(1f, Tracker.CanvasGroup.alpha);
    }

    [Fact]
    public void AfterALoss_EveryMarkerUpToTheLostSectionBlinksRed()
    {
        using var h = Boot();
        var gm = GameManager.Instance;
        // FailedSetup takes no arguments and reads the level and section from GameManager, so both
        // are set first. The lose panel has its own tracker, separate from the top bar's.
        gm.CurrentLevel = FiveSectionsRewardThird();
        gm.CurrentSection = 3;
        var tracker = UIPanelLose.Instance!.LevelTrackerUI!;
        tracker.FailedSetup();
        h.RunSeconds(0.35f);
        // The bound is inclusive, because the lost section blinks along with those before it,
        // while marker 4 stays pending and still.
        for (int i = 0; i <= 3; i++)
        {
            Assert.True(Tweens.IsTweening(tracker.Marker(i)!), $"marker {i}");
            Assert.Equal(tracker.FailedColor.g, tracker.Marker(i)!.color.g, 2);
        }
        Assert.False(Tweens.IsTweening(tracker.Marker(4)!));
        Assert.Equal(tracker.PendingColor, tracker.Marker(4)!.color);
    }

    [Fact]
    public void InADuel_TheTrackerIsNotShown()
    {
        using var h = Boot();
        GameManager.PvpMode = true;
        Tracker.Setup(FiveSectionsRewardThird());
        Assert.False(Tracker.gameObject.activeSelf);
        // PvpMode is static and is put back by hand so that it does not carry over.
        GameManager.PvpMode = false;
    }
}
