using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// An engineer's scene for the world toolkit: two jointed physics puppets on a floor, the player's arm bent by
/// the arm solver toward a weapon tip that lunges along a loop, a trail, and on each real contact of the tip with
/// the other puppet a spark burst, a knock-back, a hit flash and a camera shake, all framed by the camera rig.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    public static readonly Color PlayerColor = Color.Hex("#3FA7D6");
    public static readonly Color EnemyColor = Color.Hex("#EE6352");
    public static readonly Color FloorColor = Color.Hex("#E2CDAA");
    public static readonly Color BladeColor = Color.Hex("#E8EEF2");

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var skyGo = new GameObject("Sky");
        var sky = skyGo.AddComponent<Sky>();
        sky.topColor = Color.Hex("#7EC8E3");
        sky.horizonColor = Color.Hex("#FDF6E3");
        sky.bottomColor = Color.Hex("#F6D6AD");
        sky.useHorizon = true;
        sky.horizonHeight = 0.45f;
        sky.fogStart = 25f;
        sky.fogEnd = 70f;

        var lightGo = new GameObject("Light");
        var light = lightGo.AddComponent<Light>();
        light.direction = new Vector3(0.45f, -1f, 0.55f);
        light.color = new Color(1f, 0.96f, 0.9f);
        light.intensity = 0.62f;
        light.ambientColor = new Color(0.5f, 0.54f, 0.62f);
        light.groundAmbientColor = new Color(0.34f, 0.3f, 0.3f);

        var floor = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Floor", color: FloorColor);
        floor.transform.localScale = new Vector3(16f, 0.6f, 7f);
        floor.transform.position = new Vector3(0, -0.3f, 0);
        floor.gameObject.AddComponent<BoxCollider>();
        var front = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "FloorEdge", color: Color.Hex("#D9B38C"));
        front.transform.localScale = new Vector3(16.02f, 0.16f, 0.16f);
        front.transform.position = new Vector3(0, -0.05f, -3.5f);
        new GameObject("Ground").AddComponent<ShadowPlane>();
        for (int i = 0; i < 4; i++)
        {
            var pillar = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cylinder, "Pillar", color: Color.Hex("#B8D8D8"));
            pillar.transform.localScale = new Vector3(0.7f, 2.2f, 0.7f);
            pillar.transform.position = new Vector3(-6f + i * 4f, 2.2f, 4.5f);
        }

        var tip = new GameObject("Tip");
        var player = BuildPuppet("Player", new Vector3(-1.3f, 0, 0), PlayerColor, facing: 1, kinematic: true, reachFor: tip.transform);
        var enemy = BuildPuppet("Enemy", new Vector3(1.3f, 0, 0), EnemyColor, facing: -1, kinematic: false);

        tip.transform.position = player.position + new Vector3(1f, 1.6f, 0);
        var tipMesh = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "TipBall", tip.transform, BladeColor);
        tipMesh.transform.localScale = new Vector3(0.22f, 0.22f, 0.22f);
        var tipBody = tip.AddComponent<Rigidbody>();
        tipBody.isKinematic = true;
        tipBody.useGravity = false;
        tip.AddComponent<SphereCollider>().radius = 0.16f;
        var trail = tip.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.28f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 1f, 1f, 0.9f);
        trail.endColor = new Color(0.6f, 0.85f, 1f, 0f);

        var sparks = new GameObject("Sparks");
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.burstCount = 28;
        ps.startSpeed = new MinMax(2.5f, 6f);
        ps.startSize = new MinMax(0.12f, 0.26f);
        ps.startLifetime = new MinMax(0.35f, 0.7f);
        ps.startColor = Color.Hex("#FFD166");
        ps.endColor = Color.Hex("#EF476F");
        ps.gravityModifier = 0.8f;
        ps.drag = 1.5f;
        ps.additive = true;
        var debris = new GameObject("Debris");
        var cubes = debris.AddComponent<ParticleSystem>();
        cubes.playOnAwake = false;
        cubes.burstCount = 10;
        cubes.renderMode = ParticleRenderMode.Cube;
        cubes.shape = ParticleShape.Hemisphere;
        cubes.startSpeed = new MinMax(2f, 4.5f);
        cubes.startSize = new MinMax(0.08f, 0.16f);
        cubes.startLifetime = new MinMax(0.6f, 1f);
        cubes.startColor = EnemyColor;
        cubes.gravityModifier = 1.5f;
        cubes.fadeOut = false;

        // The overlay layer: a token drawn over the interface.
        var token = MeshRenderer.CreatePrimitive(PrimitiveMesh.Torus, "OverlayToken", color: Color.Hex("#FFD166"));
        token.gameObject.layer = RenderLayers.UI;
        token.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        token.sharedMaterial!.SetColor(Material.EmissionColor, new Color(0.25f, 0.18f, 0f));
        token.sharedMaterial.EnableKeyword(Material.EmissionKeyword);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;

        var groupGo = new GameObject("TargetGroup");
        groupGo.transform.eulerAngles = new Vector3(0, 180, 0);
        var group = groupGo.AddComponent<TargetGroup>();
        group.AddMember(player, 1f, 1f);
        group.AddMember(enemy, 1f, 1f);

        var vcamGo = new GameObject("CM vcam");
        vcamGo.transform.eulerAngles = new Vector3(8f, 0, 0);
        var vcam = vcamGo.AddComponent<VirtualCamera>();
        vcam.Follow = groupGo.transform;
        vcam.followOffset = new Vector3(0, 3, 11);
        vcam.damping = new Vector3(0.6f, 0.6f, 0.6f);
        vcam.fieldOfView = 40f;
        vcamGo.AddComponent<CameraShake>();
        var impulse = vcamGo.AddComponent<ImpulseSource>();
        impulse.sustainTime = 0.15f;
        impulse.decayTime = 0.25f;

        var director = new GameObject("SandboxDirector").AddComponent<SandboxDirector>();
        director.Player = player;
        director.Enemy = enemy.GetComponent<Rigidbody>();
        director.Tip = tip.transform;
        director.Sparks = ps;
        director.Debris = cubes;
        director.Impulse = impulse;
        director.Token = token.transform;
        director.Camera = cam;
        tip.AddComponent<SandboxTip>().Director = director;
    }

    /// <summary>
    /// A round-bodied physics puppet: an upright capsule body with a head and two legs hung on ball joints.
    /// Facing +1 looks right, −1 left. A kinematic puppet is moved through its transform.
    /// </summary>
    public static Transform BuildPuppet(string name, Vector3 position, Color color, int facing, bool kinematic, Transform? reachFor = null)
    {
        var root = new GameObject(name).transform;
        root.position = position;
        var skin = new Material(color, name + "Skin");
        var dark = new Material(Color.Lerp(color, Color.black, 0.35f), name + "Dark");
        MeshRenderer Part(PrimitiveMesh kind, string part, Vector3 at, Vector3 scale, Material m, Transform parent)
        {
            var mr = MeshRenderer.CreatePrimitive(kind, part, parent);
            mr.sharedMaterial = m;
            mr.transform.localPosition = at;
            mr.transform.localScale = scale;
            return mr;
        }

        var body = root.gameObject.AddComponent<Rigidbody>();
        body.mass = 3f;
        body.isKinematic = kinematic;
        body.useGravity = !kinematic;
        body.angularDrag = 2f;
        // Upright and in the fighting plane: the puppet slides and bounces but does not topple.
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var capsule = root.gameObject.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1.05f, 0);
        capsule.radius = 0.4f;
        capsule.height = 2.1f;
        var torso = Part(PrimitiveMesh.Capsule, "Body", new Vector3(0, 1.25f, 0), new Vector3(0.75f, 0.5f, 0.6f), skin, root);
        torso.castShadows = true;

        // The head wobbles on a ball joint above the body.
        var head = new GameObject("Head").transform;
        head.SetParent(root, false);
        head.localPosition = new Vector3(0, 2.05f, 0);
        Part(PrimitiveMesh.Sphere, "HeadMesh", Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), skin, head);
        Part(PrimitiveMesh.Sphere, "Eye", new Vector3(0.2f * facing, 0.07f, -0.28f), new Vector3(0.12f, 0.14f, 0.06f), new Material(Color.Hex("#22223B"), "Eye"), head);
        var hat = Part(PrimitiveMesh.Cone, "Hat", new Vector3(0, 0.5f, 0), new Vector3(0.55f, 0.45f, 0.55f), new Material(Color.Hex("#FFD166"), "Hat"), head);
        hat.transform.localEulerAngles = new Vector3(0, 0, -10f * facing);
        Jointed(head, body, new Vector3(0, -0.3f, 0), 0.5f, 25f, new SphereCollider { }, kinematic);

        for (int side = -1; side <= 1; side += 2)
        {
            var leg = new GameObject(side < 0 ? "LegL" : "LegR").transform;
            leg.SetParent(root, false);
            leg.localPosition = new Vector3(0.18f * side, 0.42f, 0);
            var legMesh = Part(PrimitiveMesh.Capsule, "LegMesh", Vector3.Zero, new Vector3(0.22f, 0.4f, 0.22f), dark, leg);
            legMesh.castShadows = side == 1;
            Jointed(leg, body, new Vector3(0, 0.35f, 0), 0.4f, 35f, null, kinematic);
            if (reachFor != null && side == facing) continue;
            Part(PrimitiveMesh.Capsule, "Arm", new Vector3(0.48f * side, 1.3f, 0), new Vector3(0.18f, 0.32f, 0.18f), skin, root).transform.localEulerAngles = new Vector3(0, 0, 25f * side);
        }
        if (reachFor != null)
        {
            // Shoulder, elbow and hand joints; each segment hangs under the joint that turns it.
            var shoulder = new GameObject("Shoulder").transform;
            shoulder.SetParent(root, false);
            shoulder.localPosition = new Vector3(0.42f * facing, 1.55f, 0);
            var elbow = new GameObject("Elbow").transform;
            elbow.SetParent(shoulder, false);
            elbow.localPosition = new Vector3(0.45f * facing, 0, 0);
            var hand = new GameObject("Hand").transform;
            hand.SetParent(elbow, false);
            hand.localPosition = new Vector3(0.45f * facing, 0, 0);
            foreach (var joint in new[] { shoulder, elbow })
            {
                var seg = Part(PrimitiveMesh.Capsule, "ArmSegment", new Vector3(0.225f * facing, 0, 0), new Vector3(0.17f, 0.26f, 0.17f), skin, joint);
                seg.transform.localEulerAngles = new Vector3(0, 0, 90f);
            }
            Part(PrimitiveMesh.Sphere, "Fist", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), dark, hand);
            var ik = root.gameObject.AddComponent<FabrikSolver>();
            ik.Bones.Add(shoulder);
            ik.Bones.Add(elbow);
            ik.Bones.Add(hand);
            ik.Target = reachFor;
        }
        return root;
    }

    // Makes a limb its own body, hung from the puppet's body by a ball joint at the limb's local anchor.
    private static void Jointed(Transform limb, Rigidbody body, Vector3 anchor, float mass, float swing, SphereCollider? _, bool kinematic)
    {
        limb.SetParent(null, true);
        var rb = limb.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        rb.useGravity = !kinematic;
        rb.angularDrag = 1.5f;
        var col = limb.gameObject.AddComponent<SphereCollider>();
        col.radius = 0.2f;
        var joint = limb.gameObject.AddComponent<CharacterJoint>();
        joint.anchor = anchor;
        joint.swingLimit = swing;
        joint.connectedBody = body;
        if (kinematic) limb.gameObject.AddComponent<FollowParentPose>().Init(body.transform);
    }
}

