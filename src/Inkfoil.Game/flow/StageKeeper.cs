namespace Inkfoil.Game;

/// <summary>
/// Keeps the fight on the stage it is fought on. The walls stop a body that touches them, but a numbed body
/// (its collider briefly off after a hit) or a hard knock-back passes through or over them, and a fighter
/// beside the stage or under it could neither win nor lose: the run stalled. So, whatever the colliders did:
/// the player's fighter never leaves the stage sideways and is put back on it if it drops through the floor;
/// an enemy knocked beyond the stage's edge is out of the fight (beaten, as one that falls far below is);
/// nobody is thrown far above the floor, and a living enemy sunk into the floor is put back on it.
/// </summary>
public sealed class StageKeeper : MonoBehaviour
{
    /// <summary>How far inside the stage's edges a fighter's centre stays.</summary>
    public const float EdgeMargin = 0.45f;
    /// <summary>Below the stage's top by this much, the fighter has dropped through and is put back.</summary>
    public const float FallLimit = 2.5f;
    /// <summary>A living enemy whose centre stays this far under the floor's top is put back on it.</summary>
    public const float EnemySinkLimit = 0.25f;
    /// <summary>
    /// Above the stage's top by this much (about two bodies' height over a standing fighter), a body stops
    /// rising: a knock-back still lifts it, but never out of the picture or over the walls.
    /// </summary>
    public const float RiseLimit = 3f;
    /// <summary>Height of a fighter's centre over the floor when it stands (used when a stage has no spot).</summary>
    public const float StandHeight = 0.9f;

    /// <summary>The stage the fighters are fighting on; null while running between stages.</summary>
    public StageData? Arena { get; private set; }

    /// <summary>Times a fighter was brought back onto the stage (tests and the stall report read it).</summary>
    public int Returns { get; private set; }

    private GameManager? _gm;

    protected override void Awake() => _gm = GetComponent<GameManager>();

    // After the physics steps and the frame's movement, before anything is drawn.
    protected override void LateUpdate()
    {
        var gm = _gm;
        if (gm == null) return;
        if (gm.InTransition)
        {
            Arena = null;
            return;
        }
        // The stage is the one arrived on: after a section is cleared the next stage is placed at once,
        // but the fighters still stand on this one until the run starts.
        Arena ??= gm.CurrentStage;
        var arena = Arena;
        if (arena == null) return;

        var bounds = GameManager.MeshBounds(arena);
        if (bounds.size.X <= 2f * EdgeMargin) return;
        // The floor slab's top; a fighter's centre stands at its spot's height, a little under a unit above it.
        float top = bounds.max.Y;
        float stand = arena.PlayerSpot != null ? arena.PlayerSpot.position.Y : top + StandHeight;
        float enemyStand = arena.EnemySpot != null ? arena.EnemySpot.position.Y : top + StandHeight;

        var player = gm.PlayerController;
        if (player != null && !player.IsDead && !gm.InPowerUp) Keep(player.transform, bounds, top, stand, isPlayer: true);
        for (int i = 0; i < gm.SpawnedEnemies.Count; i++)
        {
            var e = gm.SpawnedEnemies[i];
            if (e == null || e.IsDead || !e.gameObject.activeInHierarchy) continue;
            // Knocked out of the ring: beaten. Standing beside the stage, it could never be reached.
            if (Outside(e.transform, bounds))
            {
                e.KnockOut();
                continue;
            }
            // A flyer keeps its own height.
            if (e is not EnemyFlying) Keep(e.transform, bounds, top, enemyStand, isPlayer: false);
        }
    }

    /// <summary>Frames a living enemy may stay beyond the stage's edge before it counts as knocked out.</summary>
    public const int OutFrames = 20;

    private readonly Dictionary<Transform, int> _out = new();

    private bool Outside(Transform root, Bounds bounds)
    {
        float x = root.position.X;
        if (!float.IsFinite(x) || (x >= bounds.min.X && x <= bounds.max.X))
        {
            if (_out.Count > 0) _out.Remove(root);
            return false;
        }
        _out.TryGetValue(root, out int n);
        if (++n < OutFrames)
        {
            _out[root] = n;
            return false;
        }
        _out.Remove(root);
        return true;
    }

    /// <summary>Frames a living enemy stays sunk before it is put back; a tumble that dips and rises again is left alone.</summary>
    public const int SinkFrames = 30;

    private readonly Dictionary<Transform, int> _sunk = new();

    private bool Sunk(Transform root, bool under)
    {
        if (!under)
        {
            if (_sunk.Count > 0) _sunk.Remove(root);
            return false;
        }
        _sunk.TryGetValue(root, out int n);
        if (++n < SinkFrames)
        {
            _sunk[root] = n;
            return false;
        }
        _sunk.Remove(root);
        return true;
    }

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Vector3> _start = new();

    private void Keep(Transform root, Bounds bounds, float top, float stand, bool isPlayer, bool limitHeight = true)
    {
        var p = root.position;
        // A body the solver lost is the physics layer's to put back; moving it here would spread the fault.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
        float minX = bounds.min.X + EdgeMargin, maxX = bounds.max.X - EdgeMargin;
        // Only the player's fighter is held inside; an enemy may be knocked out of the ring.
        float x = isPlayer ? Math.Clamp(p.X, minX, maxX) : p.X;
        // The fighter is caught once it is well under the floor; a living enemy there is stuck in the slab
        // (a body pushed into it by the solver), out of any blade's reach.
        bool fell = isPlayer ? p.Y < top - FallLimit : limitHeight && Sunk(root, p.Y < top - EnemySinkLimit);
        bool outside = x != p.X;
        bool rising = limitHeight && p.Y > top + RiseLimit;
        if (!outside && !fell && !rising) return;

        var offset = new Vector3(x - p.X, fell ? stand - p.Y : 0f, 0f);
        // Frequent in a busy fight (a knock-back lifting someone high), so the lists are kept.
        var bodies = _bodies;
        root.GetComponentsInChildren(bodies);
        // Every body of the fighter moves together, so its joints see no stretch.
        var start = _start;
        start.Clear();
        for (int i = 0; i < bodies.Count; i++) start.Add(bodies[i].position);
        if (offset != Vector3.Zero)
        {
            root.position = p + offset;
            for (int i = 0; i < bodies.Count; i++)
                if (!bodies[i].isKinematic && float.IsFinite(start[i].X) && float.IsFinite(start[i].Y)) bodies[i].position = start[i] + offset;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic) continue;
            var v = rb.velocity;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) continue;
            if (outside && MathF.Sign(v.X) == MathF.Sign(p.X - x)) v.X = 0f;
            if (fell || (rising && v.Y > 0f)) v.Y = 0f;
            if (fell) v = Vector3.Zero;
            rb.velocity = v;
        }
        if (fell)
        {
            Returns++;
            // Logged so a stall report can be read against it; the log file keeps warnings.
            Debug.LogWarning($"{root.gameObject.name} dropped through the stage at x {p.X:F2}, y {p.Y:F2} and was put back on it");
        }
    }
}
