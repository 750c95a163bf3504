using System.Text.Json;

namespace Inkfoil.Game;

/// <summary>
/// Every designer table, read from the content folder and checked once per process.
/// A file that cannot be used throws a <see cref="ContentException"/> naming the file and entry;
/// start-up stops on it, since the game cannot run on half its tables.
/// </summary>
public sealed class GameContent
{
    public const int MinMissions = 18;

    private static GameContent? s_current;

    public LevelDb LevelDb { get; private init; } = new();
    public StageDb StageDb { get; private init; } = null!;
    public WeaponDb WeaponDb { get; private init; } = null!;
    public CosmeticDb CosmeticDb { get; private init; } = null!;
    public SkinDb SkinDb { get; private init; } = null!;
    public PowerUpDb PowerUpDb { get; private init; } = new();
    public AttackDb AttackDb { get; private init; } = new();
    public PlayerColorDb PlayerColorDb { get; private init; } = new();
    public NameDb NameDb { get; private init; } = new();
    public UpgradeCostDb UpgradeCostDb { get; private init; } = new();
    public UpgradeCostDb CosmeticCostDb { get; private init; } = new();
    /// <summary>The mission definitions; each record's missionID is its position.</summary>
    public MissionData[] Missions { get; private init; } = System.Array.Empty<MissionData>();
    /// <summary>English for every Chinese text the game shows.</summary>
    public StringTable English { get; private init; } = new(System.Array.Empty<KeyValuePair<string, string>>());

    /// <summary>The folder the shipped content is copied to, next to the game assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The shipped content, loaded on first use (throws <see cref="ContentException"/>).</summary>
    public static GameContent Current
    {
        get => s_current ??= Load(DefaultFolder);
        set => s_current = value;
    }

    /// <summary>The content if it has been loaded already, without loading it.</summary>
    public static GameContent? Loaded => s_current;

    /// <summary>
    /// Loads the shipped content for start-up. False, with a one-line message naming the file and
    /// entry, when it cannot be used; start-up should stop then (a scene cannot run without its tables).
    /// </summary>
    public static bool TryLoadCurrent(out string? error, string? folder = null)
    {
        try
        {
            s_current ??= Load(folder ?? DefaultFolder);
            error = null;
            return true;
        }
        catch (ContentException e)
        {
            error = "Content cannot be loaded: " + e.Message;
            return false;
        }
    }

    /// <summary>Loads and checks every table in <paramref name="folder"/>.</summary>
    public static GameContent Load(string folder, ITemplateRegistry? registry = null)
    {
        registry ??= TemplateRegistry.Default;
        var stages = new StageDb(ReadTemplateRows<StageType>(folder, ContentFiles.Stages, false), registry);
        var weapons = new WeaponDb(ReadTemplateRows<WeaponType>(folder, ContentFiles.Weapons, true), registry);
        var hats = new CosmeticDb(ReadTemplateRows<HatTypes>(folder, ContentFiles.Hats, false), registry);
        var skins = new SkinDb(ReadTemplateRows<SkinType>(folder, ContentFiles.Skins, false), registry);

        RequireEvery(weapons.Entries.Select(e => e.Type), System.Enum.GetValues<WeaponType>().Where(t => t != WeaponType.None), ContentFiles.Weapons);
        if (weapons.IndexOf(WeaponType.None) >= 0)
            throw new ContentException(ContentFiles.Weapons, $"entry {weapons.IndexOf(WeaponType.None)} (None)", "None names no weapon and has no entry");
        RequireEvery(hats.Entries.Select(e => e.Type), System.Enum.GetValues<HatTypes>(), ContentFiles.Hats);

        var levels = ReadLevels(folder, stages, registry);
        var powerUps = ReadPowerUps(folder);
        var (upgrade, cosmetic) = ReadPrices(folder);

        var names = new NameDb { TextAsset = ReadText(folder, ContentFiles.Names) };
        names.ParseData();
        if (!names.Data.Any(n => !string.IsNullOrWhiteSpace(n)))
            throw new ContentException(ContentFiles.Names, "", "holds no names");

        return new GameContent
        {
            LevelDb = levels,
            StageDb = stages,
            WeaponDb = weapons,
            CosmeticDb = hats,
            SkinDb = skins,
            PowerUpDb = powerUps,
            AttackDb = ReadAttacks(folder),
            PlayerColorDb = ReadColors(folder),
            NameDb = names,
            UpgradeCostDb = upgrade,
            CosmeticCostDb = cosmetic,
            Missions = ReadMissions(folder),
            English = StringTable.Read(ContentFiles.English, ReadText(folder, ContentFiles.English)),
        };
    }