/// <summary>Keeps a kinematic limb where it was, relative to a kinematic body that is moved by hand.</summary>
public sealed class FollowParentPose : MonoBehaviour
{
    private Transform? _body;
    private Vector3 _offset;

    public void Init(Transform body)
    {
        _body = body;
        _offset = body.InverseTransformPoint(transform.position);
    }

    protected override void LateUpdate()
    {
        if (_body != null) transform.position = _body.TransformPoint(_offset);
    }
}

/// <summary>Reports the tip's real contacts to the director.</summary>
public sealed class SandboxTip : MonoBehaviour
{
    public SandboxDirector? Director;

    protected override void OnCollisionEnter(Collision collision) => Director?.OnTipContact(collision);
}

/// <summary>Moves the sandbox: a bobbing player whose tip lunges along a loop, and the feedback of each hit.</summary>
public sealed class SandboxDirector : MonoBehaviour
{
    public Transform? Player, Tip, Token;
    public Rigidbody? Enemy;
    public ParticleSystem? Sparks, Debris;
    public ImpulseSource? Impulse;
    public Camera? Camera;

    /// <summary>Contacts of the tip with the other puppet so far.</summary>
    public int Hits { get; private set; }

    private float _flashUntil = -1f;
    private float _cooldownUntil;
    private Vector3 _playerHome, _enemyHome;

