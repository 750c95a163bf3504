/*
 * Checks the services around the engine: random numbers, the log's sinks and event, the
 * PlayerPrefs store and the data folder. Tests that touch the disk hold a TempDataFolder, which
 * redirects the data folder on creation and undoes that on disposal. The random seed, the sinks
 * and the stored settings are static state, so a test seeds, restores or reloads what it uses.
 */
namespace Inkfoil.Engine.Tests.Core;

public sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "inkfoil-test-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder()
    {
        Directory.CreateDirectory(Path);
        DataFolder.Override(Path);
        // Comes after the override, so that the store reads from the new, empty folder and not the
        // one before.
        PlayerPrefs.Reload();
    }

    public void Dispose()
    {
        // The override is lifted and the store reloaded first, so PlayerPrefs has left the folder
        // before it is deleted.
        DataFolder.Override(null);
        PlayerPrefs.Reload();
        // An IOException, such as one from a file still open, leaves the folder behind and doesn't
        // fail the test; other exceptions pass through.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

public class PlatformTests
{
    public PlatformTests() { _ = new EngineHost(); }

    [Fact]
    public void Integer_range_excludes_the_maximum_and_float_range_stays_inside_both_ends()
    {
        Rng.InitState(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => Rng.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // With equal ends there is no integer below the maximum, and the lower end is returned.
        Assert.Equal(5, Rng.Range(5, 5));
        for (int i = 0; i < 2000; i++)
        {
            float f = Rng.Range(-1f, 2f);
            Assert.InRange(f, -1f, 2f);
        }
        Assert.Equal(4f, Rng.Range(4f, 4f));
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        Rng.InitState(42);
        var a = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.InitState(42);
        var b = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void Switched_off_log_prints_nothing_but_still_raises_its_event()
    {
        var printed = new List<string>();
        Debug.Sinks.Add((m, _) => printed.Add(m));
        try
        {
            var received = new List<(string, LogType)>();
            Debug.logMessageReceived += (m, _, t) => received.Add((m, t));
            Debug.logEnabled = false;
            Debug.LogError("boom");
            Debug.Log("quiet");
            Assert.Empty(printed);
            Assert.Equal(new[] { ("boom", LogType.Error), ("quiet", LogType.Log) }, received);
            Debug.logEnabled = true;
            Debug.Log("loud");
            Assert.Equal(new[] { "loud" }, printed);
        }
        finally
        {
            // Takes out the last sink, which is the one this test added, so later tests don't
            // print into its list.
            Debug.Sinks.RemoveAt(Debug.Sinks.Count - 1);
        }
    }

    [Fact]
    public void Settings_store_round_trips_and_survives_a_corrupt_file()
    {
        using var dir = new TempDataFolder();
        PlayerPrefs.SetString("MISSIONEXPIREDTIME", "2026-12-24 10:00:00");
        PlayerPrefs.SetInt("n", 3);
        PlayerPrefs.SetFloat("f", 0.25f);
        PlayerPrefs.Reload();
        // The values must come back after a reload with no explicit save before it, and no .tmp
        // file may stay behind.
        Assert.Equal("2026-12-24 10:00:00", PlayerPrefs.GetString("MISSIONEXPIREDTIME"));
        Assert.Equal(3, PlayerPrefs.GetInt("n"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("f"));
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".tmp"));

        File.WriteAllText(PlayerPrefs.FilePath, "{not json");
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("n"));
        Assert.Equal(9, PlayerPrefs.GetInt("n", 9));
        // Broken JSON gives an empty store, and the unreadable file is kept beside it under the
        // .corrupt name.
        Assert.True(File.Exists(PlayerPrefs.FilePath + ".corrupt"));
    }

    [Fact]
    public void Wrongly_typed_settings_fall_back_to_the_default()
    {
        using var dir = new TempDataFolder();
        File.WriteAllText(PlayerPrefs.FilePath, "{\"n\":\"abc\",\"f\":true,\"s\":12}");
        PlayerPrefs.Reload();
        Assert.Equal(-1, PlayerPrefs.GetInt("n", -1));
        Assert.Equal(2f, PlayerPrefs.GetFloat("f", 2f));
        // A number can be read as text, so 12 gives "12", while the text "abc" is no int and true
        // is no float, and those two give the default passed in.
        Assert.Equal("12", PlayerPrefs.GetString("s"));
    }

    [Fact]
    public void Data_folder_override_wins_and_is_created()
    {
        using var dir = new TempDataFolder();
        var sub = System.IO.Path.Combine(dir.Path, "nested", "deeper");
        // Replaces the override made by dir; neither level of the path exists yet, so both must be
        // created.
        DataFolder.Override(sub);
        Assert.Equal(System.IO.Path.GetFullPath(sub), Application.persistentDataPath);
        Assert.True(Directory.Exists(sub));
    }
}
