using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// A look-development scene: a stage, two primitive puppets facing each other, a weapon tip leaving a trail,
/// a spark burst every second with a camera shake and a hit flash, framed by the fight camera rig.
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
        var player = BuildPuppet("Player", new Vector3(-1.3f, 0, 0), PlayerColor, facing: 1, reachFor: tip.transform);
        var enemy = BuildPuppet("Enemy", new Vector3(1.3f, 0, 0), EnemyColor, facing: -1);

        tip.transform.position = player.position + new Vector3(1f, 1.6f, 0);
        var tipMesh = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "TipBall", tip.transform, BladeColor);
        tipMesh.transform.localScale = new Vector3(0.22f, 0.22f, 0.22f);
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
        director.Enemy = enemy;
        director.Tip = tip.transform;
        director.Sparks = ps;
        director.Debris = cubes;
        director.Impulse = impulse;
        director.Token = token.transform;
        director.Camera = cam;
    }

    /// <summary>A round-bodied fighter made of primitives; facing +1 looks right, −1 left.</summary>
    public static Transform BuildPuppet(string name, Vector3 position, Color color, int facing, Transform? reachFor = null)
    {
        var root = new GameObject(name).transform;
        root.position = position;
        var skin = new Material(color, name + "Skin");
        var dark = new Material(Color.Lerp(color, Color.black, 0.35f), name + "Dark");
        MeshRenderer Part(PrimitiveMesh kind, string part, Vector3 at, Vector3 scale, Material m, Transform? parent = null)
        {
            var mr = MeshRenderer.CreatePrimitive(kind, part, parent ?? root);
            mr.sharedMaterial = m;
            mr.transform.localPosition = at;
            mr.transform.localScale = scale;
            return mr;
        }
        var body = Part(PrimitiveMesh.Capsule, "Body", new Vector3(0, 1.25f, 0), new Vector3(0.75f, 0.5f, 0.6f), skin);
        body.castShadows = true;
        var head = Part(PrimitiveMesh.Sphere, "Head", new Vector3(0, 2.05f, 0), new Vector3(0.7f, 0.7f, 0.7f), skin);
        Part(PrimitiveMesh.Sphere, "Eye", new Vector3(0.2f * facing, 2.12f, -0.28f), new Vector3(0.12f, 0.14f, 0.06f), new Material(Color.Hex("#22223B"), "Eye"));
        for (int side = -1; side <= 1; side += 2)
        {
            var leg = Part(PrimitiveMesh.Capsule, "Leg", new Vector3(0.18f * side, 0.4f, 0), new Vector3(0.22f, 0.4f, 0.22f), dark);
            leg.castShadows = side == 1;
            if (reachFor != null && side == facing) continue;
            Part(PrimitiveMesh.Capsule, "Arm", new Vector3(0.48f * side, 1.3f, 0), new Vector3(0.18f, 0.32f, 0.18f), skin).transform.localEulerAngles = new Vector3(0, 0, 25f * side);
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
        var hat = Part(PrimitiveMesh.Cone, "Hat", new Vector3(0, 2.55f, 0), new Vector3(0.55f, 0.45f, 0.55f), new Material(Color.Hex("#FFD166"), "Hat"));
        hat.transform.localEulerAngles = new Vector3(0, 0, -10f * facing);
        _ = head;
        return root;
    }
}

/// <summary>Animates the sandbox: bobbing puppets, a tip tracing loops, a burst, a shake and a hit flash each second.</summary>
public sealed class SandboxDirector : MonoBehaviour
{
    public Transform? Player, Enemy, Tip, Token;
    public ParticleSystem? Sparks, Debris;
    public ImpulseSource? Impulse;
    public Camera? Camera;
    public float BurstInterval = 1f;

    private float _nextBurst = 0.5f;
    private float _flashUntil = -1f;
    private Vector3 _playerHome, _enemyHome;

    protected override void Start()
    {
        _playerHome = Player!.position;
        _enemyHome = Enemy!.position;
    }

    protected override void Update()
    {
        float t = Time.time;
        Player!.position = _playerHome + new Vector3(MathF.Sin(t * 0.7f) * 0.4f, MathF.Abs(MathF.Sin(t * 4f)) * 0.08f, 0);
        Enemy!.position = _enemyHome + new Vector3(MathF.Sin(t * 0.5f + 1f) * 0.5f, MathF.Abs(MathF.Sin(t * 4f + 1.3f)) * 0.08f, 0);
        Player.localEulerAngles = new Vector3(0, 0, MathF.Sin(t * 3f) * 5f);
        // The tip traces a figure of eight in front of the player; the arm reaches for it.
        Tip!.position = Player.position + new Vector3(1.05f + MathF.Sin(t * 3.1f) * 0.45f, 1.5f + MathF.Sin(t * 6.2f) * 0.4f, -0.35f);

        if (t >= _nextBurst)
        {
            _nextBurst += BurstInterval;
            var hit = Enemy.position + new Vector3(-0.3f, 1.4f, -0.5f);
            Sparks!.transform.position = hit;
            Sparks.Play();
            Debris!.transform.position = hit;
            Debris.Play();
            Impulse!.GenerateImpulse(new Vector3(1f, 1f, 1f));
            SetFlash(Enemy, true);
            _flashUntil = t + 0.15f;
        }
        if (_flashUntil > 0 && t >= _flashUntil)
        {
            SetFlash(Enemy, false);
            _flashUntil = -1f;
        }

        if (Token != null && Camera != null)
        {
            // Pinned near the bottom of the view, spinning, to show the layer drawn over the interface.
            Token.position = Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.1f, 8f));
            Token.localEulerAngles = new Vector3(70f, t * 90f, 0);
        }
    }

    private static void SetFlash(Transform puppet, bool on)
    {
        var body = puppet.Find("Body")?.GetComponent<MeshRenderer>();
        var skin = body?.sharedMaterial;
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
