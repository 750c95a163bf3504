namespace Inkfoil.Game;

/// <summary>One authored pool entry.</summary>
public sealed class Pool
{
    public string tag = "";
    public Prefab? template;
    public int size;
    public Transform? parent;
}

/// <summary>Makes fixed sets of often-used objects up front and hands them out in rotation by tag.</summary>
public sealed class ObjectPooler : Singleton<ObjectPooler>
{
    public Pool[] pools = Array.Empty<Pool>();
    public Dictionary<string, Queue<GameObject>> poolDictionary = new();

    protected override void Awake() => CreatePools();

    public void CreatePools()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>(StringComparer.Ordinal);
        foreach (var pool in pools)
        {
            // A broken entry is reported and skipped so the other pools still work.
            if (pool.template == null) { Debug.LogError($"[ObjectPooler] Pool '{pool.tag}' has no template"); continue; }
            if (poolDictionary.ContainsKey(pool.tag)) { Debug.LogError($"[ObjectPooler] Pool tag '{pool.tag}' is used twice"); continue; }
            var queue = new Queue<GameObject>(Math.Max(0, pool.size));
            if (pool.parent == null) pool.parent = transform;
            for (int i = 0; i < pool.size; i++)
            {
                var copy = Instantiate(pool.template);
                copy.SetActive(false);
                copy.transform.SetParent(pool.parent, false);
                queue.Enqueue(copy);
            }
            poolDictionary.Add(pool.tag, queue);
        }
    }

    /// <summary>The next object of the tag's rotation, activated and moved, or null for an unknown tag.</summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0) return null;
        var go = queue.Dequeue();
        queue.Enqueue(go);
        // A copy destroyed along with its parent is gone for good; the pool keeps rotating the rest.
        if (go == null) return null;
        go.SetActive(true);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}
