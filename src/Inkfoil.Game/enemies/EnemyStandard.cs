namespace Inkfoil.Game;

/// <summary>The sword fighter: loops an authored attack path, walks toward the player, can be disarmed.</summary>
public class EnemyStandard : EnemyController
{
    public float DisarmChanceModifier;
    public SkinData? SkinData;
    public Color Color = Color.white;
    public WeaponData? WeaponData;
    public GameObject? Hat;
    public SkinData? Skin;
    public RecordedAttackData? Attack;
    public float AttackTimeOverride;
    public HitDetector? HitDetector;
    public FollowRecordedAttack? Follower;
    public EnemyMovement? EnemyMovement;
    public FixedJoint? FixedJoint;
    public bool Disarmed;

    protected override void SetupPlayer() { }
    protected override void CustomizePlayer() { }
    public override void HandleSpawn(Vector3 pos, SpawnArea area) { }
    public override void SetupAttacks() { }
    public override void TakeDamage(int amount) { }
    protected override void Death() { }
    protected override void FrameStep() { }

    public void UpdateDamage() { }
    public void Disarm() { }
    public void DropWeapon() { }
    public void SetPvPStats() { }
    public void SetupHat() { }
}
