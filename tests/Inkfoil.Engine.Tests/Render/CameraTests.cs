/*
 * Checks the Camera's conversions between world, viewport and screen, its rays, its field of view
 * helpers and the choice of Camera.main. The expected numbers rest on a 1080 × 1920 screen with
 * its origin at the lower left, y pointing up, and Z holding the depth in front of the camera.
 * Most expected values are worked out by hand; the rest come from going one way and back, which
 * must return the starting point.
 */
namespace Inkfoil.Engine.Tests.Render;

public class CameraTests : RenderFixture
{
    /// <summary>
    /// The rows go from an unturned camera to a pitched one, one turned about all three axes, and
    /// one facing -z with the point at z = -6.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, -11f, 0f, 0f, 0f, 1f, 2f, 0f)]
    [InlineData(0f, 3f, -11f, 10f, 0f, 0f, -2.5f, 0.5f, 3f)]
    [InlineData(5f, -2f, 4f, 20f, 135f, 15f, 3f, 1f, -2f)]
    [InlineData(0f, 0f, 0f, 0f, 180f, 0f, 0.3f, -0.2f, -6f)]
    public void World_to_screen_and_back_returns_the_same_point(float px, float py, float pz, float ex, float ey, float ez, float wx, float wy, float wz)
    {
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), 35f);
        var world = new Vector3(wx, wy, wz);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point is in front of the camera");
        Near(world, cam.ScreenToWorldPoint(screen));
        var vp = cam.WorldToViewportPoint(world);
        Near(world, cam.ViewportToWorldPoint(vp));
        // Going through the viewport has to agree with the direct way to the screen, depth
        // included.
        Near(screen, cam.ViewportToScreenPoint(vp));
    }

    [Fact]
    public void Fight_camera_in_front_looking_forward_puts_plus_x_on_the_right_and_plus_y_up()
    {
        var cam = MakeCamera(new Vector3(0, 3, -11), Vector3.Zero, 40f);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 3, 0));
        // Straight ahead by 11 units: the middle of the screen, with the distance as Z.
        Near(new Vector3(540, 960, 11), centre);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 3, 0)).X > 540 + 1);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 4, 0)).Y > 960 + 1);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 3, -20)).Z < 0, "behind the camera has negative depth");
    }

    [Fact]
    public void Vertical_field_of_view_spans_the_screen_height_and_aspect_the_width()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 90f);
        // tan(45°) = 1: at distance 1 the view is 2 units high and 2 × 1080/1920 wide.
        Near(new Vector3(540, 1920, 1), cam.WorldToScreenPoint(new Vector3(0, 1, 1)));
        Near(new Vector3(1080, 960, 1), cam.WorldToScreenPoint(new Vector3(1080f / 1920f, 0, 1)));
        // At distance 2 the view is twice as large each way, so this point is the lower left
        // corner.
        Near(new Vector3(0, 0, 2), cam.WorldToScreenPoint(new Vector3(-2 * 1080f / 1920f, -2, 2)));
    }

    [Fact]
    public void Screen_point_to_ray_passes_through_the_points_under_the_pixel()
    {
        var cam = MakeCamera(new Vector3(1, 2, -8), new Vector3(5, -10, 0), 30f);
        var px = new Vector3(200, 1500, 0);
        var ray = cam.ScreenPointToRay(px);
        Near(1f, ray.direction.Length());
        var far = cam.ScreenToWorldPoint(px with { Z = 20 });
        // Z = 20 above is depth along the camera's forward axis, not distance along the ray. The
        // two differ for a pixel off the centre, so the distance is found by projecting onto the
        // ray's direction.
        var along = Vector3.Dot(far - ray.origin, ray.direction);
        Near(far, ray.GetPoint(along));
        Near(new Vector3(200, 1500, 20), cam.WorldToScreenPoint(ray.GetPoint(along)), 1e-2f);
    }

    [Fact]
    public void Orthographic_camera_maps_half_height_to_the_screen_edge()
    {
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        cam.orthographic = true;
        cam.orthographicSize = 2f;
        Near(new Vector3(540, 1920, 5), cam.WorldToScreenPoint(new Vector3(0, 2, 0)));
        // Four units deeper changes only Z, from 5 to 9: without perspective the point stays on
        // the same pixel.
        Near(new Vector3(540, 1920, 9), cam.WorldToScreenPoint(new Vector3(0, 2, 4)));
        Near(new Vector3(0.3f, -1.1f, 3f), cam.ScreenToWorldPoint(cam.WorldToScreenPoint(new Vector3(0.3f, -1.1f, 3f))));
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_skips_disabled_and_destroyed_cameras()
    {
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.One, Vector3.Zero, tag: "MainCamera");
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        tagged.enabled = true;
        tagged.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);
        EngineObject.DestroyImmediate(first.gameObject);
        // One camera is destroyed and the tagged one sits on an inactive object, so none
        // qualifies.
        Assert.Null(Camera.main);
        tagged.gameObject.SetActive(true);
        Assert.Same(tagged, Camera.main);
    }

    [Theory]
    [InlineData(30f, 0.5625f, 17.14f)]
    [InlineData(60f, 1f, 60f)]
    public void Field_of_view_conversions_are_inverse(float vertical, float aspect, float horizontal)
    {
        // The half angles' tangents scale with the aspect: tan(15°) × 0.5625 ≈ 0.1507, whose angle
        // is 8.57°, doubled 17.14°. An aspect of 1 changes nothing.
        Near(horizontal, Camera.VerticalToHorizontalFieldOfView(vertical, aspect), 0.01f);
        Near(vertical, Camera.HorizontalToVerticalFieldOfView(horizontal, aspect), 0.01f);
    }
}
