/*
 * Tests how SaveMgr and PlayerPrefs deal with files that are damaged, out of range or unreadable.
 * The pattern is to write a bad file, load it directly or by booting a GameHarness, and check
 * three things: the repaired values in memory, the untouched original beside the file under a
 * ".corrupt" style suffix, and what the file itself now holds. Failing disks are simulated by
 * swapping the static delegates in DataFileOps, and messages to the player are collected through
 * StorageNotice.Sink. Both are shared state, so the constructor and Dispose set them up and put
 * them back.
 */
using System.Text;
using System.Text.Json;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Data;

/// <summary>Damaged, hostile or unreadable save and settings files: the game plays and nothing on disk is lost.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private readonly TempData _data = new();
    private readonly List<string> _notices = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the test swaps in its own.
    /// </summary>
    private readonly Action<string> _oldSink = StorageNotice.Sink;

    public DamagedSaveTests()
    {
        StorageNotice.Reset();
        StorageNotice.Sink = _notices.Add;
    }

    public void Dispose()
    {
        StorageNotice.Sink = _oldSink;
        // Undoes the delegates that some tests replace with throwing ones; left in place, they
        // would make file access fail in later tests.
        DataFileOps.Reset();
        _data.Dispose();
    }

    private string Corrupt => _data.SavePath + SaveMgr.CorruptSuffix;

    /// <summary>
    /// Builds a save that is valid except for one field. The value goes in as raw JSON text, so it
    /// can be of the wrong type or too large, and the other fields are copied exactly as written.
    /// An empty value leaves the key out. A field name the record lacks changes nothing.
    /// </summary>
    private static string WithField(string field, string value)
    {
        var good = SaveJson.Write(new SaveData { CurrentLevel = 2, TotalLevel = 7, Currency = 500, LaunchCount = 4 });
        using var doc = JsonDocument.Parse(good);
        var parts = doc.RootElement.EnumerateObject()
            .Where(p => p.Name != field || value.Length > 0)
            .Select(p => p.Name == field ? $"\"{p.Name}\":{value}" : $"\"{p.Name}\":{p.Value.GetRawText()}");
        return "{" + string.Join(",", parts) + "}";
    }

    [Theory]
    [InlineData("\"7\"")]
    [InlineData("-1")]
    [InlineData("\"NaN\"")]
    [InlineData("1e400")]
    [InlineData("99999999999")]
    [InlineData("")]              // key missing
    public void A_damaged_launch_counter_on_a_record_with_progress_is_no_first_launch(string launchCount)
    {
        // The counter is damaged in six ways: wrong type, negative, not a number, too large for a
        // double, too large for an int (99999999999 against 2147483647), and missing. Each must
        // end as 1 after this start, with the progress kept instead of being replaced by a new
        // player's record.
        var text = WithField("LaunchCount", launchCount);
        // The callback writes the save before the game starts. The folder and file name are joined
        // without a separator, so one of them has to carry it.
        using var h = new GameHarness(prepare: dir => File.WriteAllText(dir + SaveMgr.FileName, text));
        h.Game.Start();
        h.RunFrame();

        Assert.Equal(7, SaveMgr.SaveData.TotalLevel);
        Assert.Equal(2, SaveMgr.SaveData.CurrentLevel);
        Assert.Equal(500, SaveMgr.SaveData.Currency);
        Assert.Equal(1, SaveMgr.SaveData.LaunchCount);
        Assert.Contains("\"TotalLevel\":7", File.ReadAllText(h.SavePath));
    }

    [Fact]
    public void A_launch_counter_at_its_maximum_stays_there()
    {
        // Adding one launch to int.MaxValue would wrap to a negative count, so the counter has to
        // stop there.
        var text = SaveJson.Write(new SaveData { LaunchCount = int.MaxValue, TotalLevel = 3 });
        using var h = new GameHarness(prepare: dir => File.WriteAllText(dir + SaveMgr.FileName, text));
        h.Game.Start();
        h.RunFrame();

        Assert.Equal(int.MaxValue, SaveMgr.SaveData.LaunchCount);
        Assert.Equal(3, SaveMgr.SaveData.TotalLevel);
    }

    [Fact]
    public void A_name_with_a_lone_surrogate_keeps_the_rest_and_the_game_plays_and_saves()
    {
        // The escape is legal JSON syntax but stands for half a surrogate pair, which is no
        // character. Only the name falls back to its default.
        var text = WithField("Name", "\"\\ud800\"");
        using var h = GameHarness.BootToMenu(dir => File.WriteAllText(dir + SaveMgr.FileName, text));

        var d = SaveMgr.SaveData;
        Assert.Equal("PLAYER", d.Name);
        Assert.Equal(2, d.CurrentLevel);
        Assert.Equal(500, d.Currency);
        Assert.Equal(text, File.ReadAllText(h.SavePath + SaveMgr.CorruptSuffix));

        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(GameManager.Instance.LevelStarted);
        // Once a level has started, the file on disk must read back with no field defaulted, so
        // the repair has been written and the next start finds nothing to mend.
        var onDisk = SaveJson.Read(File.ReadAllText(h.SavePath), out var defaulted);
        Assert.Empty(defaulted);
        Assert.Equal(2, onDisk.CurrentLevel);
    }

    [Fact]
    public void A_name_in_memory_with_a_lone_surrogate_is_still_written()
    {
        SaveMgr.Load();
        // A lone surrogate has no UTF-8 form. It must be written as the replacement character
        // U+FFFD, leaving its neighbours and the other fields intact, rather than making the save
        // fail.
        SaveMgr.SaveData.Name = "剑\ud800客";
        SaveMgr.SaveData.Currency = 42;

        SaveMgr.Save();

        var back = SaveJson.Read(File.ReadAllText(_data.SavePath), out var defaulted);
        Assert.Empty(defaulted);
        Assert.Equal("剑\uFFFD客", back.Name);
        Assert.Equal(42, back.Currency);
    }

    [Fact]
    public void A_save_the_user_cannot_read_is_renamed_aside_not_lost()
    {
        var original = Encoding.UTF8.GetBytes(SaveJson.Write(new SaveData { Currency = 900 }));
        File.WriteAllBytes(_data.SavePath, original);
        // Only reading fails here; moving still works. The old bytes can therefore be set aside, a
        // default save takes their place, and neither a write block nor a notice is needed.
        DataFileOps.ReadAllBytes = _ => throw new UnauthorizedAccessException("Access denied");

        SaveMgr.Load();

        Assert.Equal(original, File.ReadAllBytes(Corrupt));
        Assert.Equal(SaveJson.Write(new SaveData()), File.ReadAllText(_data.SavePath));
        Assert.False(SaveMgr.WritesBlocked);
        Assert.Empty(_notices);
    }

    [Fact]
    public void A_save_that_can_be_neither_read_nor_set_aside_is_never_overwritten_and_the_player_is_told()
    {
        var original = Encoding.UTF8.GetBytes(SaveJson.Write(new SaveData { Currency = 900 }));
        File.WriteAllBytes(_data.SavePath, original);
        DataFileOps.ReadAllBytes = _ => throw new UnauthorizedAccessException("Access denied");
        // With moving broken as well, the original has nowhere to go, so writing is blocked for
        // the session. The game goes on with a record in memory, the Save below must leave the old
        // bytes alone, and Load and Save together give a single notice.
        DataFileOps.MoveAside = (_, _) => throw new IOException("Read-only file system");

        SaveMgr.Load();
        SaveMgr.SaveData.Currency = 5;
        SaveMgr.Save();

        Assert.NotNull(SaveMgr.SaveData);
        Assert.True(SaveMgr.WritesBlocked);
        Assert.Equal(original, File.ReadAllBytes(_data.SavePath));
        Assert.False(File.Exists(Corrupt));
        var line = Assert.Single(_notices);
        Assert.Contains(_data.SavePath, line);
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void Lists_longer_than_any_run_are_cut_keeping_their_start_and_owned_items_keep_every_kind()
    {
        var d = new SaveData { Currency = 77 };
        // Power-ups may repeat, so an overlong list is cut to its first MaxPowerUps items. Weapons
        // are owned once each, so their 5000 entries, cycling through 1 to 15, shrink to those 15
        // kinds in order of first appearance.
        d.CurrentPowerUps = Enumerable.Range(0, 200_000).Select(i => (PowerUpTypes)(i % 10)).ToList();
        d.UnlockedWeapons = Enumerable.Range(0, 5000).Select(i => (WeaponType)(1 + i % 15)).ToList();
        var text = SaveJson.Write(d);
        File.WriteAllText(_data.SavePath, text);

        SaveMgr.Load();

        var r = SaveMgr.SaveData;
        Assert.Equal(SaveLimits.MaxPowerUps, r.CurrentPowerUps.Count);
        Assert.Equal(d.CurrentPowerUps.Take(SaveLimits.MaxPowerUps), r.CurrentPowerUps);
        Assert.Equal(Enumerable.Range(1, 15).Select(i => (WeaponType)i), r.UnlockedWeapons);
        Assert.Equal(77, r.Currency);
        // Cutting a list counts as a repair, so the full original text must be kept aside.
        Assert.Equal(text, File.ReadAllText(Corrupt));
    }

    [Fact]
    public void A_huge_power_up_list_boots_to_the_menu_with_the_kept_part_applied()
    {
        var d = new SaveData { LaunchCount = 2, TotalLevel = 2, CurrentSection = 1 };
        d.CurrentPowerUps = Enumerable.Repeat(PowerUpTypes.Damage, 100_000).ToList();
        using var h = GameHarness.BootToMenu(dir => File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(d)));

        Assert.Equal(SaveLimits.MaxPowerUps, SaveMgr.SaveData.CurrentPowerUps.Count);
        var p = GameManager.Instance.PlayerController!;
        // Each Damage power-up adds 2, so the total proves that exactly the kept ones were applied
        // and not the 100,000 in the file.
        Assert.Equal(p.BaseDamage + 2 * SaveLimits.MaxPowerUps, p.Damage);
    }

    /// <summary>
    /// Each row gives a field, its raw JSON, a reader and the expected result. Some values go to
    /// the nearest limit: 999 tickets become 3, and 7.5 becomes 1. Others fall back: colour 9999
    /// becomes 0, not the last colour. In the mission list, the unknown ID 9999 is dropped while
    /// mission 1 stays with its progress raised from -4 to 0, giving "1,0,50".
    /// </summary>
    public static TheoryData<string, string, Func<SaveData, object>, object> OutOfRange => new()
    {
        { "Currency", "-1000", s => s.Currency, 0 },
        { "Tickets", "999", s => s.Tickets, 3 },
        { "Tickets", "-2", s => s.Tickets, 0 },
        { "DuelWins", "-5", s => s.DuelWins, 0 },
        { "HealthUpgrade", "-1", s => s.HealthUpgrade, 0 },
        { "UnlockProgress", "7.5", s => s.UnlockProgress, 1f },
        { "CurrentColor", "9999", s => s.CurrentColor, 0 },
        { "CurrentWeapon", "0", s => s.CurrentWeapon, WeaponType.SafetyFoil },
        { "PlayerMissionData", "[{\"Id\":9999,\"Progress\":1,\"Claimed\":false,\"Reward\":5},{\"Id\":1,\"Progress\":-4,\"Claimed\":false,\"Reward\":50}]",
            s => string.Join(";", s.PlayerMissionData.Select(m => $"{m.Id},{m.Progress},{m.Reward}")), "1,0,50" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Out_of_range_values_are_brought_into_range_on_load_keeping_the_rest(string field, string value, Func<SaveData, object> read, object expected)
    {
        // Table sizes come from the shipped content.
        _ = GameContent.Current;
        var text = WithField(field, value);
        File.WriteAllText(_data.SavePath, text);

        SaveMgr.Load();

        Assert.Equal(expected, read(SaveMgr.SaveData));
        Assert.Equal(2, SaveMgr.SaveData.CurrentLevel);
        Assert.Equal(7, SaveMgr.SaveData.TotalLevel);
        Assert.Equal(text, File.ReadAllText(Corrupt));
    }

    /// <summary>
    /// Adding 100 to int.MaxValue - 5 would wrap to a negative balance, so the sum stops at
    /// int.MaxValue; 40 with -100 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(40, -100, 0)]
    public void Coin_arithmetic_saturates_instead_of_wrapping(int balance, int amount, int expected)
    {
        using var h = GameHarness.BootToMenu(dir =>
            File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(new SaveData { LaunchCount = 1, TotalLevel = 1, Currency = balance })));

        GameManager.Instance.CollectCurrency(amount);

        Assert.Equal(expected, SaveMgr.SaveData.Currency);
    }

    [Fact]
    public void Spending_more_than_the_balance_leaves_zero_and_reports_sane_amounts()
    {
        using var h = GameHarness.BootToMenu(dir =>
            File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(new SaveData { LaunchCount = 1, TotalLevel = 1, Currency = 30 })));
        // Both start at -1, which neither check below accepts, so the test also fails if the event
        // is not raised.
        int newAmount = -1, oldAmount = -1;
        GameManager.Instance.OnCurrencyChanged += (n, o, _) => { newAmount = n; oldAmount = o; };

        GameManager.Instance.UseCurrency(int.MaxValue);

        Assert.Equal(0, SaveMgr.SaveData.Currency);
        Assert.Equal(0, newAmount);
        Assert.Equal(int.MaxValue, oldAmount);
    }

    // ---- the settings store ----

    private string Settings => _data.File(PlayerPrefs.FileName);

    [Fact]
    public void A_repeated_settings_key_keeps_its_last_value_and_every_entry_after_it()
    {
        // A repeated key is not treated as damage: the last value wins, the entries after it are
        // still read, and the file is not set aside.
        File.WriteAllText(Settings, "{\"GamerTag\":\"a\",\"GamerTag\":\"b\",\"TICKETEXPIRE\":\"x\",\"Volume\":3}");
        PlayerPrefs.Reload();

        Assert.Equal("b", PlayerPrefs.GetString("GamerTag"));
        Assert.Equal("x", PlayerPrefs.GetString("TICKETEXPIRE"));
        Assert.Equal(3, PlayerPrefs.GetInt("Volume"));
        Assert.False(File.Exists(Settings + ".corrupt"));
    }

    /// <summary>
    /// The three contents are a valid array, a valid string and an object cut short. Valid JSON is
    /// not enough; the top level has to be an object.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":")]
    public void A_settings_file_that_is_no_object_is_set_aside_before_it_is_replaced(string content)
    {
        File.WriteAllText(Settings, content);
        PlayerPrefs.Reload();

        Assert.False(PlayerPrefs.HasKey("a"));
        // This write replaces the file, so the old content must already be under the ".corrupt"
        // name by the time it is done.
        PlayerPrefs.SetString("GamerTag", "Z");

        Assert.Equal(content, File.ReadAllText(Settings + ".corrupt"));
        using var doc = JsonDocument.Parse(File.ReadAllText(Settings));
        Assert.Equal("Z", doc.RootElement.GetProperty("GamerTag").GetString());
    }

    [Fact]
    public void A_settings_file_that_can_be_neither_read_nor_set_aside_is_never_overwritten()
    {
        File.WriteAllText(Settings, "{\"GamerTag\":\"mine\"}");
        PlayerPrefs.Reload();
        // The delegates are swapped after Reload, so the test relies on the file being read at the
        // next access, which is the SetString below.
        DataFileOps.ReadAllBytes = _ => throw new UnauthorizedAccessException("Access denied");
        DataFileOps.MoveAside = (_, _) => throw new UnauthorizedAccessException("Access denied");

        PlayerPrefs.SetString("GamerTag", "other");

        // The new value lives on in memory for this session while the file keeps the old one, and
        // the player gets one notice that names the file.
        Assert.Equal("other", PlayerPrefs.GetString("GamerTag"));
        Assert.Equal("{\"GamerTag\":\"mine\"}", File.ReadAllText(Settings));
        Assert.Contains(Settings, Assert.Single(_notices));
    }
}
