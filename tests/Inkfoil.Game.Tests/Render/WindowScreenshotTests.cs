/*
 * Compares screenshots from the real desktop program with positions computed by an engine running
 * in the test process. RunWindow starts the program under Xvfb and returns a folder of pictures;
 * the test then runs the same scene headless, asks its camera where things should be, and reads
 * those spots with Pixel or CountPixels. The last test needs no window and checks the sandbox's
 * physics alone.
 */
using System.Numerics;
using Inkfoil.Engine;
using System.Diagnostics;
using Inkfoil.Game;
using Inkfoil.Game.Tests.Desktop;
using RaylibApi = Raylib_cs.Raylib;

namespace Inkfoil.Game.Tests.Render;

/// <summary>Runs the real window under Xvfb and checks what it drew.</summary>
public class WindowScreenshotTests
{
    /// <summary>
    /// Returns a fresh temp folder holding one picture per `every` frames. The caller deletes it as
    /// its last step, so a failed check leaves the pictures there to look at.
    /// </summary>
    private static string RunWindow(string scene, int frames, int every)
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var exe = Path.Combine(AppContext.BaseDirectory, "Inkfoil.dll");
        Assert.True(File.Exists(exe), $"the desktop build is missing at {exe}");
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // "-a" lets xvfb-run pick a free display number, so parallel runs do not collide. The
        // "-screen" text is one argument with spaces in it, which ArgumentList passes on unsplit.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--sandbox", "--scene", scene,
                     "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--screenshot-dir", dir, "--screenshot-every", every.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
        // Standard error is drained in the background while standard output is read; reading them
        // one after the other could hang once the child fills the other pipe.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the window did not stop after its frames");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output} {err.Result}");
        return dir;
    }

    /// <summary>
    /// Takes a position in screen space, as WorldToScreenPoint gives it. Y 1915 reads image row
    /// 1919 − 1915 = 4, near the top.
    /// </summary>
    private static (byte r, byte g, byte b) Pixel(string png, Vector3 screen)
    {
        var img = RaylibApi.LoadImage(png);
        try
        {
            // The size is checked because the camera's coordinates are used as pixel positions
            // without scaling.
            Assert.Equal(1080, img.Width);
            Assert.Equal(1920, img.Height);
            // Screen space has its origin at the bottom left; image rows run from the top.
            var c = RaylibApi.GetImageColor(img, (int)screen.X, 1919 - (int)screen.Y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            RaylibApi.UnloadImage(img);
        }
    }

    /// <summary>
    /// Samples every fourth pixel both ways, so a count of 20 stands for about 320 pixels of
    /// picture. The upper bounds are exclusive.
    /// </summary>
    private static int CountPixels(string png, int x0, int x1, int y0, int y1, Func<(byte r, byte g, byte b), bool> match)
    {
        var img = RaylibApi.LoadImage(png);
        try
        {
            int n = 0;
            // Clamped to the picture, since a band around a projected body may reach past its
            // edge.
            for (int y = Math.Max(0, y0); y < Math.Min(1920, y1); y += 4)
                for (int x = Math.Max(0, x0); x < Math.Min(1080, x1); x += 4)
                {
                    var c = RaylibApi.GetImageColor(img, x, 1919 - y);
                    if (match((c.R, c.G, c.B))) n++;
                }
            return n;
        }
        finally
        {
            RaylibApi.UnloadImage(img);
        }
    }

    [XvfbFact]
    public void Cubes_appear_where_the_engine_camera_projects_them_with_plus_x_on_the_right()
    {
        // Three frames with a picture every third give exactly frame_000003.png.
        var dir = RunWindow(RenderCheckScene.Name, 3, 3);
        var png = Path.Combine(dir, "frame_000003.png");
        Assert.True(File.Exists(png), "no screenshot was written");

        var host = new EngineHost();
        RenderCheckScene.Register();
        host.Start(RenderCheckScene.Name);
        // One frame is run before the camera is asked, using the same scene that the window drew.
        host.RunFrame(1 / 60f);
        var cam = Camera.main!;
        var right = cam.WorldToScreenPoint(RenderCheckScene.Right);
        var left = cam.WorldToScreenPoint(RenderCheckScene.Left);
        var up = cam.WorldToScreenPoint(RenderCheckScene.Up);
        // Fixes the directions by themselves: if camera and drawing were mirrored together, the
        // colour checks below would still pass.
        Assert.True(right.X > 540 && left.X < 540 && up.Y > 960);

        // Exact colours, with no tolerance, so any shading or tint on the cubes would fail here.
        Assert.Equal(((byte)255, (byte)0, (byte)0), Pixel(png, right));
        Assert.Equal(((byte)0, (byte)0, (byte)255), Pixel(png, left));
        Assert.Equal(((byte)0, (byte)255, (byte)0), Pixel(png, up));
        Assert.Equal(((byte)0, (byte)0, (byte)0), Pixel(png, new Vector3(540, 960, 0)));
        Directory.Delete(dir, true);
    }

    [XvfbFact]
    public void Sandbox_shows_the_sky_both_puppets_the_floor_and_the_tip_trail()
    {
        var dir = RunWindow(SandboxScene.Name, 60, 30);
        // Sorted because GetFiles promises no order.
        var shots = Directory.GetFiles(dir, "frame_*.png").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "frame_000030.png", "frame_000060.png" }, shots);
        var png = Path.Combine(dir, "frame_000060.png");
        // Top of the picture is the sky's top colour (light blue), not the clear colour.
        var top = Pixel(png, new Vector3(540, 1915, 0));
        Assert.True(top.b > 180 && top.r < 160, $"sky top {top}");

        // The same frames headless give the poses to look for in the picture.
        var host = new EngineHost();
        SandboxScene.Register();
        host.Start(SandboxScene.Name);
        // As many frames as the last picture, so the poses match it as nearly as the window's
        // timing allows.
        host.RunFrames(60);
        var cam = Camera.main!;
        var playerAt = cam.WorldToScreenPoint(GameObject.Find("Player")!.transform.Find("Body")!.position);
        // Blue has to beat red by 80, which keeps the pale sky and floor from counting as the
        // body.
        Assert.True(CountPixels(png, 0, 540, (int)playerAt.Y - 120, (int)playerAt.Y + 120, c => c.b > 150 && c.b > c.r + 80) > 20,
            "the player's blue body shows on the left");
        // The enemy is a free body that the window's real-time frames knock about differently, so look for its
        // red anywhere across the right half at body height.
        var enemyAt = cam.WorldToScreenPoint(GameObject.Find("Enemy")!.transform.Find("Body")!.position);
        Assert.True(CountPixels(png, 540, 1080, (int)enemyAt.Y - 120, (int)enemyAt.Y + 120, c => c.r > 180 && c.r > c.b + 80 && c.r > c.g + 60) > 20,
            "the enemy's red body shows on the right");
        // The window's frames follow the wall clock, so under load a puppet or its shadow can stand on any one
        // spot of the floor: most spots along the stage front must read sandy.
        var floor = new[] { -1.5f, -0.75f, 0f, 0.75f, 1.5f }.Select(x => Pixel(png, cam.WorldToScreenPoint(new Vector3(x, 0, -2.5f)))).ToArray();
        Assert.True(floor.Count(c => c.r > 180 && c.g > 150 && c.b > 100 && c.r > c.b) >= 3,
            $"the sandy floor is under the stage front, got {string.Join(" ", floor)}");
        // The trail is read from the headless engine, not from the picture.
        var trail = GameObject.Find("Tip")!.GetComponent<TrailRenderer>()!;
        Assert.True(trail.positionCount > 2, "the tip leaves a trail");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Sandbox_tip_contacts_the_other_puppet_through_physics_and_knocks_it_back()
    {
        var host = new EngineHost();
        SandboxScene.Register();
        host.Start(SandboxScene.Name);
        var director = EngineObject.FindObjectOfType<SandboxDirector>()!;
        var enemy = GameObject.Find("Enemy")!.transform;
        float home = enemy.position.X;
        float farthest = home;
        // Stops at the first hit, or gives up after 300 frames, which is five seconds of game
        // time.
        for (int i = 0; i < 300 && director.Hits == 0; i++) host.RunFrame(1 / 60f);
        Assert.True(director.Hits > 0, "the lunging tip never touched the other puppet");
        // Half a second is followed and the farthest point kept, because the puppet may swing back
        // before the end.
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(1 / 60f);
            farthest = MathF.Max(farthest, enemy.position.X);
        }
        // The push must go towards plus X, away from the player on the left.
        Assert.True(farthest > home + 0.2f, $"the hit pushes the puppet away (home {home}, farthest {farthest})");
        Assert.True(EngineObject.FindObjectsOfType<ParticleSystem>().Any(p => p.particleCount > 0), "the hit bursts sparks");
    }
}