    protected override void Start()
    {
        _playerHome = Player!.position;
        _enemyHome = Enemy!.transform.position;
    }

    protected override void Update()
    {
        float t = Time.time;
        Player!.position = _playerHome + new Vector3(MathF.Sin(t * 0.7f) * 0.3f, MathF.Abs(MathF.Sin(t * 4f)) * 0.06f, 0);
        // A lunge and recover loop in front of the player; the arm reaches for the tip and the tip finds the enemy.
        float lunge = MathF.Max(0f, MathF.Sin(t * 2.2f));
        Tip!.position = Player.position + new Vector3(0.9f + 1.6f * lunge * lunge, 1.45f + MathF.Sin(t * 4.4f) * 0.35f, 0f);

        if (_flashUntil > 0 && t >= _flashUntil)
        {
            SetFlash(false);
            _flashUntil = -1f;
        }

        if (Token != null && Camera != null)
        {
            // Pinned near the bottom of the view, spinning, to show the layer drawn over the interface.
            Token.position = Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.1f, 8f));
            Token.localEulerAngles = new Vector3(70f, t * 90f, 0);
        }
    }

    protected override void FixedUpdate()
    {
        // A soft spring brings the knocked-back puppet home.
        if (Enemy == null) return;
        float dx = _enemyHome.X - Enemy.transform.position.X;
        Enemy.AddForce(new Vector3(dx * 40f - Enemy.velocity.X * 6f, 0, 0), ForceMode.Force);
    }

    public void OnTipContact(Collision collision)
    {
        if (Enemy == null || collision.rigidbody != Enemy && collision.gameObject.GetComponent<CharacterJoint>()?.connectedBody != Enemy) return;
        if (Time.time < _cooldownUntil) return;
        _cooldownUntil = Time.time + 0.4f;
        Hits++;
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : Tip!.position;
        Sparks!.transform.position = point;
        Sparks.Play();
        Debris!.transform.position = point;
        Debris.Play();
        Impulse!.GenerateImpulse(new Vector3(1f, 1f, 1f));
        Enemy.AddForce(new Vector3(9f, 3f, 0), ForceMode.Impulse);
        SetFlash(true);
        _flashUntil = Time.time + 0.15f;
    }

    private void SetFlash(bool on)
    {
        var skin = Enemy?.transform.Find("Body")?.GetComponent<MeshRenderer>()?.sharedMaterial;
        if (skin == null) return;
        skin.EnableKeyword(Material.EmissionKeyword);
        skin.SetColor(Material.EmissionColor, on ? Color.white : Color.black);
    }
}

/// <summary>
/// A still scene for checking the backend's projection against the engine's: a red cube at +x, a blue one at −x
/// and a green one at +y in front of a camera at −z looking toward +z, over a black background.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "render-check";
    public static readonly Vector3 CameraPosition = new(0, 0, -10);
    public static readonly Vector3 Right = new(1.2f, 0, 0);
    public static readonly Vector3 Left = new(-1.2f, 0, 0);
    public static readonly Vector3 Up = new(0, 2.5f, 0);

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = CameraPosition;
        cam.fieldOfView = 40f;
        cam.backgroundColor = Color.black;
        Cube("Right", Right, Color.red);
        Cube("Left", Left, Color.blue);
        Cube("Up", Up, Color.green);
    });

    private static void Cube(string name, Vector3 at, Color c)
    {
        var mr = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, name, color: c);
        mr.transform.position = at;
        mr.sharedMaterial!.unlit = true;
    }
}
