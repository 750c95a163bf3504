namespace Inkfoil.Game;

/// <summary>
/// Walks a fighter's body through its velocity rather than by moving its transform: the solver sees the
/// motion and pushes back at the other fighter instead of digging one body out of another every frame.
/// Only the walking part of the velocity is ours; knock-backs and falls stay with the physics.
/// </summary>
internal struct WalkDrive
{
    private float _walk;

    /// <summary>
    /// The velocity that covers what <c>Lerp(x, x + dir, dt * speed)</c> covered in <paramref name="dt"/>,
    /// so walking, stopping at an edge and the run between stages keep their pace.
    /// </summary>
    public static float WalkSpeed(float dir, float speed, float dt) => dt > 0f ? dir * Mathf.Clamp01(dt * speed) / dt : 0f;

    public void Drive(Rigidbody body, float walk)
    {
        if (body == null) return;
        var v = body.velocity;
        float own = v.X - _walk;
        // Something that soaked up the walk (an enemy, a wall) leaves nothing to take back: stopping never
        // throws the body backwards.
        if (_walk != 0f && MathF.Sign(own) == -MathF.Sign(_walk) && MathF.Sign(v.X) != -MathF.Sign(_walk)) own = 0f;
        _walk = walk;
        float x = own + walk;
        if (x == v.X) return;
        body.velocity = new Vector3(x, v.Y, v.Z);
    }

    public void Stop(Rigidbody? body)
    {
        if (_walk == 0f) return;
        if (body == null) { _walk = 0f; return; }
        Drive(body, 0f);
    }
}
