/*
 * Pins down how anchors, pivot, offsets, scale and screen size turn into screen rectangles. The
 * tests build rectangles on a canvas that fills the 1080 x 1920 screen, change a property and read
 * `GetScreenRect` straight away, with no frame in between, so results must reflect the current
 * state of the whole parent chain. Rectangles are given as left, bottom, width and height with y
 * pointing up. Whole-rectangle comparisons go through `Round`, which removes float noise.
 */
namespace Inkfoil.Engine.Tests.Interface;

public class RectTransformTests : UiTestBase
{
    /// <summary>
    /// Size is added to the span between the anchors, and the pivot is the point that the position
    /// places. In the second row the top edge is 1920 - 30 = 1890, so an 80 px height puts the
    /// bottom at 1810. In the fourth the anchors span the canvas, so a size of -100 gives 1080 -
    /// 100 = 980, centred at x = 50.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, pos, size -> expected screen rect (x, y, w, h) inside a full 1080x1920 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 300f, 80f, 20f, 1810f, 300f, 80f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 50f, 60f, 1020f, 10f, 50f, 60f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 50f, 100f, 980f, 1720f)]   // stretch with insets
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 1770f, 1080f, 150f)]        // top bar
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 40f, 400f, 120f, 340f, 40f, 400f, 120f)]
    public void Anchors_pivot_and_size_place_the_rectangle(float amx, float amy, float axx, float axy, float px, float py,
        float posx, float posy, float sx, float sy, float ex, float ey, float ew, float eh)
    {
        var canvas = Ui.CreateCanvas("c");
        var rt = Ui.Rect(canvas, "r", new Vector2(amx, amy), new Vector2(axx, axy), new Vector2(posx, posy), new Vector2(sx, sy), new Vector2(px, py));
        var r = rt.GetScreenRect();
        Assert.Equal(ex, r.x, 3);
        Assert.Equal(ey, r.y, 3);
        Assert.Equal(ew, r.width, 3);
        Assert.Equal(eh, r.height, 3);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_when_it_moves_or_resizes()
    {
        var canvas = Ui.CreateCanvas("c");
        var panel = Ui.Rect(canvas, "panel", Ui.Center, Vector2.Zero, new Vector2(600, 400));
        var corner = Ui.Rect(panel, "corner", Ui.TopRight, new Vector2(-10, -10), new Vector2(40, 40)).WithPivot(Ui.TopRight);
        var fill = Ui.Fill(panel, "fill", 20);
        // The panel spans x 240 to 840 and y 760 to 1160, so the corner's left edge is 840 - 10 -
        // 40 = 790 and its bottom is 1160 - 10 - 40 = 1110.
        Assert.Equal(new Rect(790, 1110, 40, 40), Round(corner.GetScreenRect()));
        Assert.Equal(new Rect(260, 780, 560, 360), Round(fill.GetScreenRect()));

        panel.anchoredPosition = new Vector2(100, -200);
        panel.sizeDelta = new Vector2(400, 400);
        // Moving right by 100 and narrowing by 200 leaves the right edge at 840, so the corner
        // keeps its x and only drops by 200.
        Assert.Equal(new Rect(790, 910, 40, 40), Round(corner.GetScreenRect()));
        Assert.Equal(new Rect(460, 580, 360, 360), Round(fill.GetScreenRect()));
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_agree()
    {
        var canvas = Ui.CreateCanvas("c");
        var rt = Ui.Fill(canvas, "f");
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // Offsets are measured from the anchored corners: 1080 - 10 - 30 = 1040 wide and 1920 - 20
        // - 40 = 1860 high.
        Assert.Equal(new Rect(10, 20, 1040, 1860), Round(rt.GetScreenRect()));
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);

        var p = Ui.Rect(canvas, "p", new Vector2(0, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
        p.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 700);
        Assert.Equal(700, p.rect.width, 3);
        // The anchors already span half the canvas, 540 px, so `sizeDelta` holds only the
        // remaining 160.
        Assert.Equal(700 - 540, p.sizeDelta.X, 3);
    }

    [Fact]
    public void Transform_scale_and_moves_apply_around_the_pivot()
    {
        var canvas = Ui.CreateCanvas("c");
        var rt = Ui.Rect(canvas, "r", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        rt.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // The pivot is the centre (540, 960) and stays put while the size halves: 540 - 50 = 490
        // and 960 - 25 = 935.
        Assert.Equal(new Rect(490, 935, 100, 50), Round(rt.GetScreenRect()));

        // A tween moving the transform moves the anchored position with it.
        rt.transform.localScale = Vector3.One;
        rt.transform.localPosition += new Vector3(30, -40, 0);
        Assert.Equal(new Vector2(30, -40), rt.anchoredPosition);
        Assert.Equal(new Vector3(540 + 30, 960 - 40, 0), rt.transform.position);
    }

    [Fact]
    public void The_screen_size_drives_the_canvas_rectangle()
    {
        var canvas = Ui.CreateCanvas("c");
        var fill = Ui.Fill(canvas, "f");
        Screen.width = 800;
        Screen.height = 600;
        try
        {
            Assert.Equal(new Rect(0, 0, 800, 600), Round(fill.GetScreenRect()));
        }
        finally
        {
            // `Screen` is static, so the size must be restored even when the assertion fails, or
            // later tests would run on an 800 x 600 screen.
            Screen.width = 1080;
            Screen.height = 1920;
        }
        Assert.Equal(new Rect(0, 0, 1080, 1920), Round(fill.GetScreenRect()));
    }

    /// <summary>
    /// Two decimals are enough to hide rounding error while `Rect` values are compared for exact
    /// equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}
