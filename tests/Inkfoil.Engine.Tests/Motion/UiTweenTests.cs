/*
 * Checks tweens on UI components, and that running tweens produce no garbage. The UI tests share a
 * canvas made by the constructor after the host has started; they hang a rect with an image on it,
 * tween it and read the components back. The allocation test builds its own host, then steps the
 * clock and the tween system by hand, so that just those two calls are measured.
 */
namespace Inkfoil.Engine.Tests.Motion;

public class UiTweenTests
{
    private readonly EngineHost _host;
    private readonly Canvas _canvas;

    public UiTweenTests()
    {
        _host = new EngineHost();
        SceneManager.Register("T", _ => { });
        _host.Start("T");
        _canvas = Ui.CreateCanvas("Panel");
    }

    [Fact]
    public void Fade_fill_colour_and_anchor_tweens_reach_their_ends()
    {
        var rect = Ui.Rect(_canvas, "Card", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(100, 100));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        var image = rect.gameObject.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 1);
        image.fillAmount = 0f;
        group.alpha = 0f;
        group.DOFade(1f, 0.5f);
        image.DOFillAmount(1f, 0.5f);
        // Fades only the image's alpha, so the red must be unchanged at the end, while the group's
        // alpha is a separate value with its own tween.
        image.DOFade(0.25f, 0.5f);
        rect.DOAnchorPos(new Vector2(40, -60), 0.5f);
        _host.RunSeconds(0.55f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(new Color(1, 0, 0, 0.25f), image.color);
        Assert.Equal(new Vector2(40, -60), rect.anchoredPosition);
    }

    [Fact]
    public void An_endless_colour_blink_goes_there_and_back()
    {
        var rect = Ui.Rect(_canvas, "Marker", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(10, 10));
        var image = rect.gameObject.AddComponent<Image>();
        image.color = Color.white;
        // One way takes 0.35 * 60 = 21 frames, and a frame changes the colour by 1/21, about
        // 0.048. The margins of 0.05 therefore forgive one frame of rounding.
        var blink = image.DOColor(Color.black, 0.35f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _host.RunSeconds(0.35f);
        Assert.True(image.color.r < 0.05f);
        _host.RunSeconds(0.35f);
        Assert.True(image.color.r > 0.95f);
        blink.Kill();
        // The image itself is the tween's target, so the lookup by component must come up empty
        // after the kill.
        Assert.False(Tweens.IsTweening(image));
    }
}

public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var host = new EngineHost();
        SceneManager.Register("T", _ => { });
        host.Start("T");
        // Sixty looping tweens over twenty objects, with different lengths and loop styles so that
        // their turns fall on different frames.
        var objs = Enumerable.Range(0, 20).Select(i => new GameObject("o" + i).transform).ToArray();
        var path = new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 1), new Vector3(3, 1, 0) };
        foreach (var t in objs)
        {
            t.DOLocalPath(path, 1f).SetLoops(-1, LoopType.Yoyo);
            t.DOScale(2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            t.DORotate(new Vector3(0, 90, 0), 0.7f).SetLoops(-1, LoopType.Restart);
        }
        Tweens.Sequence().Append(objs[0].DOMoveY(3f, 0.2f)).AppendInterval(0.1f).SetLoops(-1);
        // Warm up past every loop's first turn, so each path has run once.
        host.RunFrames(150);
        // The runtime's own one-off work (tiering, type loads) can land in any window on a loaded
        // machine; a steady per-frame allocation shows in every window.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // Counts this thread's allocations alone, so work on other threads does not disturb
            // the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++)
            {
                // The clock has to move first, since the tween update advances by the frame time
                // set here. A window is 300 frames, or 5 s, and so includes many loop turns.
                Time.BeginFrame(1 / 60f);
                TweenSystem.Update();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
