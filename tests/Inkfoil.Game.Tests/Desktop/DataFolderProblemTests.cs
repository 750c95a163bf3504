/*
 * Runs the desktop entry point in-process against data folders that can't be used, then reads the
 * captured stderr and the scene left behind by the run. Main works through process-wide state, so
 * the constructor swaps Console.Error and creates a scratch folder, and Dispose undoes the swap
 * and clears the data folder override. xUnit builds a new instance for each case, which gives
 * every theory row its own error buffer and folder.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Desktop;

/// <summary>A data folder that cannot hold the game's files is said on stderr and in the window; the game still plays.</summary>
public sealed class DataFolderProblemTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "inkfoil-baddir-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _err = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real stderr and not
    /// the buffer.
    /// </summary>
    private readonly TextWriter _oldErr = Console.Error;

    public DataFolderProblemTests()
    {
        Directory.CreateDirectory(_tmp);
        Console.SetError(_err);
    }

    /// <summary>
    /// The override is dropped before the preferences reload, so the reload does not run with the
    /// test's folder still set. The scratch folder goes last.
    /// </summary>
    public void Dispose()
    {
        Console.SetError(_oldErr);
        DataFolder.Override(null);
        PlayerPrefs.Reload();
        Directory.Delete(_tmp, true);
    }

    /// <summary>
    /// "file" is a marker, because static data can't see the instance's scratch folder; the test
    /// turns it into a path there.
    /// </summary>
    public static TheoryData<string> BadFolders => new()
    {
        "file",                                   // a regular file where the folder should be
        "/proc/inkfoil-no-such-folder",           // a file system that takes no folders
        new string('d', 300) + "/" + new string('e', 300), // names longer than the file system allows
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void An_unusable_data_folder_is_reported_once_and_the_game_still_reaches_the_fight_scene(string folder)
    {
        var path = folder == "file" ? Path.Combine(_tmp, "file") : folder.StartsWith('/') ? folder : Path.Combine(_tmp, folder);
        if (folder == "file") File.WriteAllText(path, "not a folder");

        int code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "60", "--data-dir", path });

        Assert.Equal(0, code);
        var lines = _err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may mention the data folder, though unrelated lines are allowed here.
        var line = Assert.Single(lines, l => l.Contains("data folder", StringComparison.Ordinal));
        Assert.StartsWith("inkfoil: ", line, StringComparison.Ordinal);
        Assert.Contains("playing without saving", line, StringComparison.Ordinal);
        Assert.Equal(GameScene.Name, SceneManager.GetActiveScene().name);
        var bar = EngineObject.FindObjectOfType<StorageNoticeBar>();
        Assert.NotNull(bar);
        Assert.True(bar!.Showing);
        Assert.Contains("本次进度不会保存", bar.Label!.text, StringComparison.Ordinal);
        // The file standing in the folder's place must survive the run with its content unchanged.
        if (folder == "file") Assert.Equal("not a folder", File.ReadAllText(path));
    }

    [Fact]
    public void A_usable_folder_says_nothing_and_shows_no_bar()
    {
        // The "good" folder does not exist yet, so a missing folder that can be created must not
        // count as a problem.
        int code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "30", "--data-dir", Path.Combine(_tmp, "good") });

        Assert.Equal(0, code);
        Assert.Equal("", _err.ToString());
        // The bar object must exist even when there is nothing to report; it is merely not
        // showing.
        Assert.False(EngineObject.FindObjectOfType<StorageNoticeBar>()!.Showing);
    }

    [Fact]
    public void Tapping_the_bar_puts_it_away()
    {
        var path = Path.Combine(_tmp, "file");
        File.WriteAllText(path, "x");
        Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "30", "--data-dir", path });
        var bar = EngineObject.FindObjectOfType<StorageNoticeBar>()!;
        Assert.True(bar.Showing);

        // Invoking the click event directly avoids any dependence on layout or pointer input.
        bar.Strip!.GetComponent<Button>()!.onClick.Invoke();

        Assert.False(bar.Showing);
    }
}
