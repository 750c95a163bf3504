using System.Collections;
using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>One row of a table whose records live on templates: the key and the template's name.</summary>
public sealed class TemplateEntry<TKey> where TKey : struct, Enum
{
    public TKey Type;
    public string Template = "";
    /// <summary>Weapons only: belongs to the rare group of offers.</summary>
    public bool Rare;

    public override string ToString() => $"{Type} ({Template})";
}

/// <summary>
/// A table of template components (stages, weapons, hats, skins). Rows are read from a content file;
/// each row's template is looked up in the registry when first used, so templates may be registered
/// after the tables load.
/// </summary>
public abstract class TemplateTable<TKey, TData> where TKey : struct, Enum where TData : Component
{
    private readonly TemplateEntry<TKey>[] _entries;
    private readonly DataView _view;

    protected TemplateTable(string file, IEnumerable<TemplateEntry<TKey>> entries, ITemplateRegistry? registry)
    {
        File = file;
        _entries = entries.ToArray();
        Registry = registry ?? TemplateRegistry.Default;
        _view = new DataView(this);
    }

    public string File { get; }
    public ITemplateRegistry Registry { get; set; }
    public IReadOnlyList<TemplateEntry<TKey>> Entries => _entries;

    /// <summary>The records in table order (each resolved from its template on access).</summary>
    public IReadOnlyList<TData> Data => _view;

    /// <summary>The template of the row at <paramref name="index"/>.</summary>
    public Prefab TemplateAt(int index) => Registry.Resolve(_entries[index].Template, File, EntryName(index));

    /// <summary>The record of the row at <paramref name="index"/>, checked against the row's key.</summary>
    public TData Get(int index)
    {
        var e = _entries[index];
        var entry = EntryName(index);
        var data = Registry.ResolveComponent<TData>(e.Template, File, entry);
        var key = KeyOf(data);
        if (!EqualityComparer<TKey>.Default.Equals(key, e.Type))
            throw new ContentException(File, entry, $"template '{e.Template}' is a {key}, but the table lists it as {e.Type}");
        Apply(e, data);
        return data;
    }

    /// <summary>The first record whose key equals <paramref name="type"/>, or null.</summary>
    protected TData? FindFirst(TKey type)
    {
        for (int i = 0; i < _entries.Length; i++)
            if (EqualityComparer<TKey>.Default.Equals(_entries[i].Type, type)) return Get(i);
        return null;
    }

    /// <summary>Position of the first row with that key, or -1 (no template needed).</summary>
    public int IndexOf(TKey type)
    {
        for (int i = 0; i < _entries.Length; i++)
            if (EqualityComparer<TKey>.Default.Equals(_entries[i].Type, type)) return i;
        return -1;
    }

    protected abstract TKey KeyOf(TData data);

    /// <summary>Copies table-owned values onto the template's record.</summary>
    protected virtual void Apply(TemplateEntry<TKey> entry, TData data) { }

    private string EntryName(int index) => $"entry {index} ({_entries[index].Type})";

    private sealed class DataView : IReadOnlyList<TData>
    {
        private readonly TemplateTable<TKey, TData> _table;
        public DataView(TemplateTable<TKey, TData> table) => _table = table;
        public TData this[int index] => _table.Get(index);
        public int Count => _table._entries.Length;

