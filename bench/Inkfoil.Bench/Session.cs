using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Bench;

/// <summary>
/// The one game a steady fight scenario's rounds all play in, as a session of the game does: the game makes one engine
/// host, and so one physics world, per process, and reloads its scene for each fight. A round after the first puts the
/// save record back as it was and reloads the level, so every round is the same fight, and the timed one meets a world
/// that has held fights before (a fresh world grows Jitter's pools and tables all through its first fights).
/// </summary>
public static class Session
{
    private static InkfoilGame? s_game;
    private static string? s_key;
    private static string? s_dir;

    /// <summary>INKFOIL_BENCH_FRESH=1 boots a new game for every round instead (each timed fight a fresh process's first).</summary>
    public static readonly bool FreshEachRound = Environment.GetEnvironmentVariable("INKFOIL_BENCH_FRESH") == "1";

    /// <summary>Whether the last <see cref="Fight"/> booted a new game, so its fight was a fresh process's first.</summary>
    public static bool FreshHost { get; private set; }

    /// <summary>
    /// The game kept for <paramref name="key"/> (booted on first use, with <paramref name="saveJson"/> as its save
    /// record), on the first frames of the level the record holds, once the demo player has started it.
    /// </summary>
    public static EngineHost Fight(string key, string saveJson)
    {
        if (!FreshEachRound && s_game != null && s_key == key && EngineHost.Current == s_game.Host) Restart(saveJson);
        else Boot(key, saveJson);
        return s_game!.Host;
    }

    /// <summary>Drops the kept game and its data folder.</summary>
    public static void End()
    {
        s_game = null;
        s_key = null;
        if (s_dir == null) return;
        SaveMgr.Flush();
        try { Directory.Delete(s_dir, true); } catch (IOException) { }
        s_dir = null;
    }

    private static void Boot(string key, string saveJson)
    {
        End();
        s_dir = Path.Combine(Path.GetTempPath(), "inkfoil-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(s_dir);
        File.WriteAllText(Path.Combine(s_dir, "Save_release_v1.Data"), saveJson);
        s_game = new InkfoilGame(LaunchOptions.Parse(new[] { "--headless", "--autoplay", "--data-dir", s_dir, "--seed", "7" }));
        s_key = key;
        s_game.Start();
        RunUntilStarted(s_game.Host);
        FreshHost = true;
    }

    private static void Restart(string saveJson)
    {
        var host = s_game!.Host;
        // A load the game began itself (the section won or lost) finishes first; the reload below would be ignored.
        host.RunUntil(() => !SceneLoader.Instance.DidStartLevelLoad, 600);
        SaveMgr.Flush();
        File.WriteAllText(SaveMgr.FilePath, saveJson);
        SaveMgr.SaveData = null!;
        SaveMgr.Load();
        Time.timeScale = 1f;
        SceneLoader.Instance.ReloadLevel();
        host.RunUntil(() => !SceneLoader.Instance.DidStartLevelLoad, 600);
        RunUntilStarted(host);
        FreshHost = false;
    }

    private static void RunUntilStarted(EngineHost host) =>
        host.RunUntil(() => SceneManager.GetActiveScene().name == GameScene.Name && GameManager.Exists && GameManager.Instance.LevelStarted, 600);
}
