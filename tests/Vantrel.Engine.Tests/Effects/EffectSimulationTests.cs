/*
 * Steps particle simulations and trails by hand, without a host or a renderer, and counts what is
 * alive afterwards. A ParticleSystem holds the settings and the play state, while a
 * ParticleSimulation holds the live particles and reads the system on each Step. Trails work
 * alike: the TrailRenderer holds the settings and its Points are stepped with a position and a
 * frame time.
 */
using System.Numerics;
using Vantrel.Engine.Effects;

namespace Vantrel.Engine.Tests.Effects;

public sealed class EffectSimulationTests
{
    /// <summary>
    /// Steps the simulation at the origin for the given time. The small margin keeps rounding in
    /// the summed t from adding a step: 1 s at 0.02 s makes 50 steps.
    /// </summary>
    private static void Run(ParticleSimulation sim, ParticleSystem system, float seconds, float countScale = 1f, float dt = 0.02f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += dt)
        {
            sim.Step(system, Vector3.Zero, Quaternion.Identity, dt, countScale);
        }
    }

    [Fact]
    public void A_playing_system_emits_at_its_rate_only_while_emitting_and_particles_die_at_their_lifetime()
    {
        var system = new ParticleSystem { RatePerSecond = 50f, Lifetime = 10f, MaxParticles = 1000 };
        var sim = new ParticleSimulation();
        Run(sim, system, 1f);
        Assert.Equal(0, sim.Count); // not played yet

        system.Play();
        Run(sim, system, 1f);
        Assert.InRange(sim.Count, 49, 51);

        // Stopping emission leaves the living particles alone: with lifetimes near 10 s, none is
        // due to die within this second.
        system.Emitting = false;
        Run(sim, system, 1f);
        Assert.InRange(sim.Count, 49, 51);

        // Lifetimes vary by a fifth around 10 s: after 13 s every particle is gone.
        Run(sim, system, 13f, dt: 0.1f);
        Assert.Equal(0, sim.Count);
    }

    [Fact]
    public void A_non_looping_system_stops_after_its_duration()
    {
        // Half a second at 100 per second gives about 50 particles, and the 5 s lifetime keeps
        // them alive to be counted after the stop.
        var system = new ParticleSystem { Loop = false, Duration = 0.5f, RatePerSecond = 100f, Lifetime = 5f };
        var sim = new ParticleSimulation();
        system.Play();
        Run(sim, system, 1f);
        Assert.False(system.IsPlaying);
        Assert.InRange(sim.Count, 48, 52);
    }

    [Theory]
    [InlineData(1f, 100, 100)]
    [InlineData(0.4f, 100, 40)]
    [InlineData(1f, 500, 200)] // the limit holds
    public void Bursts_follow_the_quality_share_and_the_particle_limit(float share, int burst, int expected)
    {
        var system = new ParticleSystem { MaxParticles = 200, Lifetime = 5f };
        var sim = new ParticleSimulation();
        system.Emit(burst);
        // Emit queues the burst and Step spawns it: 100 * 0.4 = 40, while 500 is cut to the limit
        // of 200. The 300 over the limit are dropped, not kept for a later step, as PendingBurst
        // shows.
        sim.Step(system, Vector3.Zero, Quaternion.Identity, 0.02f, share);
        Assert.Equal(expected, sim.Count);
        Assert.Equal(0, system.PendingBurst);
    }

    [Fact]
    public void Particles_fly_along_the_emitter_and_fall_with_gravity()
    {
        // Zero cone angle and zero jitter take the spread out of direction and speed, so the path
        // can be worked out by hand.
        var system = new ParticleSystem { Shape = ParticleShape.Cone, ConeAngle = 0f, StartSpeed = 10f, SpeedJitter = 0f, Lifetime = 5f, Gravity = new Vector3(0f, -10f, 0f) };
        var sim = new ParticleSimulation();
        var facingRight = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // +Z turned to +X
        system.Emit(1);
        // A step of zero time spawns the particle at (0, 5, 0) before it has flown or fallen.
        sim.Step(system, new Vector3(0f, 5f, 0f), facingRight, 0f);
        for (int i = 0; i < 50; i++)
        {
            sim.Step(system, Vector3.Zero, facingRight, 0.02f);
        }

        var p = sim.Live[0].Position;
        // After 50 steps of 0.02 s it has flown 10 m along +X and fallen from 5 m to about 0.
        Assert.Equal(10f, p.X, 0);
        Assert.True(p.Y < 1f, $"after a second it should have dropped about 5 m, y = {p.Y}");
        Assert.Equal(0f, p.Z, 2);
    }

    [Fact]
    public void A_trail_lays_points_when_moved_far_enough_leaves_a_gap_when_stopped_and_forgets_old_points()
    {
        var trail = new TrailRenderer { Emitting = true, MinVertexDistance = 0.5f, Lifetime = 1f };
        var points = trail.Points;
        // Eleven steps of 0.25 m cover 2.5 m, so points land at 0, 0.5, 1, 1.5, 2 and 2.5.
        for (int i = 0; i <= 10; i++)
        {
            points.Step(trail, new Vector3(0f, 0f, i * 0.25f), 0.01f);
        }

        Assert.Equal(6, points.Count); // every other step moved 0.5 m
        Assert.Equal(new Vector3(1f, 0f, 0f), points[1].Side); // right of travel along +Z

        trail.Emitting = false;
        // The step taken while emission is off is what makes the next point, at z = 6, start a new
        // piece.
        points.Step(trail, new Vector3(0f, 0f, 5f), 0.01f);
        trail.Emitting = true;
        points.Step(trail, new Vector3(0f, 0f, 6f), 0.01f);
        Assert.True(points[points.Count - 1].BreakBefore);
        Assert.False(points[1].BreakBefore);

        // The 1.5 s step outlasts the 1 s lifetime of the older points, leaving just the one laid
        // now.
        points.Step(trail, new Vector3(0f, 0f, 7f), 1.5f);
        Assert.Equal(1, points.Count);
        trail.Clear();
        Assert.Equal(0, points.Count);
    }
}
