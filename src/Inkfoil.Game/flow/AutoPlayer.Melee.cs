namespace Inkfoil.Game;

/// <summary>
/// The built-in player's swordplay, worked out from what is on screen: where the foe stands, where its blade is
/// and where it is going. It keeps just out of the foe's reach, picks the height its blade leaves open (under a
/// high sweep, over a low one), lunges in to strike the body or head there, and backs off while its own tip is
/// numbed after the touch (it counts that time from the touch, as a player learns it). A foe without a blade is
/// struck the same way. It never waits long: when no opening comes, or it stands with its back to a wall, it
/// strikes anyway, so a fight always goes on.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Where the fighter waits between strikes, measured centre to centre.</summary>
    private const float WaitDistance = 2.0f;
    /// <summary>Beyond this the fighter walks in at full pace.</summary>
    private const float CloseInDistance = 2.6f;
    /// <summary>The foe's blade must stay this far from the line of the strike (tip radii and a margin).</summary>
    private const float OpeningClearance = 0.8f;
    /// <summary>The foe's blade this near the fighter's body means a hit is coming.</summary>
    private const float DangerClearance = 1.0f;
    /// <summary>Frames after a touch before the tip is armed again (0.4 s and a frame of margin).</summary>
    private const int NumbFrames = 26;
    /// <summary>Frames a lunge may last before it counts as missed.</summary>
    private const int LungeFrames = 24;
    /// <summary>Frames the fighter waits for an opening before it strikes anyway.</summary>
    private const int PatienceFrames = 70;
    /// <summary>Heights (above the body's centre) the strike may go in at: belly, chest, shoulder, head.</summary>
    private static readonly float[] s_heights = { 0.12f, 0.42f, 0.75f, 1.1f };

    private enum Move { None, Lunge, Recover }

    private Move _move;
    private int _moveFrames;
    private int _armedAt;
    private int _waited;
    private int _retreatStuck;
    private float _retreatFromX;
    private int _cornered;
    private float _height = 0.42f;
    private float _pace;
    private int _lastTouch;
    private int _healthSeen = -1;
    private EnemyController? _foe;
    private bool _foeClashing;
    private Vector3 _foeTipBefore;
    private bool _foeTipKnown;

    /// <summary>
    /// The stroke for the fight on the ground: x and y on screen (y up), length up to 1; zero holds the finger still.
    /// </summary>
    private Vector2 MeleeStroke(GameManager gm, PlayerController player, EnemyController? foe)
    {
        int now = Time.frameCount;
        NoticeTouches(gm, foe, now);
        if (foe == null) { _move = Move.None; Job = "idle"; return HoldGuard(player, 1f); }

        var root = player.transform;
        var p = root.position;
        var e = foe.transform.position;
        float side = e.X >= p.X ? 1f : -1f;
        float dist = MathF.Abs(e.X - p.X);
        float scale = MathF.Max(0.5f, foe.transform.localScale.Y);
        bool armed = now >= _armedAt;

        // The foe's blade, in the fighter's frame: u forward toward the foe, y up from the body's centre.
        Vector2? blade = null, bladeSoon = null;
        if (foe is EnemyStandard { HitDetector: { } hd } && hd.gameObject.activeInHierarchy)
        {
            var t = hd.transform.position;
            var v = _foeTipKnown ? (t - _foeTipBefore) : Vector3.Zero;
            _foeTipBefore = t;
            _foeTipKnown = true;
            blade = new Vector2((t.X - p.X) * side, t.Y - p.Y);
            var ahead = t + v * 6f;
            bladeSoon = new Vector2((ahead.X - p.X) * side, ahead.Y - p.Y);
        }
        else _foeTipKnown = false;

        // Backing off only helps when there is room behind; a fighter that does not get away is cornered.
        if (_cornered > 0) _cornered--;

        if (_move == Move.Lunge)
        {
            _moveFrames++;
            if (!armed || _moveFrames > LungeFrames) Begin(Move.Recover, p);
            else
            {
                Job = "strike";
                return Lunge(player, side, dist, scale);
            }
        }
        if (_move == Move.Recover)
        {
            _moveFrames++;
            TrackRetreat(p);
            bool clear = dist >= WaitDistance || _cornered > 0;
            if (armed && (clear || _moveFrames > NumbFrames + 20)) _move = Move.None;
            else
            {
                Job = "recover";
                _height = BestHeight(blade, bladeSoon, dist, scale, out _);
                return clear ? Poise(player, side, _height) : Retreat(player, side);
            }
        }

        if (dist > CloseInDistance)
        {
            Job = "close";
            _waited = 0;
            _height = BestHeight(blade, bladeSoon, dist, scale, out _);
            return Approach(player, side, _height, 1f);
        }

        _height = BestHeight(blade, bladeSoon, dist, scale, out float room);
        bool open = room >= OpeningClearance;
        bool danger = blade is { } b && BladeNearBody(b, bladeSoon!.Value);
        if (armed && (open || ++_waited > PatienceFrames || _cornered > 0))
        {
            _waited = 0;
            Begin(Move.Lunge, p);
            Job = "strike";
            return Lunge(player, side, dist, scale);
        }
        if (danger && _cornered == 0)
        {
            Job = "evade";
            TrackRetreat(p);
            return Retreat(player, side);
        }
        // Waiting for the opening: hold the distance and bring the tip to the height that will be open.
        Job = "wait";
        if (dist > WaitDistance + 0.25f) return Approach(player, side, _height, 0.45f);
        if (dist < WaitDistance - 0.35f && _cornered == 0) { TrackRetreat(p); return Retreat(player, side); }
        return Poise(player, side, _height);
    }

    private void Begin(Move move, Vector3 p)
    {
        _move = move;
        _moveFrames = 0;
        _retreatStuck = 0;
        _retreatFromX = p.X;
    }

    // A touch of the tip (a foe's health drops, or the foe's blade stops in a clash) numbs it for a while.
    private void NoticeTouches(GameManager gm, EnemyController? foe, int now)
    {
        int health = 0;
        var enemies = gm.SpawnedEnemies;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i] is { IsDead: false } en) health += en.CurrentHealth;
        if (_healthSeen >= 0 && health < _healthSeen) Touched(now);
        _healthSeen = health;

        if (!ReferenceEquals(foe, _foe)) { _foe = foe; _foeClashing = false; _foeTipKnown = false; }
        bool clashing = foe is EnemyStandard { Follower: { InDelay: true } };
        if (clashing && !_foeClashing) Touched(now);
        _foeClashing = clashing;
    }

    private void Touched(int now)
    {
        _armedAt = now + NumbFrames;
        _lastTouch = now;
        if (_move == Move.Lunge) _move = Move.Recover;
    }

    // Counts frames of backing off that gained no ground: then the fighter has a wall or an edge behind it.
    private void TrackRetreat(Vector3 p)
    {
        if (MathF.Abs(p.X - _retreatFromX) > 0.25f) { _retreatFromX = p.X; _retreatStuck = 0; return; }
        if (++_retreatStuck > 12) { _cornered = 90; _retreatStuck = 0; }
    }

    // The strike height the foe's blade leaves most room at, and that room (distance from the blade, now and
    // a tenth of a second on, to the line from the fighter's tip to the point struck).
    private float BestHeight(Vector2? blade, Vector2? soon, float dist, float scale, out float room)
    {
        float best = _height;
        room = float.MaxValue;
        if (blade is not { } b) return NearestHeight(_height, scale);
        float bestRoom = -1f;
        var from = new Vector2(0.6f, _height);
        for (int i = 0; i < s_heights.Length; i++)
        {
            float h = s_heights[i] * MathF.Min(1.15f, scale);
            var at = new Vector2(MathF.Max(0.6f, dist - 0.35f), h);
            float r = MathF.Min(SegmentDistance(b, from, at), SegmentDistance(soon!.Value, from, at));
            // A little loyalty to the current height, so the arm does not twitch between equal choices.
            if (MathF.Abs(h - _height) < 0.05f) r += 0.08f;
            if (r > bestRoom) { bestRoom = r; best = h; }
        }
        room = bestRoom;
        return best;
    }

    private static float NearestHeight(float h, float scale)
    {
        float best = s_heights[1] * scale;
        for (int i = 0; i < s_heights.Length; i++)
            if (MathF.Abs(s_heights[i] * scale - h) < MathF.Abs(best - h)) best = s_heights[i] * scale;
        return best;
    }

    // The foe's blade close to the fighter's body (its centre line from the hips to the shoulders).
    private static bool BladeNearBody(Vector2 blade, Vector2 soon)
    {
        var a = new Vector2(0f, -0.5f);
        var c = new Vector2(0f, 0.6f);
        return MathF.Min(SegmentDistance(blade, a, c), SegmentDistance(soon, a, c)) < DangerClearance;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    // ---- strokes: a forward part walks and reaches, an upward part lifts the tip ----

    // Forward and in: the tip out at full reach at the chosen height while the body closes the gap.
    private Vector2 Lunge(PlayerController player, float side, float dist, float scale)
    {
        var (u, y) = Reach(player, side);
        float reach = ForwardReach(player, side);
        // Close in until the tip, at full reach, sits inside the foe's body.
        float walk = dist > reach + 0.2f * scale ? 1f : 0.25f;
        float dy = Math.Clamp((_height - y) * 4f, -1.5f, 1.5f);
        float du = u < reach - 0.05f ? 1f : walk;
        return ToScreen(side, MathF.Max(du, walk), dy);
    }

    // Back and away from the foe, the tip drawn back in front of the body.
    private Vector2 Retreat(PlayerController player, float side)
    {
        var (_, y) = Reach(player, side);
        float dy = Math.Clamp((_height - y) * 2f, -0.6f, 0.6f);
        return ToScreen(side, -1f, dy);
    }

    // Walking in with the tip held forward at the height of the next strike. A stroke's sideways part always
    // walks at full pace, so a slower approach steps on some frames and only lifts the tip on the others.
    private Vector2 Approach(PlayerController player, float side, float height, float pace)
    {
        var (_, y) = Reach(player, side);
        float dy = Math.Clamp((height - y) * 3f, -1f, 1f);
        _pace += pace;
        if (_pace < 1f) return MathF.Abs(height - y) < 0.06f ? Vector2.Zero : new Vector2(0f, MathF.Sign(height - y));
        _pace -= 1f;
        return ToScreen(side, 1f, dy);
    }

    // Standing: only the tip moves, up or down to the height of the next strike (any sideways part would walk).
    private static Vector2 Poise(PlayerController player, float side, float height)
    {
        var (_, y) = Reach(player, side);
        float dy = height - y;
        return MathF.Abs(dy) < 0.06f ? Vector2.Zero : new Vector2(0f, MathF.Sign(dy));
    }

    private Vector2 HoldGuard(PlayerController player, float height)
    {
        if (player.Follower == null) return Vector2.Zero;
        float y = player.Follower.transform.localPosition.Y;
        return MathF.Abs(height - y) < 0.1f ? Vector2.Zero : new Vector2(0f, MathF.Sign(height - y));
    }

    // The steering point in the fighter's frame: forward toward the foe's side, and up.
    private static (float U, float Y) Reach(PlayerController player, float side)
    {
        if (player.Follower == null) return (0f, 0f);
        var f = player.Follower.transform.localPosition;
        // Facing +x the fighter's own x runs against the world's; turned round, with it.
        return (-player.Facing * side * f.X, f.Y);
    }

    private static float ForwardReach(PlayerController player, float side)
    {
        float b = player.WeaponGrowth / 10f + 1f;
        return player.Facing == side ? b : 0.75f * b;
    }

    // Forward/up in the fighter's frame to a screen direction (the screen's x is the world's x).
    private static Vector2 ToScreen(float side, float forward, float up) => new(forward * side, up);
}
