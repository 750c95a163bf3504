/*
 * Runs the desktop program's Main inside the test process and checks the frame log and the exit
 * codes. Each test has its own temporary folder for the log and the game's data.
 */
using System.Globalization;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Flow;

/// <summary><c>--frame-log</c>: one line per frame, whatever the head.</summary>
public sealed class FrameLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "inkfoil-framelog-" + Guid.NewGuid().ToString("N"));

    public FrameLogTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The override comes off before the reload, so the preferences are read from the usual
        // folder and not from the one about to be deleted.
        DataFolder.Override(null);
        PlayerPrefs.Reload();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void AHeadlessRun_WritesOneTimedLinePerFrame()
    {
        var log = Path.Combine(_dir, "frames.txt");
        int code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "40", "--data-dir", Path.Combine(_dir, "data"), "--frame-log", log });
        Assert.Equal(0, code);
        // Lines that start with # are notes, not frames.
        var lines = File.ReadAllLines(log).Where(l => !l.StartsWith('#')).ToArray();
        Assert.Equal(40, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            var f = lines[i].Split(' ');
            Assert.Equal(6, f.Length);
            // Frames are numbered from 1 without gaps.
            Assert.Equal(i + 1, int.Parse(f[0], CultureInfo.InvariantCulture));
            Assert.True(double.Parse(f[1], CultureInfo.InvariantCulture) >= 0);
            Assert.Equal(0, double.Parse(f[2], CultureInfo.InvariantCulture));
            Assert.Equal(0, double.Parse(f[5], CultureInfo.InvariantCulture)); // nothing is shown headless
        }
    }

    /// <summary>
    /// The first row names a folder that cannot be made; the second asks to record and replay at
    /// once.
    /// </summary>
    [Theory]
    [InlineData("--frame-log", "/proc/no-such-dir/frames.txt")]
    [InlineData("--record", "a.rec", "--replay", "b.rec")]
    public void UnusableTimingAndReplayOptions_ExitWithCode2(params string[] args)
    {
        var all = new[] { "--headless", "--frames", "3", "--data-dir", Path.Combine(_dir, "data") }.Concat(args).ToArray();
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the whole process, so it is put back even if Main throws.
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Inkfoil.Desktop.Program.Main(all));
        }
        finally
        {
            Console.SetError(old);
        }
        // The user gets exactly one line of explanation.
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
