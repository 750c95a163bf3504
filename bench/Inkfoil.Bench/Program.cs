using System.Numerics;
using System.Diagnostics;
using System.Globalization;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Bench;

/// <summary>
/// Headless frame benchmarks. Each scenario sets up a fresh engine, warms up, then times frames of
/// <see cref="EngineHost.RunFrame"/> at 1/60 s and prints one line:
/// <c>scenario NAME median_us=N p99_us=N alloc_bytes_per_frame=N ...</c>.
/// Usage: Inkfoil.Bench [name-filter]
/// </summary>
public static class Program
{
    /// <summary>
    /// What a scenario's set-up hands back: the host to drive, extra figures, and clean-up. <see cref="AfterTimedFrame"/>
    /// runs after each timed frame and <see cref="Summary"/> adds figures about the timed window to the line.
    /// </summary>
    public sealed record Setup(EngineHost Host, string Extra = "", Action? Cleanup = null, Action? AfterTimedFrame = null, Func<string>? Summary = null);

    /// <summary>
    /// A named set-up; <see cref="Tick"/> runs before each frame (scripted input, kicks). At least <see cref="JitRounds"/>
    /// untimed runs of the whole scenario come first, and more until the JIT has settled, so the timed one meets
    /// the code a long session runs.
    /// </summary>
    public sealed record Scenario(string Name, Func<Setup> Prepare, int WarmupFrames = 300, int Frames = 600, Action<int>? Tick = null,
        int JitRounds = 1, bool Mirror = false);

    public static readonly List<Scenario> Scenarios = new()
    {
        new("physics_puppets", () => SceneSetup("physics_puppets", () => Scenes.Puppets(6, 30))),
        new("physics_puppets_settled", () => SceneSetup("physics_puppets_settled", () => Scenes.Puppets(6, 30)), WarmupFrames: 1200),
        new("physics_puppets_kicked", () => SceneSetup("physics_puppets_kicked", () => Scenes.Puppets(6, 30)), Tick: Scenes.KickEvery(20)),
        new("game_menu", GameBoot, WarmupFrames: 60),
        new("fight_section", FightSection, WarmupFrames: 120, JitRounds: 3, Mirror: true),
        new("fight_ranged", RangedFight.Prepare, WarmupFrames: 120, JitRounds: 3),
    };

    /// <summary>Untimed rounds stop once one ends with no more than this many methods newly compiled...</summary>
    private const int SettledCompiles = 4;
    /// <summary>...or after this many.</summary>
    private const int MaxJitRounds = 24;

