/*
 * Drives sliders, scroll lists, input fields and custom pointer handlers with scripted input and
 * checks what they report back. A test builds its widget on the shared `_canvas`, then feeds
 * pointer, key or character input through the base class helpers, which run a frame after the feed
 * so that the engine handles it before the next assertion. Positions are screen pixels on a 1080 x
 * 1920 screen with y pointing up, so expected values follow from the widget's size and place. The
 * canvas belongs to one test only, because xUnit constructs the class anew for each test case.
 */
namespace Inkfoil.Engine.Tests.Interface;

public class DragAndInputTests : UiTestBase
{
    private readonly Canvas _canvas;

    /// <summary>
    /// The base constructor runs first and starts the host with its scene, so the canvas is created
    /// in a running engine.
    /// </summary>
    public DragAndInputTests() => _canvas = Ui.CreateCanvas("c");

    [Fact]
    public void Slider_follows_a_press_and_a_drag_and_reports_changes()
    {
        // 800 wide, centred: x from 140 to 940.
        var s = Ui.Slider(_canvas, "s", Ui.Center, Vector2.Zero, new Vector2(800, 40), Color.white, Color.green, Color.white);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // x = 340 lies 200 px into the 800 px track, hence 200 / 800 = 0.25 from the press alone,
        // without any drag.
        Press(new Vector2(340, 960));
        Assert.Equal(0.25f, s.value, 3);
        // y = 990 is above the slider, which spans 940 to 980: a drag that began on the slider
        // keeps hold of it after the pointer has left.
        Move(new Vector2(540, 990));
        Move(new Vector2(2000, 990));   // past the end: clamped
        Release(new Vector2(2000, 990));
        Assert.Equal(1f, s.value, 3);
        // Listeners hear the press as well as the moves: the first report is 0.25 and the last is
        // the clamped 1.
        Assert.Equal(0.25f, seen[0], 3);
        Assert.Equal(1f, seen[^1], 3);
        // The fill reaches the value and the handle sits at it.
        Assert.Equal(1f, s.fillRect!.anchorMax.X, 3);
        Assert.Equal(940f, s.handleRect!.GetScreenRect().center.X, 1);
    }

    /// <summary>
    /// The value is min + at * (max - min), rounded when `whole` is set. 0.26 on 0 to 10 gives 2.6,
    /// reported as 3 with whole numbers; 0.5 on 5 to 15 gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 0.26f, 3f)]
    [InlineData(0f, 10f, false, 0.26f, 2.6f)]
    [InlineData(5f, 15f, true, 0.5f, 10f)]
    public void Slider_maps_the_track_onto_its_range(float min, float max, bool whole, float at, float expected)
    {
        var s = Ui.Slider(_canvas, "s", Ui.Center, Vector2.Zero, new Vector2(800, 40), Color.white, Color.green, Color.white);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        Tap(new Vector2(140 + 800 * at, 960));
        Assert.Equal(expected, s.value, 3);
    }

    [Fact]
    public void Non_interactable_slider_ignores_drags()
    {
        var s = Ui.Slider(_canvas, "s", Ui.Center, Vector2.Zero, new Vector2(800, 40), Color.white, Color.green, Color.white, 0.5f);
        s.interactable = false;
        // The press at 540 matches the starting value 0.5, so only the moves can reveal a
        // reaction: x = 900 would give 760 / 800 = 0.95.
        Drag(new Vector2(540, 960), new Vector2(900, 960));
        Assert.Equal(0.5f, s.value, 3);
    }

    /// <summary>
    /// Builds a one-column list of 200 px high buttons in a 600 x 1000 view, spanning x 240 to 840
    /// and y 460 to 1460. The caller gets the list that click handlers append to, so it can look at
    /// it after later input.
    /// </summary>
    private ScrollRect MakeList(int items, out List<string> clicks)
    {
        var scroll = Ui.ScrollView(_canvas, "list", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(600, 1000), Color.white);
        var grid = scroll.content!.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(600, 200);
        grid.constraintCount = 1;
        // A lambda cannot capture an out parameter, so the handlers close over this local, which
        // is the same list as `clicks`.
        var log = new List<string>();
        clicks = log;
        for (int i = 0; i < items; i++)
        {
            // Declared inside the loop so that each handler captures its own name; capturing `i`
            // would make them share the final value.
            string n = "item" + i;
            Ui.Button(scroll.content, n, n, Ui.TopLeft, Vector2.Zero, new Vector2(10, 10), Color.white, () => log.Add(n));
        }
        // Sizes the content at once, so a caller can read its height before any frame has run.
        grid.CalculateLayout();
        return scroll;
    }

