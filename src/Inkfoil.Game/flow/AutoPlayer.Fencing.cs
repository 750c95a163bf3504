namespace Inkfoil.Game;

/// <summary>
/// The built-in player's answers to what flies at it: an arrow about to land is met on its line just in front of
/// the fighter, a bomb about to come down on or beside it is met from the fighter's side so it flies back toward
/// the enemies, and a flyer closing in is struck when no foe on the ground is near. Otherwise the swordplay of
/// AutoPlayer.Melee.cs goes on.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>How far an incoming arrow is watched.</summary>
    private const float ArrowWatch = 5f;
    /// <summary>Seconds ahead a falling bomb is watched.</summary>
    private const float BombWatch = 0.9f;
    /// <summary>With a blade close by, only what is about to land is met: the swordsman is the bigger danger.</summary>
    private const float BusyWatch = 0.45f;
    /// <summary>A flyer this close is struck before anything on the ground.</summary>
    private const float FlyerWatch = 2.6f;

    /// <summary>What the tip was last busy with: "arrow", "bomb", "flyer" or "fence" (diagnostics and tests).</summary>
    public string Job { get; private set; } = "";

    /// <summary>Frames the tip goes after one flyer without striking it before it is left alone for a while.</summary>
    private const int FlyerTries = 90;

    /// <summary>Frames without a touch on any foe before the fighter stops parrying and charges.</summary>
    private const int PatienceWithoutTouch = 240;
    private const int ChargeFrames = 120;

    private int _chargeUntil;
    private EnemyFlying? _flyer;
    private int _flyerFrames;
    private int _flyerRest;

    /// <summary>The stroke direction that meets the most pressing threat, or null when nothing threatens.</summary>
    private Vector2? ThreatDirection(GameManager gm, PlayerController player, EnemyController? foe)
    {
        var root = player.transform;
        float b = player.WeaponGrowth / 10f + 1f;
        // A strike under way is finished first, and a numbed tip parries nothing; a foe close by leaves time only
        // for what is about to land.
        if (_move == Move.Lunge) return null;
        // Parrying for ever while a shooter stays out of reach would never end the fight: after a while without a
        // touch the fighter lets the next shots come and goes for the foe.
        int now = Time.frameCount;
        if (now - _lastTouch > PatienceWithoutTouch) { _lastTouch = now; _chargeUntil = now + ChargeFrames; }
        if (now < _chargeUntil) return null;
        bool pressed = foe != null && MathF.Abs(foe.transform.position.X - root.position.X) < CloseInDistance;
        float watch = pressed ? BusyWatch : 1f;
        // A tip still numbed when the arrow arrives cannot parry it.
        if (ArrowThreat(player, 0.9f * watch, out float arrives) is { } arrowAt && Time.frameCount + arrives * 60f >= _armedAt)
        {
            Job = "arrow";
            return TipToward(player, arrowAt, b);
        }
        if (BombThreat(gm, player, BombWatch * watch) is { } bombAt) { Job = "bomb"; return TipToward(player, bombAt, b); }
        if (_flyerRest > 0) _flyerRest--;
        var flyer = Nearest(gm, root.position, flying: true) as EnemyFlying;
        if (!ReferenceEquals(flyer, _flyer)) { _flyer = flyer; _flyerFrames = 0; }
        if (flyer == null || _flyerRest > 0 || Vector3.Distance(flyer.transform.position, root.position) >= FlyerWatch) return null;
        // A foe on the ground close by comes first; a flyer is struck when the ground is quiet.
        if (pressed) return null;
        // One that the blade keeps missing is left for a while, so it cannot keep the fighter from the rest.
        if (++_flyerFrames > FlyerTries) { _flyerFrames = 0; _flyerRest = 240; return null; }
        Job = "flyer";
        return TipToward(player, flyer.transform.position, b);
    }

    // Steers the reach point toward a world point (kept within the arm's reach box).
    private static Vector2 TipToward(PlayerController player, Vector3 world, float b)
    {
        var root = player.transform;
        var f = player.Follower != null ? player.Follower.transform.localPosition : Vector3.Zero;
        // Screen x is world x; facing +x the fighter's own x runs against it, turned round with it.
        float facing = player.Facing;
        var tip = new Vector2(-facing * f.X, f.Y);
        var rel = world - root.position;
        float back = 0.75f * b;
        var want = new Vector2(facing > 0f ? Math.Clamp(rel.X, -back, b) : Math.Clamp(rel.X, -b, back), Math.Clamp(rel.Y, 0f, 1.5f * b));
        var d = want - tip;
        // Already there: keep the blade moving a little so the touch registers as a strike.
        if (d.LengthSquared() < 0.0025f) return new Vector2(0f, 1f);
        return Vector2.Normalize(d);
    }

    // Where to put the tip to meet the most pressing arrow: on its line, just in front of the fighter.
    private static Vector3? ArrowThreat(PlayerController player, float ahead, out float arrives)
    {
        var p = player.transform.position;
        Vector3? best = null;
        float soonest = float.MaxValue;
        var arrows = ArrowController.Live;
        // Indexed, so the frame allocates no enumerator.
        for (int i = 0; i < arrows.Count; i++)
        {
            var a = arrows[i];
            if (a == null || a.IsDead || a.Speed <= 0f) continue;
            var at = a.transform.position;
            var rel = p - at;
            if (rel.Length() > ArrowWatch) continue;
            var fwd = a.transform.forward;
            if (Vector3.Dot(fwd, rel) <= 0f || MathF.Abs(fwd.X) < 0.15f) continue;
            float sideA = at.X >= p.X ? 1f : -1f;
            float meetX = p.X + sideA * 0.7f;
            float t = (meetX - at.X) / (fwd.X * a.Speed);
            if (t < 0f || t > ahead || t >= soonest) continue;
            soonest = t;
            best = new Vector3(meetX, at.Y + fwd.Y * a.Speed * t, at.Z);
        }
        arrives = soonest;
        return best;
    }

    // Where to put the tip to knock back a bomb that will come down on or beside the fighter.
    private static Vector3? BombThreat(GameManager gm, PlayerController player, float ahead)
    {
        var p = player.transform.position;
        // High over the head and on the fighter's side of its fall: struck from the side, it flies off sideways
        // toward the foes instead of straight up and back down, or into the fighter.
        float meetY = p.Y + 1.25f;
        Vector3? best = null;
        float soonest = float.MaxValue;
        var bombs = BombController.Live;
        for (int i = 0; i < bombs.Count; i++)
        {
            var bomb = bombs[i];
            if (bomb == null || bomb.IsExploded || bomb.Rb == null) continue;
            var at = bomb.transform.position;
            var v = bomb.Rb.velocity;
            const float g = 9.81f;
            float disc = v.Y * v.Y + 2f * g * (at.Y - meetY);
            if (disc < 0f) continue;
            float t = (v.Y + MathF.Sqrt(disc)) / g;
            if (t > ahead) continue;
            float x = at.X + v.X * t;
            if (MathF.Abs(x - p.X) > 1.5f || t >= soonest) continue;
            soonest = t;
            var foe = Nearest(gm, p, flying: false);
            float away = foe != null && foe.transform.position.X < p.X ? -1f : 1f;
            best = new Vector3(x - away * 0.35f, meetY, at.Z);
        }
        return best;
    }

    private static EnemyController? Nearest(GameManager gm, Vector3 from, bool flying)
    {
        EnemyController? best = null;
        float bestDist = float.MaxValue;
        foreach (var e in gm.SpawnedEnemies)
        {
            if (e == null || e.IsDead || !e.gameObject.activeInHierarchy || (e is EnemyFlying) != flying) continue;
            float d = Vector3.DistanceSquared(e.transform.position, from);
            if (d < bestDist) { bestDist = d; best = e; }
        }
        return best;
    }
}
