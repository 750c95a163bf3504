/*
 * Checks how Application.isFocused and Application.runInBackground decide whether a host frame
 * moves the game on. Each test starts a host with an empty scene and adds a Counter, whose counts
 * show which frames really stepped. Frames are run by hand with the fixed length Dt, so the
 * expected counts are exact and don't depend on the machine's speed.
 */
namespace Inkfoil.Engine.Tests.Core;

/// <summary>A window out of focus freezes the game; coming back resumes it where it stood.</summary>
public class FocusPauseTests
{
    private const float Dt = 1 / 60f;

    public sealed class Counter : MonoBehaviour
    {
        public int Updates;
        public int Clicks;
        protected internal override void Update()
        {
            Updates++;
            if (Input.GetMouseButtonDown(0)) Clicks++;
        }
    }

    [Fact]
    public void OutOfFocus_NoTimePasses_NothingSteps_AndTheDrawingGoesOn()
    {
        var host = new EngineHost();
        SceneManager.Register("T", _ => { });
        host.Start("T");
        var c = new GameObject("c").AddComponent<Counter>();
        int draws = 0;
        host.Draw = () => draws++;
        var routineDone = false;
        c.StartCoroutine(Wait(() => routineDone = true));
        host.RunFrames(10, Dt);
        float time = Time.time, real = Time.unscaledTime;
        int updates = c.Updates, frames = Time.frameCount;

        Application.isFocused = false;
        host.RunFrames(120, Dt);
        Assert.Equal(time, Time.time);
        Assert.Equal(real, Time.unscaledTime);
        Assert.Equal(updates, c.Updates);
        Assert.Equal(frames, Time.frameCount);
        Assert.False(routineDone);
        // The drawing ran on the 10 focused frames and on the 120 paused ones, 10 + 120 = 130,
        // while frameCount stood still.
        Assert.Equal(130, draws);

        // A click fed while away is taken on the first frame back, not lost and not doubled.
        Input.FeedPointer(new Vector2(10, 10), true);
        Application.isFocused = true;
        host.RunFrame(Dt);
        Assert.Equal(updates + 1, c.Updates);
        Assert.Equal(1, c.Clicks);
        host.RunFrames(30, Dt);
        Assert.True(routineDone);
    }

    [Fact]
    public void RunInBackground_KeepsTheGameGoing()
    {
        var host = new EngineHost();
        SceneManager.Register("T", _ => { });
        host.Start("T");
        var c = new GameObject("c").AddComponent<Counter>();
        Application.runInBackground = true;
        Application.isFocused = false;
        host.RunFrames(5, Dt);
        Assert.Equal(5, c.Updates);
        Assert.False(Application.isPausedInBackground);
    }

    private static IEnumerator<object?> Wait(Action done)
    {
        // At 1/60 s a frame this wait needs about 18 frames. Ten pass before focus is lost, the
        // 120 paused ones (2 s) would end it if unscaled time ran on, and the 31 after the return
        // do end it.
        yield return new WaitForSecondsRealtime(0.3f);
        done();
    }
}
