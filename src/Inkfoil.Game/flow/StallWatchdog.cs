using System.Globalization;
using System.Text;

namespace Inkfoil.Game;

/// <summary>
/// Watches the run for a section that never ends: counts game time while a section is being fought or
/// run to, and reports once, with where every fighter stands, when five game minutes pass without the
/// section, the chapter or the fighter's life ending. What it reports is a fault to be mended, not a
/// rule of the game.
/// </summary>
public sealed class StallWatchdog : MonoBehaviour
{
    /// <summary>Game seconds a section may run before it counts as stalled: five game minutes.</summary>
    public const float DefaultLimit = 300f;

    public float Limit = DefaultLimit;

    /// <summary>Raised once per stalled section with a one-line description.</summary>
    public static event Action<string>? Stalled;

    /// <summary>Game seconds the current section has been running.</summary>
    public float Running { get; private set; }

    public bool Reported { get; private set; }

    private GameManager? _gm;
    private int _section = -1;
    private LevelData? _level;

    static StallWatchdog()
    {
        EngineServices.OnReset(() => Stalled = null);
    }

    protected override void Awake() => _gm = GetComponent<GameManager>();

    protected override void Update()
    {
        var gm = _gm;
        if (gm == null || gm.CurrentLevel == null) return;
        if (gm.CurrentSection != _section || !ReferenceEquals(gm.CurrentLevel, _level))
        {
            _section = gm.CurrentSection;
            _level = gm.CurrentLevel;
            Running = 0f;
            Reported = false;
        }
        // Only a section under way counts: the menu and a panel wait for the player, not the game.
        bool ended = gm.LevelWon || (gm.PlayerController != null && gm.PlayerController.IsDead);
        bool underWay = (gm.LevelStarted || gm.InTransition) && !gm.InPowerUp && !ended;
        if (!underWay) return;
        Running += Time.deltaTime;
        if (Running < Limit || Reported) return;
        Reported = true;
        var line = Describe(gm);
        Debug.LogWarning(line);
        Stalled?.Invoke(line);
    }

    /// <summary>Chapter, section and where the fighter and each living enemy are.</summary>
    public static string Describe(GameManager gm)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(c, $"stall: chapter {SaveMgr.SaveData?.CurrentLevel} ({gm.CurrentLevel?.Name}) section {gm.CurrentSection}, ");
        b.Append(c, $"{gm.EnemiesRemaining} enemies remaining, transition {gm.InTransition}");
        var p = gm.PlayerController;
        if (p != null)
        {
            var pos = p.transform.position;
            b.Append(c, $"; fighter at ({pos.X:F2}, {pos.Y:F2}, {pos.Z:F2}) health {p.CurrentHealth}/{p.MaxHealth}");
        }
        if (gm.CurrentStage != null)
        {
            var bounds = GameManager.MeshBounds(gm.CurrentStage);
            b.Append(c, $"; stage {gm.CurrentStage.Type} x {bounds.min.X:F2} to {bounds.max.X:F2} top {bounds.max.Y:F2}");
        }
        foreach (var e in gm.SpawnedEnemies)
        {
            if (e == null || e.IsDead) continue;
            var pos = e.transform.position;
            b.Append(c, $"; {e.gameObject.name} at ({pos.X:F2}, {pos.Y:F2}, {pos.Z:F2}) health {e.CurrentHealth}");
        }
        return b.ToString();
    }
}
