namespace Inkfoil.Game;

/// <summary>
/// Where the fighter's blade meets a flyer. A flyer homes in on a line in front of the fighters (z −2), nearer the
/// camera than the plane the blades swing in, so its body is out of any tip's reach; this trigger stays under the
/// flyer in the blades' plane, where the flyer is seen over the fighter, and a tip that enters it strikes the flyer.
/// It is its own kinematic body, so its touches are its own and never count as the flyer's touch attack.
/// </summary>
public sealed class FlyerStrikeZone : MonoBehaviour
{
    public FlyingEnemyMovement? Flyer;
    public Collider? Zone;

    protected override void LateUpdate() => Follow();

    /// <summary>Under the flyer, in the plane the fighter steers its blade in.</summary>
    public void Follow()
    {
        if (Flyer == null) return;
        var at = Flyer.transform.position;
        var player = GameManager.Exists ? GameManager.Instance.PlayerController : null;
        float z = player != null && player.Follower != null ? player.Follower.transform.position.Z : at.Z;
        transform.SetPositionAndRotation(new Vector3(at.X, at.Y, z), Quaternion.Identity);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Flyer != null && Zone != null) Flyer.StruckIn(Zone, other);
    }
}
