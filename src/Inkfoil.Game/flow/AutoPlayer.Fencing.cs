namespace Inkfoil.Game;

/// <summary>
/// How the built-in player fences. Each frame it picks one job for the tip, most urgent first: an arrow about to
/// land is met on its line, a bomb about to drop on the fighter is knocked back toward the enemies, a flyer
/// closing in is struck; otherwise it walks to the nearest enemy on the ground and swings through its body.
/// It steers only by the direction of its strokes, as a finger does.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Distance between bodies at which the fighter stops closing in and slashes.</summary>
    private const float SlashDistance = 1.5f;
    /// <summary>Radians per frame of the up-and-down swing.</summary>
    private const float SwingSpeed = 0.33f;
    /// <summary>How far an incoming arrow is watched.</summary>
    private const float ArrowWatch = 5f;
    /// <summary>Seconds ahead a falling bomb is watched.</summary>
    private const float BombWatch = 1.3f;

    private float _phase;
    private bool _slashUp = true;
    private float _slashTop = 1.1f;

    /// <summary>What the tip is busy with this frame (diagnostics and tests).</summary>
    public string Job { get; private set; } = "";

    /// <summary>The stroke direction for this frame, in screen terms (x right, y up), unit length or zero.</summary>
    private Vector2 FenceDirection(GameManager gm, PlayerController player)
    {
        var root = player.transform;
        var f = player.Follower != null ? player.Follower.transform.localPosition : Vector3.Zero;
        // The fighter faces the camera, so its own x runs against the screen's.
        var tip = new Vector2(-f.X, f.Y);
        float b = player.WeaponGrowth / 10f + 1f;

        if (ArrowThreat(player) is { } arrowAt) { Job = "arrow"; return TipToward(root, tip, arrowAt, b, 0f); }
        if (BombThreat(gm, player) is { } bombAt) { Job = "bomb"; return TipToward(root, tip, bombAt, b, 0f); }
        var flyer = Nearest(gm, player.transform.position, flying: true);
        if (flyer != null && Vector3.Distance(flyer.transform.position, root.position) < 2.6f)
        {
            Job = "flyer";
            return TipToward(root, tip, flyer.transform.position, b, 0f);
        }

        var enemy = Nearest(gm, root.position, flying: false) ?? flyer;
        if (enemy == null) { Job = "idle"; return Slash(tip, 0f, 0f); }
        return Engage(enemy, root, tip);
    }

    // Walk in and swing through the body.
    private Vector2 Engage(EnemyController enemy, Transform root, Vector2 tip)
    {
        float dx = enemy.transform.position.X - root.position.X;
        float side = dx >= 0f ? 1f : -1f;
        float dist = MathF.Abs(dx);

        // Close in while far; once in reach lean in lightly and swing up and down through the body, with a
        // slow sideways sway so the blade sweeps in and out of it (a touch counts as it enters).
        float toward = dist > SlashDistance ? side : side * 0.35f;
        Job = dist > SlashDistance ? "close in" : "slash";
        _phase += SwingSpeed;
        var d = new Vector2(toward * 0.8f + 0.45f * MathF.Cos(_phase * 0.5f), MathF.Sin(_phase));
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    // Up and down through the enemy's body with the blade forward on `side`; `walk` adds a pace to or from it.
    private Vector2 Slash(Vector2 tip, float side, float walk)
    {
        float y = _slashUp ? _slashTop : 0.05f;
        if (_slashUp ? tip.Y >= y - 0.08f : tip.Y <= y + 0.08f)
        {
            _slashUp = !_slashUp;
            // A slightly different arc each time, so two fencers never lock into the same beat.
            _slashTop = 0.9f + (float)_random.NextDouble() * 0.45f;
        }
        float forward = side * 0.9f;
        var d = new Vector2((forward - tip.X) * 0.6f + side * walk, _slashUp ? 1f : -1f);
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    // Steers the reach point toward a world point (kept within the arm's reach box).
    private static Vector2 TipToward(Transform root, Vector2 tip, Vector3 world, float b, float walk)
    {
        var local = root.InverseTransformPoint(world);
        var want = new Vector2(-Math.Clamp(local.X, -b, 0.75f * b), Math.Clamp(local.Y, 0f, 1.5f * b));
        var d = want - tip;
        d.X += walk;
        // Already there: keep the blade moving a little so the touch registers as a strike.
        if (d.LengthSquared() < 0.0025f) return new Vector2(0f, 1f);
        return Vector2.Normalize(d);
    }

    // Where to put the tip to meet the most pressing arrow: on its line, just in front of the fighter.
    private static Vector3? ArrowThreat(PlayerController player)
    {
        var p = player.transform.position;
        Vector3? best = null;
        float soonest = float.MaxValue;
        foreach (var a in ArrowController.Live)
        {
            if (a == null || a.IsDead || a.Speed <= 0f) continue;
            var at = a.transform.position;
            var rel = p - at;
            if (rel.Length() > ArrowWatch) continue;
            var fwd = a.transform.forward;
            if (Vector3.Dot(fwd, rel) <= 0f || MathF.Abs(fwd.X) < 0.15f) continue;
            float sideA = at.X >= p.X ? 1f : -1f;
            float meetX = p.X + sideA * 0.8f;
            float t = (meetX - at.X) / (fwd.X * a.Speed);
            if (t < 0f || t > 0.9f || t >= soonest) continue;
            soonest = t;
            best = new Vector3(meetX, at.Y + fwd.Y * a.Speed * t, at.Z);
        }
        return best;
    }

    // Where to put the tip to knock back a bomb that will come down on or beside the fighter.
    private static Vector3? BombThreat(GameManager gm, PlayerController player)
    {
        var p = player.transform.position;
        float meetY = p.Y + 0.9f;
        Vector3? best = null;
        float soonest = float.MaxValue;
        foreach (var bomb in BombController.Live)
        {
            if (bomb == null || bomb.IsExploded || bomb.Rb == null) continue;
            var at = bomb.transform.position;
            var v = bomb.Rb.velocity;
            const float g = 9.81f;
            float disc = v.Y * v.Y + 2f * g * (at.Y - meetY);
            if (disc < 0f) continue;
            float t = (v.Y + MathF.Sqrt(disc)) / g;
            if (t > BombWatch) continue;
            float x = at.X + v.X * t;
            if (MathF.Abs(x - p.X) > 1.5f || t >= soonest) continue;
            soonest = t;
            // Meet it from the fighter's side, so it flies off toward the enemies.
            var foe = Nearest(gm, p, flying: false);
            float away = foe != null && foe.transform.position.X < p.X ? -1f : 1f;
            best = new Vector3(x - away * 0.2f, meetY, at.Z);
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
