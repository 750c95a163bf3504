/*
 * Drops balls and boxes on a ground slab and checks the collision reports that the scripts on both
 * sides receive. A test builds its scene with the static PhysicsWorld helpers, runs simulated time
 * through the host or by fixed steps, and then reads the hits gathered in the ContactLog
 * components. The counts matter as much as the contents: a touch gives one entry per side however
 * long it lasts, and a new entry needs a separation first.
 */
namespace Inkfoil.Engine.Tests.Simulation;

public class ContactTests
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so the world is built anew before each
    /// test body calls the static helpers, which take no world argument.
    /// </summary>
    private readonly PhysicsWorld _w = new();

    [Fact]
    public void A_falling_sphere_reports_one_contact_to_itself_and_to_the_ground()
    {
        var ground = PhysicsWorld.Ground();
        var ball = PhysicsWorld.Sphere(new Vector3(0, 1.5f, 0));
        _w.Host.RunSeconds(2f);

        var ballHits = PhysicsWorld.Log(ball).Hits;
        var groundHits = PhysicsWorld.Log(ground.transform).Hits;
        Assert.Single(ballHits);
        Assert.Single(groundHits);
        Assert.Same(ground.GetComponent<BoxCollider>(), ballHits[0].collider);
        // The ground has no Rigidbody, so the ball's report carries null here and names the ground
        // by its collider and object.
        Assert.Null(ballHits[0].rigidbody);
        Assert.Same(ground, ballHits[0].gameObject);
        Assert.Same(ball, groundHits[0].rigidbody);
        Assert.Same(ball.gameObject, groundHits[0].gameObject);

        // Normals point towards the receiver of the report: up for the ball resting on top, down
        // for the ground beneath it.
        var c = ballHits[0].GetContact(0);
        Assert.True(ballHits[0].contactCount >= 1);
        Assert.InRange(c.point.Y, -0.1f, 0.1f);
        Assert.True(c.normal.Y > 0.9f, $"normal on the ball should point up, was {c.normal}");
        Assert.True(groundHits[0].GetContact(0).normal.Y < -0.9f);
        // The ball fell onto the ground: the ground moves up relative to it.
        Assert.True(ballHits[0].relativeVelocity.Y > 1f, $"relative velocity {ballHits[0].relativeVelocity}");
        Assert.InRange(ball.position.Y, 0.4f, 0.55f);
    }

    [Fact]
    public void Reports_handed_out_in_one_step_stay_apart_once_kept()
    {
        // Both balls land in the same step: the ground's reports come one after the other, filled into the same
        // report and array; what the log keeps (clones) must still tell them apart.
        var ground = PhysicsWorld.Ground();
        var left = PhysicsWorld.Sphere(new Vector3(-2f, 1.5f, 0), name: "left");
        var right = PhysicsWorld.Sphere(new Vector3(2f, 1.5f, 0), name: "right");
        _w.Host.RunSeconds(2f);

        var hits = PhysicsWorld.Log(ground.transform).Hits;
        Assert.Equal(2, hits.Count);
        foreach (var (ball, x) in new[] { (left, -2f), (right, 2f) })
        {
            // Found by body and not by index, so the test does not depend on which ball is
            // reported first.
            var hit = Assert.Single(hits, h => ReferenceEquals(h.rigidbody, ball));
            Assert.Equal(1, hit.contactCount);
            // Had the kept reports shared one contact array, both would show the same x, and
            // either the ball at -2 or the one at 2 would miss its range.
            Assert.InRange(hit.GetContact(0).point.X, x - 0.1f, x + 0.1f);
            Assert.Same(ball.GetComponent<SphereCollider>(), hit.GetContact(0).otherCollider);
        }
    }

    public enum Off { ColliderDisabled, ObjectInactive, GroundDisabled, GroundInactive, GroundDestroyed }

    [Theory]
    [InlineData(Off.ColliderDisabled)]
    [InlineData(Off.ObjectInactive)]
    [InlineData(Off.GroundDisabled)]
    [InlineData(Off.GroundInactive)]
    [InlineData(Off.GroundDestroyed)]
    public void Switched_off_colliders_neither_touch_nor_report(Off off)
    {
        var ground = PhysicsWorld.Ground();
        var ball = PhysicsWorld.Sphere(new Vector3(0, 1.5f, 0));
        // Has a log but no collider, so a report arriving here would have gone to an object that
        // touches nothing.
        var probe = new GameObject("watcher");
        var log = probe.AddComponent<ContactLog>();
        switch (off)
        {
            case Off.ColliderDisabled: ball.GetComponent<SphereCollider>()!.enabled = false; break;
            case Off.ObjectInactive:
                // The ball's collider sits on an inactive child; the body itself stays.
                var col = ball.GetComponent<SphereCollider>()!;
                // Removed at once, so that the inactive child's collider is the only one left to
                // the body when the run starts.
                EngineObject.DestroyImmediate(col);
                var child = new GameObject("shell");
                child.transform.SetParent(ball.transform, false);
                child.AddComponent<SphereCollider>();
                child.AddComponent<ContactLog>();
                child.SetActive(false);
                break;
            case Off.GroundDisabled: ground.GetComponent<BoxCollider>()!.enabled = false; break;
            case Off.GroundInactive: ground.SetActive(false); break;
            case Off.GroundDestroyed: EngineObject.Destroy(ground); break;
        }
        _w.Host.RunSeconds(1.5f);

        Assert.Empty(PhysicsWorld.Log(ball).Hits);
        // The log may no longer be found on the destroyed ground; a missing one counts as no hits.
        Assert.Empty(ground.GetComponent<ContactLog>()?.Hits ?? new List<Collision>());
        Assert.Empty(log.Hits);
        Assert.True(ball.position.Y < -2f, $"the ball should have fallen through, y = {ball.position.Y}");
    }

    [Fact]
    public void A_collider_enabled_again_touches_again()
    {
        var ground = PhysicsWorld.Ground();
        var col = ground.GetComponent<BoxCollider>()!;
        col.enabled = false;
        var ball = PhysicsWorld.Sphere(new Vector3(0, 1.5f, 0));
        // Ten steps of 0.02 s drop the ball only about 0.2 m from 1.5, so it is still above the
        // ground when the collider comes back.
        _w.Steps(10);
        col.enabled = true;
        _w.Host.RunSeconds(2f);
        Assert.Single(PhysicsWorld.Log(ball).Hits);
        Assert.InRange(ball.position.Y, 0.4f, 0.55f);
    }

    [Fact]
    public void Enter_is_reported_once_per_touch_and_again_after_separating()
    {
        PhysicsWorld.Ground();
        var ball = PhysicsWorld.Sphere(new Vector3(0, 0.6f, 0));
        _w.Host.RunSeconds(1.5f);
        Assert.Single(PhysicsWorld.Log(ball).Hits);

        // 6 m/s upwards lifts the ball about 1.8 m and brings it back after some 1.2 s, so three
        // seconds hold one separation and one new landing.
        ball.AddForce(new Vector3(0, 6, 0), ForceMode.VelocityChange);
        _w.Host.RunSeconds(3f);
        Assert.Equal(2, PhysicsWorld.Log(ball).Hits.Count);
    }

    [Fact]
    public void A_body_that_falls_asleep_on_the_ground_is_not_reported_again_when_woken()
    {
        PhysicsWorld.Ground();
        var box = PhysicsWorld.Box(new Vector3(0, 0.6f, 0), Vector3.One);
        _w.Host.RunSeconds(4f);
        Assert.True(box.IsSleeping(), "a resting box should fall asleep");
        box.WakeUp();
        _w.Host.RunSeconds(0.5f);
        // Sleeping and waking do not end the touch, so the first landing stays the only entry.
        Assert.Single(PhysicsWorld.Log(box).Hits);
    }
}
