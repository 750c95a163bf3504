using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Content;

/// <summary>Small stand-in templates (a skin with a head, hats, a weapon with a tip, a stage with its spots) in a registry of their own.</summary>
public static class ContentFixture
{
    public static readonly Color TipColor = new(0.95f, 0.1f, 0.1f, 1f);

    public static TemplateRegistry Registry(bool skins = true, bool hats = true, bool weapons = true, bool stages = true)
    {
        var r = new TemplateRegistry();
        if (skins)
        {
            r.Register("Skin_Blob", Skin("Skin_Blob", SkinType.Blob));
            r.Register("Skin_Block", Skin("Skin_Block", SkinType.Block));
        }
        if (hats)
        {
            r.Register("Hat_None", new Prefab("Hat_None", root => root.AddComponent<HatData>().Type = HatTypes.None));
            r.Register("Hat_Crown", Hat("Hat_Crown", HatTypes.Crown));
            r.Register("Hat_Tophat", Hat("Hat_Tophat", HatTypes.Tophat));
        }
        if (weapons) r.Register("Weapon_Katana", Weapon("Weapon_Katana", WeaponType.Katana));
        if (stages) r.Register("Stage_Tutorial", Stage("Stage_Tutorial", StageType.Tutorial));
        // Names of other kinds are not the gallery's business.
        r.Register("Enemy_Melee", new Prefab("Enemy_Melee", _ => { }));
        return r;
    }

    public static Prefab Skin(string name, SkinType type) => new(name, root =>
    {
        var data = root.AddComponent<SkinData>();
        data.Type = type;
        var body = MeshRenderer.CreatePrimitive(PrimitiveMesh.Capsule, "Body", root.transform, new Color(0.2f, 0.4f, 0.9f, 1f));
        body.transform.localScale = new Vector3(0.8f, 0.5f, 0.8f);
        var head = new GameObject("Head").transform;
        head.SetParent(root.transform, false);
        head.localPosition = new Vector3(0f, 0.8f, 0f);
        MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "HeadBall", head, new Color(0.2f, 0.4f, 0.9f, 1f)).transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        data.Head = head;
        // A loose body, as a ragdoll part would be: the gallery must hold it still.
        root.AddComponent<Rigidbody>();
        root.AddComponent<SphereCollider>();
    });

    public static Prefab Hat(string name, HatTypes type) => new(name, root =>
    {
        root.AddComponent<HatData>().Type = type;
        var crown = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cylinder, "Crown", root.transform, new Color(0.95f, 0.8f, 0.2f, 1f));
        crown.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        crown.transform.localScale = new Vector3(0.5f, 0.15f, 0.5f);
    });

    /// <summary>A stick standing along +y from its grip at the root, with a red ball at the tip.</summary>
    public static Prefab Weapon(string name, WeaponType type) => new(name, root =>
    {
        var data = root.AddComponent<WeaponData>();
        data.Type = type;
        var blade = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cylinder, "Blade", root.transform, new Color(0.7f, 0.72f, 0.75f, 1f));
        blade.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        blade.transform.localScale = new Vector3(0.08f, 0.6f, 0.08f);
        var tip = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "Tip", root.transform, TipColor);
        tip.transform.localPosition = new Vector3(0f, 1.25f, 0f);
        tip.transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
        data.Tip = tip.transform;
    });

    /// <summary>A stage authored along its local z, as the game's stages are (they stand turned a quarter round).</summary>
    public static Prefab Stage(string name, StageType type) => new(name, root =>
    {
        var data = root.AddComponent<StageData>();
        data.Type = type;
        var floor = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Mesh", root.transform, new Color(0.8f, 0.7f, 0.55f, 1f));
        floor.transform.localPosition = new Vector3(0f, -0.25f, 0f);
        floor.transform.localScale = new Vector3(4f, 0.5f, 12f);
        data.Mesh = floor.gameObject;
        Transform Spot(string n, float z)
        {
            var t = new GameObject(n).transform;
            t.SetParent(root.transform, false);
            t.localPosition = new Vector3(0f, 0f, z);
            return t;
        }
        // Turned a quarter round when placed, local +z becomes the screen's left.
        data.PlayerSpot = Spot("PlayerSpot", 2f);
        data.EnemySpot = Spot("EnemySpot", -2f);
        data.EnemySpawnLeft = Spot("EnemySpawnLeft", 5f);
        data.EnemySpawnRight = Spot("EnemySpawnRight", -5f);
    });
}
