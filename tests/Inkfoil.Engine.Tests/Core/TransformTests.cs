/*
 * Verifies rotation helpers in MathUtil and the parent and child arithmetic of Transform. The
 * constructor starts an empty scene so that objects can be created; no frame is run, so poses must
 * be right as soon as a property is set. Positions are compared through Near, since rotations
 * leave small float errors.
 */
namespace Inkfoil.Engine.Tests.Core;

public class TransformTests
{
    public TransformTests()
    {
        var host = new EngineHost();
        SceneManager.Register("T", _ => { });
        host.Start("T");
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);
        // Compares the rotations and not the three angles, because one rotation has many Euler
        // triples: 350 degrees and -10 degrees mean the same turn.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void Yaw_of_ninety_turns_forward_to_right_and_order_is_z_x_y()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0)));
        // z first, then x, then y
        var expected = MathUtil.AngleAxis(90, Vector3.UnitY) * MathUtil.AngleAxis(90, Vector3.UnitX) * MathUtil.AngleAxis(90, Vector3.UnitZ);
        Assert.True(MathUtil.Angle(expected, MathUtil.Euler(90, 90, 90)) < 0.01f);
    }

    [Fact]
    public void Child_world_pose_follows_parent_position_rotation_and_scale()
    {
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(1, 0, 0);
        p.position = new Vector3(0, 2, 0);
        p.rotation = MathUtil.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        // The local (1, 0, 0) doubles to (2, 0, 0), the yaw of 90 turns +x into -z, giving (0, 0,
        // -2), and the parent's position lifts it to (0, 2, -2).
        Near(new Vector3(0, 2, -2), c.position);
        Near(new Vector3(1, 0, 0), p.InverseTransformPoint(c.position));
        c.position = new Vector3(0, 2, 4);
        // The way back: the offset from the parent is (0, 0, 4), undoing the yaw gives (-4, 0, 0),
        // and dividing by the scale of 2 gives (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), c.localPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_when_asked()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(3, 0, 0);
        p.eulerAngles = new Vector3(0, 45, 0);
        var c = new GameObject("c").transform;
        c.position = new Vector3(1, 1, 1);
        c.SetParent(p, true);
        Near(new Vector3(1, 1, 1), c.position);
        c.SetParent(null, false);
        Assert.Null(c.parent);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_child()
    {
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p);
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, t.forward);
        t.LookAt(new Vector3(4, 1, 1));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
    }
}