    /// <summary>
    /// Resolves every name the tables hold (stage, weapon, hat and skin templates with their keys, each
    /// section's enemy templates, the chapters' skies) once the template builders have registered, so a
    /// wrong name stops start-up with the file and entry instead of failing silently mid-run.
    /// Throws <see cref="ContentException"/> on the first name that does not resolve to its kind.
    /// </summary>
    public void ResolveNames()
    {
        ResolveRows(StageDb);
        ResolveRows(WeaponDb);
        ResolveRows(CosmeticDb);
        ResolveRows(SkinDb);
        foreach (var level in LevelDb.Data.Append(LevelDb.PvpArena))
        {
            if (level.SkyMaterial is { } sky && ChapterSkies.Find(sky) == null)
                throw new ContentException(ContentFiles.Levels, level.Origin, $"sky '{sky}' does not exist (known: {string.Join(", ", ChapterSkies.Names)})");
            foreach (var section in level.Sections)
                foreach (var enemy in section.Enemies)
                {
                    var template = enemy.Template;
                    if (template.Get<EnemyController>() == null)
                        throw new ContentException(ContentFiles.Levels, enemy.Origin, $"template '{enemy.TemplateName}' is not an enemy (it has no enemy component on its root)");
                }
        }
    }

    private static void ResolveRows<TKey, TData>(TemplateTable<TKey, TData> table) where TKey : struct, Enum where TData : Component
    {
        for (int i = 0; i < table.Entries.Count; i++) table.Get(i);
    }

    // ---- files ----

