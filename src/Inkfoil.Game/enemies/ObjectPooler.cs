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

    public void CreatePools() { }
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation) => null;
}
