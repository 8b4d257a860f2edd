/*
 * Checks particle emission, limits and allocation, and how quality levels set and replace
 * settings. The particle tests share Fixture, which loads a scene with one system set up by the
 * caller, then step the engine and read the live count. Quality also feeds into particles, since
 * its level scales the limit in force.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Tests.MediaTests;

public class ParticleAndQualityTests
{
    private static (GameEngine Engine, ParticleSystem Ps) Fixture(Action<ParticleSystem> setup)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        ParticleSystem ps = null!;
        engine.Scenes.LoadFixture("particles", scene =>
        {
            var o = scene.CreateObject("smoke");
            ps = o.AddBehaviour<ParticleSystem>();
            setup(ps);
        });
        return (engine, ps);
    }

    [Fact]
    public void Emission_fills_up_to_the_limit_and_particles_fall_and_die()
    {
        var (engine, ps) = Fixture(p =>
        {
            // Ten frames last 1/6 s, enough to emit about 100 particles, so the limit of 20 is
            // what holds the count. That is also well inside the 0.5 s lifetime, so none has died
            // yet.
            p.emissionRate = 600;
            p.maxParticles = 20;
            p.lifetime = 0.5f;
            p.lifetimeRandomness = 0;
            p.velocity = Vector3.Zero;
            p.velocityRandomness = 0;
            p.gravity = new Vector3(0, -10, 0);
        });

        engine.RunFrames(10);
        Assert.Equal(20, ps.particleCount);
        foreach (var p in ps.Particles) Assert.True(p.Position.Y < 0);

        ps.Stop();
        // Waiting 0.6 s outlasts the 0.5 s lifetime, so even the youngest particle is gone.
        engine.RunFor(0.6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        // A direct burst must work on a system that has been stopped.
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Lowering_the_limit_or_the_quality_scale_cuts_the_live_particles_at_once()
    {
        var (engine, ps) = Fixture(p =>
        {
            p.emissionRate = 1000;
            p.maxParticles = 100;
            p.lifetime = 10;
        });
        engine.RunFrames(10);
        Assert.Equal(100, ps.particleCount);

        ps.maxParticles = 50;
        engine.RunFrame(1 / 60.0);
        Assert.Equal(50, ps.particleCount);

        QualitySettings.For(engine).SetQualityLevel(0);
        engine.RunFrame(1 / 60.0);
        // Level 0 halves the limit of 50 to 25, while maxParticles itself is not touched by the
        // test.
        Assert.Equal(25, ps.EffectiveLimit);
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void A_running_system_allocates_nothing_per_frame()
    {
        var (engine, ps) = Fixture(p =>
        {
            p.emissionRate = 200;
            p.maxParticles = 300;
            p.lifetime = 0.7f;
        });
        // Two seconds is well past the 0.7 s lifetime, so births and deaths are balanced and the
        // buffers have settled before measuring.
        engine.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly so that the engine's own frame work is not counted.
        for (int i = 0; i < 600; i++) ps.Simulate(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_quality_level_sets_everything_and_later_overrides_stick()
    {
        var q = new QualitySettings();
        q.SetQualityLevel(4);
        Assert.True(q.Shadows);
        Assert.Equal(1.5f, q.LodBias);

        q.Shadows = false;
        Assert.False(q.Shadows);
        Assert.Equal(4, q.Level);

        q.SetQualityLevel(1);
        Assert.False(q.Shadows);
        q.SetQualityLevel(99);
        Assert.Equal(QualitySettings.MaxLevel, q.Level);
        // Setting a level replaces the earlier manual override, and 99 is brought down to the
        // highest level.
        Assert.True(q.Shadows);
        q.SetQualityLevel(-3);
        Assert.Equal(QualitySettings.MinLevel, q.Level);
    }
}
