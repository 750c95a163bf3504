/*
 * Starts the built game as a child process on a virtual X server, lets it run 180 frames, and
 * inspects the screenshots and save file it leaves on disk. DistinctColours loads a picture back
 * through raylib and counts colours on a grid, which tells a drawn scene from a blank one.
 * XvfbFactAttribute decides whether such a test can run at all, by looking for xvfb-run on the
 * PATH.
 */
using System.Diagnostics;
using System.Globalization;
using RaylibApi = Raylib_cs.Raylib;

namespace Inkfoil.Game.Tests.Desktop;

/// <summary>Runs the real game window under Xvfb and checks that its screenshots show something.</summary>
public class GameWindowTests
{
    [XvfbFact]
    public void TheGameWindow_WritesScreenshotsThatAreNotBlank()
    {
        var shots = Path.Combine(Path.GetTempPath(), "inkfoil-gameshots-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(Path.GetTempPath(), "inkfoil-gamedata-" + Guid.NewGuid().ToString("N"));
        try
        {
            var exe = Path.Combine(AppContext.BaseDirectory, "Inkfoil.dll");
            Assert.True(File.Exists(exe), $"the desktop build is missing at {exe}");
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -a, xvfb-run picks a free display number. The text after -s must reach it as
            // one argument, spaces included, which ArgumentList preserves.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--frames", "180",
                         "--screenshot-dir", shots, "--screenshot-every", "60", "--data-dir", data })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
            // Stderr is drained in the background while stdout is read to its end. Reading them
            // one after the other could hang once the child filled the pipe nobody was reading.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the window did not stop after its frames");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output} {err.Result}");

            var files = Directory.GetFiles(shots, "frame_*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            // 180 frames with a shot every 60 gives three pictures.
            Assert.Equal(3, files.Length);
            foreach (var f in files) Assert.True(DistinctColours(f) >= 12, $"{Path.GetFileName(f)} looks blank");
            Assert.True(File.Exists(data + "/Save_release_v1.Data"), "the windowed run did not save");
        }
        finally
        {
            if (Directory.Exists(shots)) Directory.Delete(shots, true);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>Colours seen on a coarse grid over the picture.</summary>
    private static int DistinctColours(string png)
    {
        var img = RaylibApi.LoadImage(png);
        try
        {
            Assert.True(img.Width > 0 && img.Height > 0, $"{png} did not decode");
            var seen = new HashSet<int>();
            // Integer steps give about 48 rows and 27 columns: a 540 by 960 picture would be
            // sampled every 20 pixels both ways, 1296 points in all.
            for (int y = 0; y < img.Height; y += img.Height / 48)
                for (int x = 0; x < img.Width; x += img.Width / 27)
                {
                    var c = RaylibApi.GetImageColor(img, x, y);
                    // Packs red, green and blue into one integer as the set's key; alpha is left
                    // out, so it can't make two equal colours count twice.
                    seen.Add((c.R << 16) | (c.G << 8) | c.B);
                }
            return seen.Count;
        }
        finally
        {
            // The pixels live in native memory that the garbage collector doesn't manage, so they
            // are released even when an assertion throws.
            RaylibApi.UnloadImage(img);
        }
    }
}

/// <summary>A test that needs a virtual X server; skipped with the reason when xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// An unset PATH makes the chain null, and comparing with true turns that into false.
    /// </summary>
    public static bool Available =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run"))) == true;

    public XvfbFactAttribute()
    {
        if (!Available) Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth)";
    }
}
