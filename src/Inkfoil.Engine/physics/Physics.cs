namespace Inkfoil.Engine;

/// <summary>World-wide physics settings and queries.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    public static Vector3 gravity
    {
        get => PhysicsSystem.World.Gravity;
        set => PhysicsSystem.World.Gravity = value;
    }

    /// <summary>Solver substeps per physics step (2 by default: jointed chains stay together).</summary>
    public static int substepCount
    {
        get => PhysicsSystem.World.SubstepCount;
        set => PhysicsSystem.World.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// The fastest a body may move, in units a second; a step that would carry one faster (a solver blow-up
    /// on a deep overlap) is cut back to it. Walking, knock-backs, throws and falls in play stay well under.
    /// </summary>
    public static float maxBodySpeed
    {
        get => s_maxBodySpeed;
        set => s_maxBodySpeed = value > 0f && !float.IsNaN(value) ? value : float.PositiveInfinity;
    }

    private static float s_maxBodySpeed = DefaultMaxBodySpeed;

    /// <summary>The default <see cref="maxBodySpeed"/>.</summary>
    public const float DefaultMaxBodySpeed = 50f;

    /// <summary>Adds every body's name and pose to a state digest (the repeatability check).</summary>
    public static void Digest(ref StateDigest digest) => PhysicsSystem.Digest(ref digest);

    /// <summary>Whether queries see triggers when a call says <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or not).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31");
        var m = PhysicsSystem.LayerMasks;
        if (ignore)
        {
            m[layer1] &= ~(1u << layer2);
            m[layer2] &= ~(1u << layer1);
        }
        else
        {
            m[layer1] |= 1u << layer2;
            m[layer2] |= 1u << layer1;
        }
        PhysicsSystem.FiltersChanged();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (PhysicsSystem.LayerMasks[layer1 & 31] & (1u << (layer2 & 31))) == 0;

    /// <summary>Makes two colliders pass through each other (or not).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 is null || collider2 is null) throw new ArgumentNullException(collider1 is null ? nameof(collider1) : nameof(collider2));
        long key = PhysicsSystem.PairKey(collider1.Id, collider2.Id);
        if (ignore) PhysicsSystem.IgnoredPairs.Add(key);
        else PhysicsSystem.IgnoredPairs.Remove(key);
        PhysicsSystem.FiltersChanged();
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        PhysicsSystem.IgnoredPairs.Contains(PhysicsSystem.PairKey(collider1.Id, collider2.Id));

    /// <summary>Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => PhysicsSystem.RaycastAny(origin, direction, maxDistance, layerMask, queriesHitTriggers);

    /// <summary>Colliders touching or inside a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        PhysicsSystem.OverlapSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction), list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        return PhysicsSystem.OverlapSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction), results);
    }

    private static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
}
