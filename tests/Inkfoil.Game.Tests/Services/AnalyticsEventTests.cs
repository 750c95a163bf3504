/*
 * Checks what the game reports about itself: analytics events, and errors that end up as exception
 * events and in the log file. The event tests note the length of Analytics.Sent or read its newest
 * entries, make a call, and compare names and parameters, for catalogue events also as written to
 * the analytics file. The error tests boot to the menu or run the whole headless loop, cause a
 * fault, then read ErrorLog's file and, after a crash, the save. The harness is created first in
 * each test, since the services are static.
 */
using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Services;

public class AnalyticsEventTests
{
    // One row per catalogue event: the operation a caller uses, the event it must send and its own parameters
    // ("k=v" pairs, values as the service writes them). Standard events also carry the player's position.
    public static TheoryData<string, string, string, bool> Catalogue => new()
    {
        { "ChapterStarted", "chapter_started", "", true },
        { "DuelStarted", "duel_started", "", true },
        { "TutorialComplete", "tutorial_complete", "", true },
        { "ChapterComplete", "chapter_complete", "", true },
        { "EndedRun", "ended_run", "", true },
        { "ChapterRestarted", "chapter_restarted", "", true },
        { "DuelFailed", "duel_failed", "attack=Zigzag", true },
        { "DuelComplete", "duel_complete", "attack=Zigzag", true },
        { "TicketEarned", "ticket_earned", "count=3", true },
        { "ChangedColor", "changed_color", "count=2", true },
        { "UnlockedHatBuy", "unlocked_hat_buy", "type=Crown;used_currency=true", true },
        { "UpgradedStat", "upgraded_stat", "type=Health;purchase_type=Purchased", true },
        { "PowerUpSelected", "powerup_selected", "selected=Damage;offered=Damage,Armor,BigHead;type=Free", true },
        { "WeaponPurchase", "weapon_purchase", "type=FencingFoil;offered=FencingFoil,Katana;offerNum=4", true },
        { "ClaimedMissionReward", "claimed_mission_reward", "mission=击败10个敌人", true },
        { "ChangedName", "changed_name", "", false },
        { "DuelChallengeTicket", "duel_challenge_ticket", "", false },
        { "DuelRematchRejected", "duel_rematch_rejected", "", false },
        { "DuelWon", "duel_won", "", false },
    };

