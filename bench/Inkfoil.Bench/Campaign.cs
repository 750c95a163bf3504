using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Bench;

/// <summary>
/// The campaign report: the built-in player plays every chapter from a primed save (the chapter's start, with the
/// upgrades a player arriving there would have bought) for several seeds, and one line per chapter reports
/// <c>chapter N win_rate=R mean_frames=F mean_coins=C</c>. The engine is one per process, so every attempt runs in
/// a child process of this program and several run side by side.
/// Usage: Inkfoil.Bench --campaign [--seeds K] [--chapters A-B] [--jobs J] [--max-frames F]
/// </summary>
public static class Campaign
{
    public const int DefaultSeeds = 6;
    /// <summary>Five game minutes: a chapter not decided by then counts as lost.</summary>
    public const int DefaultMaxFrames = 5 * 60 * 60;

    public static int Run(string[] args)
    {
        if (args[0] == "--campaign-one") return One(args);
        int seeds = DefaultSeeds, jobs = Math.Max(1, Environment.ProcessorCount / 2), maxFrames = DefaultMaxFrames;
        int first = 0, last = -1;
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--max-frames": maxFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--chapters":
                    var range = Next().Split('-');
                    first = int.Parse(range[0], CultureInfo.InvariantCulture);
                    last = int.Parse(range[^1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown campaign option '{a}'");
                    return 2;
            }
        }
        int chapters = ChapterCount();
        var prices = GameContent.Load(GameContent.DefaultFolder, TemplateRegistry.Default).UpgradeCostDb;
        if (last < 0 || last >= chapters) last = chapters - 1;

        var work = new List<(int Chapter, int Seed)>();
        for (int c = first; c <= last; c++)
            for (int s = 1; s <= seeds; s++) work.Add((c, s));
        var results = new Attempt[work.Count];
        var sw = Stopwatch.StartNew();
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs },
            k => results[k] = RunChild(work[k].Chapter, work[k].Seed, maxFrames));

        for (int c = first; c <= last; c++)
        {
            var mine = results.Where(r => r.Chapter == c).ToArray();
            double rate = mine.Count(r => r.Won) / (double)mine.Length;
            double frames = mine.Average(r => r.Frames);
            double coins = mine.Average(r => r.Coins);
            double sections = mine.Average(r => r.Sections);
            // A winner's earnings at coin-gain level 0, to compare with (and refresh) ChapterCoins.
            var wins = mine.Where(r => r.Won).ToArray();
            string earned = wins.Length == 0 ? "-" : wins.Average(r => (r.Coins + r.Reward) / (1.0 + 0.05 * r.Money)).ToString("F0", CultureInfo.InvariantCulture);
            var (levels, _) = ArrivingAt(c, prices);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"chapter {c} win_rate={rate:F2} mean_frames={frames:F0} mean_coins={coins:F0} mean_sections_cleared={sections:F1} win_coins={earned} model_coins={ChapterCoins[Math.Min(c, ChapterCoins.Length - 1)]} levels={levels.Damage}/{levels.Health}/{levels.Money}"));
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"campaign: {work.Count} attempts in {sw.Elapsed.TotalSeconds:F0} s"));
        return 0;
    }

    /// <summary>Coins: dropped by the chapter's foes; Reward: the win panel's pay; Money: the primed coin-gain level.</summary>
    private sealed record Attempt(int Chapter, int Seed, bool Won, int Frames, int Coins, int Reward, int Money, int Sections);

    private static Attempt RunChild(int chapter, int seed, int maxFrames)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through `dotnet Inkfoil.Bench.dll` when this process was started that way.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(Campaign).Assembly.Location);
        foreach (var a in new[] { "--campaign-one", Inv(chapter), Inv(seed), Inv(maxFrames) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("attempt ", StringComparison.Ordinal)) continue;
            var kv = line.Split(' ').Skip(1).Select(t => t.Split('=')).Where(t => t.Length == 2).ToDictionary(t => t[0], t => t[1]);
            return new Attempt(chapter, seed, kv["won"] == "1", int.Parse(kv["frames"], CultureInfo.InvariantCulture),
                int.Parse(kv["coins"], CultureInfo.InvariantCulture), int.Parse(kv["reward"], CultureInfo.InvariantCulture),
                int.Parse(kv["money"], CultureInfo.InvariantCulture), int.Parse(kv["sections"], CultureInfo.InvariantCulture));
        }
        Console.Error.WriteLine($"chapter {chapter} seed {seed}: no result (exit {p.ExitCode}) {stderr.Result.Split('\n').FirstOrDefault()}");
        return new Attempt(chapter, seed, false, maxFrames, 0, 0, 0, 0);
    }

    private static readonly int TraceEvery = int.TryParse(Environment.GetEnvironmentVariable("INKFOIL_CAMPAIGN_TRACE_EVERY"), out var n) && n > 0 ? n : 30;
    private static readonly bool Trace = Environment.GetEnvironmentVariable("INKFOIL_CAMPAIGN_TRACE") == "1";

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int ChapterCount()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-campaign-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = new InkfoilGame(LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir }));
            _ = game;
            return GameContent.Current.LevelDb.Data.Count;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Coins a player earns in each chapter when it wins it at the first try, at coin-gain level 0: the coins its
    /// foes drop plus the win panel's pay (the drops again with the combo bonus); no missions, duels or videos.
    /// Each entry is 2.32 times the chapter's summed coin drops (content/levels.json and the templates' Gold),
    /// rounded to tens: 2.32 is the ratio of win_coins to the drops measured over the winning attempts of
    /// <c>--campaign --seeds 8</c> (chapters 0-20: 2.1-2.4, median 2.32; the combo bonus lifts it above 2). The
    /// report prints each chapter's measured win_coins beside this figure; refresh the table when coins or
    /// chapters change and the two drift apart.
    /// </summary>
    public static readonly int[] ChapterCoins =
    {
        70, 280, 380, 410, 460, 540, 640, 640, 720, 940, 870, 1020, 970, 1010, 1120, 1170, 1300, 1070, 1430, 1570, 1470,
    };

    /// <summary>
    /// The upgrades and coins of a player arriving at <paramref name="chapter"/>: it won chapters 0 .. chapter-1 once
    /// each, earning <see cref="ChapterCoins"/> (raised by its coin-gain level at the time), and after each chapter
    /// spent in the menu as <see cref="UpgradePlan.Spend"/> does, at the game's prices.
    /// </summary>
    public static (UpgradeLevels Levels, long Coins) ArrivingAt(int chapter, UpgradeCostDb prices)
    {
        var levels = new UpgradeLevels(0, 0, 0);
        long coins = 0;
        for (int c = 0; c < chapter; c++)
        {
            coins += (long)MathF.Round(ChapterCoins[Math.Min(c, ChapterCoins.Length - 1)] * (1f + 0.05f * levels.Money));
            (levels, coins) = UpgradePlan.Spend(prices, levels, coins);
        }
        return (levels, coins);
    }

    /// <summary>One attempt at one chapter; prints <c>attempt won=0|1 frames=N coins=N reward=N money=N sections=N</c>.</summary>
    private static int One(string[] args)
    {
        int chapter = int.Parse(args[1], CultureInfo.InvariantCulture);
        int seed = int.Parse(args[2], CultureInfo.InvariantCulture);
        int maxFrames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : DefaultMaxFrames;
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-campaign-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (levels, left) = ArrivingAt(chapter, GameContent.Load(GameContent.DefaultFolder, TemplateRegistry.Default).UpgradeCostDb);
            var save = new Dictionary<string, object>
            {
                ["CurrentLevel"] = chapter, ["CurrentSection"] = 0, ["BestChapter"] = Math.Max(0, chapter - 1),
                ["TotalLevel"] = chapter * 5, ["LaunchCount"] = 3, ["DamageUpgrade"] = levels.Damage, ["HealthUpgrade"] = levels.Health,
                ["MoneyUpgrade"] = levels.Money, ["Currency"] = (int)Math.Min(left, int.MaxValue),
                // No duel ticket, so the demo player fights the chapter instead of a duel.
                ["Tickets"] = 0,
            };
            // The ticket timer is not due either: a missing stamp reads as long past and pays a ticket at start.
            var prefs = new Dictionary<string, string>
            {
                ["TICKETEXPIRE"] = SaveMgr.FormatTimeStamp(DateTime.Now.AddMinutes(14)),
            };
            // A first launch (no save at all) when asked, to watch the tutorial path.
            if (Environment.GetEnvironmentVariable("INKFOIL_CAMPAIGN_FRESH") != "1")
            {
                File.WriteAllText(Path.Combine(dir, "Save_release_v1.Data"), JsonSerializer.Serialize(save));
                File.WriteAllText(Path.Combine(dir, PlayerPrefs.FileName), JsonSerializer.Serialize(prefs));
            }
            var game = new InkfoilGame(LaunchOptions.Parse(new[] { "--headless", "--autoplay", "--ads", Environment.GetEnvironmentVariable("INKFOIL_CAMPAIGN_ADS") ?? "never", "--data-dir", dir, "--seed", Inv(seed) }));
            game.Start();
            int frames = 0, sections = 0, dropped = 0, reward = 0;
            // Coins dropped in the chapter's own scene loads (a continue or a duel reloads the scene and starts the
            // count again); mission claims, duel prizes and the primed coins are not the fight's.
            GameManager? scene = null;
            int sceneDropped = 0;
            bool won = false;
            while (frames < maxFrames)
            {
                game.Host.RunFrame(1f / 60f);
                frames++;
                var data = SaveMgr.SaveData;
                if (data == null) continue;
                if (GameManager.Exists)
                {
                    var gm = GameManager.Instance;
                    if (gm != scene) { dropped += sceneDropped; sceneDropped = 0; scene = gm; }
                    if (!GameManager.PvpMode) sceneDropped = gm.CollectedCurrency;
                }
                if (data.CurrentLevel > chapter)
                {
                    won = true;
                    // What the win panel is about to pay for this chapter (before any video).
                    if (scene != null) reward = UIPanelWin.ComputeReward(scene.HighestHitCombo, scene.CollectedCurrency);
                    break;
                }
                if (data.CurrentLevel == chapter) sections = Math.Max(sections, data.CurrentSection);
                if (Trace && frames % TraceEvery == 0 && GameManager.Exists && GameManager.Instance.PlayerController is { } pc)
                {
                    var gm = GameManager.Instance;
                    var auto = EngineObject.FindObjectOfType<AutoPlayer>();
                    var foes = string.Join(" ", gm.SpawnedEnemies.Where(e => e != null && !e.IsDead)
                        .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.GetType().Name[5..]}@{e.transform.position.X - pc.transform.position.X:F1},{e.transform.position.Y - pc.transform.position.Y:F1}:{e.CurrentHealth}{(e is EnemyStandard { Disarmed: true } ? "d" : "")}{(e.Collider is { enabled: false } ? "c" : "")}{(e.Rb is { isKinematic: true } ? "k" : "")}")));
                    var tipAt = pc.Tip != null ? pc.Tip.transform.position - pc.transform.position : Vector3.Zero;
                    var fol = pc.Follower != null ? pc.Follower.transform.localPosition : Vector3.Zero;
                    bool live = pc.Tip?.GetComponent<Collider>()?.enabled == true;
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"f={frames} sec={gm.CurrentSection} hp={pc.CurrentHealth} x={pc.transform.position.X:F1} job={auto?.Job} tip={tipAt.X:F2},{tipAt.Y:F2} fol={fol.X:F2},{fol.Y:F2} live={live} pu={gm.InPowerUp} {foes}"));
                }
                if (UIPanelLose.IsOpen || (GameManager.Exists && GameManager.Instance.PlayerController is { IsDead: true })) break;
            }
            dropped += sceneDropped;
            if (won) sections = GameContent.Current.LevelDb.Data[chapter].Sections.Length;
            Console.WriteLine($"attempt won={(won ? 1 : 0)} frames={frames} coins={dropped} reward={reward} money={levels.Money} sections={sections}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
