/*
 * Checks which UI elements lie under a screen point and in what order, by building small canvases
 * and comparing the names that `EventSystem.RaycastAll` returns. Most assertions go through
 * `Names` at `Middle`, where a `Box` is centred, so overlapping boxes compete for the same point.
 * The order is front-most first: canvas sort order decides, then the hierarchy, with children and
 * later siblings in front. The raycast tests run no frame between a change and the query, so a
 * change has to show at once; only the pointer-over check feeds input and runs frames.
 */
namespace Inkfoil.Engine.Tests.Interface;

public class RaycastTests : UiTestBase
{
    private static readonly Vector2 Middle = new(540, 960);

    private static Image Box(Component parent, string name, float size = 400) => Ui.Image(parent, name, Ui.Center, Vector2.Zero, new Vector2(size, size), Color.white);

    /// <summary>
    /// Keeps the raycast order, so index 0 is the element in front.
    /// </summary>
    private static string[] Names(Vector2 p) => EventSystem.RaycastAll(p).Select(r => r.gameObject!.name).ToArray();

    [Fact]
    public void Results_come_front_most_first_by_sort_order_then_hierarchy()
    {
        var low = Ui.CreateCanvas("low", 0);
        var high = Ui.CreateCanvas("high", 10);
        Box(high, "h1");
        var parent = Box(low, "l1");
        Box(parent, "l1child");
        Box(low, "l2");          // later sibling: in front of l1 and its child
        Assert.Equal(new[] { "h1", "l2", "l1child", "l1" }, Names(Middle));

        // Moves the whole canvas behind the other one; the order within `low` stays as it was.
        high.sortingOrder = -5;
        Assert.Equal(new[] { "l2", "l1child", "l1", "h1" }, Names(Middle));
    }

    [Fact]
    public void Same_sort_order_follows_hierarchy_order()
    {
        var a = Ui.CreateCanvas("a", 3);
        var b = Ui.CreateCanvas("b", 3);
        Box(a, "ia");
        Box(b, "ib");
        // With equal sort orders the canvas created later is in front, as with siblings inside one
        // canvas.
        Assert.Equal(new[] { "ib", "ia" }, Names(Middle));
    }

    [Fact]
    public void Points_outside_every_rectangle_hit_nothing()
    {
        var c = Ui.CreateCanvas("c");
        Box(c, "box", 100);
        // The box covers x 490 to 590 and y 910 to 1010, well away from (100, 100).
        Assert.Empty(Names(new Vector2(100, 100)));
        Assert.Single(Names(Middle));
    }

    /// <summary>
    /// The ways to take an element out of raycasts. Some are set on the target itself, others on
    /// its holder or canvas, so inheritance from ancestors is tested too.
    /// </summary>
    public enum Skip { Inactive, InactiveParent, DisabledImage, NoRaycastTarget, GroupAlphaZero, GroupNotBlocking, DisabledCanvas, DisabledNestedCanvas }

    [Theory]
    [InlineData(Skip.Inactive)]
    [InlineData(Skip.InactiveParent)]
    [InlineData(Skip.DisabledImage)]
    [InlineData(Skip.NoRaycastTarget)]
    [InlineData(Skip.GroupAlphaZero)]
    [InlineData(Skip.GroupNotBlocking)]
    [InlineData(Skip.DisabledCanvas)]
    [InlineData(Skip.DisabledNestedCanvas)]
    public void Skipped_elements_take_no_taps_and_let_the_one_behind_through(Skip rule)
    {
        var back = Ui.CreateCanvas("back", 0);
        Box(back, "behind");
        var front = Ui.CreateCanvas("front", 5);
        var holder = Ui.Fill(front, "holder");
        var target = Box(holder, "target");
        // Confirms that the target is in front before the rule is applied; otherwise the final
        // check could pass without the rule doing anything. Only the first name is compared.
        Assert.Equal(new[] { "target", "holder" }.Take(1), Names(Middle).Take(1));

        switch (rule)
        {
            case Skip.Inactive: target.gameObject.SetActive(false); break;
            case Skip.InactiveParent: holder.gameObject.SetActive(false); break;
            case Skip.DisabledImage: target.enabled = false; break;
            case Skip.NoRaycastTarget: target.raycastTarget = false; break;
            case Skip.GroupAlphaZero: holder.gameObject.AddComponent<CanvasGroup>().alpha = 0f; break;
            case Skip.GroupNotBlocking: holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Skip.DisabledCanvas: front.enabled = false; break;
            case Skip.DisabledNestedCanvas:
                var nested = holder.gameObject.AddComponent<Canvas>();
                nested.enabled = false;
                break;
        }
        // The holder is missing here even in the cases that change only the target, so a plain
        // `Ui.Fill` rectangle is not itself a hit.
        Assert.Equal(new[] { "behind" }, Names(Middle));
    }

    [Fact]
    public void A_half_transparent_group_still_blocks_and_is_pointer_over()
    {
        var c = Ui.CreateCanvas("c");
        var g = Ui.Fill(c, "g").gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.3f;
        Box(g.rectTransformOf(), "b");
        Input.FeedPointerMove(Middle);
        Frame();
        Assert.True(EventSystem.IsPointerOverGameObject());
        // (5, 5) is still inside the group, which fills the canvas, but outside the 400 px box:
        // the pointer counts as over the UI only where something is hit.
        Input.FeedPointerMove(new Vector2(5, 5));
        Frame();
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void Scroll_view_content_is_not_hit_outside_its_viewport()
    {
        var c = Ui.CreateCanvas("c");
        var scroll = Ui.ScrollView(c, "scroll", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(400, 400), Color.white);
        scroll.content!.sizeDelta = new Vector2(0, 1200);
        var item = Ui.Image(scroll.content, "item", Ui.Top, new Vector2(0, -600), new Vector2(300, 1100), Color.red);
        // The item reaches below the viewport; there it is clipped away.
        Assert.Equal("item", Names(Middle)[0]);
        // The viewport spans y 760 to 1160, so y = 700 is 60 px below its lower edge although the
        // item itself continues there.
        Assert.DoesNotContain("item", Names(new Vector2(540, 700)));
        _ = item;
    }

    [Fact]
    public void Rotated_and_scaled_elements_are_hit_where_they_are_drawn()
    {
        var c = Ui.CreateCanvas("c");
        var bar = Ui.Image(c, "bar", Ui.Center, Vector2.Zero, new Vector2(600, 40), Color.white);
        // The turned bar is 40 wide and 600 high, covering x 520 to 560 and y 660 to 1260. So 250
        // px above the centre hits and 250 px to the right misses.
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.Single(Names(new Vector2(540, 960 + 250)));
        Assert.Empty(Names(new Vector2(540 + 250, 960)));
        // Scale applies along the bar's own x axis, before the rotation, so it halves the height
        // on screen: y now ends at 1110, below the tested 1210.
        bar.transform.localScale = new Vector3(0.5f, 1, 1);
        Assert.Empty(Names(new Vector2(540, 960 + 250)));
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Gives the rectangle of any component's object, so tests can pass an `InputField` or a
    /// `CanvasGroup` where a `RectTransform` is needed.
    /// </summary>
    public static RectTransform rectTransformOf(this Component c) => RectTransform.Of(c.gameObject);
}
