using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>One seed gives one run: separate processes of the desktop build end in the same state.</summary>
public partial class RepeatabilityTests
{
    [GeneratedRegex(@"^state_hash=([0-9a-f]{16}) frames=(\d+)$", RegexOptions.Multiline)]
    private static partial Regex HashLine();

    /// <summary>Runs the desktop build headless in its own process and returns its hash line's parts.</summary>
    internal static (string Hash, int Frames, string Output) RunHeadless(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Inkfoil.dll");
        Assert.True(File.Exists(exe), $"the desktop build is missing at {exe}");
        var data = Path.Combine(Path.GetTempPath(), "inkfoil-repeat-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(exe);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            // Generous: the machine may be busy; the run itself is judged by frames, not time.
            Assert.True(p.WaitForExit(600_000), "the headless run did not finish");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output} {err.Result}");
            var m = HashLine().Match(output);
            Assert.True(m.Success, $"no state_hash line in: {output}");
            return (m.Groups[1].Value, int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), output + err.Result);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task TwoProcesses_WithOneSeed_EndInTheSameState()
    {
        string[] args = { "--headless", "--autoplay", "--seed", "31", "--frames", "3000" };
        var first = Task.Run(() => RunHeadless(args));
        var second = Task.Run(() => RunHeadless(args));
        var a = await first;
        var b = await second;
        Assert.Equal(3000, a.Frames);
        Assert.Equal(a.Hash, b.Hash);

        // The hash sees the run: another seed fences differently.
        var other = RunHeadless("--headless", "--autoplay", "--seed", "32", "--frames", "3000");
        Assert.NotEqual(a.Hash, other.Hash);
    }
}
