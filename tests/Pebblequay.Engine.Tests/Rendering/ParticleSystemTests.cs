/*
 * Checks the particle system's emission, pool limit, play state, shapes, simulation spaces, and
 * motion and looks over life. Make builds a system on an inactive object, applies the test's
 * settings and activates it. Particles then come from Emit, which adds a number at once, or from
 * Play followed by time steps. Simulate steps one system directly, while Runtime.Frame goes
 * through game time and so obeys Time.timeScale.
 */
namespace Pebblequay.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool playOnAwake = false)
    {
        var go = new GameObject("Particles");
        // Set up while inactive, so the enable call sees the authored values as a scene load would.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // Off unless a test asks for it, so that activation starts no emission and the counts stay
        // exact.
        ps.playOnAwake = playOnAwake;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emission_follows_the_rate_and_particles_die_at_their_lifetime()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.emissionRate = 20f;
            p.startLifetime = 0.45f;
        });
        ps.Play();
        // Each step of 0.1 s at 20 per second emits 2. New particles start at age zero, so after
        // five steps the oldest are 0.4 s old, still under 0.45, and all 10 live.
        for (int i = 0; i < 5; i++) ps.Simulate(0.1f);
        Assert.Equal(10, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        ps.Simulate(0.1f);
        // Stopping ends emission only: the two oldest (0.5 s old) are gone, the rest live on.
        Assert.Equal(8, ps.particleCount);
        for (int i = 0; i < 6; i++) ps.Simulate(0.1f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void The_pool_caps_the_count_and_clear_or_a_clearing_stop_empties_it()
    {
        using var rt = new Runtime();
        var ps = Make(p => p.maxParticles = 5);
        ps.Emit(12);
        Assert.Equal(5, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Emit(3);
        ps.Play();
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        // Raising the limit on a system already in use has to make room as well: of 20 asked for,
        // 8 are kept.
        ps.maxParticles = 8;
        ps.Emit(20);
        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_emits_for_its_duration_and_then_finishes()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.looping = false;
            p.duration = 1f;
            p.emissionRate = 10f;
            p.startLifetime = 0.3f;
        });
        ps.Play();
        // These 1.5 s cover 1 s of emission and the 0.3 s that the last particles live, so the
        // system is no longer playing, which is more than having stopped emitting.
        for (int i = 0; i < 15; i++) ps.Simulate(0.1f);
        Assert.False(ps.isEmitting);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        // Playing again starts a new cycle.
        ps.Play();
        ps.Simulate(0.1f);
        Assert.True(ps.isPlaying);
        Assert.Equal(1, ps.particleCount);
    }

    [Fact]
    public void Play_on_awake_plays_on_every_enable_and_disabling_clears()
    {
        using var rt = new Runtime();
        var ps = Make(p => p.emissionRate = 30f, playOnAwake: true);
        Assert.True(ps.isPlaying);
        for (int i = 0; i < 6; i++) rt.Frame(1f / 60f);
        Assert.True(ps.particleCount > 0);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void A_cone_emits_along_the_objects_forward_axis_within_its_angle()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.shapeAngle = 10f;
            // Radius 0 puts each particle exactly at the object's position, and variation 0 makes
            // each speed exactly 4.
            p.shapeRadius = 0f;
            p.variation = 0f;
            p.startSpeed = 4f;
        });
        ps.transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), EulerMath.FromEuler(0f, 90f, 0f));
        ps.Emit(50);
        // The dot product of two unit vectors is the cosine of their angle, so a value of at least
        // cos 10, about 0.985, lies within the cone; 1e-4 allows for rounding. The yaw of 90
        // degrees turns forward to +x, hence UnitX below.
        float cosMax = MathF.Cos(10f * MathUtil.Deg2Rad) - 1e-4f;
        foreach (var p in ps.particles)
        {
            Assert.Equal(new Vector3(1f, 2f, 3f), p.position);
            Assert.Equal(4f, p.velocity.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitX) >= cosMax, $"{p.velocity}");
        }
    }

    [Fact]
    public void A_sphere_emits_from_inside_its_ball_in_every_direction()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.shape = ParticleSystem.Shape.Sphere;
            p.shapeRadius = 2f;
            // The limit has to allow all 400, since the mean below divides by that number.
            p.maxParticles = 400;
        });
        ps.Emit(400);
        var mean = Vector3.Zero;
        foreach (var p in ps.particles)
        {
            Assert.True(p.position.Length() <= 2f + 1e-4f);
            mean += Vector3.Normalize(p.velocity);
        }
        // Evenly spread unit directions nearly cancel: for 400 of them the mean is about
        // 1/sqrt(400) = 0.05 long, while emission into one half only would give about 0.5.
        Assert.True((mean / 400f).Length() < 0.15f, $"directions lean toward {mean / 400f}");
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_object_moves_and_local_ones_go_with_it()
    {
        using var rt = new Runtime();
        // Without speed or radius, moving the object is the only thing that could shift a
        // particle.
        var world = Make(p => { p.startSpeed = 0f; p.shapeRadius = 0f; });
        var local = Make(p => { p.startSpeed = 0f; p.shapeRadius = 0f; p.simulationSpace = ParticleSystem.SimulationSpace.Local; });
        world.transform.position = new Vector3(5f, 0f, 0f);
        local.transform.position = new Vector3(5f, 0f, 0f);
        world.Emit(1);
        local.Emit(1);
        world.transform.position = Vector3.Zero;
        local.transform.position = Vector3.Zero;
        Assert.Equal(new Vector3(5f, 0f, 0f), world.particles[0].position);
        // Local particles keep object-space positions; the host places them with the object's matrix.
        Assert.Equal(Vector3.Zero, local.particles[0].position);
    }

    [Fact]
    public void Gravity_pulls_by_the_modifier_and_a_paused_game_freezes_the_particles()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.startSpeed = 0f;
            p.gravityModifier = 0.5f;
            p.startLifetime = 10f;
            p.shapeRadius = 0f;
        });
        ps.Emit(1);
        for (int i = 0; i < 60; i++) rt.Frame(1f / 60f);
        var v = ps.particles[0].velocity;
        // 60 frames of 1/60 s make one second, so the speed is -9.81 * 0.5 = -4.905. The exact
        // fall would be 2.4525; the range below leaves room for the error of stepping.
        Assert.Equal(-9.81f * 0.5f, v.Y, 1e-3f);
        var y = ps.particles[0].position.Y;
        Assert.InRange(y, -2.6f, -2.3f);

        // Frames still run at scale 0, but the particle must not move at all, so the height is
        // compared without tolerance.
        Time.timeScale = 0f;
        for (int i = 0; i < 30; i++) rt.Frame(1f / 60f);
        Assert.Equal(y, ps.particles[0].position.Y);
    }

    [Fact]
    public void Colour_fades_in_and_out_over_life_and_size_moves_to_its_end_multiplier()
    {
        using var rt = new Runtime();
        var ps = Make(p =>
        {
            p.startColor = new Color(1f, 0.5f, 0.25f, 0.8f);
            p.startLifetime = 2f;
            p.startSize = 1f;
            p.variation = 0f;
            p.endSizeMultiplier = 3f;
        });
        ps.Emit(1);
        Assert.Equal(0f, ps.particles[0].color.a, 4);
        ps.Simulate(1f);
        // At 1 s of a 2 s life the fade stands at half, so alpha is 0.8 * 0.5 = 0.4, and the size
        // is midway from 1 to 3. Green stays as set, so the fade touches alpha only.
        var p = ps.particles[0];
        Assert.Equal(0.5f, p.normalizedAge, 4);
        Assert.Equal(0.4f, p.color.a, 4);
        Assert.Equal(0.5f, p.color.g);
        Assert.Equal(2f, p.size, 4);

        ps.fadeOverLifetime = false;
        ps.Emit(1);
        // The first particle is still alive at index 0, so index 1 is the new one; without the
        // fade it has its full alpha from birth.
        Assert.Equal(0.8f, ps.particles[1].color.a);
    }

    [Fact]
    public void Simulating_and_emitting_allocate_nothing_and_leave_the_game_random_sequence_alone()
    {
        using var rt = new Runtime(seed: 5);
        var ps = Make(p =>
        {
            p.emissionRate = 200f;
            p.maxParticles = 300;
            p.shape = ParticleSystem.Shape.Sphere;
        });
        ps.Play();
        // One step runs before the measurement, so that one-time allocations of a first step are
        // not counted.
        ps.Simulate(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) ps.Simulate(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(ps.particleCount > 100);

        // A second runtime with the same seed shows the first value of an untouched sequence. With
        // rt current again, its next value equals that only if emitting and simulating drew
        // nothing from Random.
        using var reference = new Runtime(seed: 5);
        float expected = Random.value;
        rt.MakeCurrent();
        Assert.Equal(expected, Random.value);
    }
}