        public IEnumerator<TData> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return _table.Get(i);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

public sealed class StageDb : TemplateTable<StageType, StageData>
{
    public StageDb(IEnumerable<TemplateEntry<StageType>> entries, ITemplateRegistry? registry = null) : base(ContentFiles.Stages, entries, registry) { }
    public StageData? Find(StageType Type) => FindFirst(Type);
    protected override StageType KeyOf(StageData data) => data.Type;
}

public sealed class WeaponDb : TemplateTable<WeaponType, WeaponData>
{
    public WeaponDb(IEnumerable<TemplateEntry<WeaponType>> entries, ITemplateRegistry? registry = null) : base(ContentFiles.Weapons, entries, registry) { }
    public WeaponData? Find(WeaponType Type) => FindFirst(Type);
    protected override WeaponType KeyOf(WeaponData data) => data.Type;
    // Rarity is a design choice of the table, not of the model.
    protected override void Apply(TemplateEntry<WeaponType> entry, WeaponData data) => data.Rare = entry.Rare;
}

public sealed class SkinDb : TemplateTable<SkinType, SkinData>
{
    public SkinDb(IEnumerable<TemplateEntry<SkinType>> entries, ITemplateRegistry? registry = null) : base(ContentFiles.Skins, entries, registry) { }
    public SkinData? Find(SkinType Type) => FindFirst(Type);
    protected override SkinType KeyOf(SkinData data) => data.Type;
}

/// <summary>The hats.</summary>
public sealed class CosmeticDb : TemplateTable<HatTypes, HatData>
{
    public CosmeticDb(IEnumerable<TemplateEntry<HatTypes>> entries, ITemplateRegistry? registry = null) : base(ContentFiles.Hats, entries, registry) { }
    public HatData? Find(HatTypes type) => FindFirst(type);
    protected override HatTypes KeyOf(HatData data) => data.Type;
}

/// <summary>The chapters, plus the arena level used for duels.</summary>
public sealed class LevelDb
{
    public List<LevelData> Data = new();
    public LevelData PvpArena = new();

    /// <summary>The chapter at position <paramref name="id"/> (the caller keeps it in range).</summary>
    public LevelData Get(int id) => Data[id];
}

public sealed class PowerUpDb
{
    public List<PowerUpData> Data = new();

    public PowerUpData? Find(PowerUpTypes Type)
    {
        foreach (var p in Data)
            if (p.Type == Type) return p;
        return null;
    }
}

public sealed class AttackDb
{
    public List<RecordedAttackData> Data = new();
}

public sealed class PlayerColorDb
{
    public Color[] Data = Array.Empty<Color>();
}

/// <summary>The opponent names: one name per line of a text resource.</summary>
public sealed class NameDb
{
    public string TextAsset = "";
    public List<string> Data = new();

    /// <summary>Splits the text at every line feed; empty pieces are kept, a carriage return stays in its name.</summary>
    public void ParseData()
    {
        Data = new List<string>(TextAsset.Split('\n'));
    }

    /// <summary>
    /// A uniformly random name. Blank pieces (the one after a final line feed) are never drawn:
    /// a duel opponent without a name reads as a fault.
    /// </summary>
    public string GetRandom()
    {
        int usable = 0;
        foreach (var n in Data) if (!IsBlank(n)) usable++;
        if (usable == 0) return Data.Count > 0 ? Data[Rng.Range(0, Data.Count)] : "";
        int k = Rng.Range(0, usable);
        foreach (var n in Data)
        {
            if (IsBlank(n)) continue;
            if (k-- == 0) return n;
        }
        return "";
    }

    private static bool IsBlank(string s) => string.IsNullOrWhiteSpace(s);
}

/// <summary>A price curve: table entries, then a growth rule past the table's end.</summary>
public sealed class UpgradeCostDb
{
    public int[] Data = Array.Empty<int>();
    public float MaxMultiplier = 1.2f;

    public int GetCost(int level) => level < Data.Length ? Data[Math.Max(level, 0)] : GetMaxCost(level);

    /// <summary>The last entry plus floor(10 × MaxMultiplier^level), in single precision.</summary>
    public int GetMaxCost(int level)
    {
        float growth = MathF.Floor(MathF.Pow(MaxMultiplier, level) * 10f);
        // Far past any reachable level the growth leaves the integer range; saturate instead of wrapping to a free price.
        long sum = (growth >= int.MaxValue ? int.MaxValue : (long)growth) + Data[^1];
        return sum >= int.MaxValue ? int.MaxValue : (int)sum;
    }
}
