/*
 * Checks the game's lookup tables: upgrade prices, names, power-ups, and the stage and weapon
 * tables that point at templates by name. Template tables work in two steps. A TemplateRegistry
 * maps names to prefabs, and the table resolves an entry through it when that entry is used, so a
 * bad entry throws a ContentException then and not when the table is built. Price and name tables
 * need no registry, but NameDb must run ParseData before its names are read.
 */
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Data;

public sealed class TableTests
{
    /// <summary>
    /// The host is not kept, because the tests reach the engine through static members such as Rng
    /// and SceneManager.
    /// </summary>
    public TableTests() { _ = new EngineHost(); }

    /// <summary>
    /// Ten entries serve levels 0 to 9, so level 10 is the first price that has to be computed.
    /// </summary>
    private static UpgradeCostDb TenUpTo500() => new() { Data = new[] { 0, 25, 50, 100, 150, 200, 260, 330, 410, 500 } };

    /// <summary>
    /// Past the table, the price is the last entry plus the whole part of 10 * 1.2^level. Level 11
    /// gives 10 * 7.430 = 74.3, so 574, and level 20 gives 383, so 883.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]      // a free first level is legal
    [InlineData(3, 100)]
    [InlineData(9, 500)]    // last entry
    [InlineData(10, 561)]   // 500 + floor(10 * 1.2^10 = 61.917...)
    [InlineData(11, 574)]
    [InlineData(20, 883)]
    public void Price_curve_uses_the_table_then_grows_from_its_last_entry(int level, int expected)
    {
        Assert.Equal(expected, TenUpTo500().GetCost(level));
    }

    /// <summary>
    /// With one entry, level 1 is already past the table: 100 + 10 * 2^1 = 120, and level 3 gives
    /// 100 + 10 * 2^3 = 180. The exponent is the level itself, not the number of steps past the
    /// end.
    /// </summary>
    [Fact]
    public void Growth_uses_the_level_itself_as_the_exponent_and_the_set_multiplier()
    {
        var db = new UpgradeCostDb { Data = new[] { 100 }, MaxMultiplier = 2f };
        Assert.Equal(100, db.GetCost(0));
        Assert.Equal(100 + 20, db.GetCost(1));
        Assert.Equal(100 + 80, db.GetCost(3));
        Assert.Equal(100 + 80, db.GetMaxCost(3));
    }

    [Fact]
    public void Price_far_past_the_table_saturates_instead_of_turning_free()
    {
        var db = TenUpTo500();
        // 10 * 1.2^400 is far beyond the int range, so the price must stop at the maximum and not
        // wrap to a negative or zero cost.
        Assert.Equal(int.MaxValue, db.GetCost(400));
        // Level 100 costs about 828 million and still fits. Level 110 would be about 5.1 billion
        // and is held at the maximum, which is still the larger of the two.
        Assert.True(db.GetCost(110) > db.GetCost(100));
    }

    /// <summary>
    /// Only the line feed separates names. A carriage return stays on the name before it, a final
    /// line feed leaves an empty last piece, and empty text gives one empty piece.
    /// </summary>
    [Theory]
    [InlineData("阿明\nBob", new[] { "阿明", "Bob" })]
    [InlineData("阿明\nBob\n", new[] { "阿明", "Bob", "" })]
    [InlineData("A\r\nB", new[] { "A\r", "B" })]
    [InlineData("A\n\nB", new[] { "A", "", "B" })]
    [InlineData("", new[] { "" })]
    public void Names_split_at_every_line_feed_keeping_empty_pieces(string text, string[] expected)
    {
        var db = new NameDb { TextAsset = text };
        db.ParseData();
        Assert.Equal(expected, db.Data);
    }

    [Fact]
    public void Random_name_is_drawn_evenly_and_never_the_blank_after_a_final_line_feed()
    {
        var db = new NameDb { TextAsset = "Ann\nBo\nCy\n" };
        // Data now holds four pieces, the last one blank. GetRandom has to leave that one out,
        // although ParseData keeps it.
        db.ParseData();
        Rng.InitState(3);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            var n = db.GetRandom();
            counts[n] = counts.GetValueOrDefault(n) + 1;
        }
        Assert.Equal(new[] { "Ann", "Bo", "Cy" }, counts.Keys.Order());
        // 3000 draws over three names average 1000 each, with a standard deviation of about 26, so
        // the limits are wide. The seed makes each run draw the same names.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void Power_up_find_returns_the_first_match_or_none()
    {
        var first = new PowerUpData { Type = PowerUpTypes.Armor, Name = "first" };
        var db = new PowerUpDb { Data = { new PowerUpData { Type = PowerUpTypes.Damage }, first, new PowerUpData { Type = PowerUpTypes.Armor, Name = "second" } } };
        Assert.Same(first, db.Find(PowerUpTypes.Armor));
        Assert.Null(db.Find(PowerUpTypes.BigHead));
    }

    /// <summary>
    /// The action builds the template's root object by adding a StageData component that carries
    /// the given type.
    /// </summary>
    private static Prefab StagePrefab(string name, StageType type) => new(name, root => root.AddComponent<StageData>().Type = type);

