/*
 * Checks how physics bodies, joints, ragdolls, collision filters and queries behave when driven
 * through game objects. Each test gets a new PhysicsWorld, whose static helpers create bodies in
 * the running scene and whose host or Steps call moves time on. Tests place bodies, let the
 * simulation run, and compare body and transform poses with loose bounds, because a solver settles
 * near a pose rather than on it. The last two tests check that a new host or a scene load leaves
 * no bodies behind.
 */
namespace Inkfoil.Engine.Tests.Simulation;

public class BodyTests
{
    /// <summary>
    /// xUnit makes a new test instance per test, so this starts a world before the body runs. The
    /// static helpers used below rely on that.
    /// </summary>
    private readonly PhysicsWorld _w = new();

    [Fact]
    public void A_dynamic_body_drives_its_transform_and_a_transform_write_places_it()
    {
        var rb = PhysicsWorld.Sphere(new Vector3(0, 10, 0));
        _w.Host.RunSeconds(0.5f);
        Assert.True(rb.transform.position.Y < 9f);
        Assert.Equal(rb.position, rb.transform.position);

        // Written between steps, so the body has to take the pose from the transform instead of
        // overwriting it. The range below 20 leaves room for the fall during one step.
        rb.transform.position = new Vector3(3, 20, 0);
        _w.Steps(1);
        Assert.InRange(rb.position.Y, 19.8f, 20f);
        Assert.Equal(3f, rb.position.X, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_parent()
    {
        var arm = new GameObject("Arm");
        var weapon = PhysicsWorld.Box(new Vector3(0, 0, 1), new Vector3(0.1f, 0.1f, 1f), kinematic: true, name: "Weapon");
        // Keeps the world pose while parenting, so the weapon stays one unit in front of the arm
        // and swings as the arm turns.
        weapon.transform.SetParent(arm.transform, true);
        for (int i = 1; i <= 30; i++)
        {
            arm.transform.position = new Vector3(i * 0.02f, 0, 0);
            arm.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.02f);
            _w.Host.RunFrame(1 / 60f);
        }
        // One more step with the arm at rest, so the body has taken up the last pose before the
        // two are compared.
        _w.Steps(1);
        Assert.True(Vector3.Distance(weapon.transform.position, weapon.position) < 1e-3f,
            $"body {weapon.position} should sit on its transform {weapon.transform.position}");
        // The arm ends at X 0.6, turned by 0.6 rad, which puts the weapon near 0.6 + sin(0.6) =
        // 1.16. A body that followed the position but not the turn would stay at 0.6.
        Assert.True(weapon.position.X > 0.6f);
        Assert.True(Quaternion.Dot(weapon.rotation, weapon.transform.rotation) > 0.9999f);
        Assert.Equal(Vector3.Zero, weapon.velocity);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_sweeps_there_in_one_step()
    {
        var rb = PhysicsWorld.Box(Vector3.Zero, Vector3.One, kinematic: true);
        // The move is carried out by the next step, which must cover the whole distance and update
        // the transform too.
        rb.MovePosition(new Vector3(0.5f, 0, 0));
        _w.Steps(1);
        Assert.Equal(0.5f, rb.position.X, 3);
        Assert.Equal(0.5f, rb.transform.position.X, 3);
    }

    [Fact]
    public void Fixed_joints_hold_a_chain_under_gravity_for_ten_seconds()
    {
        var links = new Rigidbody[4];
        for (int i = 0; i < links.Length; i++)
        {
            links[i] = PhysicsWorld.Box(new Vector3(i * 0.5f, 3, 0), new Vector3(0.5f, 0.2f, 0.2f), name: "link" + i);
            var joint = links[i].gameObject.AddComponent<FixedJoint>();
            // The first link has no connected body and is thereby fixed to the world; the others
            // hang on the link before. The chain sticks out sideways with no ground below, so the
            // joints carry all the weight.
            joint.connectedBody = i == 0 ? null : links[i - 1];
        }
        var start = links.Select(l => l.position).ToArray();
        _w.Host.RunSeconds(10f);
        for (int i = 0; i < links.Length; i++)
            Assert.True(Vector3.Distance(start[i], links[i].position) < 0.1f, $"link {i} moved from {start[i]} to {links[i].position}");
    }

    [Fact]
    public void A_destroyed_joint_lets_go()
    {
        var rb = PhysicsWorld.Box(new Vector3(0, 3, 0), Vector3.One);
        // With no connected body set, the joint pins the box in the air. Once the joint is
        // destroyed, half a second of falling takes it more than one unit down.
        var joint = rb.gameObject.AddComponent<FixedJoint>();
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(3f, rb.position.Y, 1);
        EngineObject.Destroy(joint);
        _w.Host.RunSeconds(0.5f);
        Assert.True(rb.position.Y < 2f);
    }

    [Fact]
    public void Jointed_bodies_do_not_push_each_other_apart()
    {
        var a = PhysicsWorld.Box(new Vector3(0, 3, 0), Vector3.One, gravity: false);
        var b = PhysicsWorld.Box(new Vector3(0.5f, 3, 0), Vector3.One, gravity: false);
        // Unit boxes half a unit apart overlap, and contact would drive them to a distance of 1.
        // The joint has to switch off collision between the two it connects.
        b.gameObject.AddComponent<CharacterJoint>().connectedBody = a;
        _w.Host.RunSeconds(1f);
        Assert.Equal(0.5f, Vector3.Distance(a.position, b.position), 2);
        Assert.True(a.velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 1.5f)]
    public void A_joint_made_the_frame_a_body_is_placed_holds_the_placed_pose(float dy, float dx)
    {
        var a = PhysicsWorld.Box(new Vector3(0, 3, 0), Vector3.One * 0.4f, gravity: false, name: "A");
        var b = PhysicsWorld.Box(new Vector3(0, 2, 0), Vector3.One * 0.4f, gravity: false, name: "B");
        // Lets the simulation take in B's old pose, one unit below A, which makes a stale pose
        // possible in the first place.
        _w.Steps(1);
        // Placed and joined before the next step, as a fresh copy is dressed and spawned in one frame.
        var placed = new Vector3(dx, 2 + dy, 0);
        // The joint is added before the simulation has seen this move. If it took its rest offset
        // from the old pose, B would be pulled back to (0, -1, 0) from A instead of staying at (0,
        // -0.5, 0) or (1.5, -1, 0).
        b.transform.position = placed;
        b.gameObject.AddComponent<CharacterJoint>().connectedBody = a;
        _w.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(placed - new Vector3(0, 3, 0), b.position - a.position) < 0.02f,
            $"B should stay at {placed} from A, is at {b.position} from {a.position}");
    }

    /// <summary>
    /// Builds a column of three boxes, each joined to the one below. They are 0.6 tall but 0.5
    /// apart, so neighbours overlap. The Ragdoll is added last, when the parts are already children
    /// of the root, and the caller expects it to list all three.
    /// </summary>
    private static (Ragdoll doll, Rigidbody[] parts) Puppet(Vector3 at)
    {
        var root = new GameObject("Skin");
        root.transform.position = at;
        var parts = new Rigidbody[3];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = PhysicsWorld.Box(at + new Vector3(0, i * 0.5f, 0), new Vector3(0.4f, 0.6f, 0.4f), name: "bone" + i);
            parts[i].transform.SetParent(root.transform, true);
            if (i > 0) parts[i].gameObject.AddComponent<CharacterJoint>().connectedBody = parts[i - 1];
        }
        return (root.AddComponent<Ragdoll>(), parts);
    }