    /// <summary>
    /// Theory rows carry plain strings, so this turns an operation name into the call. The
    /// arguments must agree with the extras of the row, and a row without a case here throws and
    /// fails.
    /// </summary>
    private static void Send(string operation)
    {
        switch (operation)
        {
            case "ChapterStarted": Analytics.ChapterStarted(); break;
            case "DuelStarted": Analytics.DuelStarted(); break;
            case "TutorialComplete": Analytics.TutorialComplete(); break;
            case "ChapterComplete": Analytics.ChapterComplete(); break;
            case "EndedRun": Analytics.EndedRun(); break;
            case "ChapterRestarted": Analytics.ChapterRestarted(); break;
            case "DuelFailed": Analytics.DuelFailed("Zigzag"); break;
            case "DuelComplete": Analytics.DuelComplete("Zigzag"); break;
            case "TicketEarned": Analytics.TicketEarned(3); break;
            case "ChangedColor": Analytics.ChangedColor(2); break;
            case "UnlockedHatBuy": Analytics.UnlockedHatBuy(HatTypes.Crown, true); break;
            // Only the stat is passed; the row also expects purchase_type=Purchased, which the
            // service has to add itself.
            case "UpgradedStat": Analytics.UpgradedStat(UpgradeType.Health); break;
            case "PowerUpSelected": Analytics.PowerUpSelected(PowerUpTypes.Damage, "Damage,Armor,BigHead", SelectionType.Free); break;
            case "WeaponPurchase": Analytics.WeaponPurchase(WeaponType.FencingFoil, "FencingFoil,Katana", 4); break;
            case "ClaimedMissionReward": Analytics.ClaimedMissionReward("击败10个敌人"); break;
            case "ChangedName": Analytics.ChangedName(); break;
            case "DuelChallengeTicket": Analytics.DuelChallengeTicket(); break;
            case "DuelRematchRejected": Analytics.DuelRematchRejected(); break;
            case "DuelWon": Analytics.DuelWon(); break;
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// Brings JSON values to the form used in the rows: strings lose their quotes, booleans are
    /// lower case, and numbers keep their raw text, so 7 becomes "7".
    /// </summary>
    private static string Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => v.GetRawText(),
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EachEvent_CarriesItsParameters_AndThePlayersPosition(string operation, string eventName, string extras, bool standard)
    {
        using var h = new GameHarness();
        h.Game.Start();
        h.RunFrames(5);
        var save = SaveMgr.SaveData;
        // Three different values, so that parameters swapped with one another would show.
        save.TotalLevel = 7;
        save.CurrentLevel = 2;
        save.Attempts = 3;
        // Starting the game may send events of its own; skipping this many leaves those from the
        // operation.
        int before = Analytics.Sent.Count;

        Send(operation);

        var e = Assert.Single(Analytics.Sent.Skip(before));
        Assert.Equal(eventName, e.Name);
        Assert.Equal("publisher", e.Service);
        var expected = new Dictionary<string, string>();
        // "type=Crown;used_currency=true" gives two entries. Dropping empty pieces matters for
        // rows with no extras, where an empty pair would have no value to read at kv[1].
        foreach (var pair in extras.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Split at the first "=" only, so a value may contain one.
            var kv = pair.Split('=', 2);
            expected[kv[0]] = kv[1];
        }
        if (standard)
        {
            // The saved numbers are expected as they are, without adding one, unlike in the level
            // reports further down.
            expected["level"] = "7";
            expected["chapter"] = "2";
            expected["attempt"] = "3";
        }

        // As written to the file, which is what leaves the game.
        var line = File.ReadAllLines(Analytics.FilePath).Last();
        // Each event is one JSON object on its own line, so the last line belongs to the operation
        // just sent.
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal(eventName, json.GetProperty("event").GetString());
        var written = json.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => Text(p.Value));
        // Sorting makes the order irrelevant, while a missing or extra parameter still fails. A
        // non-standard event must therefore come out with no parameters at all.
        Assert.Equal(expected.OrderBy(p => p.Key), written.OrderBy(p => p.Key));
    }

    [Fact]
    public void ACallersLevelParameter_IsReplacedByThePlayersTotalLevel()
    {
        using var h = new GameHarness();
        h.Game.Start();
        h.RunFrames(5);
        SaveMgr.SaveData.TotalLevel = 9;
        // Names and values alternate in the argument list. The 99 must give way to the saved 9,
        // while "other" passes through untouched.
        Analytics.LogEvent("custom", "level", 99, "other", "x");
        var e = Analytics.Sent[^1];
        Assert.Equal(9, e.Params["level"]);
        Assert.Equal("x", e.Params["other"]);
        // The shared dictionary is empty between events: the next one does not inherit "other".
        Analytics.LogEvent("next");
        Assert.False(Analytics.Sent[^1].Params.ContainsKey("other"));
    }

    [Theory]
    [InlineData(Analytics.LogLevelStatus.Start, "level_start")]
    [InlineData(Analytics.LogLevelStatus.Complete, "level_complete")]
    [InlineData(Analytics.LogLevelStatus.Fail, "level_fail")]
    [InlineData(Analytics.LogLevelStatus.Restart, "level_restart")]
    public void LevelReports_CountFromOne_WithAFunnelStep(Analytics.LogLevelStatus status, string name)
    {
        using var h = new GameHarness();
        Analytics.LogLevel(status, 4);
        // One call sends two events, the report first and the funnel step after it, hence the last
        // two entries.
        var report = Analytics.Sent[^2];
        var funnel = Analytics.Sent[^1];
        Assert.Equal(name, report.Name);
        // The level passed in is zero-based: 4 is reported as 5, both here and as the funnel step.
        Assert.Equal(5, report.Level);
        Assert.Equal("funnel", funnel.Name);
        Assert.Equal(5, funnel.Params["step"]);
        Assert.Equal("level_progression", funnel.Params["label"]);
        Assert.Equal(5, funnel.Level);
    }

    [Fact]
    public void Init_HooksTheUserAcquisitionStream_Once()
    {
        using var h = new GameHarness();
        Analytics.Init();
        Analytics.Init();
        int before = Analytics.Sent.Count;
        // The raised install must not add an event to Sent, even after two Init calls, and
        // InitCount still counts both.
        Analytics.RaiseUserAcquisition("install", new Dictionary<string, object?> { ["source"] = "store" });
        Assert.Equal(before, Analytics.Sent.Count);
        Assert.Equal(2, Analytics.InitCount);
    }
}

/// <summary>
/// Follows faults from where they arise to the exception event, the log file and the exit code. The
/// first two tests keep the game running after the fault; the third lets it end the run.
/// </summary>
public class ErrorReportTests
{
    /// <summary>
    /// Counts on the "second" service, whereas the catalogue events above go to "publisher".
    /// </summary>
    private static int ExceptionEvents() => Analytics.Sent.Count(e => e.Service == "second" && e.Name == GAManager.ExceptionEvent);

