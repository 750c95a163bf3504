using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Meta;

/// <summary>Boots the game to its menu over a given save, and reads the save file back from disk.</summary>
internal static class ShopFixture
{
    /// <summary>A player in chapter 3 with the given coins: past the new-player hiding, before the duels gate.</summary>
    public static SaveData Returning(int currency) => new()
    {
        LaunchCount = 5, CurrentLevel = 2, Attempts = 3, TotalLevel = 9, BestChapter = 2, Currency = currency,
    };

    public static GameHarness Boot(SaveData save, params string[] args)
    {
        // A returning player's missions are not due, so a boot draws no new set (and shows no new-missions badge) by itself.
        var prefs = new Dictionary<string, string>
        {
            ["MISSIONEXPIREDTIME"] = MetaFixture.Stamp(Clock.UtcNow.AddHours(12)),
            ["TICKETEXPIRE"] = MetaFixture.Stamp(Clock.UtcNow.AddMinutes(10)),
        };
        var h = new GameHarness(prepare: dir =>
        {
            File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(save));
            MetaFixture.Prepare(dir, null, prefs);
        }, extraArgs: args);
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition, 240, "the menu state");
        // Let the menu's delayed ad check and every button's first refresh run.
        h.RunFrames(12);
        return h;
    }

    /// <summary>The save record as the file on disk holds it now.</summary>
    public static SaveData OnDisk() => SaveJson.Read(File.ReadAllText(SaveMgr.FilePath), out _);

    public static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>Taps the centre of a control the way a finger would, and checks that it is what the tap reaches.</summary>
    public static void TapOn(GameHarness h, Component c)
    {
        var p = Centre(c);
        var hits = EventSystem.RaycastAll(p);
        Assert.True(hits.Count > 0 && (hits[0].gameObject == c.gameObject || hits[0].gameObject!.transform.IsChildOf(c.transform)),
            $"a tap at {c.name} reaches {(hits.Count > 0 ? hits[0].gameObject!.name : "nothing")}");
        h.Tap(p);
    }

    public static UpgradeButton Upgrade(UpgradeType type) => UIPanelMenu.Instance!.UpgradeButtons.Single(u => u.Type == type);

    public static bool TipShows(string text) => Channel.ChannelFixture.TipShows(text);

    public static void WatchToTheEnd(GameHarness h) => Channel.ChannelFixture.WatchToTheEnd(h);

    public static IEnumerable<Analytics.Event> Events(string name, int after) => Analytics.Sent.Skip(after).Where(e => e.Name == name);
}
