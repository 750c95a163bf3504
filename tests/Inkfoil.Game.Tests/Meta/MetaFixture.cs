using System.Globalization;
using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Meta;

/// <summary>Boots the game on a moved clock with a chosen save record and settings, for missions, duels and tickets.</summary>
internal static class MetaFixture
{
    public static readonly DateTime Start = new(2031, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>Stored text for a UTC moment, as the game writes it.</summary>
    public static string Stamp(DateTime utc) => SaveMgr.FormatTimeStamp(utc.ToLocalTime());

    public static void Prepare(string dir, object? save, IDictionary<string, string>? prefs)
    {
        if (save != null) File.WriteAllText(dir + SaveMgr.FileName, JsonSerializer.Serialize(save));
        if (prefs != null) File.WriteAllText(Path.Combine(dir, PlayerPrefs.FileName), JsonSerializer.Serialize(prefs));
    }

    public static GameHarness Boot(object? save = null, IDictionary<string, string>? prefs = null, params string[] args)
    {
        var h = new GameHarness(prepare: dir => Prepare(dir, save, prefs), extraArgs: args);
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition, 240, "the menu state");
        return h;
    }

    /// <summary>Boots a second game on a copy of the first one's data folder, as a restart of the game would.</summary>
    public static GameHarness Restart(GameHarness before, params string[] args)
    {
        PlayerPrefs.Save();
        var files = Directory.GetFiles(before.DataDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        var h = new GameHarness(prepare: dir => { foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(dir, name), bytes); }, extraArgs: args);
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition, 240, "the menu state");
        return h;
    }

    public static object Mission(int id, int progress = 0, bool claimed = false, int reward = 100) =>
        new { Id = id, Progress = progress, Claimed = claimed, Reward = reward };

    /// <summary>A deadline well inside the day, so a booted set is kept.</summary>
    public static Dictionary<string, string> MissionsDueIn(TimeSpan left) => new()
    {
        ["MISSIONEXPIREDTIME"] = Stamp(Start + left),
        // And no ticket due either, so a boot changes nothing by itself.
        ["TICKETEXPIRE"] = Stamp(Start + TimeSpan.FromMinutes(10)),
    };

    public static DateTime StoredDeadline(TimeStamp stamp)
    {
        Assert.True(Inkfoil.Game.StoredDeadline.TryParse(PlayerPrefs.GetString(stamp.ToString()), out var t), "stored stamp parses");
        return t;
    }

    public static JsonElement SavedRecord(GameHarness h) => JsonDocument.Parse(File.ReadAllText(h.SavePath)).RootElement.Clone();

    public static int[] HeldIds => SaveMgr.SaveData.PlayerMissionData.Select(m => m.Id).ToArray();

    public static void Click(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.gameObject.activeInHierarchy, $"{b.gameObject.name} is shown");
        b.onClick.Invoke();
    }

    public static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
}
