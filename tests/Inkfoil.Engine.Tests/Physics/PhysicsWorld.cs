/*
 * Starts an engine on a scene with nothing in it and builds ground, spheres and boxes there, so
 * that physics tests can advance a world by hand. The builders are static and take no world, so a
 * PhysicsWorld has to be constructed before they are called. Each builder also attaches a
 * ContactLog, which gathers the engine's contact and trigger callbacks until a test fetches it
 * through Log.
 */
namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>Records every contact and trigger report its object receives.</summary>
public sealed class ContactLog : MonoBehaviour
{
    public readonly List<Collision> Hits = new();
    public readonly List<Collider> Triggers = new();

    // A report is only valid during the call, so the log keeps copies.
    protected internal override void OnCollisionEnter(Collision collision) => Hits.Add(collision.Clone());
    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}

/// <summary>A fresh engine with an empty scene and builders for the usual bodies.</summary>
public sealed class PhysicsWorld
{
    public readonly EngineHost Host;

    public PhysicsWorld()
    {
        Host = new EngineHost();
        SceneManager.Register("Physics", _ => { });
        Host.Start("Physics");
    }

    /// <summary>
    /// No frame length is passed, so how many physics steps run is up to the host; use Steps where
    /// the count matters.
    /// </summary>
    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs exactly <paramref name="steps"/> physics steps (frames of one step each).</summary>
    public void Steps(int steps) => Host.RunFrames(steps, Time.fixedDeltaTime);

    /// <summary>
    /// Adds a collider but no Rigidbody, unlike Sphere and Box.
    /// </summary>
    public static GameObject Ground(float top = 0f, string name = "Ground")
    {
        var go = new GameObject(name);
        // The box is 1 high and centred on its position, so top = 0 puts the centre at -0.5 and
        // the upper face at 0.
        go.transform.position = new Vector3(0, top - 0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(40, 1, 40);
        go.AddComponent<ContactLog>();
        return go;
    }

    public static Rigidbody Sphere(Vector3 at, float radius = 0.5f, float mass = 1f, bool kinematic = false, bool trigger = false, bool gravity = true, string name = "Sphere")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var col = go.AddComponent<SphereCollider>();
        col.radius = radius;
        col.isTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        go.AddComponent<ContactLog>();
        return rb;
    }

    public static Rigidbody Box(Vector3 at, Vector3 size, float mass = 1f, bool kinematic = false, bool trigger = false, bool gravity = true, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var col = go.AddComponent<BoxCollider>();
        col.size = size;
        col.isTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        go.AddComponent<ContactLog>();
        return rb;
    }

    /// <summary>
    /// The ! only quiets the compiler; the objects made by the builders above do carry a log.
    /// </summary>
    public static ContactLog Log(Component c) => c.GetComponent<ContactLog>()!;
}
