/*
 * Builds minimal enemy parts and boots a game that uses them, so enemy tests do not depend on the
 * finished models. StandIns makes skin, weapon and hat prefabs and caches them by key, and its
 * Registry serves them where no real template is registered. EnemyFixture boots the harness, swaps
 * that registry into the weapon, cosmetic and skin tables, and spawns enemies from a build.
 * Because the tables and game flags are shared, a test has to dispose its fixture to put them
 * back.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

/// <summary>
/// Small stand-in skins, weapons and hats with exactly the anchors and bodies the enemies read, so enemy
/// behaviour is tested apart from the look of the real cast.
/// </summary>
public static class StandIns
{
    /// <summary>
    /// Builds the anchors the enemy code attaches to: a pelvis for the joint, four leg bodies, a
    /// head for hats and scaling, and an arm ending in the weapon slot.
    /// </summary>
    public static Prefab Skin(SkinType type = SkinType.Blob) => new("TestSkin_" + type, root =>
    {
        var skin = root.AddComponent<SkinData>();
        skin.Type = type;
        var body = MeshRenderer.CreatePrimitive(PrimitiveMesh.Capsule, "Body", root.transform, Color.white);
        body.transform.localPosition = new Vector3(0, 0.5f, 0);
        skin.MeshRenderer = body;

        var pelvis = new GameObject("Pelvis");
        pelvis.transform.SetParent(root.transform, false);
        pelvis.transform.localPosition = new Vector3(0, 0.45f, 0);
        var prb = pelvis.AddComponent<Rigidbody>();
        // Kinematic bodies hold their place instead of falling, so the skin keeps its pose unless
        // other code moves it.
        prb.isKinematic = true;
        skin.Pelvis = prb;

        var legs = new Rigidbody[4];
        for (int i = 0; i < 4; i++)
        {
            var leg = new GameObject("Leg" + i);
            leg.transform.SetParent(root.transform, false);
            // Legs 0 and 1 sit at x -0.1 and legs 2 and 3 at 0.1. Even ones are at height 0.2 and
            // odd ones at 0.05, so leg 3 lands at (0.1, 0.05).
            leg.transform.localPosition = new Vector3(i < 2 ? -0.1f : 0.1f, 0.2f - (i % 2) * 0.15f, 0);
            legs[i] = leg.AddComponent<Rigidbody>();
            legs[i].isKinematic = true;
        }
        skin.LegBones = legs;

        var head = new GameObject("Head");
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0, 1f, 0);
        skin.Head = head.transform;

        // The arm is a real parent chain, each joint 0.2 further along -X, which puts the hand at
        // x -0.6 and height 0.75 in the skin's space.
        var shoulder = new GameObject("Shoulder").transform;
        shoulder.SetParent(root.transform, false);
        shoulder.localPosition = new Vector3(-0.2f, 0.75f, 0);
        var elbow = new GameObject("Elbow").transform;
        elbow.SetParent(shoulder, false);
        elbow.localPosition = new Vector3(-0.2f, 0, 0);
        var hand = new GameObject("Hand").transform;
        hand.SetParent(elbow, false);
        hand.localPosition = new Vector3(-0.2f, 0, 0);
        // Order matters: shoulder to hand. The dressing test expects the solver's bones to be this
        // array followed by the tip.
        skin.IKBones = new[] { shoulder, elbow, hand };
        var slot = new GameObject("WeaponSlot").transform;
        slot.SetParent(hand, false);
        skin.WeaponSlot = slot;
    });

    public static Prefab Weapon(WeaponType type = WeaponType.SafetyFoil) => new("TestWeapon_" + type, root =>
    {
        var w = root.AddComponent<WeaponData>();
        w.Type = type;
        var rb = root.AddComponent<Rigidbody>();
        // The weapon starts as a held one: kinematic, without gravity and with its collider off.
        // The disarm test expects all three to be reversed, so changing these defaults would empty
        // that test of meaning.
        rb.isKinematic = true;
        rb.useGravity = false;
        var col = root.AddComponent<BoxCollider>();
        col.size = new Vector3(0.05f, 0.8f, 0.05f);
        // Centred at half its height, the box spans 0 to 0.8 along Y, and the tip anchor sits
        // exactly at its upper end.
        col.center = new Vector3(0, 0.4f, 0);
        col.enabled = false;
        w.Collider = col;
        var blade = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Blade", root.transform, Color.white);
        var guard = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Guard", blade.transform, Color.white);
        _ = guard;
        var tip = new GameObject("TipAnchor");
        tip.transform.SetParent(root.transform, false);
        tip.transform.localPosition = new Vector3(0, 0.8f, 0);
        w.Tip = tip.transform;
    });

    public static Prefab Hat(HatTypes type) => new("TestHat_" + type, root =>
    {
        root.AddComponent<HatData>().Type = type;
        MeshRenderer.CreatePrimitive(PrimitiveMesh.Cone, "Crown", root.transform, Color.white);
    });

    /// <summary>
    /// Static, so the prefabs outlive a single fixture. Parts keys them by "skin" or "weapon" plus
    /// the type, while Registry uses the full template name, so the two routes never share an
    /// entry.
    /// </summary>
    private static readonly Dictionary<string, Prefab> s_cache = new();

    private static Prefab Cached(string key, Func<Prefab> make)
    {
        if (!s_cache.TryGetValue(key, out var p)) s_cache[key] = p = make();
        return p;
    }

    /// <summary>
    /// Each read makes a new EnemyParts, but skins and weapons come from the cache. The attack is
    /// looked up in the current content at call time, so content must be loaded by then.
    /// </summary>
    public static EnemyParts Parts => new()
    {
        Skin = t => Cached("skin" + t, () => Skin(t)).Get<SkinData>(),
        Weapon = t => Cached("weapon" + t, () => Weapon(t)).Get<WeaponData>(),
        Attack = name => EnemyParts.FindAttack(GameContent.Current.AttackDb, name),
    };

    /// <summary>
    /// Serves the real templates where they are registered and stand-ins for the rest, without touching the
    /// process-wide registry (so a later real registration never clashes with a stand-in).
    /// </summary>
    public sealed class Registry : ITemplateRegistry
    {
        public void Register(string name, Prefab prefab) => throw new NotSupportedException();

        public Prefab? Get(string name)
        {
            var real = TemplateRegistry.Default.Get(name);
            if (real != null) return real;
            if (name.StartsWith("Weapon_") && Enum.TryParse<WeaponType>(name["Weapon_".Length..], out var w))
                return Cached(name, () => Weapon(w));
            if (name.StartsWith("Hat_") && Enum.TryParse<HatTypes>(name["Hat_".Length..], out var h))
                return Cached(name, () => Hat(h));
            if (name.StartsWith("Skin_") && Enum.TryParse<SkinType>(name["Skin_".Length..], out var s))
                return Cached(name, () => Skin(s));
            return null;
        }
    }
}

/// <summary>
/// The real game booted to its menu, with stand-in cast parts behind the tables, a damage-number pool and
/// helpers to make enemies in the game scene.
/// </summary>
public sealed class EnemyFixture : IDisposable
{
    public GameHarness Harness { get; }
    public GameManager Gm => GameManager.Instance;
    public PlayerController Player => Gm.PlayerController!;

    /// <summary>
    /// The registries found at start-up, kept so Dispose can put them back.
    /// </summary>
    private readonly ITemplateRegistry _weapons, _hats, _skins;

    public EnemyFixture()
    {
        // Booting comes first because the content tables, the pooler and the player used below are
        // read from the running game.
        Harness = GameHarness.BootToMenu();
        var content = GameContent.Current;
        _weapons = content.WeaponDb.Registry;
        _hats = content.CosmeticDb.Registry;
        _skins = content.SkinDb.Registry;
        var reg = new StandIns.Registry();
        content.WeaponDb.Registry = reg;
        content.CosmeticDb.Registry = reg;
        content.SkinDb.Registry = reg;
        EnsurePool("DamageText", DamageTextTemplate, 8);
        // With the player at the origin, the x given to Spawn is also the sideways offset from the
        // player.
        Player.transform.position = Vector3.Zero;
    }

    public static readonly Prefab DamageTextTemplate = new("TestDamageText", root => root.AddComponent<DamageTextUI>());

    /// <summary>
    /// Does nothing when the tag already has a pool, whose size then stays as it was. Otherwise the
    /// pool is appended before CreatePools runs, so it is among the pools that call sees.
    /// </summary>
    public static void EnsurePool(string tag, Prefab template, int size)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler.poolDictionary.ContainsKey(tag)) return;
        pooler.pools = pooler.pools.Append(new Pool { tag = tag, template = template, size = size }).ToArray();
        pooler.CreatePools();
    }

    /// <summary>Pooled damage numbers showing at the moment.</summary>
    public static int ActiveDamageNumbers() =>
        ObjectPooler.Instance.poolDictionary["DamageText"].Count(go => go.activeSelf);

    /// <summary>
    /// Places the enemy without running a frame, which lets a test change the player or the game
    /// state before the enemy's first update. The z given here is 0, yet the enemy ends up at
    /// EnemyController.SpawnDepth.
    /// </summary>
    public EnemyStandard Spawn(EnemyBuild build, float x = 4f, SpawnArea area = SpawnArea.Starting, float y = 0f)
    {
        var go = EngineObject.Instantiate(EnemyTemplates.CreatePrefab(build, StandIns.Parts));
        var enemy = go.GetComponent<EnemyStandard>()!;
        enemy.HandleSpawn(new Vector3(x, y, 0f), area);
        return enemy;
    }

    /// <summary>Spawns and runs the first frame, so the enemy has started (health set, path built).</summary>
    public EnemyStandard SpawnStarted(EnemyBuild build, float x = 4f, SpawnArea area = SpawnArea.Starting, float y = 0f)
    {
        var e = Spawn(build, x, area, y);
        Harness.RunFrame();
        return e;
    }

    public void Dispose()
    {
        // The tables are restored and the two static mode flags cleared while the game is still
        // up, and the harness goes last. Without this a test that turned on SuperWeapon or PvpMode
        // would change the next one.
        var content = GameContent.Current;
        content.WeaponDb.Registry = _weapons;
        content.CosmeticDb.Registry = _hats;
        content.SkinDb.Registry = _skins;
        GameManager.SuperWeapon = false;
        GameManager.PvpMode = false;
        Harness.Dispose();
    }
}
