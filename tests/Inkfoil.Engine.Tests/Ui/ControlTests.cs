/*
 * Drives buttons and toggles with simulated touches at screen positions and checks which callbacks
 * ran. Most button tests share a log to which each button adds its own name, so one comparison
 * shows who was clicked, how often and in what order. The look of a control is read after a Frame
 * call, which gives it the chance to update. Listener tests call onClick.Invoke directly and need
 * no touch.
 */
namespace Inkfoil.Engine.Tests.Interface;

public class ControlTests : UiTestBase
{
    private readonly Canvas _canvas;

    public ControlTests() => _canvas = Ui.CreateCanvas("c");

    private Button MakeButton(string name, Vector2 pos, List<string> log) =>
        Ui.Button(_canvas, name, name, Ui.Center, pos, new Vector2(300, 120), Color.white, () => log.Add(name));

    [Fact]
    public void A_tap_clicks_the_button_once()
    {
        var log = new List<string>();
        var b = MakeButton("a", Vector2.Zero, log);
        Tap(ScreenCenter(b.rectTransformOf()));
        Assert.Equal(new[] { "a" }, log);
        // One more frame with no touch shows that the click is not repeated.
        Frame();
        Assert.Single(log);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_does_nothing()
    {
        var log = new List<string>();
        // The centres are 600 units apart and each button is 120 high, so no point lies on both.
        var a = MakeButton("a", new Vector2(0, 300), log);
        var b = MakeButton("b", new Vector2(0, -300), log);
        Press(ScreenCenter(a.rectTransformOf()));
        Move(ScreenCenter(b.rectTransformOf()));
        Release(ScreenCenter(b.rectTransformOf()));
        Assert.Empty(log);
        // Sliding off and back on still counts, as on a phone.
        Press(ScreenCenter(a.rectTransformOf()));
        // Leaving the button does not cancel the press. What counts is that press and release both
        // land on the same button.
        Move(new Vector2(20, 20));
        Release(ScreenCenter(a.rectTransformOf()));
        Assert.Equal(new[] { "a" }, log);
    }

    [Fact]
    public void Press_outside_and_release_on_a_button_does_nothing()
    {
        var log = new List<string>();
        var a = MakeButton("a", Vector2.Zero, log);
        // The release is on the button, but the press was near the screen corner, so the button
        // never owned this touch.
        Press(new Vector2(10, 10));
        Release(ScreenCenter(a.rectTransformOf()));
        Assert.Empty(log);
    }

    public enum Block { NotInteractable, GroupNotInteractable, ButtonDisabled }

    [Theory]
    [InlineData(Block.NotInteractable)]
    [InlineData(Block.GroupNotInteractable)]
    [InlineData(Block.ButtonDisabled)]
    public void A_control_that_cannot_be_used_ignores_taps_but_still_blocks_them(Block how)
    {
        var log = new List<string>();
        var behind = MakeButton("behind", Vector2.Zero, log);
        // Same place and size as the first button but created later, so it lies on top. An empty
        // log then proves two things: the front did not click, and the tap did not fall through.
        var front = MakeButton("front", Vector2.Zero, log);
        switch (how)
        {
            case Block.NotInteractable: front.interactable = false; break;
            // The group sits on the button's own object, and its flag overrides the button's
            // interactable, which stays true.
            case Block.GroupNotInteractable: front.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Block.ButtonDisabled: front.enabled = false; break;
        }
        Tap(ScreenCenter(front.rectTransformOf()));
        Assert.Empty(log);
        _ = behind;
    }

    [Fact]
    public void Disabled_and_pressed_looks_tint_the_button()
    {
        var log = new List<string>();
        var b = MakeButton("a", Vector2.Zero, log);
        var img = b.gameObject.GetComponent<Image>()!;
        // The tint is compared after a frame has run, here and after each change of state below.
        Frame();
        Assert.Equal(Color.white, img.drawColor);
        Press(ScreenCenter(b.rectTransformOf()));
        Frame();
        Assert.NotEqual(Color.white, img.drawColor);
        Assert.True(b.isPressed);
        Release(ScreenCenter(b.rectTransformOf()));
        Frame();
        Assert.Equal(Color.white, img.drawColor);
        b.interactable = false;
        Frame();
        Assert.Equal(b.disabledTint, img.drawColor);
    }

    [Fact]
    public void Listeners_can_be_removed_and_invoked_directly()
    {
        var b = Ui.Button(_canvas, "b", "", Ui.Center, Vector2.Zero, new Vector2(100, 100), Color.white);
        int n = 0;
        // A named function, because removal needs an equal delegate; a second lambda with the same
        // body would not match the first.
        void Add() => n++;
        b.onClick.AddListener(Add);
        b.onClick.AddListener(() => n += 10);
        b.onClick.Invoke();
        Assert.Equal(11, n);
        b.onClick.RemoveListener(Add);
        b.onClick.Invoke();
        // Only the lambda is left, so 11 + 10 = 21.
        Assert.Equal(21, n);
        b.onClick.RemoveAllListeners();
        b.onClick.Invoke();
        Assert.Equal(21, n);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        var b = Ui.Button(_canvas, "b", "", Ui.Center, Vector2.Zero, new Vector2(100, 100), Color.white);
        int n = 0;
        // Added first, so the counter can reach 1 only if the call goes on after the exception.
        // Invoke must also not let it out, or the test would end here.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => n++);
        b.onClick.Invoke();
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_click_that_hides_its_panel_does_not_reach_what_is_behind()
    {
        var log = new List<string>();
        // Order -1 puts this canvas beneath the one from the constructor, so both buttons share a
        // spot with "front" on top.
        var back = Ui.CreateCanvas("back", -1);
        var behind = Ui.Button(back, "behind", "", Ui.Center, Vector2.Zero, new Vector2(300, 120), Color.white, () => log.Add("behind"));
        var front = MakeButton("front", Vector2.Zero, log);
        // The canvas vanishes in the middle of the click. The same tap must not be tested again
        // against what is now uncovered; the next tap does reach it.
        front.onClick.AddListener(() => _canvas.enabled = false);
        Tap(ScreenCenter(front.rectTransformOf()));
        Assert.Equal(new[] { "front" }, log);
        Tap(ScreenCenter(behind.rectTransformOf()));
        Assert.Equal(new[] { "front", "behind" }, log);
    }

    [Fact]
    public void Toggle_flips_on_tap_and_shows_its_check()
    {
        var t = Ui.Toggle(_canvas, "t", "", Ui.Center, Vector2.Zero, 100, Color.white, Color.black, Color.black, false);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        Frame();
        // The check graphic follows isOn, and the toggle was created off.
        Assert.False(t.graphic!.enabled);
        Tap(ScreenCenter(t.rectTransformOf()));
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        Tap(ScreenCenter(t.rectTransformOf()));
        // Listeners get the new value, once per tap: on first, then off.
        Assert.Equal(new[] { true, false }, seen);
    }
}
