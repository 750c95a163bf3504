using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests;

/// <summary>
/// Boots the real game headless with a temporary data folder and a fixed seed, steps frames, scripts the
/// pointer and keys, and removes the folder afterwards.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public string DataDir { get; }
    public InkfoilGame Game { get; }
    public EngineHost Host => Game.Host;
    public string SavePath => SaveMgr.FilePath;

    /// <param name="prepare">Runs on the empty data folder before the game starts (write a save, a remote file...).</param>
    public GameHarness(int seed = 1234, string? scene = null, Action<string>? prepare = null, params string[] extraArgs)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "inkfoil-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepare?.Invoke(DataDir);
        var args = new List<string> { "--data-dir", DataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--headless" };
        if (scene != null) { args.Add("--scene"); args.Add(scene); }
        args.AddRange(extraArgs);
        Game = new InkfoilGame(LaunchOptions.Parse(args));
    }

    /// <summary>Boots and runs until the menu state has been entered in "GameScene".</summary>
    public static GameHarness BootToMenu(Action<string>? prepare = null)
    {
        var h = new GameHarness(prepare: prepare);
        h.Game.Start();
        h.RunUntil(() => InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition, 120, "the menu state");
        return h;
    }

    /// <summary>A returning player's save on the chapter's first fight (no tutorial in the way).</summary>
    public const string ReturningPlayerSave = "{\"LaunchCount\":3,\"TotalLevel\":3,\"BestChapter\":1,\"CurrentLevel\":1,\"CurrentSection\":0}";

    /// <summary>Boots a returning player (seed 7) and runs until the chapter's first stage stands, before the level starts.</summary>
    public static GameHarness AtFirstStage()
    {
        var h = new GameHarness(seed: 7, prepare: dir => File.WriteAllText(dir + SaveMgr.FileName, ReturningPlayerSave));
        h.Game.Start();
        h.RunUntil(() => InGameScene && GameManager.Exists && GameManager.Instance.CurrentStage?.EnemySpot != null, 600, "the stage");
        return h;
    }

    /// <summary>Copies the shipped content folder, sub-folders included, into <paramref name="dir"/> (for fixtures that change a table).</summary>
    public static void CopyContent(string dir)
    {
        var from = GameContent.DefaultFolder;
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to, overwrite: true);
        }
    }

    public static bool InGameScene => SceneManager.GetActiveScene().name == GameScene.Name;

    public void RunFrame() => Host.RunFrame(Frame);

    public void RunFrames(int n) => Host.RunFrames(n, Frame);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds, Frame);

    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        if (!Host.RunUntil(condition, maxFrames, Frame))
            throw new Xunit.Sdk.XunitException($"Gave up waiting for {what} after {maxFrames} frames");
    }

    public static void PointerDown(Vector2 screen) => Input.FeedPointer(screen, true);

    public static void PointerUp(Vector2 screen) => Input.FeedPointer(screen, false);

    /// <summary>Press and release over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        RunFrame();
        PointerUp(screen);
        RunFrame();
    }

    public void PressKey(KeyCode key)
    {
        Input.FeedKeyDown(key);
        RunFrame();
        Input.FeedKeyUp(key);
    }

    public string[] StatisticsLines() =>
        File.Exists(VessikManager.StatisticsPath) ? File.ReadAllLines(VessikManager.StatisticsPath) : Array.Empty<string>();

    public void Dispose()
    {
        Time.timeScale = 1f;
        DataFolder.Override(null);
        PlayerPrefs.Reload();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
