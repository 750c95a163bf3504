/*
 * Plays recordings through the desktop build and judges the exit code, the hash line and the
 * refusal text. Run starts Inkfoil.dll in a child process and hands back what it said; the damage
 * theory calls Program.Main in the test process instead and captures Console.Error. A fresh
 * recording comes from RepeatabilityTests.RunHeadless, while the other tests start from the
 * committed fixture. Files the tests write go under _dir, which the constructor makes and Dispose
 * removes.
 */
using System.Diagnostics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>Recordings play back to the state they recorded; foreign or damaged ones are refused.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "inkfoil-replaytest-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Read from beside the test binaries, so the build has to copy the Fixtures folder there.
    /// </summary>
    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "Fixtures", "chapter1-demo.rec");

    /// <summary>
    /// Returns the exit code instead of asserting on it, and adds no --data-dir, so a caller can
    /// test refusals and choose the folder itself.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Inkfoil.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        // The error stream drains in the background while the output is read to its end; a child
        // that filled an unread pipe would block for ever.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(600_000), "the run did not finish");
        return (p.ExitCode, output, err.Result);
    }

    [Fact]
    public void ARecordedDemoRun_ReplaysWithoutTheDemoPlayer_ToTheSameState()
    {
        var rec = Path.Combine(_dir, "demo.rec");
        var recorded = RepeatabilityTests.RunHeadless("--headless", "--autoplay", "--seed", "41", "--frames", "1500", "--record", rec);
        var file = ReplayFile.Load(rec);
        Assert.Equal(1500, file.FrameCount);
        Assert.Equal(recorded.Hash, file.StateHash);
        // At least one frame must hold input, or equal hashes would say nothing about input being
        // played back.
        Assert.Contains(file.Frames, f => f.Input.Held);

        // Only the file is passed, with neither --autoplay nor --seed, so whatever shapes the run
        // has to come from the recording.
        var replayed = Run("--headless", "--replay", rec);
        Assert.True(replayed.Code == 0, replayed.Err);
        Assert.Contains($"state_hash={recorded.Hash} frames=1500", replayed.Out, StringComparison.Ordinal);
    }

    // A change to how the game plays shows up here. When it is meant, record the fixture again:
    //   dotnet src/Inkfoil.Desktop/bin/Debug/net10.0/Inkfoil.dll --headless --autoplay --seed 2024 --frames 2400 \
    //     --data-dir DIR_WITH_THE_SAVE_BELOW --record tests/Inkfoil.Game.Tests/Fixtures/chapter1-demo.rec
    //   with DIR/Save_release_v1.Data = {"LaunchCount":3,"TotalLevel":3,"BestChapter":1,"CurrentLevel":1,"CurrentSection":0,"Currency":120}
    [Fact]
    public void TheCommittedChapterRun_ReplaysToItsRecordedHash()
    {
        var file = ReplayFile.Load(Fixture);
        var r = Run("--headless", "--replay", Fixture);
        Assert.True(r.Code == 0, $"the fixture no longer replays to {file.StateHash}: {r.Err} (if the game's behaviour changed on purpose, record it again: see this test)");
        Assert.Contains($"state_hash={file.StateHash} frames={file.FrameCount}", r.Out, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value picks the case in the switch and names the file, the second is text the
    /// refusal must contain. A row without a matching case would replay the fixture undamaged.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "cut", "cut short" },
        { "flip", "damaged" },
        { "format", "format" },
        { "version", "recorded by Inkfoil" },
        { "foreign", "not an Inkfoil replay" },
        { "option", "unknown option" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AForeignOrDamagedRecording_IsRefusedWithOneLine(string damage, string says)
    {
        var lines = File.ReadAllLines(Fixture).ToList();
        switch (damage)
        {
            // Keeps the first half: of 101 lines, the removal starts at 50 and takes 51.
            case "cut": lines.RemoveRange(lines.Count / 2, lines.Count - lines.Count / 2); break;
            case "flip":
                // The fixture must hold a frame line with a 4 between spaces; without one
                // FindIndex gives -1 and the next line throws.
                int i = lines.FindIndex(l => l.StartsWith("f ", StringComparison.Ordinal) && l.Contains(" 4 ", StringComparison.Ordinal));
                lines[i] = lines[i].Replace(" 4 ", " 5 ", StringComparison.Ordinal);
                break;
            case "format": lines[0] = "inkfoil-replay 2"; break;
            case "version": lines[1] = "version 0.9.9"; break;
            case "foreign": lines[0] = "PNG"; break;
            case "option": lines.Insert(3, "opt data-dir /etc"); break;
        }
        var path = Path.Combine(_dir, damage + ".rec");
        File.WriteAllLines(path, lines);

        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts the old writer
        // back even when Main throws.
        Console.SetError(err);
        int code;
        try
        {
            code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--replay", path });
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Equal(2, code);
        // Empty pieces are dropped, so a trailing newline does not count, but a second line or a
        // stack trace fails here.
        var said = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, said, StringComparison.Ordinal);
    }

    [Fact]
    public void AReplay_NeverPlaysOverAFolderThatHoldsASave()
    {
        var data = Path.Combine(_dir, "player");
        Directory.CreateDirectory(data);
        // Joined by plain concatenation, so FileName has to bring its own separator for the save
        // to land inside the folder.
        File.WriteAllText(data + SaveMgr.FileName, "{\"Currency\":500}");
        var r = Run("--headless", "--replay", Fixture, "--data-dir", data);
        Assert.Equal(2, r.Code);
        // The exit code alone would not show that the save survived, so its text is compared as
        // well.
        Assert.Equal("{\"Currency\":500}", File.ReadAllText(data + SaveMgr.FileName));
    }
}
