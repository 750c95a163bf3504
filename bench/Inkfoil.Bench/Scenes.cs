/*
 * Builds a physics scene for timing and counts its bodies. Puppets lays a floor, jointed figures
 * and loose coins, and each figure part goes into one shared static list as it is made. The action
 * from KickEvery reads that list when it runs, so it kicks the parts of the latest build and does
 * nothing before one. PhysicsStats keeps no state and searches the running scene on each read.
 */
using Inkfoil.Engine;

namespace Inkfoil.Bench;

/// <summary>Scene builders for the scenarios.</summary>
public static class Scenes
{
    /// <summary>
    /// Puppet parts in creation order, eleven a puppet: pelvis, chest, head, then four limbs a
    /// side. Coins stay out, so no kick picks one.
    /// </summary>
    private static readonly List<Rigidbody> s_parts = new();


    /// <summary>Puppets of ten jointed bodies and loose sphere coins on a static floor.</summary>
    public static void Puppets(int puppets, int coins)
    {
        // The list outlives a scene, so without this a second build would leave the earlier
        // scene's bodies open to kicks.
        s_parts.Clear();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        // Centred at y = -0.5 and 1 high, so its top face is at y = 0, the level puppet heights
        // are measured from.
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 20);
        for (int i = 0; i < puppets; i++) Puppet(new Vector3((i - puppets / 2f) * 2.5f, 0, 0));
        // The fixed seed gives the same coin layout on each run, which keeps timings comparable.
        var rng = new Random(7);
        for (int i = 0; i < coins; i++)
        {
            var coin = new GameObject("Cash");
            coin.transform.position = new Vector3((float)(rng.NextDouble() * 16 - 8), 1.5f + (float)rng.NextDouble() * 3, (float)(rng.NextDouble() * 2 - 1));
            coin.AddComponent<SphereCollider>().radius = 0.15f;
            var rb = coin.AddComponent<Rigidbody>();
            rb.mass = 0.1f;
            rb.angularDrag = 2f; // coins settle instead of rolling away
        }
    }

    /// <summary>A kick to one puppet part every <paramref name="frames"/> frames, so islands stay awake.</summary>
    public static Action<int> KickEvery(int frames) => frame =>
    {
        if (frame % frames != 0 || s_parts.Count == 0) return;
        // Steps seven parts a kick to spread the kicks over the bodies: with 22 parts and frames =
        // 10, frames 0, 10, 20 and 30 pick parts 0, 7, 14 and 21.
        var part = s_parts[(frame / frames * 7) % s_parts.Count];
        part.AddForce(new Vector3(((frame / frames) & 1) == 0 ? 3f : -3f, 4f, 0), ForceMode.Impulse);
    };

    private static void Puppet(Vector3 at)
    {
        var skin = new GameObject("Skin");
        skin.transform.position = at;
        var pelvis = Part(skin, "Pelvis", at + new Vector3(0, 1.0f, 0), Box(0.4f, 0.25f, 0.25f), 3f);
        var chest = Part(skin, "Chest", at + new Vector3(0, 1.4f, 0), Box(0.45f, 0.45f, 0.25f), 3f);
        var head = Part(skin, "Head", at + new Vector3(0, 1.85f, 0), Ball(0.18f), 1f);
        Joint<CharacterJoint>(chest, pelvis, new Vector3(0, -0.22f, 0));
        Joint<FixedJoint>(head, chest, Vector3.Zero);
        for (int side = -1; side <= 1; side += 2)
        {
            var upperArm = Part(skin, "UpperArm", at + new Vector3(side * 0.4f, 1.5f, 0), Capsule(0.07f, 0.35f, 0), 0.6f);
            var foreArm = Part(skin, "ForeArm", at + new Vector3(side * 0.75f, 1.5f, 0), Capsule(0.06f, 0.35f, 0), 0.5f);
            var thigh = Part(skin, "Thigh", at + new Vector3(side * 0.12f, 0.65f, 0), Capsule(0.09f, 0.45f, 1), 1.2f);
            var shin = Part(skin, "Shin", at + new Vector3(side * 0.12f, 0.22f, 0), Capsule(0.08f, 0.42f, 1), 1f);
            // Anchors are offsets from the limb's own centre to the end nearest its parent. The
            // upper arm is 0.35 long, so 0.17 back towards the chest is almost its tip; side flips
            // the sign for the other arm.
            Joint<CharacterJoint>(upperArm, chest, new Vector3(-side * 0.17f, 0, 0));
            Joint<CharacterJoint>(foreArm, upperArm, new Vector3(-side * 0.17f, 0, 0));
            Joint<CharacterJoint>(thigh, pelvis, new Vector3(0, 0.22f, 0));
            Joint<CharacterJoint>(shin, thigh, new Vector3(0, 0.21f, 0));
        }
        skin.AddComponent<Ragdoll>();
    }

    private static Action<GameObject> Box(float x, float y, float z) => go => go.AddComponent<BoxCollider>().size = new Vector3(x, y, z);
    private static Action<GameObject> Ball(float r) => go => go.AddComponent<SphereCollider>().radius = r;

    private static Action<GameObject> Capsule(float r, float h, int dir) => go =>
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = r;
        c.height = h;
        c.direction = dir;
    };

    private static Rigidbody Part(GameObject skin, string name, Vector3 at, Action<GameObject> shape, float mass)
    {
        var go = new GameObject(name);
        go.transform.SetParent(skin.transform, false);
        // Set after parenting, so the part ends up at this world position wherever the skin
        // stands.
        go.transform.position = at;
        shape(go);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.angularDrag = 0.5f;
        s_parts.Add(rb);
        return rb;
    }

    private static void Joint<T>(Rigidbody body, Rigidbody to, Vector3 anchor) where T : Inkfoil.Engine.Joint, new()
    {
        var j = body.gameObject.AddComponent<T>();
        j.anchor = anchor;
        j.connectedBody = to;
    }
}

/// <summary>Body counts of the running scene, for the report line.</summary>
public static class PhysicsStats
{
    public static int Bodies => EngineObject.FindObjectsOfType<Rigidbody>().Length;

    public static int Sleeping
    {
        get
        {
            int n = 0;
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>()) if (rb.IsSleeping()) n++;
            return n;
        }
    }
}
