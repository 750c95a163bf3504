using System.Diagnostics;
using System.Globalization;
using Inkfoil.Game.Tests.Desktop;
using RaylibApi = Raylib_cs.Raylib;

namespace Inkfoil.Game.Tests.Render;

/// <summary>
/// The window's quick ways of drawing (straight into a window the picture fills, parts gathered into a few meshes)
/// must show what the plain way shows: the same recorded fight is replayed frame for frame three ways and the
/// pictures compared.
/// </summary>
public class WindowDrawPathTests
{
    private const int Frames = 300, Every = 150;

    private static string Replay(string window, bool plain)
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-drawpath-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var exe = Path.Combine(AppContext.BaseDirectory, "Inkfoil.dll");
        Assert.True(File.Exists(exe), $"the desktop build is missing at {exe}");
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "chapter1-demo.rec");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--replay", fixture, "--window", window,
                     "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot-dir", dir,
                     "--screenshot-every", Every.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        // A replay goes frame by frame whatever the clock says, so it need not wait for the frame rate.
        psi.Environment["INKFOIL_UNCAPPED"] = "1";
        if (plain) psi.Environment["INKFOIL_PLAIN_DRAW"] = "1";
        else psi.Environment.Remove("INKFOIL_PLAIN_DRAW");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(180_000), "the window did not stop after its frames");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output} {err.Result}");
        return dir;
    }

    private sealed record Difference(int Pixels, int Far, int Colours);

    // Pixels more than a level or three off, pixels more than a fifth of the range off on some channel, and colours seen.
    private static Difference Compare(string a, string b)
    {
        var ia = RaylibApi.LoadImage(a);
        var ib = RaylibApi.LoadImage(b);
        try
        {
            Assert.Equal((1080, 1920), (ia.Width, ia.Height));
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            int differ = 0, far = 0;
            var colours = new HashSet<int>();
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var ca = RaylibApi.GetImageColor(ia, x, y);
                    var cb = RaylibApi.GetImageColor(ib, x, y);
                    if ((x & 15) == 0 && (y & 15) == 0) colours.Add((ca.R << 16) | (ca.G << 8) | ca.B);
                    int d = Math.Max(Math.Abs(ca.R - cb.R), Math.Max(Math.Abs(ca.G - cb.G), Math.Abs(ca.B - cb.B)));
                    if (d > 3) differ++;
                    if (d > 51) far++;
                }
            return new Difference(differ, far, colours.Count);
        }
        finally
        {
            RaylibApi.UnloadImage(ia);
            RaylibApi.UnloadImage(ib);
        }
    }

    [XvfbFact]
    public void A_filled_window_and_a_pillar_boxed_one_show_the_fight_as_the_plain_draw_does()
    {
        // 540 × 960 is the picture's own size (drawn straight into the window); 700 × 960 has bars at the sides, so
        // its 540 × 960 picture goes through the render target; both gather parts. The plain run does neither.
        var runs = new[] { ("540x960", true), ("540x960", false), ("700x960", false) }
            .Select(r => Task.Run(() => Replay(r.Item1, r.Item2))).ToArray();
        var dirs = runs.Select(t => t.Result).ToArray();
        try
        {
            for (int frame = Every; frame <= Frames; frame += Every)
            {
                var name = $"frame_{frame:D6}.png";
                var plain = Path.Combine(dirs[0], name);
                foreach (var dir in dirs.Skip(1))
                {
                    var d = Compare(plain, Path.Combine(dir, name));
                    // A fight is on screen: stage, fighters, interface.
                    Assert.True(d.Colours >= 40, $"{name} looks empty ({d.Colours} colours)");
                    // Edges may land a pixel apart (rounding of the moved vertices, the flipped rows of a window);
                    // a missing, moved or recoloured part would differ over thousands of pixels.
                    Assert.True(d.Far <= 400, $"{Path.GetFileName(dir)} {name}: {d.Far} pixels far from the plain draw");
                    Assert.True(d.Pixels <= 1080 * 1920 / 20, $"{Path.GetFileName(dir)} {name}: {d.Pixels} pixels differ");
                }
            }
        }
        finally
        {
            foreach (var dir in dirs) Directory.Delete(dir, true);
        }
    }
}
