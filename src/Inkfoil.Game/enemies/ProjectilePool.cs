namespace Inkfoil.Game;

/// <summary>
/// Reuses arrows and bombs: a shot takes a copy that has switched itself off, or makes one when every copy is
/// still in flight. Copies belong to the scene, so a scene load discards them and the lists forget them.
/// </summary>
public static class ProjectilePool
{
    private static readonly Dictionary<Prefab, List<GameObject>> s_copies = new();

    /// <summary>An active copy of <paramref name="template"/> at the given pose.</summary>
    public static GameObject Spawn(Prefab template, Vector3 position, Quaternion rotation)
    {
        if (!s_copies.TryGetValue(template, out var list)) s_copies[template] = list = new List<GameObject>(8);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var go = list[i];
            if (go == null) { list.RemoveAt(i); continue; }
            if (go.activeSelf) continue;
            go.transform.SetPositionAndRotation(position, rotation);
            go.SetActive(true);
            return go;
        }
        // Every copy is flying: one made ahead (SpawnStock) wakes here as a fresh one would.
        var copy = SpawnStock.Take(template) is { } stocked ? Place(stocked, position, rotation) : EngineObject.Instantiate(template, position, rotation);
        list.Add(copy);
        return copy;
    }

    private static GameObject Place(GameObject stocked, Vector3 position, Quaternion rotation)
    {
        stocked.transform.SetPositionAndRotation(position, rotation);
        stocked.SetActive(true);
        return stocked;
    }

    /// <summary>Copies made for a template that are still in the scene (active or resting).</summary>
    public static int Count(Prefab template)
    {
        if (!s_copies.TryGetValue(template, out var list)) return 0;
        int n = 0;
        foreach (var go in list) if (go != null) n++;
        return n;
    }
}
