/*
 * Gives each render test its own started engine, because xUnit constructs the test class anew for
 * every case, and holds the tolerance checks and camera builder for derived classes.
 */
namespace Inkfoil.Engine.Tests.Render;

/// <summary>A fresh engine with an empty scene loaded.</summary>
public abstract class RenderFixture
{
    protected readonly EngineHost Host;

    protected RenderFixture()
    {
        Host = new EngineHost();
        // Registered before Start, which loads the scene by this name. Its builder does nothing,
        // so tests add their own objects.
        SceneManager.Register("T", _ => { });
        Host.Start("T");
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tol, $"expected {expected}, got {actual}");

    protected static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 40f, string tag = "Untagged")
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }
}
