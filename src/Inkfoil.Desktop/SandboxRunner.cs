/*
 * Turns command-line arguments into options, opens a window on one of two scenes and prints frame
 * timings once the window's run returns. Parse fills a SandboxOptions, and Run hands its nested
 * WindowOptions to the window. Both scenes are registered before the host starts one by name, with
 * SandboxScene as the default when none was given.
 */
using System.Globalization;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Desktop;

/// <summary>Opens the sandbox scene in a window (<c>--sandbox</c>), for looking at the renderer on its own.</summary>
public static class SandboxRunner
{
    public static int Run(SandboxOptions o)
    {
        var host = new EngineHost();
        Application.targetFrameRate = 60;
        SandboxScene.Register();
        RenderCheckScene.Register();
        host.Start(o.Scene ?? SandboxScene.Name);
        var window = new RaylibWindow(o.Window);
        int code = window.Run(host);
        // Leaves the first ten frames out of the figures, so a run of ten or fewer prints nothing.
        // Sorting lets both figures be read by index: 200 frames leave 190 samples, with the
        // median at 95 and p99 at 188.
        var ms = window.FrameWorkMilliseconds.Skip(10).OrderBy(x => x).ToArray();
        if (ms.Length > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames {window.FrameCount}: work median {ms[ms.Length / 2]:F2} ms, p99 {ms[(int)(ms.Length * 0.99)]:F2} ms"));
        return code;
    }

    /// <summary>Reads --scene NAME, --frames N, --screenshot-dir DIR, --screenshot-every N and --window WxH; throws on a bad value.</summary>
    public static SandboxOptions Parse(IReadOnlyList<string> args)
    {
        var so = new SandboxOptions();
        var o = so.Window;
        for (int i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop does not read it again as an option. When no
            // value follows, i stays put and the message names the option.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames": o.Frames = PositiveInt(Next(), "--frames"); break;
                case "--screenshot-dir": o.ScreenshotDir = Next(); break;
                case "--scene":
                    so.Scene = Next();
                    if (so.Scene != SandboxScene.Name && so.Scene != RenderCheckScene.Name)
                        throw new ArgumentException($"--scene takes {SandboxScene.Name} or {RenderCheckScene.Name}, not '{so.Scene}'");
                    break;
                case "--screenshot-every": o.ScreenshotEvery = PositiveInt(Next(), "--screenshot-every"); break;
                case "--window":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException("--window takes WxH, e.g. 540x960");
                    o.Width = PositiveInt(parts[0], "--window");
                    o.Height = PositiveInt(parts[1], "--window");
                    break;
            }
        }
        return so;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" throw, as do "0" and numbers
    /// beyond int.
    /// </summary>
    private static int PositiveInt(string s, string option) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : throw new ArgumentException($"{option} takes a positive whole number, not '{s}'");
}

public sealed class SandboxOptions
{
    public WindowOptions Window { get; } = new();
    public string? Scene { get; set; }
}
