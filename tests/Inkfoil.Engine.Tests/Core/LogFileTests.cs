/*
 * Checks what Debug writes to a LogFile and how that file behaves when it grows too large or can't
 * be opened. Each test puts its file in a temporary data folder, assigns it to the static
 * Debug.File, logs through Debug and reads the result back from disk. The header comes from a
 * callback and is the first line of a file, also after a rotation.
 */
namespace Inkfoil.Engine.Tests.Core;

public class LogFileTests
{
    public LogFileTests() { _ = new EngineHost(); }

    [Fact]
    public void Warnings_errors_and_exceptions_reach_the_file_with_their_stacks_while_the_log_is_off()
    {
        using var dir = new TempDataFolder();
        string path = System.IO.Path.Combine(dir.Path, "game.log");
        Debug.File = new LogFile(path, () => "=== header seed=5 ===");
        Debug.logEnabled = false;

        Debug.Log("just chatter");
        Debug.LogWarning("low on ink");
        Debug.LogError("the ink spilled");
        try { throw new InvalidOperationException("nib broke"); }
        catch (InvalidOperationException e) { Debug.LogException(e); }

        var lines = File.ReadAllLines(path);
        Assert.Equal("=== header seed=5 ===", lines[0]);
        Assert.DoesNotContain(lines, l => l.Contains("just chatter", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("WARN  low on ink", StringComparison.Ordinal));
        int error = Array.FindIndex(lines, l => l.EndsWith("ERROR the ink spilled", StringComparison.Ordinal));
        Assert.True(error > 0);
        // The stack follows its message on lines indented by four spaces.
        Assert.StartsWith("    ", lines[error + 1], StringComparison.Ordinal);
        int ex = Array.FindIndex(lines, l => l.EndsWith("EXCEPTION InvalidOperationException: nib broke", StringComparison.Ordinal));
        Assert.True(ex > 0);
        // A thrown exception's stack names the method that threw it, here this test, so the first
        // stack line must hold its name.
        Assert.Contains(nameof(Warnings_errors_and_exceptions_reach_the_file_with_their_stacks_while_the_log_is_off), lines[ex + 1], StringComparison.Ordinal);
    }

    [Fact]
    public void Past_its_limit_the_file_rotates_keeping_one_old_file_that_begins_with_the_header()
    {
        using var dir = new TempDataFolder();
        string path = System.IO.Path.Combine(dir.Path, "game.log");
        var log = new LogFile(path, () => "=== header ===", maxBytes: 4096);
        Debug.File = log;
        // Each message is 51 characters, so 400 of them pass 20,000 bytes against a limit of 4096,
        // and the file must rotate several times, not just once.
        for (int i = 0; i < 400; i++) Debug.LogWarning($"entry {i:D4} " + new string('x', 40));

        Assert.True(new FileInfo(path).Length <= 4096);
        Assert.True(new FileInfo(log.OldPath).Length <= 4096);
        Assert.False(File.Exists(path + ".2"));
        var current = File.ReadAllLines(path);
        var old = File.ReadAllLines(log.OldPath);
        Assert.Equal("=== header ===", current[0]);
        Assert.Equal("=== header ===", old[0]);
        // The newest entry is in the current file, the one just before the rotation at the end of the old one.
        Assert.EndsWith("entry 0399 " + new string('x', 40), current[^1], StringComparison.Ordinal);
        int firstCurrent = int.Parse(current[1].Split("entry ")[1][..4], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($"entry {firstCurrent - 1:D4} " + new string('x', 40), old[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_given_up_without_stopping_the_caller()
    {
        using var dir = new TempDataFolder();
        // A folder where the file should be.
        string path = System.IO.Path.Combine(dir.Path, "blocked.log");
        // A directory at the log's own path makes opening the file fail.
        Directory.CreateDirectory(path);
        Debug.File = new LogFile(path, () => "header");
        var received = new List<string>();
        Debug.logMessageReceived += (m, _, _) => received.Add(m);
        Debug.LogError("still reported");
        Debug.LogError("and again");
        // The second message shows that reporting goes on after the file has already failed once.
        Assert.Equal(new[] { "still reported", "and again" }, received);
    }

    [Fact]
    public void An_unhandled_exception_is_written_whole_including_inner_causes()
    {
        using var dir = new TempDataFolder();
        string path = System.IO.Path.Combine(dir.Path, "game.log");
        Debug.File = new LogFile(path, () => "header");
        var e = new InvalidOperationException("outer", new FormatException("inner cause"));
        Debug.LogUnhandled(e, "the frame loop");
        string text = File.ReadAllText(path);
        Assert.Contains("FATAL Unhandled InvalidOperationException in the frame loop: outer", text, StringComparison.Ordinal);
        Assert.Contains("inner cause", text, StringComparison.Ordinal);
        // The same exception is also kept in Debug.Recent, under the type Exception although the
        // file marks it FATAL.
        Assert.Contains(Debug.Recent, r => r.Type == LogType.Exception && r.Message.Contains("outer", StringComparison.Ordinal));
    }
}
