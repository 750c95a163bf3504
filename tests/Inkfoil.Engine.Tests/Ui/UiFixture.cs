namespace Inkfoil.Engine.Tests.Interface;

/// <summary>A fresh engine with one empty scene and helpers to script the pointer.</summary>
public abstract class UiTestBase
{
    protected readonly EngineHost Host;

    protected UiTestBase()
    {
        Host = new EngineHost();
        SceneManager.Register("Test", _ => { });
        Host.Start("Test");
    }

    protected void Frame() => Host.RunFrame(1 / 60f);

    protected void Press(Vector2 p) { Input.FeedPointer(p, true); Frame(); }
    protected void Move(Vector2 p) { Input.FeedPointer(p, true); Frame(); }
    protected void Release(Vector2 p) { Input.FeedPointer(p, false); Frame(); }

    protected void Tap(Vector2 p) { Press(p); Release(p); }

    /// <summary>Press, move in steps to the end point, release.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    protected static Vector2 ScreenCenter(RectTransform rt) => rt.GetScreenRect().center;
}
