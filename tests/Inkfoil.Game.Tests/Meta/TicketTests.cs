/*
 * Checks the duel tickets, the duels panel and the player's name against a clock that moves when a
 * test advances it. The constructor installs that clock before a test boots the game, so the
 * stored deadlines, all written relative to Start, are compared with a known time. Advancing the
 * clock changes nothing by itself: frames must run, or the game must restart, before the timer
 * reacts. Results are read from the save in memory, the saved record, the analytics events and the
 * panel texts.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Meta.MetaFixture;

namespace Inkfoil.Game.Tests.Meta;

/// <summary>Duel tickets on their wall-clock timer, the duels panel, challenging with a ticket and the player's name.</summary>
public sealed class TicketTests : IDisposable
{
    private readonly ManualClock _clock = new(Start);
    /// <summary>
    /// Holds what Clock.Use returned; disposing it ends the use of the manual clock, so it must
    /// happen after each test.
    /// </summary>
    private readonly IDisposable _moved;

    public TicketTests() => _moved = Clock.Use(_clock);

    public void Dispose()
    {
        // A challenge sets these static flags, and they would otherwise carry duel mode into the
        // next test.
        GameManager.PvpMode = false;
        GameManager.PvpChallenge = false;
        _moved.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because a restart replaces the panel and a stored controller would
    /// belong to the earlier game.
    /// </summary>
    private static TicketRefreshController Timer => UIPanelDuels.Instance!.Controller!;

    /// <summary>
    /// The mission deadline lies 20 hours ahead, beyond the longest stretch a test advances (3
    /// hours), so no new missions mix into the ticket checks.
    /// </summary>
    private static Dictionary<string, string> TicketDueIn(TimeSpan left) => new()
    {
        ["TICKETEXPIRE"] = Stamp(Start + left),
        ["MISSIONEXPIREDTIME"] = Stamp(Start + TimeSpan.FromHours(20)),
    };

    [Fact]
    public void TicketsRefillOnTheTimer_UpToThree_AndTheClosedGameEarnsAtMostOneAtTheNextStart()
    {
        // Chapter 5 is past the duel chapter, 4, which is the condition for the timer to add
        // tickets.
        using var first = Boot(new { LaunchCount = 3, CurrentLevel = 5, Tickets = 0 }, TicketDueIn(TimeSpan.FromMinutes(10)));
        Assert.Equal(0, SaveMgr.SaveData.Tickets);
        Assert.InRange(Timer.TimeLeft, TimeSpan.FromMinutes(9.9), TimeSpan.FromMinutes(10));

        // Closed for two hours: one ticket at the next start, and a fresh 15 minutes.
        _clock.Advance(TimeSpan.FromHours(2));
        // The deadline passed 110 minutes ago, enough for several 15-minute periods, yet the start
        // grants a single ticket.
        using var second = Restart(first);
        Assert.Equal(1, SaveMgr.SaveData.Tickets);
        Assert.Equal(1, SavedRecord(second).GetProperty("Tickets").GetInt32());
        // The new period counts from the moment of the restart, not from the old deadline.
        Assert.Equal(_clock.UtcNow.AddMinutes(15), StoredDeadline(TimeStamp.TICKETEXPIRE), TimeSpan.FromSeconds(2));
        var earned = Assert.Single(Analytics.Named("ticket_earned"));
        Assert.Equal(1, earned.Params["count"]);

        // Running: one more every 15 minutes, never above three, and the timer re-arms each time.
        for (int i = 0; i < 4; i++)
        {
            // Frames must run after each advance for the timer to notice the passed deadline.
            // Starting from 1, the four rounds give 2, 3, 3 and 3.
            _clock.Advance(TimeSpan.FromMinutes(15));
            second.RunSeconds(1.2f);
        }
        Assert.Equal(3, SaveMgr.SaveData.Tickets);
        // The last two rounds added no ticket, so a nearly full period here shows that the timer
        // re-arms at the cap too.
        Assert.InRange(Timer.TimeLeft, TimeSpan.FromMinutes(14.9), TimeSpan.FromMinutes(15));
    }

    /// <summary>
    /// Chapter 4 is the upper edge of the range that earns nothing, and 0 is the lower one.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(0, 1)]
    public void AtOrBelowTheDuelChapter_TheTimerReArmsButAddsNothing(int chapter, int tickets)
    {
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = chapter, Tickets = tickets }, TicketDueIn(TimeSpan.FromMinutes(1)));
        int expiries = 0;
        // Counting expiries proves that the timer did fire; without it, an unchanged ticket count
        // would also pass with a timer that never ran.
        Timer.OnTimerExpired += () => expiries++;
        _clock.Advance(TimeSpan.FromMinutes(2));
        h.RunSeconds(1.2f);
        Assert.Equal(1, expiries);
        Assert.Equal(tickets, SaveMgr.SaveData.Tickets);
        Assert.InRange(Timer.TimeLeft, TimeSpan.FromMinutes(14.9), TimeSpan.FromMinutes(15));
    }

    [Fact]
    public void ANeverSetExpiry_CountsAsPassed_SoAPlayerBeyondTheDuelChapterGainsOneAtOnce()
    {
        // No stored deadlines are passed here, unlike in the other tests, so TICKETEXPIRE is
        // missing at boot.
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = 6, Tickets = 1 });
        Assert.Equal(2, SaveMgr.SaveData.Tickets);
    }

    [Theory]
    [InlineData("rubbish")]
    [InlineData("far")]
    public void AnUnreadableOrFarFutureExpiry_IsRepairedToOnePeriodFromNow_WithoutATicket(string stored)
    {
        // Attribute arguments must be constants, so the word "far" stands in the test data and is
        // turned into a date 30 years ahead here.
        if (stored == "far") stored = Stamp(Start.AddYears(30));
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = 6, Tickets = 1 },
            new Dictionary<string, string> { ["TICKETEXPIRE"] = stored, ["MISSIONEXPIREDTIME"] = Stamp(Start.AddHours(3)) });
        Assert.Equal(1, SaveMgr.SaveData.Tickets);
        // The comparison can be exact because the manual clock has not moved since Start.
        Assert.Equal(Start.AddMinutes(15), StoredDeadline(TimeStamp.TICKETEXPIRE));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void ThePanel_ShowsTicketsOutOfThree_AndTheCountdownOnlyBelowThree(int tickets, bool countdown)
    {
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = 6, Tickets = tickets, DuelWins = 2, Name = "Zed" }, TicketDueIn(TimeSpan.FromMinutes(14) + TimeSpan.FromSeconds(5)));
        UIPanelDuels.Open();
        h.RunFrame();
        var p = UIPanelDuels.Instance!;
        Assert.False(UIPanelMenu.IsOpen);
        Assert.False(UIPanelTop.IsOpen);
        Assert.Equal($"{tickets}/3", p.TicketsText!.text);
        Assert.Equal(countdown, p.TimerText!.gameObject.activeSelf);
        // The clock stands still, so the text is exact: 14 minutes and 5 seconds, with the seconds
        // not padded to two digits.
        if (countdown) Assert.Equal("刷新: 14分 5秒", p.TimerText.text);
        Assert.Equal("2\n胜场", p.WinsText!.text);
        Assert.Equal("Zed", p.PlayerNameInput!.text);
        UIPanelDuels.Close();
        Assert.True(UIPanelMenu.IsOpen);
        Assert.True(UIPanelTop.IsOpen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void OpponentsGetMadeUpRecords_DrawnAnewOnEachOpening(int duelWins)
    {
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = 6, Tickets = 2, DuelWins = duelWins }, TicketDueIn(TimeSpan.FromMinutes(5)));
        var records = new List<(int wins, int loses)>();
        for (int open = 0; open < 40; open++)
        {
            UIPanelDuels.Open();
            foreach (var b in UIPanelDuels.Instance!.ChallengeButtons)
            {
                // The pattern is anchored at both ends, so it also fixes the colour tag and the
                // space before its end.
                var m = System.Text.RegularExpressions.Regex.Match(b.StatsText!.text, @"^胜场: (\d+)\n<color=red>败场: (\d+) </color>$");
                Assert.True(m.Success, b.StatsText.text);
                records.Add((int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));
                Assert.False(string.IsNullOrWhiteSpace(b.MyName));
                Assert.Equal(b.MyName, b.NameText!.text);
            }
            UIPanelDuels.Close();
        }
        // A player without wins meets opponents with 1 to 9 wins and 0 to 9 losses. Otherwise
        // losses stay below wins: 5 wins allow 0 to 4 losses, and 0 wins go with 0 losses.
        if (duelWins == 0)
        {
            Assert.All(records, r => { Assert.InRange(r.wins, 1, 9); Assert.InRange(r.loses, 0, 9); });
        }
        else
        {
            Assert.All(records, r => { Assert.InRange(r.wins, 0, 9); Assert.True(r.wins == 0 ? r.loses == 0 : r.loses < r.wins); });
        }
        Assert.True(records.Distinct().Count() > 3, "records are drawn anew");
    }

    [Fact]
    public void AChallenge_SpendsATicket_CountsTheMission_AndReloadsIntoATicketDuel()
    {
        // Finds the mission by its type, so the test does not depend on the order of the mission
        // table.
        int mission = Array.FindIndex(GameContent.Current.Missions, m => m.missionType == MissionType.PVPCHALLENGE);
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = 6, Tickets = 2, PlayerMissionData = new[] { Mission(mission) } }, TicketDueIn(TimeSpan.FromMinutes(5)));
        UIPanelDuels.Open();
        var opponent = UIPanelDuels.Instance!.ChallengeButtons[1];
        // Read before the click, since the challenge reloads the scene and the button goes with
        // it.
        string name = opponent.MyName;
        Click(opponent.Button);
        Assert.Equal(1, SaveMgr.SaveData.Tickets);
        // The spent ticket is already saved at the click, before the reload has run.
        Assert.Equal(1, SavedRecord(h).GetProperty("Tickets").GetInt32());
        Assert.Equal(1, SaveMgr.SaveData.PlayerMissionData[0].Progress);
        Assert.True(GameManager.PvpChallenge);
        Assert.Equal(name, GameManager.PvpName);
        Assert.Empty(Assert.Single(Analytics.Named("duel_challenge_ticket")).Params);
        h.RunUntil(() => GameHarness.InGameScene && GameManager.PvpMode && GameStateMgr.Exists && UIPanelMenu.Instance!.CountingDown, 300, "the duel countdown");
    }

    [Fact]
    public void WithoutTickets_AChallengeDoesNothing()
    {
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = 6, Tickets = 0 }, TicketDueIn(TimeSpan.FromMinutes(5)));
        UIPanelDuels.Open();
        Assert.True(UIPanelDuels.Instance!.NoTicketsText!.gameObject.activeSelf);
        UIPanelDuels.Instance.ChallengeButtons[0].Button!.onClick.Invoke();
        // Gives a wrongly started duel a few frames to show itself before the checks that nothing
        // happened.
        h.RunFrames(5);
        Assert.Equal(0, SaveMgr.SaveData.Tickets);
        Assert.False(GameManager.PvpMode);
        Assert.Empty(Analytics.Named("duel_challenge_ticket"));
    }

    /// <summary>
    /// Control and invisible format characters are removed, outer blanks trimmed, and the rest cut
    /// to 12 characters. An emoji counts as one although it takes two UTF-16 units. The colour tag
    /// is not stripped: "&lt;color=red&gt;X" is exactly 12 long, so the cut falls there. If nothing
    /// remains, the old name stays.
    /// </summary>
    [Theory]
    [InlineData("Ace", "Ace")]
    [InlineData("  Ace  ", "Ace")]
    [InlineData("A\nB\tC\u0007", "ABC")]
    [InlineData("\u202Eevil\u200B", "evil")]
    [InlineData("ThisNameIsFarTooLongToKeep", "ThisNameIsFa")]
    [InlineData("墨剑大师墨剑大师墨剑大师墨剑", "墨剑大师墨剑大师墨剑大师")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("<color=red>X</color>", "<color=red>X")]
    [InlineData("\n\t ", "Before")]
    [InlineData("", "Before")]
    public void AnEditedName_IsCleanedAndCut_SavedAndShownBackExactly(string typed, string stored)
    {
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = 6, Name = "Before" }, TicketDueIn(TimeSpan.FromMinutes(5)));
        UIPanelDuels.Open();
        var input = UIPanelDuels.Instance!.PlayerNameInput!;
        // The field gets the raw text first, so the later check shows that UpdateName writes the
        // cleaned name back into it.
        input.text = typed;
        UIPanelDuels.Instance.UpdateName(typed);
        Assert.Equal(stored, SaveMgr.SaveData.Name);
        Assert.Equal(stored, SavedRecord(h).GetProperty("Name").GetString());
        Assert.Equal(stored, input.text);
        Assert.False(input.textComponent!.supportRichText);

        UIPanelDuels.Close();
        UIPanelDuels.Open();
        Assert.Equal(stored, input.text);
        // When the old name is kept, no change event is sent.
        Assert.Equal(stored == "Before" ? 0 : 1, Analytics.Named("changed_name").Count());
    }

    [Fact]
    public void ATypedName_ReachesTheDuelScreensAsTyped_NotAsMarkup()
    {
        using var h = Boot(new { LaunchCount = 3, CurrentLevel = 6, Tickets = 1, Name = "<b>Zed" }, TicketDueIn(TimeSpan.FromMinutes(5)));
        UIPanelDuels.Open();
        UIPanelDuels.Instance!.ChallengeButtons[0].Button!.onClick.Invoke();
        h.RunUntil(() => GameHarness.InGameScene && GameManager.PvpMode && GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.GameState
                         && !GameStateMgr.Instance.InTransition, 600, "the duel fight");
        var header = UIPanelGame.Instance!.DuelHealthbarUI!.PlayerNameText!;
        // The header shows the name in capitals, and with rich text off the tag appears as plain
        // characters instead of making the name bold.
        Assert.Equal("<B>ZED", header.text);
        Assert.False(header.supportRichText);
        Assert.False(header.translate);
        var banner = UIPanelMenu.Instance!.PlayerNameText!;
        Assert.Equal("<B>ZED", banner.text);
        Assert.False(banner.supportRichText);
    }

    [Fact]
    public void TheMenuBadge_ShowsTheTickets_OnlyInTheDuelChapterBeforeItsFirstSection()
    {
        // A using block ends the first game before the second boots, since both are reached
        // through the same static instances.
        using (var h = Boot(new { LaunchCount = 3, CurrentLevel = 4, CurrentSection = 0, Tickets = 2 }, TicketDueIn(TimeSpan.FromMinutes(5))))
        {
            var p = UIPanelDuels.Instance!;
            Assert.True(p.NotifyImage!.activeSelf);
            Assert.Equal("2", p.NotifyTicketAmount!.text);
            UIPanelDuels.Open();
            // Opening the panel puts the badge away even though both tickets are still there.
            Assert.False(p.NotifyImage.activeSelf);
        }
        using (var h = Boot(new { LaunchCount = 3, CurrentLevel = 5, CurrentSection = 0, Tickets = 2 }, TicketDueIn(TimeSpan.FromMinutes(5))))
            Assert.False(UIPanelDuels.Instance!.NotifyImage!.activeSelf);
    }
}
