namespace Inkfoil.Game;

// The fighter turns to the foe it fences: walked past an enemy, it no longer shows that enemy its back.
public sealed partial class PlayerController
{
    /// <summary>How far past the fighter (world x) the nearest foe must be before the fighter turns round.</summary>
    public const float FaceMargin = 0.6f;

    /// <summary>The pose turned to a foe on the left (world −x); <see cref="FightEuler"/> faces one on the right.</summary>
    public static readonly Vector3 FaceLeftEuler = Vector3.Zero;

    /// <summary>+1 while facing world +x (the fight pose), −1 while facing world −x.</summary>
    public float Facing { get; private set; } = 1f;

    /// <summary>Seconds the fighter keeps a new facing before it may turn again.</summary>
    public const float TurnPause = 1f;

    private float _sinceTurn = TurnPause;

    // Turns only toward a foe behind it that is nearer than any in front, and never twice in quick succession:
    // a fighter between two foes does not spin back and forth while they jostle it.
    private void FaceFoe()
    {
        var gm = GameManager.Instance;
        _sinceTurn += Time.deltaTime;
        if (IsDead || gm.InTransition || gm.InPowerUp || !gm.LevelStarted || _sinceTurn < TurnPause) return;
        float front = float.MaxValue, behind = float.MaxValue;
        var enemies = gm.SpawnedEnemies;
        float x = transform.position.X;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == null || e.IsDead) continue;
            float ahead = (e.transform.position.X - x) * Facing;
            if (ahead >= -FaceMargin) front = MathF.Min(front, MathF.Abs(ahead));
            else behind = MathF.Min(behind, -ahead);
        }
        if (behind < float.MaxValue && behind + FaceMargin < front) SetFacing(-Facing);
    }

    /// <summary>Back to the fight pose that faces world +x (after a run between stages).</summary>
    public void FaceRight() => SetFacing(1f, always: true);

    private void SetFacing(float facing, bool always = false)
    {
        bool flip = facing != Facing;
        Facing = facing;
        if (flip) _sinceTurn = 0f;
        if (flip && Follower != null)
        {
            // Turning round mirrors the reach point's depth too; mirrored back, the blade keeps swinging in the
            // plane the enemies' blades swing in.
            var f = Follower.transform.localPosition;
            Follower.transform.localPosition = new Vector3(f.X, f.Y, -f.Z);
        }
        if (flip || always) Turn(facing > 0f ? FightEuler : FaceLeftEuler);
    }
}
