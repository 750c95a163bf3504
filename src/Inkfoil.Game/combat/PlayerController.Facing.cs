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

    private void FaceFoe()
    {
        var gm = GameManager.Instance;
        if (IsDead || gm.InTransition || gm.InPowerUp || !gm.LevelStarted) return;
        EnemyController? nearest = null;
        float best = float.MaxValue;
        var enemies = gm.SpawnedEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == null || e.IsDead) continue;
            float d = MathF.Abs(e.transform.position.X - transform.position.X);
            if (d < best) { best = d; nearest = e; }
        }
        if (nearest == null) return;
        float dx = nearest.transform.position.X - transform.position.X;
        float want = dx > FaceMargin ? 1f : dx < -FaceMargin ? -1f : Facing;
        if (want != Facing) SetFacing(want);
    }

    /// <summary>Back to the fight pose that faces world +x (after a run between stages).</summary>
    public void FaceRight() => SetFacing(1f, always: true);

    private void SetFacing(float facing, bool always = false)
    {
        bool flip = facing != Facing;
        Facing = facing;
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