    /// <summary>Frames of the first fight after start-up that <c>first_fight</c> watches.</summary>
    private const int FirstFightFrames = 900;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0].StartsWith("--campaign", StringComparison.Ordinal)) return Campaign.Run(args);
        string? filter = args.Length > 0 ? args[0] : null;
        if (filter == "allocs")
        {
            // The windows fight_section and fight_ranged time, round after round in one kept game: bytes per frame
            // of the rounds after the first, and of the first alone (a fresh process's world), how many frames
            // allocate and the largest ones (steady garbage shows as many small frames, one-offs as a few big
            // ones), then the types the runtime sampled (about one sample per 100 KB).
            int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
            foreach (var (name, prepare) in new (string, Func<Setup>)[] { ("fight_section", FightSection), ("fight_ranged", RangedFight.Prepare) })
            {
                using var sampler = new AllocSampler { Enabled = false };
                var frames = new List<long>();
                double firstRound = 0;
                for (int round = 0; round < rounds; round++)
                {
                    var setup = prepare();
                    bool fresh = Session.FreshHost;
                    sampler.Enabled = false;
                    setup.Host.RunFrames(120);
                    sampler.Enabled = true;
                    for (int f = 0; f < 600; f++)
                    {
                        long a0 = GC.GetAllocatedBytesForCurrentThread();
                        setup.Host.RunFrame(1f / 60f);
                        frames.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
                    }
                    sampler.Enabled = false;
                    setup.Cleanup?.Invoke();
                    if (round == 0) firstRound = frames.Average();
                    if (round == 0 && !fresh) throw new InvalidOperationException("the first round met an earlier round's game");
                }
                Session.End();
                var big = frames.Select((b, i) => (b, i)).OrderByDescending(x => x.b).Take(12).Select(x => $"{x.i % 600}:{x.b}");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"allocs {name} bytes_per_frame={(rounds > 1 ? frames.Skip(600).Average() : firstRound):F1} first_round_bytes_per_frame={firstRound:F1} frames_allocating={frames.Count(b => b > 0)}/{frames.Count} largest(frame:bytes)={string.Join(',', big)}"));
                foreach (var kv in sampler.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"  {kv.Value} {kv.Key}");
            }
            return 0;
        }
        int ran = 0;
        // Cold code is the point here, so it goes before anything else has run.
        if (filter == null || "first_fight".Contains(filter, StringComparison.Ordinal))
        {
            Console.WriteLine(FirstFight());
            ran++;
        }
        foreach (var s in Scenarios)
        {
            if (filter != null && !s.Name.Contains(filter, StringComparison.Ordinal)) continue;
            // Steady state is the game's code as the JIT leaves it: until a round ends with the JIT (nearly) idle,
            // the timed run would time code that is still being tiered up.
            int rounds = 0;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            while (true)
            {
                Run(s with { Mirror = false });
                rounds++;
                long now = System.Runtime.JitInfo.GetCompiledMethodCount();
                long fresh = now - compiled;
                compiled = now;
                if (rounds >= MaxJitRounds || (rounds >= s.JitRounds && fresh <= SettledCompiles)) break;
            }
            Console.WriteLine(Run(s) + string.Create(CultureInfo.InvariantCulture, $" jit_rounds={rounds}"));
            Session.End();
            ran++;
        }
        if (filter == null || "window_fight".Contains(filter, StringComparison.Ordinal))
        {
            Console.WriteLine(WindowFight());
            ran++;
        }
        if (filter == null || "reload".Contains(filter, StringComparison.Ordinal))
        {
            Console.WriteLine(Reloads(20));
            ran++;
        }
        if (ran == 0)
        {
            Console.Error.WriteLine($"no scenario matches '{filter}'");
            return 2;
        }
        return 0;
    }

    private static Setup SceneSetup(string name, Action build)
    {
        var host = new EngineHost();
        SceneManager.Register(name, _ => build());
        host.Start(name);
        return new Setup(host, "", null);
    }

    /// <summary>Boots the real game in a throwaway data folder; reports start-up and reload, then times the menu.</summary>
    private static Setup GameBoot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-bench-" + Guid.NewGuid().ToString("N"));
        var sw = Stopwatch.StartNew();
        var game = new InkfoilGame(LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir, "--seed", "1" }));
        game.Start();
        game.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameScene.Name, 120);
        double startup = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        SceneLoader.Instance.ReloadLevel();
        game.Host.RunUntil(() => !SceneLoader.Instance.DidStartLevelLoad, 120);
        double reload = sw.Elapsed.TotalMilliseconds;
        return new Setup(game.Host, string.Create(CultureInfo.InvariantCulture, $"startup_ms={startup:F1} reload_ms={reload:F1}"), () =>
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        });
    }

    /// <summary>
    /// The real game on its first fight stage, the demo player fencing, with four more melee enemies joining the
    /// section's first so that the player and five enemies fight at once.
    /// </summary>
    private static Setup FightSection() => FightSetup(extraEnemies: 4, session: true);

    /// <summary>
    /// The first fight of a fresh process, frame by frame from the moment the level starts: what a player
    /// sees of the JIT. Reports the worst frame. Paced at 60 fps from start-up on like the window, so the
    /// background compiling of the start-up falls where it does in the game, not all inside half a second.
    /// </summary>
    private static string FirstFight()
    {
        long t0 = Stopwatch.GetTimestamp();
        // As the desktop head does at launch.
        CodeWarmup.Start();
        SaveMgr.WriteBehind = true;
        // The window holds 60 fps from its first frame, splash and menu included, and stretches the splash's load;
        // the menu is left as soon as it takes a tap (no player is quicker).
        var pace = new FramePacer(60);
        var setup = FightSetup(extraEnemies: 0, game => game.UseWindowedSplash(), pace);
        double bootMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        try
        {
            var times = new double[FirstFightFrames];
            int gcs = GC.CollectionCount(0);
            for (int i = 0; i < times.Length; i++)
            {
                long f0 = Stopwatch.GetTimestamp();
                setup.Host.RunFrame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(f0).TotalMicroseconds;
                pace.Wait();
            }
            gcs = GC.CollectionCount(0) - gcs;
            var slow = times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(5)
                .Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.i}:{x.t / 1000:F1}"));
            int worstAt = Array.IndexOf(times, times.Max());
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            return string.Create(CultureInfo.InvariantCulture,
                $"scenario first_fight max_us={sorted[^1]:F1} worst_frame={worstAt} median_us={sorted[sorted.Length / 2]:F1} " +
                $"p99_us={sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1]:F1} frames={times.Length} fps=60 boot_ms={bootMs:F1} gen0_collections={gcs} slowest_ms={string.Join(',', slow)}");
        }
        finally
        {
            setup.Cleanup?.Invoke();
        }
    }

    /// <summary>A returning player on the chapter's first fight, so no tutorial stands in the way.</summary>
    private const string ReturningPlayer = "{\"LaunchCount\":3,\"TotalLevel\":3,\"BestChapter\":1,\"CurrentLevel\":1,\"CurrentSection\":0}";

    /// <summary>
    /// The chapter's first fight with <paramref name="extraEnemies"/> more melee enemies. With <paramref name="session"/>
    /// it is fought in the scenario's kept game (<see cref="Session"/>), otherwise in a new game of its own.
    /// </summary>
    private static Setup FightSetup(int extraEnemies, Action<InkfoilGame>? beforeStart = null, FramePacer? pace = null, bool session = false)
    {
        string? dir = null;
        EngineHost host;
        if (session) host = Session.Fight("fight_section", ReturningPlayer);
        else
        {
            dir = Path.Combine(Path.GetTempPath(), "inkfoil-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "Save_release_v1.Data"), ReturningPlayer);
            var game = new InkfoilGame(LaunchOptions.Parse(new[] { "--headless", "--autoplay", "--data-dir", dir, "--seed", "7" }));
            beforeStart?.Invoke(game);
            game.Start();
            host = game.Host;
            for (int i = 0; i < 600 && !(SceneManager.GetActiveScene().name == GameScene.Name && GameManager.Exists && GameManager.Instance.LevelStarted); i++)
            {
                host.RunFrame(1f / 60f);
                pace?.Wait();
            }
        }
        var gm = GameManager.Instance;
        var template = TemplateRegistry.Default.Get("Enemy_Melee");
        var spot = gm.CurrentStage?.EnemySpot;
        if (template != null && spot != null)
        {
            for (int i = 0; i < extraEnemies; i++)
            {
                var enemy = EngineObject.Instantiate(template).GetComponent<EnemyController>();
                if (enemy == null) continue;
                enemy.HandleSpawn(spot.position + new Vector3(0.9f * (i + 1), 0, 0), SpawnArea.Starting);
                gm.SpawnedEnemies.Add(enemy);
                gm.EnemiesRemaining++;
            }
        }
        int fighting = gm.SpawnedEnemies.Count(e => e != null && !e.IsDead);
        return new Setup(host, string.Create(CultureInfo.InvariantCulture, $"enemies={fighting}"), dir == null ? null : () =>
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        });
    }

    /// <summary>
    /// The desktop build in a 540 × 960 window under Xvfb's software renderer, at its normal 60 fps cap, the demo
    /// fencing on the first chapter. From its --frame-log once the fight is on: the work of a frame (update, draw,
    /// swap; what must fit in 16.7 ms) and the time from one shown frame to the next (what a player sees, never
    /// under the cap's 16.7 ms); and start-up to the first interactive menu frame.
    /// </summary>
    private static string WindowFight()
    {
        var root = AppContext.BaseDirectory;
        string? exe = null;
        for (var d = new DirectoryInfo(root); d != null && exe == null; d = d.Parent)
            foreach (var cfg in new[] { "Release", "Debug" })
            {
                var candidate = Path.Combine(d.FullName, "src", "Inkfoil.Desktop", "bin", cfg, "net10.0", "Inkfoil.dll");
                if (File.Exists(candidate)) { exe = candidate; break; }
            }
        if (exe == null) return "scenario window_fight skipped=no_desktop_build (dotnet build -c Release src/Inkfoil.Desktop)";
        if (!OnPath("xvfb-run")) return "scenario window_fight skipped=no_xvfb-run";
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-bench-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "Save_release_v1.Data"), "{\"LaunchCount\":3,\"TotalLevel\":3,\"BestChapter\":1,\"CurrentLevel\":1,\"CurrentSection\":0}");
            var log = Path.Combine(dir, "frames.txt");
            var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--window", "540x960", "--autoplay", "--seed", "7",
                         "--frames", WindowFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--frame-log", log })
                psi.ArgumentList.Add(a);
            psi.Environment.Remove("INKFOIL_UNCAPPED");
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(300_000)) { p.Kill(true); return "scenario window_fight failed=timeout"; }
            if (!File.Exists(log)) return $"scenario window_fight failed=exit_{p.ExitCode}";
            var work = new List<double>();
            var shown = new List<double>();
            var parts = new List<double>[3] { new(), new(), new() };
            string startup = "";
            foreach (var line in File.ReadLines(log))
            {
                if (line.StartsWith('#'))
                {
                    int at = line.IndexOf("startup_ms=", StringComparison.Ordinal);
                    if (at >= 0) startup = " " + line[at..];
                    continue;
                }
                var f = line.Split(' ');
                if (int.Parse(f[0], CultureInfo.InvariantCulture) < WindowFightFrom) continue;
                double w = 0;
                for (int k = 0; k < 3; k++)
                {
                    double ms = double.Parse(f[k + 1], CultureInfo.InvariantCulture);
                    parts[k].Add(ms * 1000);
                    w += ms;
                }
                work.Add(w * 1000);
                shown.Add(double.Parse(f[5], CultureInfo.InvariantCulture) * 1000);
            }
            if (work.Count == 0) return "scenario window_fight failed=no_frames";
            int late = work.Count(w => w > 1e6 / 60);
            work.Sort();
            shown.Sort();
            foreach (var l in parts) l.Sort();
            static double P99(List<double> l) => l[(int)Math.Ceiling(l.Count * 0.99) - 1];
            return string.Create(CultureInfo.InvariantCulture,
                $"scenario window_fight median_us={work[work.Count / 2]:F0} p99_us={P99(work):F0} max_us={work[^1]:F0} over_16.7ms={late} " +
                $"shown_median_us={shown[shown.Count / 2]:F0} shown_p99_us={P99(shown):F0} shown_max_us={shown[^1]:F0} " +
                $"update/draw/present_median_us={parts[0][parts[0].Count / 2]:F0}/{parts[1][parts[1].Count / 2]:F0}/{parts[2][parts[2].Count / 2]:F0} " +
                $"frames={work.Count} window=540x960 cap=60{startup}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private const int WindowFrames = 1500;
    /// <summary>By this frame the demo has left the menu and is fencing.</summary>
    private const int WindowFightFrom = 400;

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

    /// <summary>Median time of reloading the game scene, the way a restart or continue does.</summary>
    private static string Reloads(int count)
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = new InkfoilGame(LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir, "--seed", "1" }));
            game.Start();
            game.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameScene.Name, 120);
            game.Host.RunFrames(30);
            var ms = new double[count];
            for (int i = 0; i < count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                SceneLoader.Instance.ReloadLevel();
                game.Host.RunUntil(() => !SceneLoader.Instance.DidStartLevelLoad, 120);
                ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                game.Host.RunFrames(10);
            }
            Array.Sort(ms);
            return string.Create(CultureInfo.InvariantCulture, $"scenario reload median_ms={ms[count / 2]:F2} max_ms={ms[^1]:F2} reloads={count}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string? BareLine;

    private static string Run(Scenario s)
    {
        var setup = s.Prepare();
        try
        {
            var host = setup.Host;
            const float dt = 1f / 60f;
            for (int i = 0; i < s.WarmupFrames; i++)
            {
                s.Tick?.Invoke(i);
                host.RunFrame(dt);
            }
            var times = new double[s.Frames];
            int steps = 0;
            // The yardstick world starts from the live one's state and is stepped beside it, in this run.
            using var mirror = s.Mirror ? PhysicsMirror.Build() : null;
            var bareSteps = new List<double>(s.Frames);
            long physicsTicks = 0;
            int gen0 = GC.CollectionCount(0);
            long alloc = 0;
            for (int i = 0; i < s.Frames; i++)
            {
                s.Tick?.Invoke(s.WarmupFrames + i);
                long physics0 = PhysicsSystem.StepTicks;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame(dt);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
                physicsTicks += PhysicsSystem.StepTicks - physics0;
                steps += host.LastFixedSteps;
                setup.AfterTimedFrame?.Invoke();
                if (mirror == null) continue;
                for (int k = 0; k < host.LastFixedSteps; k++)
                {
                    long b0 = Stopwatch.GetTimestamp();
                    mirror.Step(Time.fixedDeltaTime);
                    bareSteps.Add(Stopwatch.GetElapsedTime(b0).TotalMicroseconds);
                }
            }
            int collections = GC.CollectionCount(0) - gen0;
            string physics = "";
            if (mirror != null && bareSteps.Count > 0 && steps > 0)
            {
                double ours = physicsTicks * 1e6 / Stopwatch.Frequency / steps;
                double bare = bareSteps.Average();
                bareSteps.Sort();
                physics = string.Create(CultureInfo.InvariantCulture,
                    $" physics_ratio={ours / bare:F2} physics_us_per_step={ours:F1}");
                BareLine = string.Create(CultureInfo.InvariantCulture,
                    $"scenario bare_physics median_us={bareSteps[bareSteps.Count / 2]:F1} p99_us={bareSteps[(int)Math.Ceiling(bareSteps.Count * 0.99) - 1]:F1} " +
                    $"mean_us={bare:F1} steps={bareSteps.Count} bodies={mirror.BodyCount} joints={mirror.JointCount}");
            }
            Array.Sort(times);
            double median = times[times.Length / 2];
            double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
            return string.Create(CultureInfo.InvariantCulture,
                $"scenario {s.Name} median_us={median:F1} p99_us={p99:F1} alloc_bytes_per_frame={alloc / (double)s.Frames:F1} " +
                $"max_us={times[^1]:F1} frames={s.Frames} physics_steps={steps} gen0_collections={collections} " +
                $"bodies={PhysicsStats.Bodies} sleeping={PhysicsStats.Sleeping} jitter_bodies={PhysicsSystem.World.RigidBodies.Count} {setup.Extra}{(setup.Summary != null ? " " + setup.Summary() : "")}{physics}").TrimEnd()
                + (BareLine != null && mirror != null ? "\n" + BareLine : "");
        }
        finally
        {
            setup.Cleanup?.Invoke();
        }
    }
}
