/*
 * Steps trails and particle systems through the engine at a fixed frame time and checks what they
 * hold afterwards. Trails are moved by hand before each frame, which then takes the sample;
 * particle systems are configured while inactive, started, and counted as time passes. The
 * expected counts come from adding up frame times, so a change to Dt or to the run lengths means
 * working them out again.
 */
namespace Inkfoil.Engine.Tests.Render;

public class TrailAndParticleTests : RenderFixture
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// The minimum distance of 0.01 is well under the smallest step used here, 0.1, so each frame
    /// with a move adds one sample.
    /// </summary>
    private TrailRenderer MakeTrail(float time = 0.5f)
    {
        var t = new GameObject("trail").AddComponent<TrailRenderer>();
        t.time = time;
        t.minVertexDistance = 0.01f;
        return t;
    }

    [Fact]
    public void Trail_samples_the_world_position_after_the_frame_each_time_it_moves()
    {
        var parent = new GameObject("arm").transform;
        var trail = MakeTrail();
        trail.transform.SetParent(parent, false);
        trail.transform.localPosition = new Vector3(0, 1, 0);
        // The first pass leaves the arm at x = 0 and still gives a sample, as an empty trail has
        // nothing to measure from. The five samples lie at x = 0, 0.5, 1, 1.5 and 2.
        for (int i = 0; i < 5; i++)
        {
            parent.position = new Vector3(i * 0.5f, 0, 0);
            Host.RunFrame(Dt);
        }
        Assert.Equal(5, trail.positionCount);
        // Index 0 is the oldest sample. The y of 1 is the child's offset under the arm, so
        // positions are in world space.
        Near(new Vector3(0, 1, 0), trail.GetPosition(0));
        Near(new Vector3(2, 1, 0), trail.GetPosition(4));
        Host.RunFrame(Dt); // standing still adds nothing
        Assert.Equal(5, trail.positionCount);
        Assert.True(trail.GetAge(0) > trail.GetAge(4));
    }

    [Fact]
    public void Trail_samples_age_out_after_its_time_and_clear_empties_it()
    {
        var trail = MakeTrail(0.25f);
        for (int i = 0; i < 10; i++)
        {
            trail.transform.position = new Vector3(i, 0, 0);
            Host.RunFrame(Dt);
        }
        // 0.25 s at 60 fps keeps the samples of the last 15 frames at most; all 10 are younger.
        Assert.Equal(10, trail.positionCount);
        trail.emitting = false;
        // Samples go on ageing with emitting off, and 0.3 s is longer than the trail's 0.25 s, so
        // the last of them expires.
        Host.RunSeconds(0.3f);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        for (int i = 0; i < 3; i++)
        {
            trail.transform.position = new Vector3(0, i, 0);
            Host.RunFrame(Dt);
        }
        Assert.Equal(3, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        // The trail has not moved since Clear, yet it gets a sample, because the first point of an
        // empty trail needs no distance.
        Host.RunFrame(Dt);
        Assert.Equal(1, trail.positionCount);
    }

    [Fact]
    public void Trail_width_and_colour_run_from_start_to_end_over_its_time()
    {
        var trail = MakeTrail(1f);
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.startColor = Color.red.WithAlpha(0.25f);
        trail.endColor = Color.red.WithAlpha(0f);
        Near(1f, trail.WidthAt(0));
        // Width and colour fade linearly: halfway gives 0.5 for the width and 0.25 / 2 = 0.125 for
        // alpha. Past the end, at 2, the end value holds.
        Near(0.5f, trail.WidthAt(0.5f));
        Near(0f, trail.WidthAt(2f));
        Near(0.125f, trail.ColorAt(0.5f).a);
    }

    [Fact]
    public void Trail_keeps_many_samples_through_its_ring_buffer()
    {
        // 200 frames last about 3.3 s, far below 10 s, so no sample expires and the check is on
        // order and storage alone.
        var trail = MakeTrail(10f);
        for (int i = 0; i < 200; i++)
        {
            trail.transform.position = new Vector3(i * 0.1f, 0, 0);
            Host.RunFrame(Dt);
        }
        Assert.Equal(200, trail.positionCount);
        for (int i = 0; i < 200; i++) Near(i * 0.1f, trail.GetPosition(i).X);
    }

    private ParticleSystem MakeParticles(bool playOnAwake = false)
    {
        var go = new GameObject("fx");
        // Inactive while it is set up, because playOnAwake acts on activation and must find its
        // settings in place.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = playOnAwake;
        ps.burstCount = 12;
        ps.startLifetime = new MinMax(0.4f, 0.6f);
        ps.startSpeed = 3f;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_on_the_next_frame_and_every_particle_dies_within_its_lifetime()
    {
        var ps = MakeParticles();
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.True(ps.isPlaying);
        // Play alone emits nothing; the burst comes out when the next frame runs.
        Host.RunFrame(Dt);
        Assert.Equal(12, ps.particleCount);
        foreach (var p in ps.particles)
        {
            Assert.InRange(p.lifetime, 0.4f, 0.6f);
            Near(3f, p.velocity.Length());
        }
        // The age is now about 0.37 s, under the shortest lifetime of 0.4, so all 12 live. Another
        // 0.3 s makes 0.67, past the longest of 0.6, so none do.
        Host.RunSeconds(0.35f);
        Assert.Equal(12, ps.particleCount);
        Host.RunSeconds(0.3f);
        Assert.Equal(0, ps.particleCount);
        Host.RunSeconds(0.5f); // the 1 s cycle ends
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsRunning());
    }

    [Fact]
    public void Emit_adds_at_once_and_stops_at_the_particle_limit()
    {
        var ps = MakeParticles();
        ps.maxParticles = 20;
        ps.Emit(15);
        Assert.Equal(15, ps.particleCount);
        ps.Emit(15);
        // 15 + 15 would be 30; the second call fills up to the limit of 20 and drops the rest.
        Assert.Equal(20, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_each_cycle_until_stopped()
    {
        var ps = MakeParticles();
        ps.loop = true;
        ps.duration = 0.5f;
        // Lifetimes far longer than the test, so the count is the total emitted, with no deaths
        // mixed in.
        ps.startLifetime = 10f;
        ps.Play();
        Host.RunFrame(Dt);
        Assert.Equal(12, ps.particleCount);
        // About 0.52 s in all crosses the 0.5 s cycle once, which gives a second burst: 12 + 12 =
        // 24.
        Host.RunSeconds(0.5f);
        Assert.Equal(24, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // Stop ends the emission but leaves living particles alone, so the count holds at 24.
        Host.RunSeconds(1f);
        Assert.Equal(24, ps.particleCount);
    }

    [Fact]
    public void Gravity_modifier_pulls_particles_down_and_play_on_awake_plays_on_activation()
    {
        var ps = MakeParticles(playOnAwake: true);
        Assert.True(ps.isPlaying);
        // The system is already playing, but its burst waits for the first frame, so these
        // settings still reach the new particles.
        ps.startSpeed = 0f;
        ps.gravityModifier = 1f;
        ps.startLifetime = 2f;
        Host.RunFrame(Dt);
        Assert.Equal(12, ps.particleCount);
        Host.RunSeconds(0.5f);
        foreach (var p in ps.particles)
        {
            // At 9.81 m/s², half a second gives a speed of about 4.9 and a fall of about 1.2. The
            // limits of 4 and 0.9 leave room for stepping in frames.
            Assert.True(p.velocity.Y < -4f, $"vy {p.velocity.Y}");
            Assert.True(p.position.Y < -0.9f, $"y {p.position.Y}");
        }
        // Deactivation drops the particles and the RenderWorld entry. Activation counts as a new
        // start for playOnAwake, so a fresh burst of 12 follows.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.DoesNotContain(ps, RenderWorld.ParticleSystems);
        ps.gameObject.SetActive(true);
        Host.RunFrame(Dt);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Cone_shape_emits_within_its_angle_around_up()
    {
        var ps = MakeParticles();
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 20f;
        ps.transform.eulerAngles = new Vector3(0, 0, -90); // up turned to +x
        ps.burstCount = 100;
        ps.maxParticles = 100;
        ps.Play();
        Host.RunFrame(Dt);
        // The half degree above the cone's 20 allows for rounding in the angle.
        foreach (var p in ps.particles)
            Assert.True(MathUtil.Angle(Vector3.UnitX, p.velocity) <= 20.5f, $"{p.velocity}");
    }
}
