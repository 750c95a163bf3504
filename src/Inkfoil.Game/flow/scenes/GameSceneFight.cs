namespace Inkfoil.Game;

// The fight half of the game scene: camera rig, fighter, run manager, pools, effects and the managers
// other parts own (placed here, filled in by them).
public static partial class GameScene
{
    /// <summary>Registry name of the player's fighter template.</summary>
    public const string PlayerTemplate = "Player";

    /// <summary>Registry names under which pooled templates are looked up: "Pool_" + tag.</summary>
    public const string PoolPrefix = "Pool_";

    /// <summary>Pool tags and how many copies each holds.</summary>
    public static readonly (string Tag, int Size)[] PoolSizes =
    {
        ("YellowHit", 8), ("DamageText", 12), ("HealEffect", 3), ("Cash", 40), ("Heart", 4), ("Healthbar", 8),
    };

    /// <summary>Where the framing group waits before it has members: between the first stage's two spots.</summary>
    private static readonly Vector3 s_framingStart = GameManager.FirstStagePosition + new Vector3(0f, 1.2f, StageKit.FightLine);

    private static GameManager BuildFight()
    {
        new GameObject("LevelMgr").AddComponent<LevelMgr>();
        new GameObject("DuelMgr").AddComponent<DuelMgr>();
        new GameObject("MissionController").AddComponent<MissionController>();
        new GameObject("SoundMgr").AddComponent<SoundMgr>();
        BuildPools();

        var camera = BuildCameraRig();

        var gmGo = new GameObject("GameManager");
        // Stage copies are made here, out of sight, before they are moved into place.
        gmGo.transform.position = new Vector3(0f, -40f, 0f);
        var gm = gmGo.AddComponent<GameManager>();
        gm.CameraController = camera;
        gm.PlayerController = BuildPlayer();
        gm.PlayerController.enabled = false;
        gm.Confetti = BuildConfetti();
        gm.LevelUpEffect = BuildLevelUp();
        return gm;
    }

    private static CameraController BuildCameraRig()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;

        // The group frame is turned 180° about y, so the authored offset (0, 3, 11) puts the camera in front.
        var groupGo = new GameObject("TargetGroup");
        groupGo.transform.position = s_framingStart;
        groupGo.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        var group = groupGo.AddComponent<TargetGroup>();

        var vcamGo = new GameObject("CM vcam");
        vcamGo.transform.eulerAngles = new Vector3(8f, 0f, 0f);
        var vcam = vcamGo.AddComponent<VirtualCamera>();
        vcam.Follow = groupGo.transform;
        vcam.followOffset = new Vector3(0f, 3f, 11f);
        vcam.damping = new Vector3(0.6f, 0.6f, 0.6f);
        vcam.fieldOfView = 40f;
        vcam.camera = cam;
        var shake = vcamGo.AddComponent<CameraShake>();

        var controller = new GameObject("CameraController").AddComponent<CameraController>();
        controller.Camera = cam;
        controller.VirtualCamera = vcam;
        controller.TargetGroup = group;
        controller.Feedback = shake;
        controller.Offset = vcam.followOffset;
        return controller;
    }

    private static PlayerController BuildPlayer()
    {
        var template = TemplateRegistry.Default.Get(PlayerTemplate);
        GameObject go;
        if (template != null)
        {
            go = EngineObject.Instantiate(template);
        }
        else
        {
            go = new GameObject("Player");
            go.AddComponent<PlayerController>();
        }
        go.tag = "Player";
        var player = go.GetComponent<PlayerController>() ?? go.AddComponent<PlayerController>();
        player.PlayerMovement ??= go.GetComponent<PlayerMovement>() ?? go.AddComponent<PlayerMovement>();
        player.PlayerMovement.PlayerController ??= player;
        return player;
    }

    private static void BuildPools()
    {
        var go = new GameObject("ObjectPooler");
        // The pools are built when the pooler is created, so they are set while it is still inactive.
        go.SetActive(false);
        var pooler = go.AddComponent<ObjectPooler>();
        var pools = new List<Pool>();
        foreach (var (tag, size) in PoolSizes)
        {
            var template = TemplateRegistry.Default.Get(PoolPrefix + tag) ?? Pickups.StandIn(tag);
            if (template == null)
            {
                Debug.LogWarning($"No template for the '{tag}' pool yet; nothing will be spawned under that tag");
                continue;
            }
            pools.Add(new Pool { tag = tag, template = template, size = size });
        }
        pooler.pools = pools.ToArray();
        go.SetActive(true);
    }

    // One burst per colour: the particle system takes a single start colour.
    private static GameObject BuildConfetti()
    {
        var go = new GameObject("Confetti");
        string[] colours = { "#EF476F", "#FFD166", "#06D6A0", "#118AB2", "#F78C6B" };
        for (int i = 0; i < colours.Length; i++)
        {
            var child = new GameObject("Confetti" + i);
            child.transform.SetParent(go.transform, false);
            var ps = child.AddComponent<ParticleSystem>();
            ps.playOnAwake = true;
            ps.burstCount = 18;
            ps.renderMode = ParticleRenderMode.Cube;
            ps.shape = ParticleShape.Hemisphere;
            ps.startSpeed = new MinMax(4f, 8f);
            ps.startSize = new MinMax(0.08f, 0.16f);
            ps.startLifetime = new MinMax(1.6f, 2.6f);
            ps.startColor = Color.Hex(colours[i]);
            ps.gravityModifier = 0.6f;
            ps.drag = 1.2f;
            ps.SetRandomSeed(97 + i);
        }
        // Shown on a win; its bursts play as it activates.
        go.SetActive(false);
        return go;
    }

    private static ParticleSystem BuildLevelUp()
    {
        var go = new GameObject("LevelUpEffect");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.burstCount = 36;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 12f;
        ps.shapeRadius = 0.6f;
        ps.startSpeed = new MinMax(0.6f, 1.6f);
        ps.startSize = new MinMax(0.12f, 0.24f);
        ps.startLifetime = new MinMax(0.8f, 1.3f);
        ps.startColor = Color.Hex("#7BE0AD");
        ps.endColor = new Color(1f, 1f, 0.7f, 0f);
        ps.gravityModifier = -0.8f;
        ps.additive = true;
        return ps;
    }
}
