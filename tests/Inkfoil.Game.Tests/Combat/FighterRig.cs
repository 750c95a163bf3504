/*
 * Builds a scene in which the player's real prefab is driven by fed pointer input, one frame at a
 * time. The constructor loads and adjusts the save data first, then sets up the scene, pools, game
 * manager, drawing panel and finally the player, since later parts read the earlier ones. Tests
 * call Down, Move, Drag and Up, and read the outcome from Reach, Raised, SectionStarts or the
 * player itself. Dispose lifts the pointer and resets the static flags before it releases the data
 * that owns the host.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game.Tests.Data;

namespace Inkfoil.Game.Tests.Combat;

/// <summary>
/// The player's fighter on a floor with the drawing panel and a button over it, the real tables and
/// templates, and a game manager whose chapter is not run (the fighter is what is under test).
/// </summary>
internal sealed class FighterRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly Vector2 OnPanel = new(540f, 400f);
    /// <summary>
    /// The button sits 540 above the centre of a 1080 by 1920 screen, 960 + 540 = 1500, so this
    /// point is its middle. The panel fills the lower 42 percent, up to about 806, which puts
    /// OnPanel inside it.
    /// </summary>
    public static readonly Vector2 OnButton = new(540f, 1500f);
    public static readonly Vector3 Spot = new(0f, 0.89f, -2.942f);

    private readonly TempData _data = new();
    public EngineHost Host => _data.Host;
    public GameManager Gm { get; }
    public PlayerController Player { get; }
    public LineDraw Draw { get; }
    public GameObject Panel { get; }
    public List<PowerUpTypes> Raised { get; } = new();
    public int SectionStarts { get; private set; }

    public FighterRig(Action<SaveData>? prepare = null)
    {
        SaveMgr.Load();
        // Changes go in here, before the maximum health and the player are derived from the save
        // data.
        prepare?.Invoke(SaveMgr.SaveData);
        CastTemplates.Register(TemplateRegistry.Default);
        SceneManager.Register("FighterRig", _ => { });
        Host.Start("FighterRig");
        // A fixed seed makes the random draws the same on each run.
        Rng.InitState(7);

        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(40f, 0.5f, 10f);
        // A box 0.5 thick centred at -0.25 has its top at height 0, and its depth matches Spot.
        floor.transform.position = new Vector3(0f, -0.25f, -2.942f);

        new GameObject("DbMgr").AddComponent<DbMgr>();
        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.pools = new[] { new Pool { tag = "DamageText", template = DamageTextTemplate, size = 2 } };
        pooler.CreatePools();

        Gm = new GameObject("GameManager").AddComponent<GameManager>();
        Gm.enabled = false; // no chapter: only the fighter runs
        // With a HealthUpgrade of 3 this gives 3 × 10 + 100 = 130.
        Gm.PlayerMaxHealth = SaveMgr.SaveData.HealthUpgrade * 10 + 100;
        Gm.OnPowerUpSelected += Raised.Add;
        Gm.OnSectionStart += () => SectionStarts++;

        var root = new GameObject("UI").transform;
        var panel = UiKit.Rect(root, "DrawPanel", Vector2.Zero, new Vector2(1f, 0.42f), Vector2.Zero, Vector2.Zero);
        panel.gameObject.AddComponent<Canvas>().sortingOrder = 5;
        UiKit.Image(panel, new Color(1f, 1f, 1f, 0.5f), 0f, false);
        Panel = panel.gameObject;
        var hud = UiKit.Stretch(root, "Hud");
        // The higher sorting order puts the button's canvas in front of the panel's.
        hud.gameObject.AddComponent<Canvas>().sortingOrder = 10;
        UiKit.Image(UiKit.At(hud, "Button", UiKit.Center, new Vector2(0f, 540f), new Vector2(400f, 200f)), Color.white);

        Draw = new GameObject("LineDraw").AddComponent<LineDraw>();
        Draw.DrawPanel = Panel;
        LineDraw.InDrawArea = false;

        var go = EngineObject.Instantiate(PlayerTemplate.Prefab, Spot, MathUtil.Euler(0f, -180f, 0f));
        Player = go.GetComponent<PlayerController>()!;
        Gm.PlayerController = Player;
        // These calls are made by hand because the disabled game manager runs no chapter to make
        // them.
        Player.SetupPlayer();
        Player.OnTransitionEnd();
        Player.enabled = true;
        Host.RunFrame(Frame);
        Draw.ShowPanel();
    }

    private static readonly Prefab DamageTextTemplate = new("TestDamageText", root =>
    {
        RectTransform.Of(root);
        var text = root.AddComponent<Text>();
        root.AddComponent<DamageTextUI>().Text = text;
    });

    public void Frames(int n) => Host.RunFrames(n, Frame);

    public void Down(Vector2 p) { Input.FeedPointer(p, true); Host.RunFrame(Frame); }
    public void Move(Vector2 p) { Input.FeedPointer(p, true); Host.RunFrame(Frame); }
    public void Up(Vector2 p) { Input.FeedPointer(p, false); Host.RunFrame(Frame); }

    /// <summary>Drags from the current point in steps of <paramref name="step"/> pixels per frame.</summary>
    public Vector2 Drag(Vector2 from, Vector2 step, int frames)
    {
        var p = from;
        // From (540, 400) with a step of (10, 0), three frames visit x = 550, 560 and 570. The
        // last point is returned so that the caller can lift the pointer or go on from there.
        for (int i = 0; i < frames; i++) { p += step; Move(p); }
        return p;
    }

    /// <summary>
    /// A local position, so moving the parent does not change it.
    /// </summary>
    public Vector3 Reach => Player.Follower!.transform.localPosition;

    public void Dispose()
    {
        Input.FeedPointer(Vector2.Zero, false);
        GameManager.SuperWeapon = false;
        LineDraw.InDrawArea = false;
        _data.Dispose();
    }
}
