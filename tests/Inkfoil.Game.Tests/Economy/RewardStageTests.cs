/*
 * Plays the power-up selection as part of a run, using a copy of the game's content whose first
 * chapter has a reward stage added. The constructor writes and loads that copy before any test
 * boots the game, and Dispose clears it again; xUnit builds a new instance for each test case, so
 * no two share a folder. The tests save the run at section 1, reload the level so that the game
 * itself opens the selection, and follow the picks through to section 2.
 */
using System.Text.RegularExpressions;
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Economy.EconomyFixture;

namespace Inkfoil.Game.Tests.Economy;

/// <summary>The selection inside the real run: a chapter whose second section is a reward stage.</summary>
public sealed class RewardStageTests : IDisposable
{
    private readonly string _content;

    public RewardStageTests()
    {
        // The random part of the name keeps parallel or repeated runs out of each other's folders.
        _content = Path.Combine(Path.GetTempPath(), "inkfoil-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_content);
        GameHarness.CopyContent(_content);
        var levels = Path.Combine(_content, "levels.json");
        var text = File.ReadAllText(levels);
        // The first chapter gets a reward stage right after its tutorial section.
        var first = new Regex(@"(""Sections""\s*:\s*\[\s*\{ ""Stage"": ""Tutorial""[^\]]*\]\s*\},)");
        // Replace returns the text unchanged when nothing matches, so a change in the layout of
        // levels.json has to fail here and not later as a selection that never opens.
        Assert.Matches(first, text);
        // The count of 1 limits the insertion to the first match. The tutorial is section 0, so
        // the new stage becomes section 1.
        File.WriteAllText(levels, first.Replace(text, "$1\n        { \"Stage\": \"PowerUp\" },", 1));
        GameContent.Current = GameContent.Load(_content);
    }

    public void Dispose()
    {
        // Cleared before the folder goes, so the static content no longer refers to it. A folder
        // that cannot be deleted is left behind without failing the test.
        GameContent.Current = null!;
        try { Directory.Delete(_content, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The section is saved before the reload, because the level starts from the saved progress.
    /// The caller disposes the harness.
    /// </summary>
    private static GameHarness BootAtTheRewardStage(AdsMode ads)
    {
        var h = GameHarness.BootToMenu();
        ChannelSettings.Ads = ads;
        SaveMgr.SaveData.CurrentSection = 1;
        SaveMgr.Save();
        SceneLoader.Instance.ReloadLevel();
        // The null checks matter while the scene is reloading, when the panel may not exist yet.
        h.RunUntil(() => GameHarness.InGameScene && UIPanelGame.Instance?.PowerUpUI is { } ui && ui.gameObject.activeSelf, 300, "the selection to open");
        // Set again after the reload, so the test's picks run under the requested mode whatever
        // happened to it on the way.
        ChannelSettings.Ads = ads;
        return h;
    }

    [Fact]
    public void ArrivingAtARewardStage_OpensTheFreeSelection_AndTakingACardMovesTheRunOn()
    {
        using var h = BootAtTheRewardStage(AdsMode.Never);
        var ui = Selection;
        Assert.True(Gm.InPowerUp);
        Assert.Equal(SelectionType.Free, ui.CurrentType);
        Assert.DoesNotContain(PowerUpTypes.GrowWeapon, ui.PowerUpButtons.Select(b => b.Type));
        h.RunSeconds(0.6f);

        var card = ui.PowerUpButtons[0];
        var type = card.Type;
        h.Tap(CenterOf(card));
        Assert.Contains(type, SaveMgr.SaveData.CurrentPowerUps);

        h.RunUntil(() => !ui.gameObject.activeSelf, 120, "the selection to close");
        Assert.Equal(2, SaveMgr.SaveData.CurrentSection);
        h.RunUntil(() => Gm.InTransition, 60, "the run to the next stage");
        // The pick is saved with the section's end.
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(SaveMgr.FilePath)))
            Assert.Contains((int)type, saved.RootElement.GetProperty("CurrentPowerUps").EnumerateArray().Select(e => e.GetInt32()));
        // The strip must show the pick in the same run, without another reload.
        Assert.True(UIPanelGame.Instance!.CurrentPowerUpUI!.CurrentPowerUpIcons.Single(i => i.Type == type).gameObject.activeSelf);
    }

    [Fact]
    public void WithAVideoReady_TheStageEndsOnlyAfterTheVideoSelection()
    {
        using var h = BootAtTheRewardStage(AdsMode.Always);
        var ui = Selection;
        ui.PowerUpButtons[2].Button!.onClick.Invoke();
        h.RunUntil(() => ui.CurrentType == SelectionType.Ad, 120, "the video selection");
        // The free pick alone leaves the run where it is; the section moves only once the second
        // selection closes.
        Assert.Equal(1, SaveMgr.SaveData.CurrentSection);
        Assert.False(Gm.InTransition);

        // Longer than the three-second countdown, so Continue is pressable.
        h.RunSeconds(3.3f);
        ui.ContinueButton!.onClick.Invoke();
        h.RunUntil(() => !ui.gameObject.activeSelf, 60, "the selection to close");
        Assert.Equal(2, SaveMgr.SaveData.CurrentSection);
        // Only the free card is saved, as Continue took nothing from the video selection.
        Assert.Single(SaveMgr.SaveData.CurrentPowerUps);
    }

    [Fact]
    public void TheAutoplayer_TakesACard_AndSkipsTheVideoPick()
    {
        // The autoplay argument has to be given when the harness is built, so this test starts the
        // game and waits for the menu itself.
        using var h = new GameHarness(extraArgs: "--autoplay");
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState, 300, "the menu");
        SaveMgr.SaveData.CurrentSection = 1;
        SaveMgr.SaveData.TotalLevel = 2;
        SaveMgr.Save();
        SceneLoader.Instance.ReloadLevel();
        h.RunUntil(() => GameHarness.InGameScene && UIPanelGame.Instance?.PowerUpUI is { } ui && ui.gameObject.activeSelf, 300, "the selection to open");

        // No input is sent from here on; the autoplayer alone must take the card and get past what
        // follows. A second card taken would show up in the count below.
        h.RunUntil(() => SaveMgr.SaveData.CurrentSection == 2, 900, "the run to move on");
        Assert.Single(SaveMgr.SaveData.CurrentPowerUps);
    }
}