    private static string ReadText(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(file, "", $"not found at {path}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", $"cannot be read: {e.Message}", e);
        }
    }

    private static JsonDocument ReadJson(string folder, string file)
    {
        var text = ReadText(folder, file);
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {(e.LineNumber ?? 0) + 1}", $"is not valid JSON: {e.Message}", e);
        }
    }

    private static JsonElement RootArray(JsonDocument doc, string file, int minCount)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Array) throw new ContentException(file, "", "must hold a list of entries");
        if (root.GetArrayLength() < minCount) throw new ContentException(file, "", $"holds {root.GetArrayLength()} entries, needs at least {minCount}");
        return root;
    }

    private static List<TemplateEntry<TKey>> ReadTemplateRows<TKey>(string folder, string file, bool hasRare) where TKey : struct, Enum
    {
        using var doc = ReadJson(folder, file);
        var rows = new List<TemplateEntry<TKey>>();
        int i = 0;
        foreach (var item in RootArray(doc, file, 1).EnumerateArray())
        {
            var r = hasRare
                ? new ContentReader(item, file, $"entry {i}", "Type", "Template", "Rare")
                : new ContentReader(item, file, $"entry {i}", "Type", "Template");
            rows.Add(new TemplateEntry<TKey>
            {
                Type = r.Enum<TKey>("Type"),
                Template = r.String("Template"),
                Rare = hasRare && r.Bool("Rare", false),
            });
            i++;
        }
        return rows;
    }

    private static void RequireEvery<T>(IEnumerable<T> present, IEnumerable<T> required, string file) where T : struct, Enum
    {
        var have = present.ToHashSet();
        var missing = required.Where(t => !have.Contains(t)).ToList();
        if (missing.Count > 0)
            throw new ContentException(file, "", $"has no entry for {string.Join(", ", missing)}");
    }

    private static LevelDb ReadLevels(string folder, StageDb stages, ITemplateRegistry registry)
    {
        const string file = ContentFiles.Levels;
        using var doc = ReadJson(folder, file);
        var root = new ContentReader(doc.RootElement, file, "", "Chapters", "PvpArena");
        var db = new LevelDb();
        int c = 0;
        foreach (var item in root.Array("Chapters").EnumerateArray())
            db.Data.Add(ReadLevel(item, file, $"chapter {c++}", stages, registry));
        // Past the last chapter a run draws among chapters 1 and up, so one chapter alone cannot be replayed.
        if (db.Data.Count < 2) throw root.Fail($"'Chapters' holds {db.Data.Count}, needs at least 2");
        db.PvpArena = ReadLevel(root.Required("PvpArena"), file, "PvpArena", stages, registry);
        return db;
    }

    private static LevelData ReadLevel(JsonElement item, string file, string entry, StageDb stages, ITemplateRegistry registry)
    {
        var r = new ContentReader(item, file, entry, "Name", "SkyMaterial", "Sections");
        var level = new LevelData { Name = r.String("Name"), SkyMaterial = r.OptionalString("SkyMaterial") };
        level.Origin = $"{entry} ({level.Name})";
        var sections = new List<Section>();
        int s = 0;
        foreach (var sec in r.Array("Sections").EnumerateArray())
        {
            var where = $"{entry} ({level.Name}) section {s}";
            var sr = new ContentReader(sec, file, where, "Stage", "Enemies");
            var section = new Section { Stage = sr.Enum<StageType>("Stage") };
            if (stages.IndexOf(section.Stage) < 0)
                throw sr.Fail($"stage {section.Stage} has no entry in {ContentFiles.Stages}");
            var enemies = new List<EnemyData>();
            if (sr.Has("Enemies"))
            {
                int n = 0;
                foreach (var en in sr.Array("Enemies").EnumerateArray())
                {
                    var enemyWhere = $"{where} enemy {n++}";
                    var er = new ContentReader(en, file, enemyWhere, "Template", "SpawnTime", "SpawnArea");
                    enemies.Add(new EnemyData
                    {
                        TemplateName = er.String("Template"),
                        SpawnTime = er.Float("SpawnTime", 0f, min: 0f),
                        SpawnArea = er.Has("SpawnArea") ? er.Enum<SpawnArea>("SpawnArea") : SpawnArea.Starting,
                        Registry = registry,
                        Origin = enemyWhere,
                    });
                }
            }
            // A fight stage creates its first enemy before the section starts; a reward stage ends on its pick.
            if (section.Stage == StageType.PowerUp && enemies.Count > 0)
                throw sr.Fail("a PowerUp stage holds no enemies");
            if (section.Stage != StageType.PowerUp && enemies.Count == 0)
                throw sr.Fail($"a {section.Stage} stage needs at least one enemy");
            section.Enemies = enemies.ToArray();
            sections.Add(section);
            s++;
        }
        if (sections.Count == 0) throw r.Fail("'Sections' is empty");
        level.Sections = sections.ToArray();
        return level;
    }

    private static PowerUpDb ReadPowerUps(string folder)
    {
        const string file = ContentFiles.PowerUps;
        using var doc = ReadJson(folder, file);
        var db = new PowerUpDb();
        int i = 0;
        foreach (var item in RootArray(doc, file, 1).EnumerateArray())
        {
            var r = new ContentReader(item, file, $"entry {i++}", "Type", "Name", "Description", "Sprite", "Color");
            db.Data.Add(new PowerUpData
            {
                Type = r.Enum<PowerUpTypes>("Type"),
                Name = r.String("Name"),
                Description = r.String("Description"),
                Sprite = r.String("Sprite"),
                Color = r.ColorValue(r.Required("Color"), "Color"),
            });
        }
        RequireEvery(db.Data.Select(p => p.Type), System.Enum.GetValues<PowerUpTypes>(), file);
        return db;
    }

    private static AttackDb ReadAttacks(string folder)
    {
        const string file = ContentFiles.Attacks;
        using var doc = ReadJson(folder, file);
        var db = new AttackDb();
        int i = 0;
        foreach (var item in RootArray(doc, file, 1).EnumerateArray())
        {
            var r = new ContentReader(item, file, $"entry {i}", "Name", "TimeToComplete", "Positions");
            var name = r.String("Name");
            r = new ContentReader(item, file, $"entry {i} ({name})", "Name", "TimeToComplete", "Positions");
            var points = new List<Vector3>();
            int p = 0;
            foreach (var pt in r.Array("Positions").EnumerateArray())
            {
                if (pt.ValueKind != JsonValueKind.Array || pt.GetArrayLength() != 3)
                    throw r.Fail($"position {p} must be a list of three numbers [x, y, z], found {ContentReader.Describe(pt)}");
                points.Add(new Vector3(r.Number(pt[0], $"position {p} x"), r.Number(pt[1], $"position {p} y"), r.Number(pt[2], $"position {p} z")));
                p++;
            }
            // The replay reads the first point before it moves.
            if (points.Count == 0) throw r.Fail("'Positions' is empty");
            db.Data.Add(new RecordedAttackData
            {
                name = name,
                TimeToComplete = r.Float("TimeToComplete", min: 0f, exclusiveMin: true),
                Positions = points.ToArray(),
            });
            i++;
        }
        return db;
    }

    private static PlayerColorDb ReadColors(string folder)
    {
        const string file = ContentFiles.Colors;
        using var doc = ReadJson(folder, file);
        var colors = new List<Inkfoil.Engine.Color>();
        int i = 0;
        foreach (var item in RootArray(doc, file, 1).EnumerateArray())
        {
            var where = new ContentReader(EmptyObject, file, $"entry {i++}");
            colors.Add(where.ColorValue(item, "colour"));
        }
        return new PlayerColorDb { Data = colors.ToArray() };
    }

    private static (UpgradeCostDb upgrade, UpgradeCostDb cosmetic) ReadPrices(string folder)
    {
        const string file = ContentFiles.Prices;
        using var doc = ReadJson(folder, file);
        var root = new ContentReader(doc.RootElement, file, "", "Upgrade", "Cosmetic");
        return (ReadCurve(root.Required("Upgrade"), file, "Upgrade"), ReadCurve(root.Required("Cosmetic"), file, "Cosmetic"));
    }

    private static UpgradeCostDb ReadCurve(JsonElement item, string file, string entry)
    {
        var r = new ContentReader(item, file, entry, "Data", "MaxMultiplier");
        var prices = new List<int>();
        int i = 0;
        foreach (var e in r.Array("Data").EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
                throw r.Fail($"price {i} must be a whole number, found {ContentReader.Describe(e)}");
            if (v < 0) throw r.Fail($"price {i} is {v}, must not be negative");
            prices.Add(v);
            i++;
        }
        // Prices past the table's end grow from its last entry.
        if (prices.Count == 0) throw r.Fail("'Data' is empty");
        return new UpgradeCostDb { Data = prices.ToArray(), MaxMultiplier = r.Float("MaxMultiplier", 1.2f, min: 0f, exclusiveMin: true) };
    }

    private static MissionData[] ReadMissions(string folder)
    {
        const string file = ContentFiles.Missions;
        using var doc = ReadJson(folder, file);
        var list = new List<MissionData>();
        int i = 0;
        foreach (var item in RootArray(doc, file, MinMissions).EnumerateArray())
        {
            var r = new ContentReader(item, file, $"entry {i}", "missionID", "missionRules", "requirementNum", "missionType");
            var m = new MissionData
            {
                missionID = r.Int("missionID"),
                missionRules = r.String("missionRules"),
                // Progress is shown as a ratio of the requirement.
                requirementNum = r.Int("requirementNum", min: 1),
                missionType = r.Enum<MissionType>("missionType"),
            };
            // Player missions store the id and use it as the index.
            if (m.missionID != i) throw r.Fail($"missionID is {m.missionID}, must equal its position {i}");
            list.Add(m);
            i++;
        }
        return list.ToArray();
    }

    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();
}
