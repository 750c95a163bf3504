/*
 * Boots the game to its menu and feeds keys or stick values, checking that a push starts the
 * section and steers the reach point as a touch would. Fed input stays in force over later frames
 * until another call changes it, so a test ends a push with FeedKeyUp or a zero stick. As with
 * touches, where a push begins matters: one begun while another panel covers the drawing panel
 * stays ignored until it is released.
 */
using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Combat;

/// <summary>The stick and the keys steer the real game's fighter like a stroke on the drawing panel.</summary>
public class PadSteeringTests
{
    /// <summary>
    /// NaN marks an axis the row does not check. Screen right is the reach point's -x, so D ends at
    /// -1 and the left arrow at 0.75.
    /// </summary>
    public static TheoryData<string, KeyCode[], float, float, float, float> Pushes => new()
    {
        // input, keys held, stick x, stick y, where the reach point ends (x, y) with no weapon growth
        { "D (screen right)", new[] { KeyCode.D }, 0f, 0f, -1f, float.NaN },
        { "left arrow", new[] { KeyCode.LeftArrow }, 0f, 0f, 0.75f, float.NaN },
        { "W (up)", new[] { KeyCode.W }, 0f, 0f, float.NaN, 1.5f },
        { "down arrow", new[] { KeyCode.DownArrow }, 0f, 0f, float.NaN, 0f },
        { "stick up-left", Array.Empty<KeyCode>(), -0.7f, 0.7f, 0.75f, 1.5f },
        { "stick right, a little down", Array.Empty<KeyCode>(), 1f, -0.2f, -1f, 0f },
        { "up and right keys together", new[] { KeyCode.UpArrow, KeyCode.RightArrow }, 0f, 0f, -1f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void APush_StartsTheFight_AndDrivesTheReachPointToTheEdgeOfTheReachBox(string input, KeyCode[] keys, float sx, float sy, float wantX, float wantY)
    {
        using var h = GameHarness.BootToMenu();
        var gm = GameManager.Instance;
        Assert.False(gm.LevelStarted);
        foreach (var k in keys) Input.FeedKeyDown(k);
        Input.FeedStick(new Vector2(sx, sy));
        var player = EngineObject.FindObjectOfType<PlayerController>()!;
        Vector3 reach = default;
        for (int i = 0; i < 90; i++)
        {
            h.RunFrame();
            reach = player.Follower!.transform.localPosition;
            // Checked in every frame, not just at the end, so an overshoot that later settles back
            // would fail too.
            Assert.InRange(reach.X, -1f - 1e-4f, 0.75f + 1e-4f);
            Assert.InRange(reach.Y, -1e-4f, 1.5f + 1e-4f);
        }
        Assert.True(gm.LevelStarted, $"{input} did not start the section");
        Assert.True(LineDraw.PadInDrawArea);
        Assert.NotEqual(Vector3.Zero, player.Dir);
        // Two keys held together must not steer harder than one: up and right combined still give
        // a direction of length 1.
        Assert.Equal(1f, player.Dir.Length(), 3);
        if (!float.IsNaN(wantX)) Assert.Equal(wantX, reach.X, 2);
        if (!float.IsNaN(wantY)) Assert.Equal(wantY, reach.Y, 2);

        // Let go: no direction, and the reach point stays where it was.
        foreach (var k in keys) Input.FeedKeyUp(k);
        Input.FeedStick(Vector2.Zero);
        // One frame lets the release take effect before held is read; the ten after it must change
        // nothing.
        h.RunFrame();
        var held = player.Follower!.transform.localPosition;
        h.RunFrames(10);
        Assert.Equal(Vector3.Zero, player.Dir);
        Assert.Equal(held, player.Follower.transform.localPosition);
    }

    [Fact]
    public void ADriftingStick_NeitherStartsTheFightNorSteers()
    {
        using var h = GameHarness.BootToMenu();
        Input.FeedStick(new Vector2(0.2f, -0.1f));
        h.RunFrames(30);
        Assert.False(GameManager.Instance.LevelStarted);
        Assert.False(LineDraw.PadInDrawArea);
    }

    [Fact]
    public void APushWhileAPanelCoversTheDrawingPanel_DoesNotStartTheFight_EvenWhenItGoesOnAfterThePanelCloses()
    {
        using var h = GameHarness.BootToMenu();
        UIPanelSettings.Open();
        h.RunFrame();
        Input.FeedKeyDown(KeyCode.D);
        h.RunFrames(20);
        Assert.False(GameManager.Instance.LevelStarted);
        UIPanelSettings.Close();
        h.RunFrames(20);
        // Like a touch that began off the panel: the held push never steers; a new one does.
        Assert.False(GameManager.Instance.LevelStarted);
        Input.FeedKeyUp(KeyCode.D);
        // This frame without a push separates the two presses; otherwise the new one could pass
        // for the old one still held.
        h.RunFrame();
        Input.FeedKeyDown(KeyCode.D);
        h.RunFrames(2);
        Assert.True(GameManager.Instance.LevelStarted);
        Input.FeedKeyUp(KeyCode.D);
    }
}
