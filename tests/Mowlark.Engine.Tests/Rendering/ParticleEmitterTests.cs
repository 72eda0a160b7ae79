/*
 * Drives ParticleEmitter through a HeadlessHost whose frames last a fixed 0.1 s, so a step count
 * translates directly into simulated time. Setup configures the emitter before the first step, and
 * each test then checks particle counts or state after a known time. The host is disposed at the
 * end of each test or run.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;

namespace Mowlark.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    static (HeadlessHost Host, ParticleEmitter Emitter) Setup(Action<ParticleEmitter> configure)
    {
        var host = new HeadlessHost(new RuntimeOptions { RethrowComponentExceptions = true }) { FrameTime = 0.1f };
        var e = new SceneObject("fx").AddComponent<ParticleEmitter>();
        e.RandomSeed = 3;
        configure(e);
        return (host, e);
    }

    [Fact]
    public void Burst_particles_live_for_their_lifetime()
    {
        // The 0.05 s duration is over within the first 0.1 s frame, so emission has stopped while
        // the burst still lives. After 9 frames the age is about 0.9 s, under the 1 s lifetime;
        // after 11 it is past it.
        var (host, e) = Setup(e =>
        {
            e.EmissionRate = 0;
            e.Looping = false;
            e.Duration = 0.05f;
            e.StartLifetime = 1f;
            e.Bursts.Add((0f, 12));
        });
        using var _ = host;
        host.Step();
        Assert.Equal(12, e.ParticleCount);
        Assert.False(e.IsEmitting);
        host.Step(8);
        Assert.Equal(12, e.ParticleCount);
        Assert.True(e.IsAlive);
        host.Step(2);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Rate_emission_follows_the_rate_and_stop_lets_particles_finish()
    {
        var (host, e) = Setup(e =>
        {
            e.EmissionRate = 20;
            e.StartLifetime = 10f;
        });
        using var _ = host;
        // Ten frames make 1 s, so 20 per second gives 20 particles, with one either way allowed
        // for rounding.
        host.Step(10);
        Assert.InRange(e.ParticleCount, 19, 21);

        e.Stop();
        host.Step(5);
        Assert.InRange(e.ParticleCount, 19, 21);
        Assert.True(e.IsAlive);

        e.Stop(emittingOnly: false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);

        e.Play();
        host.Step(5);
        Assert.InRange(e.ParticleCount, 9, 11);
    }

    [Fact]
    public void Gravity_and_over_life_curves_change_particles()
    {
        var (host, e) = Setup(e =>
        {
            e.EmissionRate = 0;
            e.StartSpeed = 5f;
            e.SpreadAngle = 0f;
            e.GravityModifier = 1f;
            e.StartLifetime = 2f;
            e.StartSize = 1f;
            e.EndSizeMultiplier = 0f;
            e.ColorOverLife = Gradient.FadeOut(Color.White);
        });
        using var _ = host;
        e.Emit(1);
        // One second is half of the 2 s lifetime, so size and alpha have both fallen from 1 to
        // 0.5.
        host.Step(10);
        var p = e.Particles[0];
        Assert.Equal(5f - ParticleEmitter.WorldGravity, p.Velocity.Y, 3);
        Assert.Equal(0.5f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0f, p.Velocity.X, 4);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        Vector3[] Run()
        {
            // Setup fixes the seed, so both runs draw the same random sequence.
            var (host, e) = Setup(e => { e.EmissionRate = 30; e.ShapeRadius = 0.5f; });
            using var _ = host;
            host.Step(20);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
