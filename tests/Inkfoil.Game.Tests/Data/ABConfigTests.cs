/*
 * Tests how ABConfigMgr.Init fills the static ABConfigMgr.ABData from three layers: built-in
 * defaults, the JSON record stored in PlayerPrefs under "Singleton", and remote.json in the data
 * folder. A test prepares one or both sources, calls Init, then reads ABData; a source must be in
 * place before Init to count. Values are taken one by one, so a bad one costs only itself.
 */
using System.Text.Json;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Data;

public sealed class ABConfigTests : IDisposable
{
    private readonly TempData _data = new();

    public void Dispose() => _data.Dispose();

    private void Remote(string json) => File.WriteAllText(_data.File("remote.json"), json);

    [Fact]
    public void Fresh_install_without_remote_keeps_the_defaults_and_stores_them()
    {
        // The defaults are there before Init runs, so code that reads ABData early sees usable
        // values.
        Assert.Equal(90f, ABConfigMgr.ABData.duelDelay);

        ABConfigMgr.Init();

        var d = ABConfigMgr.ABData;
        Assert.Equal((90f, 7f, 4, 15, 6.5f, true, true, true),
            (d.duelDelay, d.duelMinLevel, d.duelPanelLevel, d.ticketTimer, d.moveSpeed, d.interChest, d.fullHeal, d.weaponRvShow));
        using var stored = JsonDocument.Parse(PlayerPrefs.GetString("Singleton"));
        Assert.Equal(6.5, stored.RootElement.GetProperty("moveSpeed").GetDouble());
        Assert.Equal(15, stored.RootElement.GetProperty("ticketTimer").GetInt32());
    }

    [Fact]
    public void Remote_variables_override_by_name_and_are_stored_for_the_next_start()
    {
        // ticketTimer arrives as the string "20" and is still read as the number 20; a string that
        // holds no number, such as "soon", is refused in the test below.
        Remote("{\"duelDelay\":45,\"ticketTimer\":\"20\",\"fullHeal\":false,\"moveSpeed\":7.25}");

        ABConfigMgr.Init();

        Assert.Equal(45f, ABConfigMgr.ABData.duelDelay);
        Assert.Equal(20, ABConfigMgr.ABData.ticketTimer);
        Assert.False(ABConfigMgr.ABData.fullHeal);
        Assert.Equal(7.25f, ABConfigMgr.ABData.moveSpeed);

        // Next start, remote unreachable: the stored record carries the last values.
        File.Delete(_data.File("remote.json"));
        PlayerPrefs.Reload();
        // Replacing the record wipes the in-memory values, so the 45 checked below can only come
        // from the stored record.
        ABConfigMgr.ABData = new ABData();
        ABConfigMgr.Init();
        Assert.Equal(45f, ABConfigMgr.ABData.duelDelay);
        Assert.False(ABConfigMgr.ABData.fullHeal);
    }

    [Theory]
    [InlineData("duelDelay", "\"soon\"")]
    [InlineData("duelDelay", "-5")]
    [InlineData("ticketTimer", "2.5")]
    [InlineData("ticketTimer", "0")]
    [InlineData("duelPanelLevel", "null")]
    [InlineData("fullHeal", "1")]
    [InlineData("moveSpeed", "[6]")]
    public void A_bad_remote_value_is_logged_and_the_previous_value_kept(string name, string value)
    {
        // The good duelMinLevel follows the bad value, so reading 9 shows that the rest of the
        // file is still applied.
        Remote($"{{\"{name}\":{value},\"duelMinLevel\":9}}");
        var before = JsonSerializer.Serialize(new ABData(), new JsonSerializerOptions { IncludeFields = true });

        ABConfigMgr.Init();

        var after = ABConfigMgr.ABData;
        Assert.Equal(9f, after.duelMinLevel);
        // Putting the one accepted change back to its default of 7 lets the whole record be
        // compared with a fresh one, which also catches a bad value that landed in another field.
        after.duelMinLevel = 7f;
        Assert.Equal(before, JsonSerializer.Serialize(after, new JsonSerializerOptions { IncludeFields = true }));
        Assert.Contains(Debug.Recent, r => r.Type == LogType.Warning && r.Message.Contains($"'{name}'"));
    }

    [Theory]
    [InlineData("{broken")]
    [InlineData("[1,2]")]
    public void An_unreadable_remote_file_changes_nothing(string text)
    {
        // The stored 30 differs from the default 90, so the test can tell keeping the stored value
        // from falling back to defaults. duelMinLevel is not stored and must come out as 7.
        PlayerPrefs.SetString("Singleton", "{\"duelDelay\":30}");
        Remote(text);

        ABConfigMgr.Init();

        Assert.Equal(30f, ABConfigMgr.ABData.duelDelay);
        Assert.Equal(7f, ABConfigMgr.ABData.duelMinLevel);
    }

    [Fact]
    public void A_damaged_stored_record_falls_back_field_by_field()
    {
        // Three cases in one record: a wrong type falls back to the default, a valid number is
        // kept, and an unknown key is ignored.
        PlayerPrefs.SetString("Singleton", "{\"duelDelay\":\"x\",\"ticketTimer\":5,\"mystery\":1}");

        ABConfigMgr.Init();

        Assert.Equal(90f, ABConfigMgr.ABData.duelDelay);
        Assert.Equal(5, ABConfigMgr.ABData.ticketTimer);
    }

    [Fact]
    public void A_new_host_starts_from_defaults()
    {
        ABConfigMgr.ABData.duelDelay = 1f;
        // ABData is static, and constructing a host resets it; the 1 set above must not survive.
        _ = new EngineHost();
        Assert.Equal(90f, ABConfigMgr.ABData.duelDelay);
    }
}
