namespace Inkfoil.Game;

/// <summary>Loops an authored attack path on a melee enemy's arm target, pausing briefly on a parry.</summary>
public sealed class FollowRecordedAttack : MonoBehaviour
{
    /// <summary>Height added to every point when the pass duration is overridden.</summary>
    public const float OverrideLift = 0.5f;
    /// <summary>The swing plane of an enemy turned around by its spawn side.</summary>
    public const float TurnedPlaneZ = -0.376f;

    public RecordedAttackData? AttackData;
    public Vector3[] Positions = Array.Empty<Vector3>();
    public float Time;
    public bool Overrided;
    public Coroutine? FollowRoutine;
    public Tween? FollowTween;
    public bool IsActive;
    public bool InDelay;
    private Tweener<Vector3>? _pass;

    protected override void Start() => UpdateAttack();

    public void Setup(RecordedAttackData data, float overrideTime)
    {
        AttackData = data;
        Time = data.TimeToComplete;
        if (overrideTime > 0f)
        {
            Time = overrideTime;
            Overrided = true;
        }
    }

    public void UpdateAttack()
    {
        if (AttackData == null) return;
        var parent = transform.parent;
        float angle = parent != null ? parent.localEulerAngles.Y : 0f;
        var src = AttackData.Positions;
        var built = _spare != null && _spare.Length == src.Length ? _spare : new Vector3[src.Length];
        _spare = null;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            built[i] = new Vector3(p.X, Overrided ? p.Y + OverrideLift : p.Y, angle < 180f ? p.Z : TurnedPlaneZ);
        }
        Positions = built;
    }

    public void StartAttacking()
    {
        if (IsActive) return;
        var owner = transform.parent != null ? transform.parent.GetComponent<EnemyController>() : null;
        if (owner != null) owner.OnDeath += _kill ??= Kill;
        IsActive = true;
        if (FollowRoutine == null)
        {
            FollowRoutine = StartCoroutine(_ahead ?? StartFollow());
            _ahead = null;
        }
    }

    // Made with the foe, so a stocked one that wakes mid-fight builds none of them: the points' buffer and the
    // first pass's tween (its attack is known from the template), the routine (it does nothing until started)
    // and the death hook.
    private Vector3[]? _spare;
    private IEnumerator<object?>? _ahead;
    private Action? _kill;

    protected override void Built()
    {
        var owner = transform.parent != null ? transform.parent.GetComponent<EnemyStandard>() : null;
        if (owner?.Attack is { } attack)
        {
            _spare = new Vector3[attack.Positions.Length];
            _pass = transform.IdleLocalPath(attack.Positions.Length);
        }
        _ahead = StartFollow();
        _kill = Kill;
    }

    public void Kill()
    {
        FollowTween?.Kill(false);
        FollowTween = null;
        StopCoroutine(FollowRoutine);
    }

    public void Disable(float delay)
    {
        if (InDelay) return;
        InDelay = true;
        // Every clash pauses the pass: the ended call is used again with a kept delegate.
        FollowTween?.Pause();
        _hitDelay = Invoke(_endHitDelay ??= EndHitDelay, delay, _hitDelay);
    }

    private Coroutine? _hitDelay;
    private Action? _endHitDelay;

    private void EndHitDelay()
    {
        FollowTween?.Play();
        InDelay = false;
    }

    public IEnumerator<object?> StartFollow()
    {
        yield return WaitForEndOfFrame.Instance;
        if (AttackData == null || AttackData.Positions.Length == 0) yield break;
        transform.localPosition = AttackData.Positions[0];
        while (true)
        {
            // The finished pass's tween runs the next one: a fresh tween per pass was steady garbage.
            _pass = transform.DOLocalPath(_pass, Positions, Time, PathType.CatmullRom).SetEase(Ease.Linear);
            FollowTween = _pass;
            while (InDelay || (FollowTween != null && FollowTween.IsActive() && FollowTween.IsPlaying()))
                yield return null;
        }
    }
}
