/*
 * Launches the desktop build as a separate process in an environment lacking a display or a sound
 * card, and checks the exit code and the messages a player would see. Run builds the command line,
 * lets the caller adjust the environment, and returns the exit code with the combined output
 * lines. The display test starts the game directly, while the sound test wraps it in xvfb-run so
 * that a window can still open.
 */
using System.Diagnostics;

namespace Inkfoil.Game.Tests.Desktop;

/// <summary>The desktop build started as a player would on a machine without a display or a sound card.</summary>
public class StartupMessageTests
{
    /// <summary>
    /// With a null fileName the command is "dotnet Inkfoil.dll --frames 20 ...". With a wrapper,
    /// args belong to the wrapper and "dotnet" follows them as the program it should start.
    /// </summary>
    private static (int code, string[] errLines) Run(string? fileName, IEnumerable<string> args, Action<ProcessStartInfo> env, string dataDir)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Inkfoil.dll");
        Assert.True(File.Exists(exe), $"the desktop build is missing at {exe}");
        var psi = new ProcessStartInfo(fileName ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (fileName != null) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(exe);
        foreach (var a in new[] { "--frames", "20", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        // The child's environment starts as a copy of this process's, so the callback can remove
        // inherited variables as well as set new ones. It has to run before the start.
        env(psi);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not stop");
        // Stdout lines come first and stderr lines after them, so the order says nothing about
        // timing between the two streams.
        var lines = (output + "\n" + err.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (p.ExitCode, lines);
    }

    [Fact]
    public void WithoutADisplay_TheGameSaysSoInOneLine_AndExitsWith1()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(Path.GetTempPath(), "inkfoil-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var display in new[] { null, ":97" })   // none named, and one that does not answer
            {
                var (code, lines) = Run(null, Array.Empty<string>(), psi =>
                {
                    // An inherited Wayland session would offer another way to a display, so it is
                    // removed in both cases.
                    psi.Environment.Remove("WAYLAND_DISPLAY");
                    if (display == null) psi.Environment.Remove("DISPLAY");
                    else psi.Environment["DISPLAY"] = display;
                }, data);
                Assert.Equal(1, code);
                // Compares the whole output, so an extra line on either stream fails the test.
                Assert.Equal(new[] { "inkfoil: no display found; run with --headless, or under xvfb-run" }, lines);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [XvfbFact]
    public void WithoutASoundCard_OneLineSaysTheGameRunsSilent()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/share/alsa/alsa.conf")) return;
        var data = Path.Combine(Path.GetTempPath(), "inkfoil-nosound-" + Guid.NewGuid().ToString("N"));
        var conf = Path.Combine(Path.GetTempPath(), "inkfoil-nocard-alsa.conf");
        // Loads the system's ALSA configuration first and then overrides the default device with
        // card 97, a number no ordinary machine reaches.
        File.WriteAllText(conf, "</usr/share/alsa/alsa.conf>\npcm.!default { type hw card 97 }\n");
        try
        {
            var (code, lines) = Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x1024x24" }, psi =>
            {
                psi.Environment["ALSA_CONFIG_PATH"] = conf;
                // No sound server either, so ALSA is what the audio library falls back to.
                psi.Environment.Remove("PULSE_SERVER");
                // Sound servers usually keep their sockets under this directory, so pointing it at
                // the test's own folder hides one running for the user.
                psi.Environment["XDG_RUNTIME_DIR"] = data;
            }, data);
            Assert.True(code == 0, $"exit {code}: {string.Join('\n', lines)}");
            // The ALSA library prints its own diagnostics when a device fails to open; these must
            // not reach the player beside the game's one message.
            Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
            Assert.Single(lines, l => l.Contains("Sound is off", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