    [Fact]
    public void The_ragdoll_switch_locks_and_frees_its_bodies_and_keeps_the_joints()
    {
        PhysicsWorld.Ground();
        var (doll, parts) = Puppet(new Vector3(0, 3, 0));
        Assert.Equal(parts.Length, doll.bodies.Length);

        // Locking makes the parts kinematic and turns gravity off, so the doll hangs at its height
        // for the whole second.
        doll.SetKinematic(true);
        Assert.True(doll.Locked);
        Assert.All(parts, p => { Assert.True(p.isKinematic); Assert.False(p.useGravity); });
        _w.Host.RunSeconds(1f);
        Assert.Equal(3f, parts[0].position.Y, 3);

        // Freeing must restore both flags on every part. The joints outlive the switch: neighbours
        // began 0.5 apart and may not drift beyond 0.6 during the collapse.
        doll.SetKinematic(false);
        Assert.False(doll.Locked);
        Assert.All(parts, p => { Assert.False(p.isKinematic); Assert.True(p.useGravity); });
        _w.Host.RunSeconds(3f);
        Assert.True(parts[0].position.Y < 1f, "a freed ragdoll collapses");
        for (int i = 1; i < parts.Length; i++)
            Assert.True(Vector3.Distance(parts[i].position, parts[i - 1].position) < 0.6f, "the joints still hold the parts together");
    }

