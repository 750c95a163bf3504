/*
 * Moves kinematic bodies and triggers into other colliders and checks that both sides get their
 * report, once per touch. Bodies are driven by writing their transforms frame by frame, by a set
 * velocity or by gravity, and the ContactLog lists are read at the end. Solid pairs land in Hits
 * and trigger pairs in Triggers, so the tests also check that the other list stays empty where it
 * matters. Distances are chosen so that shapes really meet, or just miss, within the simulated
 * time.
 */
namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>Pairs Jitter does not report: triggers, kinematic against kinematic or static.</summary>
public class OverlapTests
{
    private readonly PhysicsWorld _w = new();

    public enum Other { Dynamic, Kinematic, Static }

    /// <summary>
    /// Gives the target as a Component because the kinds differ: a box with a body returns its
    /// Rigidbody, the static one has none and returns its ContactLog. Callers reach the collider,
    /// the transform and the log through either.
    /// </summary>
    private static Component MakeOther(Other kind, Vector3 at)
    {
        switch (kind)
        {
            case Other.Dynamic: return PhysicsWorld.Box(at, Vector3.One, gravity: false, name: "target");
            case Other.Kinematic: return PhysicsWorld.Box(at, Vector3.One, kinematic: true, name: "target");
            default:
                var go = new GameObject("target");
                go.transform.position = at;
                go.AddComponent<BoxCollider>();
                return go.AddComponent<ContactLog>();
        }
    }

    [Theory]
    [InlineData(Other.Dynamic)]
    [InlineData(Other.Kinematic)]
    [InlineData(Other.Static)]
    public void A_kinematic_body_moved_by_its_transform_reports_contact_on_both_sides(Other kind)
    {
        var tip = PhysicsWorld.Sphere(new Vector3(-3, 0, 0), 0.3f, kinematic: true, name: "Tip");
        var other = MakeOther(kind, new Vector3(0, 0, 0));
        for (int i = 0; i < 60; i++)
        {
            // 60 moves of 0.05 m take the tip from -3 to 0. It first meets the box at x = -0.8,
            // the face at -0.5 less the radius of 0.3, and stays in touch from then on, so one
            // report per side is due.
            tip.transform.position += new Vector3(0.05f, 0, 0);
            _w.Host.RunFrame(1 / 60f);
        }

        var mine = PhysicsWorld.Log(tip).Hits;
        var theirs = PhysicsWorld.Log(other).Hits;
        Assert.Single(mine);
        Assert.Single(theirs);
        Assert.Same(other.GetComponent<BoxCollider>(), mine[0].collider);
        Assert.Same(tip.GetComponent<SphereCollider>(), theirs[0].collider);
        Assert.Same(tip.gameObject, theirs[0].gameObject);
        // The tip came from the left: the other side's normal points left, into it.
        Assert.True(mine[0].GetContact(0).normal.X < -0.5f, $"normal {mine[0].GetContact(0).normal}");
        Assert.True(theirs[0].GetContact(0).normal.X > 0.5f);
        // The box's left face lies at x = -0.5; the range allows for how deep the tip is when the
        // touch is first noticed.
        Assert.InRange(mine[0].GetContact(0).point.X, -0.8f, -0.3f);
        // Only the dynamic box may give way to the tip; the kinematic and the static one must stay
        // where they were put.
        if (kind == Other.Dynamic)
            Assert.True(other.GetComponent<Rigidbody>()!.position.X > 0.2f, "a kinematic body pushes a dynamic one");
        else
            Assert.Equal(0f, other.transform.position.X, 4);
    }

    // Spheres of radius 0.5 whose bounding boxes overlap along the diagonal while the balls stay apart.
    [Theory]
    [InlineData(false, 1.13f, false)]
    [InlineData(true, 1.13f, false)]
    [InlineData(false, 0.90f, true)]
    [InlineData(true, 0.90f, true)]
    public void Kinematic_and_trigger_pairs_report_only_when_the_shapes_touch(bool trigger, float gap, bool touches)
    {
        // Splits the gap evenly over x and y. For 1.13 the offset is about 0.8 per axis, so the
        // unit-sized bounding boxes overlap, yet the centres are further apart than the two radii
        // together (1.0). For 0.90 the balls do touch.
        float d = gap / MathF.Sqrt(2f);
        var a = PhysicsWorld.Sphere(Vector3.Zero, 0.5f, kinematic: true, trigger: trigger, name: "A");
        var b = PhysicsWorld.Sphere(new Vector3(d, d, 0), 0.5f, kinematic: true, name: "B");
        // Several steps run in these frames, so a pair reported anew at each step would push the
        // count above two.
        _w.Host.RunFrames(5);

        // Hits and triggers are added up so that one check serves both cases: a touching pair
        // gives one report on each side, two in all.
        int reports = PhysicsWorld.Log(a).Hits.Count + PhysicsWorld.Log(a).Triggers.Count
                      + PhysicsWorld.Log(b).Hits.Count + PhysicsWorld.Log(b).Triggers.Count;
        Assert.Equal(touches ? 2 : 0, reports);
    }