    [Fact]
    public void Grid_sizes_its_content_and_places_cells_row_by_row()
    {
        var rt = Ui.Rect(_canvas, "grid", Ui.TopLeft, Vector2.Zero, new Vector2(700, 10)).WithPivot(Ui.TopLeft);
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 100);
        grid.spacing = new Vector2(20, 10);
        grid.padding = new RectOffset(10, 10, 30, 40);
        grid.constraintCount = 3;
        var cells = Enumerable.Range(0, 7).Select(i => Ui.Rect(rt, "c" + i, Ui.Center, Vector2.Zero, Vector2.One)).ToList();
        grid.CalculateLayout();
        // Seven cells in three columns need three rows: 30 top + 300 cells + 20 gaps + 40 bottom =
        // 390, replacing the initial height of 10.
        Assert.Equal(30 + 3 * 100 + 2 * 10 + 40, rt.rect.height, 3);
        var c4 = cells[4].GetScreenRect();   // row 1, column 1
        Assert.Equal(10 + 220, c4.x, 3);
        // Rect y is the bottom edge: from the screen top go down 30 padding, one 110 row step and
        // the cell's own 100, which gives 1680.
        Assert.Equal(1920 - 30 - 110 - 100, c4.y, 3);
        Assert.Equal(new Vector2(200, 100), c4.size);
        // Inactive cells take no slot: six remain and fill two rows, so the height drops to 280
        // once the layout is calculated again.
        cells[0].gameObject.SetActive(false);
        grid.CalculateLayout();
        Assert.Equal(30 + 2 * 100 + 10 + 40, rt.rect.height, 3);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_within_bounds_and_cancels_the_button_press()
    {
        var scroll = MakeList(10, out var clicks);    // 2000 high content in a 1000 high view
        var content = scroll.content!;
        Assert.Equal(2000, content.rect.height, 3);
        // The press lands on item2 and the content follows the pointer, so the release is over the
        // same button. Only the drag's cancelling of the press keeps `clicks` empty.
        Drag(new Vector2(540, 900), new Vector2(540, 1300));
        Assert.Equal(400, content.anchoredPosition.Y, 1);
        Assert.Empty(clicks);
        Assert.True(scroll.verticalNormalizedPosition < 1f);

        // Far past the end: clamped at content height minus view height.
        Drag(new Vector2(540, 600), new Vector2(540, 1800));
        Drag(new Vector2(540, 600), new Vector2(540, 1800));
        // One second of frames lets any movement left over from the drags settle before the
        // position is compared.
        Host.RunFrames(60);
        Assert.Equal(1000, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // And back past the start: clamped at the top.
        Drag(new Vector2(540, 1400), new Vector2(540, 300));
        // Two drags of 1100 px down exceed the 1000 px of travel, so the top limit has to stop the
        // content.
        Drag(new Vector2(540, 1400), new Vector2(540, 300));
        Host.RunFrames(60);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_released_fling_keeps_gliding_and_slows_down()
    {
        var scroll = MakeList(20, out _);
        Press(new Vector2(540, 700));
        // 40 px per frame at 60 frames a second is a pointer speed of 2400 px per second, and the
        // release follows without a pause.
        for (int i = 1; i <= 4; i++) Move(new Vector2(540, 700 + i * 40));
        Release(new Vector2(540, 860));
        float atRelease = scroll.content!.anchoredPosition.Y;
        Frame();
        float v1 = scroll.velocity.Y;
        Host.RunFrames(10);
        Assert.True(scroll.content.anchoredPosition.Y > atRelease + 10);
        Assert.True(scroll.velocity.Y < v1);
        Host.RunFrames(600);
        // Compared without tolerance: the velocity has to become exactly zero within ten seconds,
        // not merely very small.
        Assert.Equal(0f, scroll.velocity.Y);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        // Two items make 400 px of content in a 1000 px view, which leaves nothing to scroll.
        var scroll = MakeList(2, out var clicks);
        Drag(new Vector2(540, 900), new Vector2(540, 1300));
        Host.RunFrames(30);
        Assert.Equal(0, scroll.content!.anchoredPosition.Y, 1);
        // A tap on an item still clicks it.
        var item = scroll.content.transform.Find("item0")!.GetComponent<RectTransform>()!;
        Tap(ScreenCenter(item));
        // Exactly one entry also shows that the earlier drag, which ended at y = 1300 over item0,
        // did not count as a click.
        Assert.Equal(new[] { "item0" }, clicks);
    }

    /// <summary>
    /// A limit of 0 does not cap the text at zero characters: the typing test uses the default and
    /// gets its input in whole.
    /// </summary>
    private InputField MakeField(int limit = 0)
    {
        var f = Ui.InputField(_canvas, "name", Ui.Center, new Vector2(0, 300), new Vector2(600, 100), "名字", Color.white, Color.black);
        f.characterLimit = limit;
        return f;
    }

    /// <summary>
    /// The characters are fed together and handled in a single frame, so a field must take several
    /// per frame.
    /// </summary>
    private void Type(string s)
    {
        foreach (var ch in s) Input.FeedChar(ch);
        Frame();
    }

    [Fact]
    public void Typing_backspace_and_enter_edit_the_text_and_end_once()
    {
        var f = MakeField();
        var ends = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        Type("abc");
        Assert.Equal("", f.text);            // not focused yet
        Tap(ScreenCenter(f.rectTransformOf()));
        Assert.True(f.isFocused);
        Type("Ink墨");
        Assert.Equal("Ink墨", f.text);
        Assert.Equal("Ink墨", f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);
        Input.FeedKeyDown(KeyCode.Backspace);
        Frame();
        Input.FeedKeyUp(KeyCode.Backspace);
        Assert.Equal("Ink", f.text);
        Input.FeedKeyDown(KeyCode.Return);
        Frame();
        Input.FeedKeyUp(KeyCode.Return);
        Frame();
        // Enter ends the edit and drops the focus; the typing that follows must neither change the
        // text nor raise a second end event.
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "Ink" }, ends);
        Type("zz");
        Assert.Equal("Ink", f.text);
        Assert.Single(ends);
    }