    [Fact]
    public void A_ragdolls_own_parts_do_not_collide()
    {
        var root = new GameObject("Skin");
        var a = PhysicsWorld.Box(new Vector3(0, 3, 0), Vector3.One, gravity: false);
        var b = PhysicsWorld.Box(new Vector3(0.3f, 3, 0), Vector3.One, gravity: false);
        // Overlaps a by 0.2 along X but does not touch b, and is not parented to the root. It
        // shows that the ragdoll turns off collisions among its own parts and not with others.
        var c = PhysicsWorld.Box(new Vector3(-0.8f, 3.2f, 0), Vector3.One, gravity: false);
        a.transform.SetParent(root.transform, true);
        b.transform.SetParent(root.transform, true);
        // No joints here, so it is the Ragdoll component that must keep a and b, which overlap by
        // 0.7, from pushing each other away.
        root.AddComponent<Ragdoll>();
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(0.3f, b.position.X, 3);
        Assert.Equal(3f, b.position.Y, 3);
        Assert.True(a.position.X - c.position.X > 0.98f, $"a body outside the ragdoll is pushed out: {a.position} {c.position}");
    }

    /// <summary>
    /// The two ways to switch off contact: for a pair of layers, or for two given colliders.
    /// </summary>
    public enum Filter { Layer, Pair }