    [Fact]
    public void A_trigger_falling_on_the_static_ground_reports_on_both_sides_and_passes_through()
    {
        var ground = PhysicsWorld.Ground();
        var bomb = PhysicsWorld.Sphere(new Vector3(0, 1.5f, 0), 0.25f, trigger: true, name: "Bomb");
        _w.Host.RunSeconds(1.5f);

        // Compares the whole list, so a second report of the same ground would fail as well as a
        // missing one.
        Assert.Equal(new[] { ground.GetComponent<BoxCollider>()! }, PhysicsWorld.Log(bomb).Triggers.ToArray());
        Assert.Equal(new Collider[] { bomb.GetComponent<SphereCollider>()! }, ground.GetComponent<ContactLog>()!.Triggers.ToArray());
        Assert.Empty(PhysicsWorld.Log(bomb).Hits);
        Assert.True(bomb.position.Y < -1f, "a trigger does not rest on the ground");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Triggers_report_against_bodies_of_any_kind(bool triggerKinematic, bool otherKinematic)
    {
        var arrow = PhysicsWorld.Box(new Vector3(-2, 0, 0), new Vector3(0.6f, 0.1f, 0.1f), kinematic: triggerKinematic, trigger: true, gravity: false, name: "Arrow");
        var fighter = PhysicsWorld.Box(Vector3.Zero, new Vector3(0.5f, 2f, 0.5f), kinematic: otherKinematic, gravity: false, name: "Fighter");
        if (triggerKinematic)
        {
            // 0.1 m a frame at 60 frames a second is 6 m/s, the speed of the dynamic case below.
            // Over 4 m the arrow enters the fighter at about x = -0.55 and leaves it at 0.55.
            for (int i = 0; i < 40; i++) { arrow.transform.position += new Vector3(0.1f, 0, 0); _w.Host.RunFrame(1 / 60f); }
        }
        else
        {
            arrow.velocity = new Vector3(6, 0, 0);
            // 6 m/s for 0.7 s is 4.2 m, which takes the arrow from -2 right through the fighter
            // and out on the far side.
            _w.Host.RunSeconds(0.7f);
        }
        Assert.Single(PhysicsWorld.Log(arrow).Triggers);
        Assert.Single(PhysicsWorld.Log(fighter).Triggers);
        Assert.Same(fighter.GetComponent<BoxCollider>(), PhysicsWorld.Log(arrow).Triggers[0]);
        Assert.Empty(PhysicsWorld.Log(fighter).Hits);
        // A trigger reports but does not push, so the fighter stays in place even when it is
        // dynamic.
        Assert.Equal(0f, fighter.position.X, 3);
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing()
    {
        PhysicsWorld.Ground();
        var bomb = PhysicsWorld.Sphere(new Vector3(0, 1.5f, 0), 0.25f, trigger: true);
        // Switched off before the first step; the bomb then falls past the ground's level without
        // a report.
        bomb.GetComponent<SphereCollider>()!.enabled = false;
        _w.Host.RunSeconds(1.5f);
        Assert.Empty(PhysicsWorld.Log(bomb).Triggers);
    }

    [Fact]
    public void Compound_colliders_report_to_their_own_object_and_to_the_body_object()
    {
        var ground = PhysicsWorld.Ground();
        var body = new GameObject("Fighter");
        body.transform.position = new Vector3(0, 2, 0);
        // The body object has no collider of its own; what it touches, it touches through the
        // foot.
        var rb = body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<ContactLog>();
        var foot = new GameObject("Foot");
        foot.transform.SetParent(body.transform, false);
        foot.transform.localPosition = new Vector3(0, -1, 0);
        var footCol = foot.AddComponent<SphereCollider>();
        footCol.radius = 0.25f;
        var footLog = foot.AddComponent<ContactLog>();
        _w.Host.RunSeconds(2f);

        // The child's collider belongs to the Rigidbody found on its parent.
        Assert.Same(rb, footCol.attachedRigidbody);
        Assert.Single(footLog.Hits);
        Assert.Single(bodyLog.Hits);
        // Seen from the ground, the contact names the foot's collider while the report's
        // gameObject is the body's object, not the foot.
        Assert.Same(footCol, ground.GetComponent<ContactLog>()!.Hits.Single().GetContact(0).otherCollider);
        Assert.Same(body, ground.GetComponent<ContactLog>()!.Hits[0].gameObject);
        // The foot rests on the ground, so the body sits a foot above it.
        Assert.InRange(rb.position.Y, 1.15f, 1.3f);
    }

    [Fact]
    public void Tips_clash_once_while_they_keep_touching()
    {
        var a = PhysicsWorld.Sphere(new Vector3(-1, 0, 0), 0.3f, kinematic: true, name: "Tip");
        var b = PhysicsWorld.Sphere(new Vector3(1, 0, 0), 0.3f, kinematic: true, name: "Tip");
        for (int i = 0; i < 90; i++)
        {
            // The half distance shrinks from 1 to 0.1 by frame 18. The tips, 0.3 in radius, meet
            // when it reaches 0.3, at about frame 14, and overlap for the rest of the run.
            float x = MathF.Max(0.1f, 1f - i * 0.05f);
            a.transform.position = new Vector3(-x, 0, 0);
            // The small bobbing keeps the pose changing while the tips overlap; at most 0.05 m, it
            // never parts them, so no second clash may be reported.
            b.transform.position = new Vector3(x, MathF.Sin(i * 0.2f) * 0.05f, 0);
            _w.Host.RunFrame(1 / 60f);
        }
        Assert.Single(PhysicsWorld.Log(a).Hits);
        Assert.Single(PhysicsWorld.Log(b).Hits);
    }
}
