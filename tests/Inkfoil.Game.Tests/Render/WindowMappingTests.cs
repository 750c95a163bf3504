/*
 * Checks two window helpers without opening a window: the mapping from mouse to virtual pixels,
 * and the reading of sandbox options. The mapping test works out the picture's rectangle itself
 * and hands it to WindowToVirtual, while the option tests call SandboxRunner.Parse with whole
 * argument lists.
 */
using System.Numerics;
using Inkfoil.Desktop;
using Raylib_cs;

namespace Inkfoil.Game.Tests.Render;

public class WindowMappingTests
{
    [Theory]
    // window w, h, mouse x, y -> virtual x, y (bottom-left origin)
    [InlineData(540f, 960f, 0f, 0f, 0f, 1920f)]
    [InlineData(540f, 960f, 270f, 480f, 540f, 960f)]
    [InlineData(540f, 960f, 540f, 960f, 1080f, 0f)]
    [InlineData(1000f, 960f, 230f, 0f, 0f, 1920f)]    // pillar-boxed: 230 px bars left and right
    [InlineData(540f, 1200f, 270f, 120f, 540f, 1920f)] // letter-boxed: 120 px bars above and below
    public void Mouse_maps_back_to_virtual_pixels_with_the_origin_at_the_bottom_left(float ww, float wh, float mx, float my, float vx, float vy)
    {
        // The smaller ratio fits the whole picture in. For 540 × 1200 it is min(0.5, 0.625) = 0.5,
        // so the picture is 540 × 960 and starts (1200 − 960) / 2 = 120 down; a mouse at y 120 is
        // therefore its top edge, virtual 1920.
        float scale = MathF.Min(ww / 1080f, wh / 1920f);
        float w = 1080 * scale, h = 1920 * scale;
        var dest = new Rectangle((ww - w) / 2, (wh - h) / 2, w, h);
        var v = RaylibWindow.WindowToVirtual(new Vector2(mx, my), dest, scale);
        Assert.True(Vector2.Distance(new Vector2(vx, vy), v) < 0.5f, $"got {v}");
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "540")]
    [InlineData("--scene", "nowhere")]
    public void Bad_sandbox_options_are_refused_with_a_message_naming_the_option(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => SandboxRunner.Parse(new[] { "--sandbox", option, value }));
        // The message must name the option, so that a user can tell which argument was refused.
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void Sandbox_options_are_read()
    {
        var o = SandboxRunner.Parse(new[] { "--sandbox", "--frames", "12", "--window", "300x600", "--screenshot-dir", "d", "--screenshot-every", "4", "--scene", "render-check" });
        Assert.Equal((12, 300, 600, "d", 4, "render-check"), (o.Window.Frames, o.Window.Width, o.Window.Height, o.Window.ScreenshotDir, o.Window.ScreenshotEvery, o.Scene));
    }
}
