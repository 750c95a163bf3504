/*
 * Checks that the game's UI icons, button styles, price button and gallery scene produce the
 * pixels, colours and tap targets the rest of the UI relies on. xUnit builds a new instance for
 * each test case, so the constructor gives every case a fresh engine host and an empty loaded
 * scene before canvases are created. Icon checks read sprite pixels directly, while the tap checks
 * raycast at a screen point and expect the button itself as first hit.
 */
using Inkfoil.Engine;
using System.Numerics;

namespace Inkfoil.Game.Tests.Ui;

public class UiStyleTests
{
    public UiStyleTests()
    {
        _ = new EngineHost();
        SceneManager.Register("Test", _ => { });
        SceneManager.LoadScene("Test");
    }

    /// <summary>
    /// Each string must match a public static property of UiIcons exactly, because Icon looks it up
    /// by reflection; a misspelt or renamed one fails at run time, not at compile time.
    /// </summary>
    public static TheoryData<string> Icons => new() { "Coin", "Video", "Lock", "Tick", "Heart", "BadgeDot", "CountdownRing", "Panel", "Close" };

    private static Sprite Icon(string name) => (Sprite)typeof(UiIcons).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_are_cached_and_have_a_soft_edged_shape_with_clear_corners(string name)
    {
        var s = Icon(name);
        Assert.Same(s, Icon(name));
        var px = s.pixels!;
        Assert.Equal(0, px[0].a);                                  // corner clear
        // Integer division rounds the threshold down: 105 pixels give 10, so at least 11 must be
        // fully opaque.
        Assert.True(px.Count(p => p.a == 255) > px.Length / 10);    // a solid body
        Assert.Contains(px, p => p.a is > 0 and < 255);             // anti-aliased edge
    }

    [Fact]
    public void The_ring_is_hollow_and_the_coin_is_gold_in_the_middle()
    {
        var ring = UiIcons.CountdownRing;
        // Pixels are stored flat, so row times width plus column picks row 64, column 64.
        Assert.Equal(0, ring.pixels![64 * ring.width + 64].a);
        var coin = UiIcons.Coin;
        Color mid = coin.pixels![70 * coin.width + 30];
        Assert.True(mid.r > 0.8f && mid.g > 0.6f && mid.b < 0.4f, $"coin body {mid}");
    }

    public enum Look { Affordable, CantAfford, Video }

    [Theory]
    [InlineData(Look.Affordable)]
    [InlineData(Look.CantAfford)]
    [InlineData(Look.Video)]
    public void Button_looks_set_fill_edge_and_label(Look look)
    {
        var canvas = Inkfoil.Engine.Ui.CreateCanvas("c");
        var b = Inkfoil.Engine.Ui.Button(canvas, "b", "买", Inkfoil.Engine.Ui.Center, Vector2.Zero, new Vector2(300, 100), Color.white);
        // Each arm also checks that the style method returns the button it was given; otherwise
        // the expected colour becomes default and the fill comparison below fails.
        var expected = look switch
        {
            Look.Affordable => UiStyle.StyleAffordable(b) == b ? UiStyle.Affordable : default,
            Look.CantAfford => UiStyle.StyleCantAfford(b) == b ? UiStyle.CantAfford : default,
            _ => UiStyle.StyleVideoOffer(b) == b ? UiStyle.Video : default,
        };
        var img = (Image)b.targetGraphic!;
        Assert.Equal(expected, img.color);
        Assert.True(img.outlineWidth > 0);
        Assert.True(b.interactable);
    }

    [Fact]
    public void Affordable_and_unaffordable_are_told_apart_at_a_glance()
    {
        // The weights sum to 1, so white scores 1 and black 0.
        static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        Assert.True(UiStyle.Affordable.g > UiStyle.Affordable.r + 0.3f);
        Assert.True(MathF.Abs(UiStyle.CantAfford.r - UiStyle.CantAfford.g) < 0.05f);   // grey
        Assert.True(UiStyle.Video.b > UiStyle.Video.g + 0.3f);
        Assert.True(Luma(UiStyle.Paper) - Luma(UiStyle.Ink) > 0.6f);                 // readable ink on paper
    }

    [Fact]
    public void Price_button_shows_the_amount_and_a_tappable_face()
    {
        var canvas = Inkfoil.Engine.Ui.CreateCanvas("c");
        var (button, label) = UiStyle.PriceButton(canvas, "p", Inkfoil.Engine.Ui.Center, Vector2.Zero, new Vector2(400, 120), 250, false);
        Assert.Equal("250", label.text);
        Assert.Equal(UiStyle.CantAfford, ((Image)button.targetGraphic!).color);
        var hits = EventSystem.RaycastAll(new Vector2(540, 960));
        Assert.Equal(button.gameObject, hits[0].gameObject);   // icon and label let taps through to the button
    }

    [Fact]
    public void Gallery_scene_builds_and_its_buttons_are_hit()
    {
        var host = new EngineHost();
        UiGalleryScene.Register();
        host.Start(UiGalleryScene.Name);
        host.RunFrame(1 / 60f);
        var play = GameObject.Find("Play")!;
        // Taking the centre from the laid-out rectangle keeps the tap on Play if the gallery
        // layout moves.
        var center = play.GetComponent<RectTransform>()!.GetScreenRect().center;
        Assert.Equal(play, EventSystem.RaycastAll(center)[0].gameObject);
        Assert.True(UiGlyphs.Contains('墨'));
    }
}