    [Fact]
    public void ErrorsAndExceptions_BecomeExceptionEvents_WarningsAndPlainLinesDoNot()
    {
        using var h = GameHarness.BootToMenu();
        Assert.True(GameAnalytics.IsInitialized);
        // Console logging is off at the menu, so the events counted below cannot depend on that
        // switch.
        Assert.False(Debug.logEnabled);
        int n = ExceptionEvents();
        Debug.Log("plain");
        Debug.LogWarning("careful");
        // Asking about an ad with no object to show or hide must not count as an error either.
        VessikManager.CheckAdReady(VideoData.v_skin, (GameObject?)null);
        Assert.Equal(n, ExceptionEvents());
        Debug.LogError("broken");
        Assert.Equal(n + 1, ExceptionEvents());
        Debug.LogException(new InvalidOperationException("boom"));
        Assert.Equal(n + 2, ExceptionEvents());

        // A scene reload keeps one manager, so each message is reported once.
        SceneLoader.Instance.ReloadLevel();
        // Waits for the scene, the menu state and the end of the transition together, so that the
        // next error is logged in a settled game.
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState && !GameStateMgr.Instance.InTransition,
            240, "the reloaded menu");
        Debug.LogError("again");
        // Exactly one more: a second manager left by the reload would make it n + 4.
        Assert.Equal(n + 3, ExceptionEvents());
    }

    [Fact]
    public void AComponentsException_ReachesTheLogFile_WithItsStack_EvenWithTheLogSwitchedOff()
    {
        using var h = GameHarness.BootToMenu();
        Assert.False(Debug.logEnabled);
        int n = ExceptionEvents();
        new GameObject("Faulty").AddComponent<ThrowsInUpdate>();
        // The component throws again on each update, so the check below asks for more than n and
        // not for an exact number.
        h.RunFrames(2);

        Assert.True(ExceptionEvents() > n);
        var log = File.ReadAllText(ErrorLog.FilePath);
        Assert.Contains("EXCEPTION InvalidOperationException: faulty component", log, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowsInUpdate), log, StringComparison.Ordinal);
        Assert.Contains("v." + Application.version + " seed=1234", log, StringComparison.Ordinal);
        // Information lines stay out of the file.
        Assert.DoesNotContain(":::", log, StringComparison.Ordinal);
    }

    [Fact]
    public void AnExceptionEscapingTheFrameLoop_IsLogged_TheSaveKept_AndTheRunFails()
    {
        // The frame limit ends the run if the fault never comes, instead of letting the test hang.
        using var h = new GameHarness(extraArgs: new[] { "--frames", "600" });
        int coins = -1;
        // Runs on scene loads and ignores those before the game scene. It removes itself at the
        // first match, so a later load cannot add coins or arm the fault again.
        void Crash(Scene s, LoadSceneMode m)
        {
            if (s.name != GameScene.Name) return;
            SceneManager.sceneLoaded -= Crash;
            // Coins collected but not yet saved, then a fault outside every component.
            coins = SaveMgr.SaveData.Currency + 250;
            // Changed in memory with no save call here, so finding this amount on disk shows that
            // the crash path wrote the save.
            SaveMgr.SaveData.Currency = coins;
            DebugCrash.Arm(30);
        }
        // Hooked up before the run, because RunHeadless loads the scenes and returns only when the
        // run is over.
        SceneManager.sceneLoaded += Crash;

        int code = h.Game.RunHeadless();

        // The exception must not leave RunHeadless; the caller learns of it from the exit code.
        Assert.Equal(1, code);
        // If the handler never ran, coins would still be −1 and the comparison would fail.
        Assert.Equal(coins, SaveJson.Read(File.ReadAllText(h.SavePath), out _).Currency);
        var log = File.ReadAllText(ErrorLog.FilePath);
        Assert.Contains("FATAL Unhandled InvalidOperationException in the frame loop: Crash requested from the debug menu", log, StringComparison.Ordinal);
        Assert.Contains("DebugCrash.Tick", log, StringComparison.Ordinal);
        Assert.Contains("seed=1234", log, StringComparison.Ordinal);
        Assert.Contains(ErrorLog.FilePath, ErrorLog.CrashMessage(saved: true), StringComparison.Ordinal);
        // The text 未能保存, "could not be saved", must appear when saving failed, so the player is
        // told that progress may be lost.
        Assert.Contains("未能保存", ErrorLog.CrashMessage(saved: false), StringComparison.Ordinal);
    }

    /// <summary>
    /// Its name is part of the check: the log must contain it, which happens when the stack is
    /// written along with the message.
    /// </summary>
    private sealed class ThrowsInUpdate : MonoBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("faulty component");
    }
}
