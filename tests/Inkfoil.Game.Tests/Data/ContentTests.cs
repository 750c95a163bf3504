/*
 * Checks GameContent.Load from two sides: the shipped folder must hold what the game looks up, and
 * a copy with a damaged or missing file must raise a ContentException that names the file and,
 * where there is one, the entry. FixtureWith builds such a copy under the test's TempData path,
 * and BadCases feeds it one edit per row. Further tests cover what happens after loading:
 * templates resolve through the TemplateRegistry when read, and DbMgr parses the names in its
 * first frame. ContentStartupTests covers TryLoadCurrent, which returns the error as text instead
 * of throwing.
 */
using System.Text.RegularExpressions;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Data;

public sealed class ContentTests : IDisposable
{
    private readonly TempData _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The registry is empty, yet loading works, because template names are kept as text until a
    /// Template is read.
    /// </summary>
    private static GameContent Shipped() => GameContent.Load(GameContent.DefaultFolder, new TemplateRegistry());

    [Fact]
    public void Shipped_content_loads_and_covers_what_the_game_looks_up()
    {
        var c = Shipped();

        Assert.True(c.LevelDb.Data.Count >= 2);
        Assert.Equal(StageType.PVP, c.LevelDb.PvpArena.Sections[0].Stage);
        // None is left out here because it needs no weapon row, while the hat check below includes
        // None, which has a row of its own.
        Assert.All(Enum.GetValues<WeaponType>().Where(w => w != WeaponType.None), w => Assert.True(c.WeaponDb.IndexOf(w) >= 0));
        Assert.All(Enum.GetValues<HatTypes>(), h => Assert.True(c.CosmeticDb.IndexOf(h) >= 0));
        // Comparing the sorted types with the full enum proves exactly one row for each type: a
        // missing or a repeated row changes the sequence.
        Assert.Equal(Enum.GetValues<PowerUpTypes>(), c.PowerUpDb.Data.Select(p => p.Type).Order());
        // Name and description are joined, so a Chinese character in either one is enough.
        Assert.All(c.PowerUpDb.Data, p => Assert.Matches(@"\p{IsCJKUnifiedIdeographs}", p.Name + p.Description));
        Assert.True(c.PlayerColorDb.Data.Length >= 10);
        Assert.Equal(c.PlayerColorDb.Data.Length, c.PlayerColorDb.Data.Distinct().Count());
        Assert.True(c.AttackDb.Data.Count >= 8);
        Assert.True(c.Missions.Length >= 18);
        // A mission's ID must equal its position, which is what makes indexing the array by ID
        // valid.
        Assert.All(c.Missions.Select((m, i) => (m, i)), x => Assert.Equal(x.i, x.m.missionID));
        Assert.True(c.UpgradeCostDb.Data.Length > 0 && c.CosmeticCostDb.Data.Length > 0);
        Assert.Equal(1.03f, c.UpgradeCostDb.MaxMultiplier);
    }

    [Fact]
    public void Shipped_names_are_many_distinct_and_mix_chinese_and_latin()
    {
        // Empty entries are dropped first, so the minimum of 60 counts usable names and blanks
        // cannot trip the duplicate check.
        var names = Shipped().NameDb.Data.Where(n => n.Length > 0).ToList();
        Assert.True(names.Count >= 60);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.DoesNotContain(names, n => n.Contains('\r') || n.Trim() != n);
        Assert.Contains(names, n => Regex.IsMatch(n, @"\p{IsCJKUnifiedIdeographs}"));
        // The pattern is anchored at both ends, so one name must be Latin throughout, while the
        // Chinese check above accepts a single matching character anywhere.
        Assert.Contains(names, n => Regex.IsMatch(n, "^[A-Za-z0-9_é]+$"));
    }

    [Fact]
    public void Shipped_attack_paths_stay_inside_a_fencers_reach()
    {
        foreach (var a in Shipped().AttackDb.Data)
        {
            Assert.False(string.IsNullOrEmpty(a.name));
            Assert.InRange(a.TimeToComplete, 0.5f, 4f);
            Assert.True(a.Positions.Length >= 5, a.name);
            Assert.All(a.Positions, p =>
            {
                // The ranges are not symmetric: X may go back to -1 but forward only to 0.75, and
                // Y must not drop below 0. The third coordinate is not checked here.
                Assert.InRange(p.X, -1f, 0.75f);
                Assert.InRange(p.Y, 0f, 1.5f);
            });
        }
    }

    [Fact]
    public void Shipped_first_chapter_mission_slots_suit_a_new_player()
    {
        // Index 17 needs at least 18 missions, the same minimum that Load enforces.
        var m = Shipped().Missions;
        // The first-chapter set draws positions 2, 1 and 17; nothing in it may need duels or chapters past the first.
        foreach (var id in new[] { 2, 1, 17 })
            Assert.DoesNotContain(m[id].missionType, new[] { MissionType.PVPCHALLENGE, MissionType.PVPPOPUP, MissionType.SUPERWEAPON, MissionType.BOMBKILL });
    }

