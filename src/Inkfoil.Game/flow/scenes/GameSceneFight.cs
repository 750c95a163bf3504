namespace Inkfoil.Game;

// The fight half of the game scene: camera rig, fighter, run manager, pools, effects and the managers
// other parts own (placed here, filled in by them).
public static partial class GameScene
{
    /// <summary>Registry names under which dedicated pickups would be found: "Pool_" + tag.</summary>
    public const string PoolPrefix = "Pool_";

    public const int CashPoolSize = 40;
    public const int HeartPoolSize = 4;

    /// <summary>Where the framing group waits before it has members: between the first stage's two spots.</summary>
    private static readonly Vector3 s_framingStart = GameManager.FirstStagePosition + new Vector3(0f, 1.2f, StageKit.FightLine);

    private static GameManager BuildFight()
    {
        new GameObject("LevelMgr").AddComponent<LevelMgr>();
        new GameObject("DuelMgr").AddComponent<DuelMgr>();
        new GameObject("MissionController").AddComponent<MissionController>();
        new GameObject("SoundMgr").AddComponent<SoundMgr>();
        BuildPools();

        var player = BuildPlayer();
        player.enabled = false;
        var camera = BuildCameraRig(player.transform);

        var gmGo = new GameObject("GameManager");
        // Stage copies are made here, out of sight, before they are moved into place.
        gmGo.transform.position = new Vector3(0f, -40f, 0f);
        var gm = gmGo.AddComponent<GameManager>();
        gmGo.AddComponent<StageKeeper>();
        gmGo.AddComponent<StallWatchdog>();
        gm.CameraController = camera;
        gm.PlayerController = player;
        gm.SuperWeaponTemplate = WeaponTemplates.SuperWeaponData;
        gm.Confetti = BuildConfetti();
        gm.LevelUpEffect = BuildLevelUp();
        return gm;
    }

    /// <summary>Downward tilt of the fight camera: the fighters sit in the upper part of the portrait screen, above the drawing panel.</summary>
    public const float CameraPitch = 17f;

    /// <summary>
    /// Where the camera sits from the fighters, in the group's frame: far and high enough that two fighters, their
    /// bars and the stage's front edge read in the upper half, with a narrow lens so the puppets keep their shape.
    /// The height is 3, the value a reward stage's camera move returns to, so framing is the same before and after one.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 3f, 19f);

    private static CameraController BuildCameraRig(Transform player)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        var fit = camGo.AddComponent<PerfectFOV>();
        fit.targetVerticalFieldOfView = cam.fieldOfView;

        var controller = CameraController.Create(cam, player, CameraOffset);
        controller.VirtualCamera!.transform.eulerAngles = new Vector3(CameraPitch, 0f, 0f);
        controller.TargetGroup!.transform.position = s_framingStart;
        // A close pair is framed at 42 degrees; a group spread over 14 units opens up to 54.
        controller.MaxZoom = 42f;
        controller.MinZoom = 54f;
        controller.ZoomLimit = 14f;
        controller.VirtualCamera.fieldOfView = cam.fieldOfView;
        return controller;
    }

    private static PlayerController BuildPlayer()
    {
        var template = TemplateRegistry.Default.Get(PlayerTemplate.Name) ?? PlayerTemplate.Prefab;
        var go = EngineObject.Instantiate(template);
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
        var hud = UIPanelGame.Instance;
        var pools = new List<Pool>(HitEffects.Pools(hud != null && hud.HealthbarParent != null ? hud.HealthbarParent.transform : null));
        pools.Add(new Pool { tag = "Cash", template = PickupTemplate("Cash"), size = CashPoolSize });
        pools.Add(new Pool { tag = "Heart", template = PickupTemplate("Heart"), size = HeartPoolSize });
        pooler.pools = pools.ToArray();
        go.SetActive(true);
    }

    private static Prefab PickupTemplate(string tag) => TemplateRegistry.Default.Get(PoolPrefix + tag) ?? Pickups.StandIn(tag)!;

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
