/*
 * Builds a showroom scene for looking over the cast. Register stores Build under the scene's name
 * with SceneManager; Build then sets up light, camera and floor before placing copies of the
 * templates. Skins stand in front, each wearing a weapon and a hat on its own slots, with the
 * weapons in a row behind them.
 */
namespace Inkfoil.Game;

/// <summary>A look-development line-up of the cast: the player's fighter, every skin, weapon and hat.</summary>
public static class CastScene
{
    public const string Name = "cast";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // Register passes over names already in the registry, so building this scene again adds no
        // second template.
        CastTemplates.Register(TemplateRegistry.Default);
        Arena.BuildLightAndSky();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.transform.position = new Vector3(0f, 2.4f, -21f);
        cam.transform.rotation = MathUtil.LookRotation(new Vector3(0f, -0.12f, 1f), Vector3.UnitY);
        var floor = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Floor", null, Color.Hex("#E2CDAA"));
        floor.transform.localScale = new Vector3(30f, 0.5f, 14f);
        // Half the 0.5 thickness below zero puts the floor's top at y = 0, where the feet of skins
        // placed at 0.89 rest.
        floor.transform.position = new Vector3(0f, -0.25f, 3f);
        floor.gameObject.AddComponent<BoxCollider>();
        new GameObject("Ground").AddComponent<ShadowPlane>();

        // Skins facing the camera, each with a different weapon and hat, locked in their pose.
        var skins = SkinTemplates.All.ToArray();
        var weapons = WeaponTemplates.All.ToArray();
        var hats = HatTemplates.All.ToArray();
        for (int i = 0; i < skins.Length; i++)
        {
            // Seven skins at 1.8 spacing run from x = -5.4 to 5.4, centred on the camera.
            var skin = EngineObject.Instantiate(SkinTemplates.Get(skins[i]), new Vector3(-5.4f + i * 1.8f, 0.89f, 0f), MathUtil.Euler(0f, 180f, 0f)).GetComponent<SkinData>()!;
            skin.GetComponent<RagdollController>()!.ToggleRagdoll(true);
            EngineObject.Instantiate(WeaponTemplates.Get(weapons[i % weapons.Length]), skin.WeaponSlot!);
            EngineObject.Instantiate(HatTemplates.Get(hats[(i + 1) % hats.Length]), skin.Head!);
            // Skins are built with armour off; only the third shows it.
            skin.Armor!.SetActive(i == 2);
        }
        // Every weapon standing in a row behind, tip up.
        for (int i = 0; i <= weapons.Length; i++)
        {
            // The loop runs one step past the array, and that last step picks the super weapon.
            var prefab = i < weapons.Length ? WeaponTemplates.Get(weapons[i]) : WeaponTemplates.Super;
            EngineObject.Instantiate(prefab, new Vector3(-6.4f + i * 0.8f, 3.2f, 2f), Quaternion.Identity);
        }
    }
}
