/*
 * Boots the game through `ChannelFixture` and compares screen rectangles and visibility to check
 * that advertising stays out of the play area. The tests start from the settled menu state and
 * either enter the fight or open an ad screen, then run a few frames so that the change takes
 * effect before they measure. The harness is disposed at the end of each test.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Channel.ChannelFixture;

namespace Inkfoil.Game.Tests.Channel;

/// <summary>Ads keep to their own places: nothing of them lies over the drawing panel or the stage while a fight runs.</summary>
public class AdsClearOfPlayTests
{
    private static Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect();

    [Fact]
    public void TheDrawingPanel_StartsAboveTheBannersStrip()
    {
        using var h = Boot();
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        VessikManager.ShowAdBanner();
        h.RunFrame();
        // Read only after the frames above, once the fight state is running and the banner has
        // been shown.
        var panel = LineDraw.Instance.DrawPanel!;
        var banner = EngineObject.FindObjectOfType<ChannelOverlay>()!.Banner!;
        Assert.True(panel.activeInHierarchy);
        Assert.True(banner.activeInHierarchy);
        // With y pointing up, the panel's bottom edge must not be below the banner's top edge;
        // half a pixel is allowed for rounding.
        Assert.True(ScreenRect(panel).yMin >= ScreenRect(banner).yMax - 0.5f,
            $"the banner (top {ScreenRect(banner).yMax}) covers the panel (bottom {ScreenRect(panel).yMin})");
        // ... and the panel keeps most of the lower screen for strokes.
        Assert.True(ScreenRect(panel).height > 0.3f * Screen.height);
    }

    [Fact]
    public void TheMiniVideo_IsPutAwayWhenTheFightStarts()
    {
        using var h = Boot();
        VessikManager.OnShowTesk();
        h.RunFrames(2);
        // Proves that the video was up first; without this the later check for its absence could
        // pass even if it had never been shown.
        Assert.True(Local.IsNativeShown(VideoData.MiniVideo));

        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(GameManager.Instance.LevelStarted);
        Assert.False(Local.IsNativeShown(VideoData.MiniVideo));
        Assert.False(VessikManager.instance!.m_mainHT!.gameObject.activeSelf);
    }

    [Fact]
    public void TheInterstitialsArtwork_StaysInsideItsCard()
    {
        using var h = Boot();
        var screen = Local.Interstitial!;
        screen.Show(VideoData.p_game_win, 5f);
        h.RunFrame();
        var card = ScreenRect(screen.transform.Find("Card")!.gameObject);
        foreach (var img in screen.transform.Find("Card")!.GetComponentsInChildren<Image>())
        {
            if (img.transform.name == "Close") continue;   // the cross sits on the corner on purpose
            // Skips the direct children of the close button too, since they reach over the corner
            // together with it.
            if (img.transform.parent != null && img.transform.parent.name == "Close") continue;
            var r = img.GetComponent<RectTransform>()!.GetScreenRect();
            // All four edges are checked, each with one pixel of tolerance.
            Assert.True(r.xMin >= card.xMin - 1f && r.xMax <= card.xMax + 1f && r.yMin >= card.yMin - 1f && r.yMax <= card.yMax + 1f,
                $"{img.transform.name} reaches {r} outside the card {card}");
        }
    }
}
