using System.Diagnostics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Bench;

/// <summary>
/// Boots the game headless in a throwaway data folder and reports start-up, reload and per-frame costs.
/// usage: Inkfoil.Bench [frames]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sw = Stopwatch.StartNew();
            var game = new InkfoilGame(LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir, "--seed", "1" }));
            game.Start();
            game.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameScene.Name, 120);
            Console.WriteLine($"start-up to GameScene: {sw.Elapsed.TotalMilliseconds:F1} ms");

            sw.Restart();
            SceneLoader.Instance.ReloadLevel();
            game.Host.RunUntil(() => !SceneLoader.Instance.DidStartLevelLoad, 120);
            Console.WriteLine($"scene reload: {sw.Elapsed.TotalMilliseconds:F1} ms");

            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            game.Host.RunFrames(frames);
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{frames} menu frames: {ms / frames * 1000.0:F1} µs a frame, {bytes / (double)frames:F0} B allocated a frame");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