    [Fact]
    public void Character_limit_caps_typing_and_a_tap_elsewhere_ends_the_edit()
    {
        var f = MakeField(limit: 4);
        var ends = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        Tap(ScreenCenter(f.rectTransformOf()));
        Type("abcdefg");
        Assert.Equal("abcd", f.text);
        // The field covers x 240 to 840 and y 1210 to 1310, so this tap misses it and takes the
        // focus away.
        Tap(new Vector2(20, 20));
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "abcd" }, ends);
    }

    [Fact]
    public void Caret_blinks_only_while_focused()
    {
        var f = MakeField();
        Frame();
        Assert.False(f.caret!.enabled);
        Tap(ScreenCenter(f.rectTransformOf()));
        var states = new HashSet<bool>();
        // Sampling one second must catch the caret both on and off; the set then holds two values.
        // A caret that stayed lit would leave one.
        for (int i = 0; i < 60; i++) { Frame(); states.Add(f.caret.enabled); }
        Assert.Equal(2, states.Count);
    }

    /// <summary>
    /// Records the order in which the event system calls the handlers. The test fixes the first and
    /// last entries and leaves the number of drags open.
    /// </summary>
    private sealed class PadRecorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
    }

    [Fact]
    public void Game_widgets_get_down_drag_and_up_through_the_handler_interfaces()
    {
        var pad = Ui.Image(_canvas, "pad", Ui.Bottom, new Vector2(0, 300), new Vector2(1080, 600), Color.white);
        var rec = pad.gameObject.AddComponent<PadRecorder>();
        Drag(new Vector2(540, 200), new Vector2(700, 400), 3);
        Assert.Equal("down", rec.Log[0]);
        Assert.Contains("drag", rec.Log);
        Assert.Equal("up", rec.Log[^1]);
    }
}
