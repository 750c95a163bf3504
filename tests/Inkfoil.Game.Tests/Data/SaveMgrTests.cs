/*
 * Pins down how the player's record is stored and read back: the file's name, layout and key
 * order, the repair of bad input, failed writes, time stamps and saves finished on another thread.
 * SaveMgr holds one static record and its file, while SaveJson turns a record into text and back
 * and lists the fields it had to default. Tests therefore work at two levels, through SaveMgr
 * where files and logs matter and through SaveJson where only parsing does. To read a file again
 * within one test, SaveMgr.Reset must come before Load, since a second Load keeps the record in
 * memory.
 */
using System.Text.Json;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Data;

public sealed class SaveMgrTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with an
    /// empty folder and no loaded record.
    /// </summary>
    private readonly TempData _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The exact order of keys in a written file. A field added, renamed or moved in the record
    /// must be changed here too.
    /// </summary>
    private static readonly string[] KeyOrder =
    {
        "LaunchCount", "CurrentLevel", "CurrentSection", "BestChapter", "BestSection", "TotalLevel", "Attempts",
        "CurrentHealth", "CurrentArmor", "CurrentPowerUps", "UnlockedWeapons", "PlayerMissionData", "CurrentWeapon",
        "UnlockedHats", "CurrentHat", "CurrentColor", "ColorsSwitched", "WeaponOffers", "HatOffers", "Name",
        "DuelOffers", "DuelWins", "Tickets", "HealthUpgrade", "DamageUpgrade", "MoneyUpgrade", "Currency",
        "UnlockProgress", "Vibrate", "Sound",
    };

    [Fact]
    public void File_path_is_the_data_folder_joined_with_the_save_name()
    {
        // The separator is a plain forward slash, whatever the platform's own separator is.
        Assert.Equal(DataFolder.Path + "/Save_release_v1.Data", SaveMgr.FilePath);
    }

    [Fact]
    public void First_load_without_a_file_writes_the_defaults_in_key_order()
    {
        SaveMgr.Load();

        Assert.True(File.Exists(_data.SavePath));
        var text = File.ReadAllText(_data.SavePath);
        // The file is one compact line. Looking for spaces works here because no default value
        // contains one; a player's name could.
        Assert.DoesNotContain("\n", text);
        Assert.DoesNotContain(" ", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(KeyOrder, doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        var root = doc.RootElement;
        // Enumerations are stored as numbers, so a new record owns weapon 1 and hat 0.
        Assert.Equal("[1]", root.GetProperty("UnlockedWeapons").GetRawText());
        Assert.Equal("[0]", root.GetProperty("UnlockedHats").GetRawText());
        Assert.Equal(1, root.GetProperty("CurrentWeapon").GetInt32());
        Assert.Equal(1, root.GetProperty("Tickets").GetInt32());
        Assert.Equal("PLAYER", root.GetProperty("Name").GetString());
        Assert.True(root.GetProperty("Vibrate").GetBoolean());
        Assert.True(root.GetProperty("Sound").GetBoolean());
        Assert.Equal(0, root.GetProperty("LaunchCount").GetInt32());
        // Writes go through a neighbouring .tmp file, which must be gone once the save is
        // complete.
        Assert.False(File.Exists(_data.SavePath + ".tmp"));
    }

    [Fact]
    public void Round_trip_keeps_values_list_order_and_duplicates_with_enumerations_as_numbers()
    {
        SaveMgr.Load();
        var d = SaveMgr.SaveData;
        // The repeated entries are deliberate: these lists may hold the same item twice, so
        // neither writing nor reading may merge or sort them.
        d.CurrentPowerUps = new() { PowerUpTypes.Damage, PowerUpTypes.Damage, PowerUpTypes.GoldDigger };
        d.UnlockedWeapons = new() { WeaponType.Katana, WeaponType.SafetyFoil, WeaponType.Katana };
        d.UnlockedHats = new() { HatTypes.None, HatTypes.Jason, HatTypes.Crown };
        d.CurrentWeapon = WeaponType.Katana;
        d.CurrentHat = HatTypes.Jason;
        d.PlayerMissionData = new()
        {
            new PlayerMissionData { Id = 2, Progress = 12, Claimed = false, Reward = 100 },
            new PlayerMissionData { Id = 17, Progress = 3, Claimed = true, Reward = 250 },
        };
        // Non-ASCII characters and quotation marks make the name depend on correct escaping.
        d.Name = "剑圣 \"X\"";
        d.UnlockProgress = 0.5f;
        d.Currency = 1234;
        d.Vibrate = false;
        d.LaunchCount = 7;
        SaveMgr.Save();

        var text = File.ReadAllText(_data.SavePath);
        Assert.Contains("\"CurrentPowerUps\":[1,1,3]", text);
        Assert.Contains("\"UnlockedWeapons\":[4,1,4]", text);
        Assert.Contains("\"CurrentWeapon\":4", text);
        Assert.Contains("\"CurrentHat\":7", text);
        Assert.Contains("\"PlayerMissionData\":[{\"Id\":2,\"Progress\":12,\"Claimed\":false,\"Reward\":100},{\"Id\":17,\"Progress\":3,\"Claimed\":true,\"Reward\":250}]", text);
        Assert.Contains("\"UnlockProgress\":0.5", text);

        // Drops the record in memory; without this, Load would keep the old object and the file
        // would not be read at all.
        SaveMgr.Reset();
        SaveMgr.Load();
        var r = SaveMgr.SaveData;
        Assert.NotSame(d, r);
        Assert.Equal(d.CurrentPowerUps, r.CurrentPowerUps);
        Assert.Equal(d.UnlockedWeapons, r.UnlockedWeapons);
        Assert.Equal(d.UnlockedHats, r.UnlockedHats);
        Assert.Equal(WeaponType.Katana, r.CurrentWeapon);
        Assert.Equal(HatTypes.Jason, r.CurrentHat);
        Assert.Equal(new[] { (2, 12, false, 100), (17, 3, true, 250) }, r.PlayerMissionData.Select(m => (m.Id, m.Progress, m.Claimed, m.Reward)));
        Assert.Equal(d.Name, r.Name);
        Assert.Equal(0.5f, r.UnlockProgress);
        Assert.Equal(1234, r.Currency);
        Assert.False(r.Vibrate);
        Assert.Equal(7, r.LaunchCount);
        // Writing the loaded record must give the same text, which also covers the fields not
        // checked one by one above.
        Assert.Equal(text, SaveJson.Write(r));
    }

    [Fact]
    public void Second_load_in_the_same_process_keeps_the_record_in_memory()
    {
        SaveMgr.Load();
        SaveMgr.SaveData.Currency = 55;
        // Changes the file behind the manager's back. Load must ignore it, or progress that has
        // not been saved yet would be lost.
        File.WriteAllText(_data.SavePath, SaveJson.Write(new SaveData { Currency = 999 }));

        SaveMgr.Load();

        Assert.Equal(55, SaveMgr.SaveData.Currency);
    }

    /// <summary>
    /// The cases are broken syntax, an empty file, two valid documents whose root is not an object,
    /// and an object cut off before its closing brace. Nothing is salvaged from the last one: its
    /// Currency of 5 is dropped with the rest.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("\"just text\"")]
    [InlineData("{\"Currency\":5")]
    public void Unreadable_file_is_kept_as_corrupt_and_replaced_by_defaults(string content)
    {
        File.WriteAllText(_data.SavePath, content);
        var errors = new List<string>();
        Debug.logMessageReceived += (m, _, t) => { if (t is LogType.Error or LogType.Exception) errors.Add(m); };

        SaveMgr.Load();

        Assert.Equal(content, File.ReadAllText(_data.SavePath + ".corrupt"));
        Assert.Equal(SaveJson.Write(new SaveData()), File.ReadAllText(_data.SavePath));
        Assert.Equal(1, SaveMgr.SaveData.Tickets);
        // The message with the path must come first, and exactly one more error follows it.
        Assert.Equal("Failed to read JSON at filePath: " + _data.SavePath, errors[0]);
        Assert.Equal(2, errors.Count);
    }

    /// <summary>
    /// Each row gives the field's text, the name expected in the defaulted list (empty when nothing
    /// is reported), a reader and the expected value. 40.0 counts as a whole number, while 12.5
    /// does not. An empty list is legal and stays empty. Bad list elements are dropped one by one
    /// and reported once under the name with []: [2,99,"x",2] keeps both 2s. A mission with a bad
    /// Progress keeps its other values and gets 0, but the bare 5 and the entry holding only
    /// Progress are dropped.
    /// </summary>
    public static TheoryData<string, string, Func<SaveData, object>, object> FieldCases => new()
    {
        // field text                              // what should be read
        { "\"Currency\":\"500\"", "Currency", s => s.Currency, 0 },
        { "\"Currency\":12.5", "Currency", s => s.Currency, 0 },
        { "\"Currency\":40.0", "", s => s.Currency, 40 },
        { "\"Currency\":99999999999", "Currency", s => s.Currency, 0 },
        { "\"Tickets\":null", "Tickets", s => s.Tickets, 1 },
        { "\"Name\":42", "Name", s => s.Name, "PLAYER" },
        { "\"Sound\":\"false\"", "Sound", s => s.Sound, true },
        { "\"Vibrate\":0", "Vibrate", s => s.Vibrate, true },
        { "\"UnlockProgress\":\"half\"", "UnlockProgress", s => s.UnlockProgress, 0f },
        { "\"CurrentWeapon\":99", "CurrentWeapon", s => s.CurrentWeapon, WeaponType.SafetyFoil },
        { "\"CurrentHat\":\"Crown\"", "CurrentHat", s => s.CurrentHat, HatTypes.None },
        { "\"UnlockedWeapons\":7", "UnlockedWeapons", s => string.Join(",", s.UnlockedWeapons), "SafetyFoil" },
        { "\"UnlockedWeapons\":[2,99,\"x\",2]", "UnlockedWeapons[]", s => string.Join(",", s.UnlockedWeapons), "FencingFoil,FencingFoil" },
        { "\"UnlockedHats\":[]", "", s => s.UnlockedHats.Count, 0 },
        { "\"CurrentPowerUps\":{\"a\":1}", "CurrentPowerUps", s => s.CurrentPowerUps.Count, 0 },
        { "\"PlayerMissionData\":[{\"Id\":3,\"Progress\":\"x\",\"Claimed\":true,\"Reward\":80},5,{\"Progress\":1}]", "PlayerMissionData[]",
            s => string.Join(";", s.PlayerMissionData.Select(m => $"{m.Id},{m.Progress},{m.Claimed},{m.Reward}")), "3,0,True,80" },
    };

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void A_wrongly_typed_field_keeps_its_default_and_the_rest_of_the_file_loads(string field, string reported, Func<SaveData, object> read, object expected)
    {
        // CurrentLevel and DuelWins are in none of the rows, so their values show that the rest of
        // the file was still read.
        var good = SaveJson.Write(new SaveData { CurrentLevel = 3, DuelWins = 9 });
        // Takes the text up to and including the first colon, such as "Currency": with its quotes.
        // Comparing it whole keeps a name from matching a longer one that starts or ends the same
        // way.
        var key = field[..(field.IndexOf(':') + 1)];
        // Replace the field's value in an otherwise good file.
        using var doc = JsonDocument.Parse(good);
        var parts = doc.RootElement.EnumerateObject()
            .Select(p => key == $"\"{p.Name}\":" ? field : $"\"{p.Name}\":{p.Value.GetRawText()}");
        var text = "{" + string.Join(",", parts) + "}";

        var data = SaveJson.Read(text, out var defaulted);

        Assert.Equal(expected, read(data));
        Assert.Equal(3, data.CurrentLevel);
        Assert.Equal(9, data.DuelWins);
        if (reported.Length == 0) Assert.Empty(defaulted);
        else Assert.Equal(new[] { reported }, defaulted);
    }

    [Fact]
    public void Missing_fields_take_defaults_and_unknown_keys_are_ignored()
    {
        File.WriteAllText(_data.SavePath, "{\"CurrentLevel\":2,\"Currency\":300,\"Bonus\":[1,2],\"CurrentPowerUps\":[1,1,3]}");

        SaveMgr.Load();

        var d = SaveMgr.SaveData;
        Assert.Equal(2, d.CurrentLevel);
        Assert.Equal(300, d.Currency);
        Assert.Equal(new[] { PowerUpTypes.Damage, PowerUpTypes.Damage, PowerUpTypes.GoldDigger }, d.CurrentPowerUps);
        Assert.Equal(new[] { WeaponType.SafetyFoil }, d.UnlockedWeapons);
        Assert.Equal(new[] { HatTypes.None }, d.UnlockedHats);
        Assert.Equal(1, d.Tickets);
        Assert.Equal("PLAYER", d.Name);
        Assert.True(d.Sound);
        // A missing or unknown key is not damage, unlike a wrongly typed one, so no copy is set
        // aside.
        Assert.False(File.Exists(_data.SavePath + ".corrupt"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_record_and_old_file()
    {
        SaveMgr.Load();
        var before = File.ReadAllText(_data.SavePath);
        // A folder where the temporary file must go makes the write fail.
        Directory.CreateDirectory(_data.SavePath + ".tmp");
        var errors = new List<string>();
        Debug.logMessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        SaveMgr.SaveData.Currency = 77;

        SaveMgr.Save();

        // Save must log the failure once and not throw, so that the game carries on with its
        // record in memory.
        Assert.StartsWith("Unable to save data!\nException: ", Assert.Single(errors));
        Assert.Equal(77, SaveMgr.SaveData.Currency);
        // The old file is replaced only after the temporary one is written, so a write that fails
        // there leaves it untouched.
        Assert.Equal(before, File.ReadAllText(_data.SavePath));

        // With the obstacle gone, the next save must succeed: one failure does not switch saving
        // off.
        Directory.Delete(_data.SavePath + ".tmp");
        SaveMgr.Save();
        Assert.Contains("\"Currency\":77", File.ReadAllText(_data.SavePath));
    }

    /// <summary>
    /// Reading a stamp that was never set also stores it, so the getter has a side effect. The key
    /// is the name of the enumeration member, and renaming a member would lose the stored stamps.
    /// </summary>
    [Theory]
    [InlineData(TimeStamp.MISSIONEXPIREDTIME, "MISSIONEXPIREDTIME")]
    [InlineData(TimeStamp.TICKETEXPIRE, "TICKETEXPIRE")]
    public void A_never_set_stamp_reads_and_stores_the_earliest_date(TimeStamp stamp, string key)
    {
        Assert.False(PlayerPrefs.HasKey(key));

        var text = SaveMgr.GetTimeStamp(stamp);

        Assert.Equal(DateTime.MinValue.ToString(System.Globalization.CultureInfo.CurrentCulture), text);
        Assert.Equal(text, PlayerPrefs.GetString(key));
        Assert.True(SaveMgr.TryParseTimeStamp(text, out var parsed));
        Assert.Equal(DateTime.MinValue, parsed);
        // Reading again after a reload shows that the value was stored and not just held in
        // memory.
        PlayerPrefs.Reload();
        Assert.Equal(text, PlayerPrefs.GetString(key));
    }

    [Fact]
    public void A_set_stamp_is_returned_as_stored_text()
    {
        // There is no fraction of a second, so the comparison does not depend on the text format
        // keeping one.
        var when = new DateTime(2031, 5, 6, 7, 8, 9);
        SaveMgr.SetUpTimeStamp(TimeStamp.TICKETEXPIRE, SaveMgr.FormatTimeStamp(when));

        var text = SaveMgr.GetTimeStamp(TimeStamp.TICKETEXPIRE);

        Assert.True(SaveMgr.TryParseTimeStamp(text, out var parsed));
        Assert.Equal(when, parsed);
        // Setting one stamp must not create the other.
        Assert.False(PlayerPrefs.HasKey("MISSIONEXPIREDTIME"));
    }

    /// <summary>How a save left to another thread is finished: by a later save, a flush, or the next process.</summary>
    public enum WriteBehindEnd { LaterSave, Flush, Reset }

    [Theory]
    [InlineData(WriteBehindEnd.LaterSave)]
    [InlineData(WriteBehindEnd.Flush)]
    [InlineData(WriteBehindEnd.Reset)]
    public void A_save_left_to_another_thread_reaches_the_disk_as_the_record_was_and_never_over_a_later_one(WriteBehindEnd end)
    {
        SaveMgr.Load();
        // The flag is static and would carry over into later tests, hence the finally block that
        // clears it.
        SaveMgr.WriteBehind = true;
        try
        {
            SaveMgr.SaveData.Currency = 10;
            // The record is captured during this call, while Currency is 10, even if the write
            // happens later on another thread.
            SaveMgr.SaveSoon();
            // Changes after the call belong to the next save, not this one.
            SaveMgr.SaveData.Currency = 20;
            switch (end)
            {
                case WriteBehindEnd.LaterSave: SaveMgr.Save(); break;
                case WriteBehindEnd.Flush: SaveMgr.Flush(); break;
                case WriteBehindEnd.Reset: SaveMgr.Reset(); break;
            }
            // Whatever the pool thread does later, it must not put the older record back.
            if (end == WriteBehindEnd.LaterSave) SaveMgr.Flush();

            var onDisk = SaveJson.Read(File.ReadAllText(_data.SavePath), out _);
            // A later save stores the current 20, and the pending 10 must not overwrite it. Flush
            // and Reset only finish the pending save, so the 20 was never written and the file
            // holds 10.
            Assert.Equal(end == WriteBehindEnd.LaterSave ? 20 : 10, onDisk.Currency);
            Assert.False(File.Exists(_data.SavePath + ".tmp"));
        }
        finally
        {
            SaveMgr.WriteBehind = false;
        }
    }
}
