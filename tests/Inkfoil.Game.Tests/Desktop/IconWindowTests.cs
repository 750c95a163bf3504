/*
 * Opens the gallery scene in a child process under a virtual X server, with an environment
 * variable naming the folder where the icon renderer writes its pictures. The test then registers
 * the same templates in its own process to work out how many pictures to expect. Finally it
 * samples the pixels of each PNG to see that the edges are clear and the middle is filled.
 */
using System.Diagnostics;
using Inkfoil.Desktop;
using RaylibApi = Raylib_cs.Raylib;

namespace Inkfoil.Game.Tests.Desktop;

/// <summary>Icons drawn on the graphics card of a real window under Xvfb: the gallery's icon page writes each one out.</summary>
public class IconWindowTests
{
    [XvfbFact]
    public void The_window_renders_every_registered_icon_on_a_clear_background_with_the_template_in_the_middle()
    {
        // Icons and game data share one root, so a single recursive delete cleans up both.
        var root = Path.Combine(Path.GetTempPath(), "inkfoil-icons-" + Guid.NewGuid().ToString("N"));
        var icons = Path.Combine(root, "icons");
        try
        {
            var exe = Path.Combine(AppContext.BaseDirectory, "Inkfoil.dll");
            Assert.True(File.Exists(exe), $"the desktop build is missing at {exe}");
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--scene", GalleryScene.Name, "--frames", "5",
                         "--data-dir", Path.Combine(root, "data") })
                psi.ArgumentList.Add(a);
            // Set on the child's environment alone, so icon renderers in the test process are
            // unaffected.
            psi.Environment[RaylibIconRenderer.DumpVariable] = icons;
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
            // Read in the background so that a full stderr pipe can't block the child while stdout
            // is being read.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the window did not stop after its frames");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output} {err.Result}");

            // The first page shows every weapon, hat and skin icon; the empty hat has no picture of its own.
            var files = Directory.GetFiles(icons, "*.png");
            using (new GameHarness()) { } // registers the game's templates in this process too
            // A template counts if its name has one of the three prefixes and its prototype has at
            // least one visible part. The second condition keeps the empty hat out of the count.
            var expected = TemplateRegistry.Default.Names.Count(n =>
                (n.StartsWith("Weapon_", StringComparison.Ordinal) || n.StartsWith("Skin_", StringComparison.Ordinal) || n.StartsWith("Hat_", StringComparison.Ordinal))
                && Engine.IconFraming.VisibleParts(TemplateRegistry.Default.Get(n)!.Prototype).Count > 0);
            Assert.Equal(expected, files.Length);
            foreach (var f in files)
            {
                var img = RaylibApi.LoadImage(f);
                try
                {
                    Assert.Equal(256, img.Width);
                    Assert.Equal(256, img.Height);
                    // Points two pixels in from opposite corners must be fully transparent: 253 is
                    // 255 minus 2.
                    Assert.Equal(0, RaylibApi.GetImageColor(img, 2, 2).A);
                    Assert.Equal(0, RaylibApi.GetImageColor(img, 253, 253).A);
                    int solid = 0;
                    // Covers the middle half of the picture in steps of 8, which is 16 by 16 or
                    // 256 points. Six nearly opaque ones suffice, so thin shapes pass while an
                    // empty or badly off-centre picture fails.
                    for (int y = 64; y < 192; y += 8)
                        for (int x = 64; x < 192; x += 8)
                            if (RaylibApi.GetImageColor(img, x, y).A > 200) solid++;
                    Assert.True(solid >= 6, $"{Path.GetFileName(f)} has almost nothing in its middle");
                }
                finally
                {
                    RaylibApi.UnloadImage(img);
                }
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
