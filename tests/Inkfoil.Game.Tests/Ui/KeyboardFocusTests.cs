/*
 * Feeds keys to a booted game and reads UiFocus.current to see where the focus lands. Tap presses
 * a key and runs one frame, so that the game can react before the next check. With the settings
 * panel open, keys move between its controls, press them or change a slider; with it closed, the
 * arrow keys go to the drawing panel and the focus must stay empty.
 */
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Ui;

/// <summary>Tab, the arrow keys and Enter / Space / a gamepad's A work the panels without a pointer.</summary>
public class KeyboardFocusTests
{
    private static void Tap(GameHarness h, KeyCode key)
    {
        h.PressKey(key);
        h.RunFrame();
    }

    [Fact]
    public void TheFocusRing_GoesOnlyToControlsNotUnderAPanel_AndThePressKeysPressIt()
    {
        using var h = GameHarness.BootToMenu();
        Assert.Null(UiFocus.current);
        UIPanelSettings.Open();
        h.RunFrame();
        var panel = UIPanelSettings.Instance!;
        var candidates = UiFocus.Candidates();
        Assert.Contains(panel.EnglishButton!, candidates);
        Assert.All(candidates, c => Assert.True(c.transform.IsChildOf(panel.transform), $"{c.name} is under the settings panel"));

        Tap(h, KeyCode.Tab);
        Assert.NotNull(UiFocus.current);
        var ring = GameObject.Find("FocusRing");
        Assert.True(ring is { activeInHierarchy: true }, "the ring shows on the focused control");
        Assert.Same(UiFocus.current!.transform, ring!.transform.parent);

        // Limited to 20 steps, so a button that Tab cannot reach fails the assertion below and
        // does not loop forever.
        for (int i = 0; i < 20 && UiFocus.current != panel.EnglishButton; i++) Tap(h, KeyCode.Tab);
        Assert.Same(panel.EnglishButton, UiFocus.current);
        Tap(h, KeyCode.JoystickButton0);
        Assert.Equal(GameLanguage.English, Language.Current);

        // Left of the English choice is the Chinese one; Enter presses it.
        Tap(h, KeyCode.LeftArrow);
        Assert.Same(panel.ChineseButton, UiFocus.current);
        Tap(h, KeyCode.Return);
        Assert.Equal(GameLanguage.Chinese, Language.Current);

        // A pointer press hides the ring.
        h.Tap(new System.Numerics.Vector2(540f, 60f));
        Assert.Null(UiFocus.current);
    }

    [Fact]
    public void OnAFocusedSlider_LeftAndRightChangeTheLevel()
    {
        using var h = GameHarness.BootToMenu();
        UIPanelSettings.Open();
        h.RunFrame();
        var panel = UIPanelSettings.Instance!;
        UiFocus.Focus(panel.EffectsSlider);
        // Each press moves the level by 0.1: two to the left take it from 1 to 0.8, and one to the
        // right brings it to 0.9.
        Tap(h, KeyCode.LeftArrow);
        Tap(h, KeyCode.LeftArrow);
        Assert.Equal(0.8f, AudioSystem.EffectsVolume, 3);
        Tap(h, KeyCode.RightArrow);
        Assert.Equal(0.9f, AudioSystem.EffectsVolume, 3);
        Assert.Same(panel.EffectsSlider, UiFocus.current);
        Tap(h, KeyCode.UpArrow);
        Assert.Same(panel.MusicSlider, UiFocus.current);
    }

    [Fact]
    public void WhileTheDrawingPanelTakesThem_TheArrowKeysSteerInsteadOfMovingTheFocus()
    {
        using var h = GameHarness.BootToMenu();
        Assert.True(LineDraw.TakesPush);
        // Unlike Tap, this keeps the key down across the three frames. It is released at the end
        // because Input is static and a held key could carry over into another test.
        Input.FeedKeyDown(KeyCode.RightArrow);
        h.RunFrames(3);
        Assert.Null(UiFocus.current);
        Assert.True(GameManager.Instance.LevelStarted);
        Input.FeedKeyUp(KeyCode.RightArrow);
    }
}