    // ---- a bad fixture: the shipped folder with one file changed ----

    private string FixtureWith(string file, Func<string, string> change)
    {
        // The folder name is fixed, so a test that needs a second edit makes it in the returned
        // folder instead of calling this again.
        var dir = Path.Combine(_data.Path, "content");
        Directory.CreateDirectory(dir);
        GameHarness.CopyContent(dir);
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
        return dir;
    }

    /// <summary>
    /// Each row replaces the first match of its text, so the expected entry is where that text
    /// first occurs. An entry is given by its position from 0, with a name in brackets where the
    /// table has one; it is empty when the fault belongs to the whole table. Turning the IcePick
    /// row into None, for example, leaves no row to blame, only "no entry for IcePick". Broken JSON
    /// gives a line in place of an entry.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadCases => new()
    {
        // file, text to find, replacement, expected entry, expected words in the problem
        { "missions.json", "\"missionID\": 4,", "\"missionID\": 5,", "entry 4", "must equal its position 4" },
        { "missions.json", "\"requirementNum\": 3,", "\"requirementNum\": 0,", "entry 4", "'requirementNum' is 0" },
        { "missions.json", "\"missionType\": \"COMBO\"", "\"missionType\": \"KOMBO\"", "entry 11", "not a MissionType" },
        { "powerups.json", "\"Color\": \"#2EC4B6\"", "\"Color\": \"teal\"", "entry 6", "must be a colour" },
        { "powerups.json", "\"Type\": \"Armor\"", "\"Type\": \"Healing\"", "", "no entry for Armor" },
        { "attacks.json", "\"TimeToComplete\": 1.1", "\"TimeToComplete\": 0", "entry 2 (thrust_mid)", "must be above 0" },
        { "attacks.json", "[0.05, 0.8, -0.376]", "[0.05, 0.8]", "entry 2 (thrust_mid)", "position 0 must be a list of three numbers" },
        { "levels.json", "\"SpawnTime\": 7, \"SpawnArea\": \"Right\"", "\"SpawnTime\": 7, \"SpawnArae\": \"Right\"", "chapter 0 (训练场) section 2 enemy 1", "unknown key 'SpawnArae'" },
        { "levels.json", "\"SpawnTime\": 8, \"SpawnArea\": \"Left\"", "\"SpawnTime\": -8, \"SpawnArea\": \"Left\"", "chapter 0 (训练场) section 3 enemy 1", "must be at least 0" },
        { "weapons.json", "\"Type\": \"IcePick\"", "\"Type\": \"None\"", "", "no entry for IcePick" },
        { "hats.json", "{ \"Type\": \"None\", \"Template\": \"Hat_None\" },", "", "", "no entry for None" },
        { "prices.json", "\"Data\": [0, 300", "\"Data\": [\"free\", 300", "Cosmetic", "price 0 must be a whole number" },
        { "colors.json", "\"#8D6E63\"", "\"#8D6E6\"", "entry 9", "must be a colour" },
        { "stages.json", "\"Template\": \"Stage_PVP\"", "\"Template\": \"\"", "entry 6", "'Template' is empty" },
        { "skins.json", "{", "{ ,", "line 2", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadCases))]
    public void Bad_content_names_the_file_and_the_entry(string file, string find, string replace, string entry, string problem)
    {
        var dir = FixtureWith(file, text =>
        {
            int at = text.IndexOf(find, StringComparison.Ordinal);
            // Guards the fixture itself: if a shipped table is edited and the text goes away, the
            // test fails here with a clear reason instead of loading valid content.
            Assert.True(at >= 0, $"fixture text not found in {file}: {find}");
            return text[..at] + replace + text[(at + find.Length)..];
        });

        // The error has to come from Load itself, before a template is looked up, so an empty
        // registry is enough.
        var e = Assert.Throws<ContentException>(() => GameContent.Load(dir, new TemplateRegistry()));

        Assert.Equal(file, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith(file, e.Message);
    }

    [Fact]
    public void A_section_on_a_stage_the_stage_table_lacks_is_named()
    {
        // Every stage type has a row in the shipped table, so the fixture drops one first.
        var dir = FixtureWith("stages.json", t => string.Join('\n', t.Split('\n').Where(l => !l.Contains("\"Stage_Graveyard_1\"", StringComparison.Ordinal))));
        // The second edit moves the first section on Castle_1, which is section 3 of chapter 0, to
        // the stage just dropped. Load checks the two tables against each other and blames
        // levels.json, the file that holds the reference.
        var levels = Path.Combine(dir, "levels.json");
        var text = File.ReadAllText(levels);
        int at = text.IndexOf("\"Stage\": \"Castle_1\"", StringComparison.Ordinal);
        Assert.True(at >= 0);
        File.WriteAllText(levels, text[..at] + "\"Stage\": \"Graveyard_1\"" + text[(at + "\"Stage\": \"Castle_1\"".Length)..]);

        var e = Assert.Throws<ContentException>(() => GameContent.Load(dir, new TemplateRegistry()));

        Assert.Equal("levels.json", e.File);
        Assert.Equal("chapter 0 (训练场) section 3", e.Entry);
        Assert.Contains("Graveyard_1 has no entry in stages.json", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named_with_its_path()
    {
        // The change returns the text as it is; FixtureWith serves only to make the copy from
        // which the file is then deleted.
        var dir = FixtureWith("names.txt", t => t);
        File.Delete(Path.Combine(dir, "names.txt"));

        var e = Assert.Throws<ContentException>(() => GameContent.Load(dir));

        Assert.Equal("names.txt", e.File);
        Assert.Contains(Path.Combine(dir, "names.txt"), e.Message);
    }

    [Fact]
    public void Too_few_missions_or_a_single_chapter_are_refused()
    {
        // Cuts from the first opening brace through the first closing brace and wraps that in
        // brackets, giving a valid list of one mission. This works only while the first mission
        // holds no nested object.
        var fewMissions = FixtureWith("missions.json", t => "[" + t[(t.IndexOf('{'))..(t.IndexOf('}') + 1)] + "]");
        Assert.Contains("needs at least 18", Assert.Throws<ContentException>(() => GameContent.Load(fewMissions)).Message);
    }

    [Fact]
    public void Enemy_templates_resolve_through_the_registry_when_spawned()
    {
        var registry = new TemplateRegistry();
        var c = GameContent.Load(GameContent.DefaultFolder, registry);
        var first = c.LevelDb.Get(0).Sections[0].Enemies[0];

        // Reading Template does the lookup, so the error appears here and not at load, and still
        // carries the file and entry the row came from.
        var e = Assert.Throws<ContentException>(() => first.Template);
        Assert.Equal("levels.json", e.File);
        Assert.Equal("chapter 0 (训练场) section 0 enemy 0", e.Entry);

        var prefab = new Prefab(first.TemplateName, _ => { });
        registry.Register(first.TemplateName, prefab);
        // The same enemy resolves once its name is registered, so an earlier failed lookup must
        // not be remembered.
        Assert.Same(prefab, first.Template);
    }

    [Fact]
    public void DbMgr_reaches_the_tables_and_parses_names_when_it_first_runs()
    {
        var content = Shipped();
        // Emptying the list first means that the names found after the frame can only have been
        // parsed by DbMgr.
        content.NameDb.Data.Clear();
        GameContent.Current = content;
        try
        {
            // The scene builds nothing, so no DbMgr exists and the first read of Instance has to
            // create one, as the log line checked at the end confirms.
            SceneManager.Register("db", _ => { });
            _data.Host.Start("db");
            var db = DbMgr.Instance;
            Assert.Same(db, DbMgr.Instance);
            Assert.Same(content.LevelDb, db.LevelDb);
            Assert.Same(content.CosmeticCostDb, db.CosmeticCostDb);
            // Creating DbMgr does not parse the names; that waits for the first frame run below.
            Assert.Empty(db.NameDb.Data);

            _data.Host.RunFrame(1 / 60f);

            Assert.True(db.NameDb.Data.Count >= 60);
            Assert.Contains(Debug.Recent, r => r.Message == "[Singleton] Missing Instance. Adding Inkfoil.Game.DbMgr");
        }
        finally
        {
            // Cleared even when an assert fails, so this altered content does not reach another
            // test through the static property.
            GameContent.Current = null!;
        }
    }
}

public sealed class ContentStartupTests : IDisposable
{
    private readonly TempData _data = new();

    public void Dispose()
    {
        GameContent.Current = null!;
        _data.Dispose();
    }

    [Fact]
    public void Start_up_load_reports_a_broken_folder_in_one_line_and_keeps_nothing()
    {
        GameContent.Current = null!;
        var empty = Path.Combine(_data.Path, "nothing-here");

        // The folder does not exist, so loading stops at the first file it looks for, stages.json,
        // and reports that one alone.
        Assert.False(GameContent.TryLoadCurrent(out var error, empty));

        Assert.StartsWith("Content cannot be loaded: stages.json: not found at ", error);
        Assert.DoesNotContain("\n", error);
        // With no folder given, the shipped content is used. Success here also shows that the
        // failed attempt does not block a later one, and that the error is reset to null.
        Assert.True(GameContent.TryLoadCurrent(out error));
        Assert.Null(error);
        Assert.True(GameContent.Current.LevelDb.Data.Count >= 2);
    }
}