    [Fact]
    public void Template_find_returns_the_first_entry_with_that_type()
    {
        var registry = new TemplateRegistry();
        registry.Register("CellA", StagePrefab("CellA", StageType.Dungeon_Cell));
        registry.Register("CellB", StagePrefab("CellB", StageType.Dungeon_Cell));
        registry.Register("Hall", StagePrefab("Hall", StageType.Dungeon_Hall));
        var db = new StageDb(new[]
        {
            new TemplateEntry<StageType> { Type = StageType.Dungeon_Hall, Template = "Hall" },
            new TemplateEntry<StageType> { Type = StageType.Dungeon_Cell, Template = "CellA" },
            new TemplateEntry<StageType> { Type = StageType.Dungeon_Cell, Template = "CellB" },
        }, registry);

        var found = db.Find(StageType.Dungeon_Cell);

        Assert.NotNull(found);
        Assert.Equal("CellA", found.gameObject.name);
        Assert.Null(db.Find(StageType.Castle_1));
        // Find stops at the first match, but Data still lists each entry in table order, the
        // second cell included.
        Assert.Equal(3, db.Data.Count);
        Assert.Equal("Hall", db.Data[0].gameObject.name);
    }

    [Fact]
    public void A_copy_made_from_a_found_record_is_a_fresh_object_in_the_scene()
    {
        var registry = new TemplateRegistry();
        registry.Register("Hall", StagePrefab("Hall", StageType.Dungeon_Hall));
        var db = new StageDb(new[] { new TemplateEntry<StageType> { Type = StageType.Dungeon_Hall, Template = "Hall" } }, registry);
        // Loads an empty scene first, so that the copy has a scene to be placed in.
        SceneManager.Register("t", _ => { });
        SceneManager.LoadScene("t");

        var copy = EngineObject.Instantiate(db.Find(StageType.Dungeon_Hall)!);

        Assert.NotSame(db.Find(StageType.Dungeon_Hall), copy);
        Assert.Equal(StageType.Dungeon_Hall, copy.Type);
        Assert.True(copy.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_unregistered_template_is_reported_at_first_use_with_file_and_entry()
    {
        // The registry is empty, yet building the table succeeds; the missing template comes to
        // light only in Find.
        var db = new WeaponDb(new[]
        {
            new TemplateEntry<WeaponType> { Type = WeaponType.SafetyFoil, Template = "Weapon_SafetyFoil" },
            new TemplateEntry<WeaponType> { Type = WeaponType.Katana, Template = "Weapon_Katana" },
        }, new TemplateRegistry());

        var e = Assert.Throws<ContentException>(() => db.Find(WeaponType.Katana));

        Assert.Equal("weapons.json", e.File);
        // The entry number counts from zero, so Katana, second in the table, is entry 1.
        Assert.Equal("entry 1 (Katana)", e.Entry);
        Assert.Contains("'Weapon_Katana' is not registered", e.Message);
        // IndexOf looks only at the types in the table, so it works even when the template cannot
        // be resolved.
        Assert.Equal(1, db.IndexOf(WeaponType.Katana));
    }

    [Fact]
    public void A_template_whose_record_disagrees_with_the_table_is_reported()
    {
        var registry = new TemplateRegistry();
        // Two ways to disagree: a WeaponData of another type than the entry, and a template with
        // no WeaponData at all. Find and the indexer of Data both make the check.
        registry.Register("Weapon_Katana", new Prefab("Weapon_Katana", root => root.AddComponent<WeaponData>().Type = WeaponType.Gladius));
        registry.Register("Weapon_Bare", new Prefab("Weapon_Bare", _ => { }));
        var db = new WeaponDb(new[]
        {
            new TemplateEntry<WeaponType> { Type = WeaponType.Katana, Template = "Weapon_Katana", Rare = true },
            new TemplateEntry<WeaponType> { Type = WeaponType.Cactus, Template = "Weapon_Bare" },
        }, registry);

        var mismatch = Assert.Throws<ContentException>(() => db.Find(WeaponType.Katana));
        var missing = Assert.Throws<ContentException>(() => db.Data[1]);

        Assert.Contains("is a Gladius, but the table lists it as Katana", mismatch.Message);
        Assert.Contains("has no WeaponData", missing.Message);
    }

    [Fact]
    public void Weapon_rarity_comes_from_the_table()
    {
        var registry = new TemplateRegistry();
        // The template leaves Rare unset, so the true value below can come only from the table
        // entry.
        registry.Register("K", new Prefab("K", root => root.AddComponent<WeaponData>().Type = WeaponType.Katana));
        var db = new WeaponDb(new[] { new TemplateEntry<WeaponType> { Type = WeaponType.Katana, Template = "K", Rare = true } }, registry);
        Assert.True(db.Find(WeaponType.Katana)!.Rare);
    }

    [Fact]
    public void Registering_a_different_template_under_a_taken_name_is_refused()
    {
        var registry = new TemplateRegistry();
        var a = new Prefab("A", _ => { });
        registry.Register("A", a);
        // Registering the same object again is allowed. A different prefab is refused even when
        // its own name is equal, and the first one stays registered.
        registry.Register("A", a);
        Assert.Throws<InvalidOperationException>(() => registry.Register("A", new Prefab("A", _ => { })));
        Assert.Same(a, registry.Get("A"));
        Assert.Null(registry.Get("B"));
    }
}
