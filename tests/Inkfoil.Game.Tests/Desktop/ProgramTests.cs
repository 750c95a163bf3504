/*
 * Calls the desktop program's Main directly and checks exit codes, stderr text and the files and
 * engine state that remain afterwards. Because Main runs inside the test process, results such as
 * the active scene and frame count can be read from statics once it returns. The same statics
 * would leak into later tests, so Dispose restores stderr, the data folder and the preferences.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Desktop;

/// <summary>The desktop entry point, run in-process on its headless path.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Not created here: the program is handed a folder that doesn't exist, and Dispose checks for
    /// it because a refused command line may leave none.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "inkfoil-cli-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _err = new();
    private readonly TextWriter _oldErr = Console.Error;

    public ProgramTests() => Console.SetError(_err);

    public void Dispose()
    {
        Console.SetError(_oldErr);
        DataFolder.Override(null);
        PlayerPrefs.Reload();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void AHeadlessRun_ExitsCleanly_AndLeavesAFirstLaunchSave()
    {
        int code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "120", "--data-dir", _dir });
        Assert.Equal(0, code);
        var save = SaveJson.Read(File.ReadAllText(_dir + SaveMgr.FileName), out var defaulted);
        // An empty list means the reader had to fill in no value by default, so the save was
        // written whole.
        Assert.Empty(defaulted);
        Assert.Equal(1, save.LaunchCount);
        Assert.Equal(1, save.TotalLevel);
        // The count must be exactly this run's frames, so frames from earlier runs in the process
        // must not be added in.
        Assert.Equal(120, Time.frameCount);
        Assert.Equal(GameScene.Name, SceneManager.GetActiveScene().name);
        Assert.True(File.Exists(Path.Combine(_dir, VessikManager.StatisticsFileName)));
    }

    [Fact]
    public void AHeadlessRun_CanStartInANamedScene()
    {
        int code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "3", "--data-dir", _dir, "--scene", "sandbox" });
        Assert.Equal(0, code);
        Assert.Equal("sandbox", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The rows cover an unknown option, a frame count that isn't a number, unsupported values for
    /// two options, and a scene name that doesn't exist.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--window", "big")]
    [InlineData("--headless", "--scene", "NoSuchScene")]
    public void BadCommandLines_ExitWithCode2_AndOneLineOfError(params string[] args)
    {
        // The folder goes after the bad arguments, so the row's own mistake comes first on the
        // command line.
        var all = args.Concat(new[] { "--data-dir", _dir }).ToArray();
        Assert.Equal(2, Inkfoil.Desktop.Program.Main(all));
        var lines = _err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Stderr as a whole must be one line, so a stack trace or usage text would fail.
        Assert.Single(lines);
        Assert.StartsWith("inkfoil: ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_RunsTheBuiltInPlayer_Quietly()
    {
        int code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "10", "--autoplay", "--data-dir", _dir });
        Assert.Equal(0, code);
        Assert.DoesNotContain("--autoplay", _err.ToString(), StringComparison.Ordinal);
        // The flag is static and still set after Main returns, which shows that the option took
        // effect.
        Assert.True(AutoPlayer.Enabled);
    }
}
