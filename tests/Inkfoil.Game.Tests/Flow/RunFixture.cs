using System.Numerics;
using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>A plain enemy for level-run tests: it stands where it is placed and falls at the first hit.</summary>
public sealed class TestEnemy : EnemyController
{
    protected override void SetupPlayer()
    {
        Scale = 1f;
        MaxHealth = 10;
        GoldDrop = 25;
        base.SetupPlayer();
    }
}

/// <summary>Looks in its own templates first, then in the game's.</summary>
public sealed class OverlayRegistry : ITemplateRegistry
{
    private readonly TemplateRegistry _own = new();

    public void Register(string name, Prefab prefab) => _own.Register(name, prefab);

    public Prefab? Get(string name) => _own.Get(name) ?? TemplateRegistry.Default.Get(name);
}

/// <summary>
/// The shipped tables with a test chapter list whose enemies are <see cref="TestEnemy"/>, so the run's
/// rules are tested apart from the fighting cast. Installed as the game's content while it lives.
/// </summary>
public sealed class RunContent : IDisposable
{
    public const string EnemyName = "Enemy_Test";

    public static readonly Prefab EnemyTemplate = new(EnemyName, root =>
    {
        MeshRenderer.CreatePrimitive(PrimitiveMesh.Capsule, "Body", root.transform, Color.Hex("#EE6352")).transform.localPosition = new Vector3(0, 1f, 0);
        root.tag = "Enemy";
        root.AddComponent<TestEnemy>();
    });

    private readonly string _dir;

    /// <summary>Sections as (stage, enemies as (spawn time, area)) per chapter.</summary>
    public static readonly (string Stage, (float Time, string Area)[] Enemies)[][] Chapters =
    {
        new[]
        {
            ("Tutorial", new[] { (0f, "Starting") }),
            ("Dungeon_Cell", new[] { (0f, "Starting"), (5f, "Right") }),
            ("Castle_1", new[] { (0f, "Starting"), (2f, "Left"), (3f, "Right") }),
        },
        new[]
        {
            ("Dungeon_Cell", new[] { (0f, "Starting"), (1f, "Right") }),
            ("Dungeon_Hall", new[] { (0f, "Starting") }),
            ("Castle_2", new[] { (0f, "Starting"), (1f, "Left"), (1f, "Right") }),
            ("Castle_1", new[] { (0f, "Starting") }),
        },
        new[] { ("Castle_1", new[] { (0f, "Starting") }) },
    };

    public RunContent()
    {
        _dir = Path.Combine(Path.GetTempPath(), "inkfoil-run-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        GameHarness.CopyContent(_dir);
        File.WriteAllText(Path.Combine(_dir, ContentFiles.Levels), LevelsJson());
        var registry = new OverlayRegistry();
        registry.Register(EnemyName, EnemyTemplate);
        StageTemplates.Register(TemplateRegistry.Default);
        GameContent.Current = GameContent.Load(_dir, registry);
    }

    private static string LevelsJson()
    {
        object Section((string Stage, (float Time, string Area)[] Enemies) s) => new
        {
            s.Stage,
            Enemies = s.Enemies.Select(e => new { Template = EnemyName, SpawnTime = e.Time, SpawnArea = e.Area }).ToArray(),
        };
        var doc = new
        {
            Chapters = Chapters.Select((c, i) => new { Name = "test" + i, Sections = c.Select(Section).ToArray() }).ToArray(),
            PvpArena = new { Name = "arena", Sections = new[] { Section(("PVP", new[] { (0f, "Starting") })) } },
        };
        return JsonSerializer.Serialize(doc);
    }

    public void Dispose()
    {
        GameContent.Current = null!;
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