    [Theory]
    [InlineData(Filter.Layer)]
    [InlineData(Filter.Pair)]
    public void Ignored_pairs_pass_through_each_other(Filter filter)
    {
        var ground = PhysicsWorld.Ground();
        var ball = PhysicsWorld.Sphere(new Vector3(0, 1.5f, 0));
        // A control ball that no filter names. It must come to rest on the ground, which proves
        // that the filter hits only what it was given.
        var kept = PhysicsWorld.Sphere(new Vector3(3, 1.5f, 0));
        if (filter == Filter.Layer)
        {
            ball.gameObject.layer = 8;
            Physics.IgnoreLayerCollision(8, 0);
            // Set as (8, 0) and read as (0, 8): the order of the layers does not matter.
            Assert.True(Physics.GetIgnoreLayerCollision(0, 8));
        }
        else Physics.IgnoreCollision(ball.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        _w.Host.RunSeconds(1.5f);
        Assert.True(ball.position.Y < -2f);
        Assert.Empty(PhysicsWorld.Log(ball).Hits);
        Assert.InRange(kept.position.Y, 0.4f, 0.55f);
    }

    [Fact]
    public void Ignoring_a_pair_already_in_contact_drops_it()
    {
        var ground = PhysicsWorld.Ground();
        var ball = PhysicsWorld.Sphere(new Vector3(0, 0.6f, 0));
        // Lets the ball settle first, so that a contact exists when the pair is ignored. That
        // contact has to be dropped, not merely kept from forming anew.
        _w.Host.RunSeconds(1f);
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        _w.Host.RunSeconds(1f);
        Assert.True(ball.position.Y < -1f);
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_carries_what_rests_on_it()
    {
        var stage = PhysicsWorld.Ground();
        var box = PhysicsWorld.Box(new Vector3(0, 0.55f, 0), Vector3.One);
        _w.Host.RunSeconds(1f);
        for (int i = 0; i < 60; i++)
        {
            // Sixty rises of 0.02 lift the ground by 1.2, so the box resting with its centre at
            // 0.5 should end near 1.7. Left behind, it would sink into the ground or fall through.
            stage.transform.position += new Vector3(0, 0.02f, 0);
            _w.Host.RunFrame(1 / 60f);
        }
        _w.Host.RunSeconds(0.5f);
        Assert.InRange(box.position.Y, 1.6f, 1.8f);
    }

    [Fact]
    public void Scale_enlarges_colliders()
    {
        PhysicsWorld.Ground();
        var rb = PhysicsWorld.Sphere(new Vector3(0, 3, 0), radius: 0.5f);
        // Scaled after the collider was made. The radius becomes 1, so the ball rests with its
        // centre near 1 and its bounds are 2 wide.
        rb.transform.localScale = new Vector3(2, 2, 2);
        _w.Host.RunSeconds(2f);
        Assert.InRange(rb.position.Y, 0.9f, 1.05f);
        Assert.InRange(rb.GetComponent<Collider>()!.bounds.size.X, 1.99f, 2.01f);
    }

    [Fact]
    public void Raycasts_and_sphere_overlaps_find_colliders()
    {
        var ground = PhysicsWorld.Ground();
        var ball = PhysicsWorld.Sphere(new Vector3(2, 3, 0), gravity: false);
        var trigger = PhysicsWorld.Sphere(new Vector3(-2, 3, 0), trigger: true, gravity: false);

        // No step has run yet, so queries must see colliders that were just created. The direction
        // has length 2, yet the distance comes back as 5 world units, so it is not measured in
        // multiples of the direction.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitY * -2, out var hit, 10f));
        Assert.Same(ground.GetComponent<Collider>(), hit.collider);
        Assert.Equal(5f, hit.distance, 2);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.99f);
        // The ground is 5 below the origin, out of reach for a ray of 4.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 4f));

        Assert.True(Physics.Raycast(new Vector3(2, 6, 0), -Vector3.UnitY, out hit));
        Assert.Same(ball, hit.rigidbody);
        // From 6 down to the top of the ball at 3 + 0.5.
        Assert.Equal(2.5f, hit.distance, 2);

        // The query sphere reaches X 2.4 and the ball's surface lies at 2.5, so they overlap
        // although the ball's centre is outside.
        Assert.Equal(new Collider[] { ball.GetComponent<Collider>()! }, Physics.OverlapSphere(new Vector3(2.9f, 3, 0), 0.5f));
        // Triggers count in an overlap unless the caller asks to ignore them, as the next line
        // shows.
        Assert.Empty(Physics.OverlapSphere(new Vector3(-2, 3, 0), 0.2f, queryTriggerInteraction: QueryTriggerInteraction.Ignore));
        Assert.Single(Physics.OverlapSphere(new Vector3(-2, 3, 0), 0.2f));
        Assert.Equal(new Vector3(2, 2.5f, 0), ball.GetComponent<Collider>()!.ClosestPoint(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void A_raycast_without_hit_details_answers_as_the_nearest_hit_query_does()
    {
        PhysicsWorld.Ground();
        PhysicsWorld.Sphere(new Vector3(0, 1, 0), gravity: false);
        PhysicsWorld.Box(new Vector3(0.4f, 1.6f, 0), new Vector3(1, 0.4f, 1), gravity: false);
        PhysicsWorld.Sphere(new Vector3(-1.2f, 1, 0), radius: 0.4f, trigger: true, gravity: false);
        var far = PhysicsWorld.Box(new Vector3(2, 0.5f, 0), new Vector3(0.5f, 1, 0.5f), kinematic: true);
        // On its own layer, so the masks below can single it out or leave it out.
        far.gameObject.layer = 3;
        _w.Steps(1);
        int hits = 0, misses = 0;
        // Four lengths, three masks, 21 positions and two directions give 504 comparisons between
        // the overload with hit details and the one without.
        foreach (float length in new[] { 0.3f, 1.2f, 2.5f, float.PositiveInfinity })
        foreach (int mask in new[] { Physics.AllLayers, ~(1 << 3), 1 << 3 })
        for (float x = -2.5f; x <= 2.5f; x += 0.25f)
        {
            // Straight down through the stack, and slanted across it.
            foreach (var (from, dir) in new[] { (new Vector3(x, 3, 0), -Vector3.UnitY), (new Vector3(x, 3, -1), new Vector3(0.3f, -1, 0.5f)) })
            {
                bool nearest = Physics.Raycast(from, dir, out _, length, mask);
                Assert.Equal(nearest, Physics.Raycast(from, dir, length, mask));
                if (nearest) hits++; else misses++;
            }
        }
        // Guards the comparison itself: if nearly all rays hit, or nearly all missed, agreement
        // would prove little.
        Assert.True(hits > 20 && misses > 20, $"{hits} hits, {misses} misses");
    }

    [Fact]
    public void A_new_host_starts_a_fresh_world()
    {
        PhysicsWorld.Ground();
        PhysicsWorld.Sphere(new Vector3(0, 3, 0));
        _w.Steps(2);
        // The ground has a collider but no body, so the sphere is the one body counted.
        Assert.Equal(1, PhysicsSystem.BodyCount);
        // The counts are static, so creating a second world must clear what the first one left,
        // and the new world must still simulate.
        var fresh = new PhysicsWorld();
        Assert.Equal(0, PhysicsSystem.BodyCount);
        Assert.Equal(0, PhysicsSystem.ColliderCount);
        var rb = PhysicsWorld.Sphere(new Vector3(0, 3, 0));
        fresh.Steps(5);
        Assert.True(rb.position.Y < 3f);
    }

    [Fact]
    public void Reloading_the_scene_removes_its_bodies()
    {
        SceneManager.Register("Arena", _ =>
        {
            PhysicsWorld.Ground();
            PhysicsWorld.Sphere(new Vector3(0, 3, 0));
        });
        SceneManager.LoadScene("Arena");
        _w.Steps(3);
        Assert.Equal(1, PhysicsSystem.BodyCount);
        Assert.Equal(2, PhysicsSystem.ColliderCount);
        // Loads the same scene again. If the first load's objects stayed in the simulation, there
        // would be 2 bodies and 4 colliders.
        SceneManager.LoadScene("Arena");
        _w.Steps(3);
        Assert.Equal(1, PhysicsSystem.BodyCount);
        Assert.Equal(2, PhysicsSystem.ColliderCount);
    }
}
