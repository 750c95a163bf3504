namespace Inkfoil.Game;

/// <summary>Loops an authored attack path on a melee enemy's arm target, pausing briefly on a parry.</summary>
public sealed class FollowRecordedAttack : MonoBehaviour
{
    public RecordedAttackData? AttackData;
    public Vector3[] Positions = Array.Empty<Vector3>();
    public float Time;
    public bool Overrided;
    public Coroutine? FollowRoutine;
    public Tween? FollowTween;
    public bool IsActive;
    public bool InDelay;

    public void Setup(RecordedAttackData data, float overrideTime) { }
    public void UpdateAttack() { }
    public void StartAttacking() { }
    public void Kill() { }
    public void Disable(float delay) { }
    public IEnumerator<object?> StartFollow() { yield break; }
    public IEnumerator<object?> HitDelay(float delay) { yield break; }
}
