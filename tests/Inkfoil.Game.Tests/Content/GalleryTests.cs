/*
 * Drives the content gallery on an EngineHost and checks its catalog, its page list, what the
 * pages hold and how they turn. Tests that need a live gallery go through Open, which hands one
 * registry to both the icons and the scene and runs a frame before returning the controller.
 * GameIcons.Registry and AutoPlayer.Enabled are static, so Dispose puts them back after each test.
 * The page numbers passed to Show (1 fighter, 3 weapon, 4 stage) rest on the order that the page
 * list test asserts. The last test leaves the fixture and walks the real game's gallery through
 * GameHarness.
 */
using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Content;

/// <summary>The content gallery shows what is registered, page by page.</summary>
public sealed class GalleryTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineHost _host = new();
    /// <summary>
    /// Read while xUnit constructs the class for a test, so it holds the registry from before Open
    /// replaces it.
    /// </summary>
    private readonly ITemplateRegistry _previous = GameIcons.Registry;

    public void Dispose()
    {
        GameIcons.Registry = _previous;
        AutoPlayer.Enabled = false;
    }

    /// <summary>
    /// The scene callback fills the local, so the result is only set once the scene has been built;
    /// the frame run after Start also lets the first page come up.
    /// </summary>
    private GalleryController Open(TemplateRegistry registry)
    {
        // Icons look templates up through this static and not through Build's argument, so it has
        // to be the same registry and be set before the scene is built.
        GameIcons.Registry = registry;
        GalleryController? gallery = null;
        SceneManager.Register("gallery-test", _ => gallery = GalleryScene.Build(registry));
        _host.Start("gallery-test");
        _host.RunFrame(Frame);
        return gallery!;
    }

    [Fact]
    public void The_catalog_holds_exactly_the_registered_skins_hats_weapons_and_stages_in_their_order()
    {
        // The fixture also registers Enemy_Melee, so these exact lists show that a name with
        // another prefix is left out.
        var c = GalleryCatalog.Collect(ContentFixture.Registry());
        Assert.Equal(new[] { SkinType.Blob, SkinType.Block }, c.Skins.Select(e => e.Type));
        Assert.Equal(new[] { HatTypes.None, HatTypes.Crown, HatTypes.Tophat }, c.Hats.Select(e => e.Type));
        Assert.Equal(new[] { WeaponType.Katana }, c.Weapons.Select(e => e.Type));
        Assert.Equal(new[] { StageType.Tutorial }, c.Stages.Select(e => e.Type));
        Assert.Equal(SkyPresets.Names, c.Skies);
        Assert.Equal("皇冠 Crown", c.Hats[1].Caption);
        Assert.Equal("Skin_Block", c.Skins[1].TemplateName);
        Assert.False(c.IsEmpty);
        Assert.True(GalleryCatalog.Collect(new TemplateRegistry()).IsEmpty);
    }

    [Fact]
    public void Templates_registered_beside_the_tables_are_shown_after_them_by_name()
    {
        var registry = ContentFixture.Registry();
        // The extra carries the Katana type too, so two entries of one type must both survive and
        // only the template name tells them apart.
        registry.Register("Weapon_Super", ContentFixture.Weapon("Weapon_Super", WeaponType.Katana));
        var weapons = GalleryCatalog.Collect(registry).Weapons;
        Assert.Equal(new[] { "Weapon_Katana", "Weapon_Super" }, weapons.Select(w => w.TemplateName));
        Assert.False(weapons[0].IsExtra);
        Assert.True(weapons[1].IsExtra);
        // An extra's caption is its name without the prefix, a space, then the full name:
        // Weapon_Super gives "Super Weapon_Super".
        Assert.Equal("Super Weapon_Super", weapons[1].Caption);
    }

    [Fact]
    public void The_pages_follow_the_catalog_icons_first_then_fighters_weapons_stages_and_skies()
    {
        var g = Open(ContentFixture.Registry());
        // One icon page, two skins, one weapon page, one stage and one sky page make six, numbered
        // 0 to 5. Hats get no page of their own here, as the fighters wear them.
        Assert.Equal(new[] { "图标总览", "角色 · 团子", "角色 · 方块", "武器 1/1", "关卡 · 教学关", "天空" }, g.Pages.Select(p => p.Title));
        Assert.Equal(0, g.PageIndex);
    }

    [Fact]
    public void A_fighter_page_dresses_one_copy_of_the_skin_in_each_hat_and_holds_it_still()
    {
        var g = Open(ContentFixture.Registry());
        g.Show(1);
        // Half a second of simulation, time enough for a loose body to drop visibly; the fixture's
        // skins carry a Rigidbody for this.
        _host.RunFrames(30, Frame);
        var skins = g.Content!.GetComponentsInChildren<SkinData>();
        // One copy for each registered hat, the empty hat included.
        Assert.Equal(3, skins.Length);
        Assert.All(skins, s => Assert.Equal(SkinType.Blob, s.Type));
        // The hat is searched for under the skin's Head, so one attached elsewhere would read as
        // null. Hat_None has a HatData as well, which is why the first entry is None and not null.
        var worn = skins.Select(s => s.Head!.GetComponentInChildren<HatData>()?.Type).ToArray();
        Assert.Equal(new HatTypes?[] { HatTypes.None, HatTypes.Crown, HatTypes.Tophat }, worn);
        // Loose bodies were made kinematic: nobody fell off the page.
        foreach (var rb in g.Content.GetComponentsInChildren<Rigidbody>()) Assert.True(rb.isKinematic);
        var heights = skins.Select(s => s.transform.position.Y).ToArray();
        Assert.True(heights.Max() - heights.Min() < 1e-3f, "the fighters of one row do not stand level");
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.text == "皇冠");
    }

    [Fact]
    public void A_weapon_page_shows_the_weapon_turning_beside_its_icon()
    {
        var g = Open(ContentFixture.Registry());
        g.Show(3);
        _host.RunFrame(Frame);
        var weapon = g.Content!.GetComponentInChildren<WeaponData>()!;
        // The turn is read from the weapon's parent, so the gallery must keep the weapon under a
        // pivot that it rotates.
        var pivot = weapon.transform.parent!;
        var before = pivot.rotation;
        _host.RunFrames(30, Frame);
        Assert.True(MathUtil.Angle(before, pivot.rotation) > 10f, "the weapon does not turn");
        Assert.Contains(EngineObject.FindObjectsOfType<Image>(), i => i.sprite?.name == "Icon_Weapon_Katana");
    }

    [Fact]
    public void A_stage_page_flies_the_camera_along_the_stage_under_its_themes_sky()
    {
        var g = Open(ContentFixture.Registry());
        g.Show(4);
        _host.RunFrame(Frame);
        var cam = Camera.main!;
        // Taken after a frame on the page, so the jump from the studio to the stage does not count
        // as flight.
        float x0 = cam.transform.position.X;
        _host.RunSeconds(2f, Frame);
        Assert.True(cam.transform.position.X > x0 + 0.5f, $"the camera stayed at x {x0}");
        // The fixture's Tutorial stage belongs to the Dungeon theme, so its sky must be the
        // current one.
        Assert.Equal(SkyPresets.Get(SkyPresets.Dungeon)!.GetColor(Sky.TopColorProperty), Sky.current!.topColor);
        // The stage stands as in play: along x, with a fighter's feet on the player's spot.
        var stage = g.Content!.GetComponentInChildren<StageData>()!;
        // The fixture's floor is 4 wide in x and 12 long in z. Turned a quarter round it reaches 6
        // to each side in x, unturned only 2, so a limit of 5 tells the two apart.
        Assert.True(stage.Mesh!.GetComponent<MeshRenderer>()!.bounds.extents.X > 5f);
        var fighter = g.Content.GetComponentsInChildren<SkinData>().First();
        // The first value is the low corner of the fighter's bounds, so its Y is the height of the
        // feet.
        var (min, _, _) = GalleryPageBuilder.Measure(fighter.gameObject);
        Assert.Equal(stage.PlayerSpot!.position.Y, min.Y, 2);

        // Leaving the page stops the flight and brings back the studio.
        g.Next();
        _host.RunFrame(Frame);
        // Read one frame after the turn, when the camera must already be back at its studio place;
        // from there it may not move at all.
        var still = cam.transform.position;
        _host.RunFrames(20, Frame);
        Assert.Equal(still, cam.transform.position);
        Assert.NotEqual(SkyPresets.Get(SkyPresets.Dungeon)!.GetColor(Sky.TopColorProperty), Sky.current!.topColor);
    }

    /// <summary>
    /// Each case starts on page 0 of six: Left wraps from 0 to 5, and End jumps to the last page,
    /// also 5.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.Space, 1)]
    [InlineData(KeyCode.LeftArrow, 5)]
    [InlineData(KeyCode.End, 5)]
    public void Keys_turn_the_pages_and_wrap_at_either_end(KeyCode key, int expected)
    {
        var g = Open(ContentFixture.Registry());
        Input.FeedKeyDown(key);
        _host.RunFrame(Frame);
        // The release and the extra frame show that one key press turns one page and no more.
        Input.FeedKeyUp(key);
        _host.RunFrame(Frame);
        Assert.Equal(expected, g.PageIndex);
    }

    [Fact]
    public void The_page_buttons_turn_the_pages_and_autoplay_turns_them_by_itself()
    {
        var g = Open(ContentFixture.Registry());
        var next = EngineObject.FindObjectsOfType<Button>().Single(b => b.name == "Next");
        // Invoking the event runs the button's handler directly, so the page index is checked
        // without running a frame.
        next.onClick.Invoke();
        Assert.Equal(1, g.PageIndex);
        EngineObject.FindObjectsOfType<Button>().Single(b => b.name == "Previous").onClick.Invoke();
        Assert.Equal(0, g.PageIndex);

        // Switched on only after the button checks, so that the wait starts from page 0. The run
        // lasts 0.2 s longer than one interval, and exactly one turn must happen in it.
        AutoPlayer.Enabled = true;
        _host.RunSeconds(GalleryController.AutoTurnSeconds + 0.2f, Frame);
        Assert.Equal(1, g.PageIndex);
    }

    [Fact]
    public void With_nothing_registered_the_gallery_says_so_and_still_shows_the_skies()
    {
        var g = Open(new TemplateRegistry());
        Assert.Equal(new[] { "内容图鉴", "天空" }, g.Pages.Select(p => p.Title));
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.text == "还没有注册任何模板");
        g.Next();
        _host.RunFrame(Frame);
        // One picture per preset, recognised by the "Sky " prefix of the sprite's name; an image
        // without a sprite compares as null and is not counted.
        Assert.Equal(SkyPresets.Names.Count, EngineObject.FindObjectsOfType<Image>().Count(i => i.sprite?.name.StartsWith("Sky ", StringComparison.Ordinal) == true));
    }

    [Fact]
    public void The_real_game_opens_the_gallery_over_everything_it_registered()
    {
        using var h = new GameHarness(scene: GalleryScene.Name);
        h.Game.Start();
        h.RunFrames(3);
        var g = EngineObject.FindObjectOfType<GalleryController>();
        Assert.NotNull(g);
        // Counting names by prefix in the default registry gives the expected sizes without a
        // fixed list, so new content needs no change here, and a template outside the tables
        // counts as well.
        var names = TemplateRegistry.Default.Names.ToArray();
        int Count(string prefix) => names.Count(n => n.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(Count("Skin_"), g!.Catalog.Skins.Count);
        Assert.Equal(Count("Hat_"), g.Catalog.Hats.Count);
        Assert.Equal(Count("Weapon_"), g.Catalog.Weapons.Count);
        Assert.Equal(Count("Stage_"), g.Catalog.Stages.Count);
        // Every page builds in the real game without an error.
        for (int i = 1; i < g.Pages.Count; i++)
        {
            // Page 0 is already open, so after i presses the gallery must stand on page i; the
            // loop ends on the last page, before a press would wrap.
            h.PressKey(KeyCode.RightArrow);
            h.RunFrame();
            Assert.Equal(i, g.PageIndex);
        }
    }
}
