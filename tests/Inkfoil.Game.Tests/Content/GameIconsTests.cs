/*
 * Checks that GameIcons turns registered templates into named, cached sprites, and falls back to
 * shared marks for the empty hat and for missing templates. Each test runs with the static
 * GameIcons.Registry set to the fixture's registry, which Dispose undoes. The cache and the
 * renderer are shared as well, so render counts are compared as differences, never as absolute
 * numbers.
 */
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Content;

/// <summary>Game icons resolve their templates through the registry, render once and read at a glance.</summary>
public sealed class GameIconsTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly ITemplateRegistry _previous = GameIcons.Registry;

    /// <summary>
    /// Field initialisers run before this body, so _previous already holds the old registry when it
    /// is replaced here.
    /// </summary>
    public GameIconsTests() => GameIcons.Registry = ContentFixture.Registry();

    public void Dispose() => GameIcons.Registry = _previous;

    [Fact]
    public void A_registered_weapon_is_rendered_once_and_cached_under_its_template_name()
    {
        int before = HeadlessIconRenderer.Instance.RenderCount;
        var first = GameIcons.Weapon(WeaponType.Katana, 64);
        var again = GameIcons.Weapon(WeaponType.Katana, 64);
        Assert.Same(first, again);
        Assert.Equal(before + 1, HeadlessIconRenderer.Instance.RenderCount);
        Assert.Equal("Icon_Weapon_Katana", first.name);
        Assert.Equal(64, first.width);
        // The cache key is the template plus the view, with size and roll as the icon request sets
        // them; a key with another size or roll would not be found.
        Assert.True(IconCache.Shared.Contains(GameIcons.Registry.Get("Weapon_Katana")!, GameIcons.WeaponView with { size = 64, roll = GameIcons.WeaponRoll(GameIcons.Registry.Get("Weapon_Katana")!) }));
    }

    [Fact]
    public void A_weapon_icon_points_its_tip_at_the_top_right_corner()
    {
        var px = GameIcons.Weapon(WeaponType.Katana, 96).pixels!;
        // The red tip ball: every red pixel sits in the top-right quarter (row 0 is the top).
        int red = 0;
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
            {
                var p = px[y * 96 + x];
                // Keeps only solid, strongly red pixels. The blade is grey, with red and green
                // nearly equal, so where its red reaches 150 its green is over 90 and it is
                // skipped.
                if (p.a < 200 || p.r < 150 || p.g > 90) continue;
                red++;
                Assert.True(x > 48 && y < 48, $"tip pixel at {x},{y}");
            }
        // Without this the loop would pass on a picture that shows no tip at all.
        Assert.True(red > 10, "the tip is not drawn");
    }

    [Fact]
    public void Hats_and_skins_render_their_templates_and_the_empty_hat_shows_the_none_mark()
    {
        var crown = GameIcons.Hat(HatTypes.Crown, 48);
        Assert.Equal("Icon_Hat_Crown", crown.name);
        Assert.Contains(crown.pixels!, p => p.a == 255);
        Assert.Same(GameIcons.None(48), GameIcons.Hat(HatTypes.None, 48));
        Assert.Equal("Icon_Skin_Blob", GameIcons.Skin(SkinType.Blob, 48).name);
    }

    [Fact]
    public void A_template_that_is_not_registered_gives_the_marked_placeholder_instead_of_failing()
    {
        // The fixture registers none of the four templates asked for below, and each kind must
        // return this very sprite.
        var missing = GameIcons.Missing(32);
        Assert.Same(missing, GameIcons.Weapon(WeaponType.Chainsaw, 32));
        Assert.Same(missing, GameIcons.Hat(HatTypes.Viking, 32));
        Assert.Same(missing, GameIcons.Skin(SkinType.Brute, 32));
        Assert.Same(missing, GameIcons.Stage(StageType.Col_2, 32));
        // The placeholder is a visible card, not an empty picture.
        Assert.True(missing.pixels!.Count(p => p.a == 255) > 32 * 32 / 2);
        Assert.NotSame(missing, GameIcons.None(32));
    }

    [Fact]
    public void Prewarm_renders_every_registered_icon_so_later_requests_render_nothing()
    {
        Assert.Equal(1 + 3 + 2, GameIcons.Prewarm(32)); // one weapon, three hats (the empty one too), two skins
        // Counted after the prewarm; the requests below use the same size of 32, because size is
        // part of the cache key.
        int after = HeadlessIconRenderer.Instance.RenderCount;
        GameIcons.Weapon(WeaponType.Katana, 32);
        GameIcons.Hat(HatTypes.Tophat, 32);
        GameIcons.Skin(SkinType.Block, 32);
        Assert.Equal(after, HeadlessIconRenderer.Instance.RenderCount);
    }
}
