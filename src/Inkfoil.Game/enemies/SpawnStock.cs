namespace Inkfoil.Game;

/// <summary>
/// Copies made ahead of a busy moment: when a section is set up, its later enemies (with their skins and
/// weapons) are built switched off, so a timed spawn in the middle of the fight builds nothing; a shooter keeps a
/// few shots in stock for the moments all of its pooled ones are still flying. A copy is taken and switched on
/// exactly where a fresh one would have been made, so it wakes as that one would.
/// </summary>
public static class SpawnStock
{
    private static readonly Dictionary<Prefab, List<GameObject>> s_copies = new();

    /// <summary>Makes sure <paramref name="count"/> switched-off copies of <paramref name="prefab"/> wait in stock.</summary>
    public static void Keep(Prefab prefab, int count, bool atOrigin)
    {
        if (!s_copies.TryGetValue(prefab, out var list)) s_copies[prefab] = list = new List<GameObject>();
        // Copies die with their scene.
        list.RemoveAll(static go => go == null);
        while (list.Count < count)
            list.Add(atOrigin ? EngineObject.InstantiateSwitchedOff(prefab, Vector3.Zero, Quaternion.Identity) : EngineObject.InstantiateSwitchedOff(prefab));
    }

    /// <summary>A stocked copy of <paramref name="prefab"/>, still switched off, or null when none waits.</summary>
    public static GameObject? Take(Prefab prefab)
    {
        if (!s_copies.TryGetValue(prefab, out var list)) return null;
        while (list.Count > 0)
        {
            var go = list[^1];
            list.RemoveAt(list.Count - 1);
            if (go != null && !go.activeSelf) return go;
        }
        return null;
    }

    private static bool s_waking;

    /// <summary>Switches a stocked enemy on; while it wakes, its skin and weapon come from the stock too.</summary>
    public static GameObject Wake(GameObject stocked)
    {
        s_waking = true;
        try { stocked.SetActive(true); }
        finally { s_waking = false; }
        return stocked;
    }

    /// <summary>
    /// While a stocked enemy wakes: a stocked copy of the template <paramref name="original"/> was made from, put
    /// under <paramref name="parent"/> and switched on; otherwise (or when none waits) null.
    /// </summary>
    public static T? TakeUnder<T>(T original, Transform parent) where T : Component
    {
        if (!s_waking || original.gameObject.SourcePrefab is not { } prefab || Take(prefab) is not { } go) return null;
        go.transform.SetParent(parent, false);
        go.SetActive(true);
        return go.GetComponent<T>();
    }

    /// <summary>Shots kept per shooter: a bomb lingers after it bursts, so a few are out at once.</summary>
    public const int ShotsPerShooter = 3;

    /// <summary>
    /// Makes sure copies of <paramref name="shot"/>, pooled or in stock, number <see cref="ShotsPerShooter"/> for each
    /// shooter firing it that is alive or waits in stock: two archers empty a pool sized for one.
    /// </summary>
    public static void KeepShots(Prefab shot)
    {
        int shooters = RangedEnemy.LiveShooters(shot);
        foreach (var (prefab, list) in s_copies)
        {
            if (prefab.Get<RangedEnemy>() is not { } r || !ReferenceEquals(r.ProjectileTemplate, shot)) continue;
            foreach (var go in list)
                if (go != null && !go.activeSelf) shooters++;
        }
        int have = ProjectilePool.Count(shot) + Waiting(shot);
        if (have >= shooters * ShotsPerShooter) return;
        if (!s_copies.TryGetValue(shot, out var stock)) s_copies[shot] = stock = new List<GameObject>();
        for (; have < shooters * ShotsPerShooter; have++) stock.Add(EngineObject.InstantiateSwitchedOff(shot));
    }

    /// <summary>Switched-off copies of <paramref name="prefab"/> in stock.</summary>
    public static int Waiting(Prefab prefab)
    {
        if (!s_copies.TryGetValue(prefab, out var list)) return 0;
        list.RemoveAll(static go => go == null);
        int n = 0;
        foreach (var go in list)
            if (!go.activeSelf) n++;
        return n;
    }

    /// <summary>Stocks the enemies a section creates after its first one.</summary>
    public static void KeepFor(Section section)
    {
        var counts = new Dictionary<Prefab, int>();
        var shots = new List<Prefab>();
        for (int i = 1; i < section.Enemies.Length; i++)
        {
            var template = section.Enemies[i].Template;
            counts[template] = counts.GetValueOrDefault(template) + 1;
            if (template.Get<EnemyStandard>() is { } melee)
            {
                if (melee.SkinData?.gameObject.SourcePrefab is { } skin) counts[skin] = counts.GetValueOrDefault(skin) + 1;
                if (melee.WeaponData?.gameObject.SourcePrefab is { } weapon) counts[weapon] = counts.GetValueOrDefault(weapon) + 1;
            }
            else if (template.Get<RangedEnemy>() is { } shooter)
            {
                if (shooter.CurrentSkin?.gameObject.SourcePrefab is { } skin) counts[skin] = counts.GetValueOrDefault(skin) + 1;
                if (shooter is EnemyArcher { Weapon.gameObject.SourcePrefab: { } bow }) counts[bow] = counts.GetValueOrDefault(bow) + 1;
                if (shooter.ProjectileTemplate is { } shot) shots.Add(shot);
            }
        }
        foreach (var (prefab, n) in counts)
        {
            bool enemy = prefab.Get<EnemyController>() != null;
            Keep(prefab, n, atOrigin: enemy);
        }
        // After the shooters are stocked, so that their shots are counted for them.
        foreach (var shot in shots) KeepShots(shot);
    }
}
