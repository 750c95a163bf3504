namespace Inkfoil.Game;

/// <summary>The player's legs: slides the body toward the steering direction and kicks the leg bodies to walk.</summary>
public sealed class PlayerMovement : MonoBehaviour
{
    public PlayerController? PlayerController;
    public Rigidbody[] Legs = Array.Empty<Rigidbody>();
    public float Speed = 8f;
    public bool IsMoving;

    private Coroutine? _legs;
    private Rigidbody? _body;
    private WalkDrive _drive;

    public void Setup(PlayerController playerController, Rigidbody[] legs)
    {
        PlayerController = playerController;
        Legs = legs ?? Array.Empty<Rigidbody>();
        if (_legs != null) StopCoroutine(_legs);
        _legs = StartCoroutine(MoveLegs());
    }

    // Fighting: one step per physics step. Between fights the controller is off and the run is framed per frame.
    protected override void FixedUpdate()
    {
        if (PlayerController != null && PlayerController.enabled) Move();
    }

    protected override void Update()
    {
        if (PlayerController != null && !PlayerController.enabled) MoveToNextStage();
    }

    public void Move() => Step(Time.fixedDeltaTime, stayOnStage: true);

    public void MoveToNextStage() => Step(Time.deltaTime, stayOnStage: false);

    protected override void OnDisable() => _drive.Stop(_body);

    private void Step(float dt, bool stayOnStage)
    {
        if (PlayerController == null) return;
        var t = transform;
        var p = t.position;
        float d = PlayerController.Dir.X;
        IsMoving = p.X != p.X + d;
        _body ??= GetComponent<Rigidbody>();
        // While fencing the fighter keeps to its stage; the run to the next one crosses freely.
        bool blocked = IsMoving && stayOnStage && HasGround(p) && !HasGround(new Vector3(p.X + MathF.Sign(d) * EnemyMovement.EdgeLookAhead, p.Y, p.Z));
        float walk = IsMoving && !blocked ? WalkDrive.WalkSpeed(d, Speed, dt) : 0f;
        if (_body != null && !_body.isKinematic) _drive.Drive(_body, walk);
        else if (walk != 0f) t.position = Vector3.Lerp(p, new Vector3(p.X + d, p.Y, p.Z), Mathf.Clamp01(dt * Speed));
    }

    public IEnumerator<object?> MoveLegs() => LegStepper.Run(this, () => IsMoving, () => Legs);

    /// <summary>How far under the body's centre (from just below it) the stage must be to count as ground.</summary>
    private const float GroundReach = 1.6f;

    // Only the stage is ground. A body under the ray (the fighter's own, a foe it was thrown onto, a dropped blade)
    // is looked through: a fighter perched on a foe's head would otherwise find an "edge" on both sides and could
    // never walk off it.
    private static bool HasGround(Vector3 at)
    {
        var from = new Vector3(at.X, at.Y - 0.4f, at.Z);
        float left = GroundReach;
        for (int i = 0; i < 4 && left > 0f; i++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, left)) return false;
            if (hit.rigidbody == null && !hit.collider.isTrigger) return true;
            // On through the body: from just under its lowest point (a ray that starts inside one meets it at once).
            float under = MathF.Min(from.Y - hit.distance, hit.collider.bounds.min.Y) - 0.01f;
            left -= from.Y - under;
            from.Y = under;
        }
        return false;
    }
}

/// <summary>The walking kicks shared by the player's and the melee enemies' legs.</summary>
internal static class LegStepper
{
    public const float Strength = 5f;
    public const float Interval = 0.25f;

    // One shared wait: it holds only its length, and a fresh one every quarter second per fighter adds up.
    private static readonly WaitForSeconds s_interval = new(Interval);

    public static IEnumerator<object?> Run(Component owner, Func<bool> isMoving, Func<Rigidbody[]> legs)
    {
        yield return s_interval;
        while (true)
        {
            // Step A waits for motion; step B always follows it.
            while (!isMoving()) yield return s_interval;
            var right = owner.transform.right;
            var forward = owner.transform.forward;
            Kick(legs(), -right * Strength + forward * Strength, right * Strength - forward * Strength);
            yield return s_interval;
            right = owner.transform.right;
            forward = owner.transform.forward;
            Kick(legs(), right * Strength + forward * Strength, -right * Strength - forward * Strength);
            yield return s_interval;
        }
    }

    private static void Kick(Rigidbody[] legs, Vector3 first, Vector3 second)
    {
        if (legs.Length > 1 && legs[1]) legs[1].AddForce(first, ForceMode.Impulse);
        if (legs.Length > 3 && legs[3]) legs[3].AddForce(second, ForceMode.Impulse);
    }
}
