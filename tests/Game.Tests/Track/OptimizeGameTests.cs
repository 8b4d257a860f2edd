/*
 * Checks how the device's memory size selects a quality profile, and what that profile changes in
 * the scene and the engine. Each case builds a Profiled, which installs a device of the given
 * size, loads a scene with a light and optional cameras and particle systems, adds OptimizeGame
 * and runs one frame. The tests then compare the quality level, shadows, particle limits, far
 * clips and fog with the expected profile, and check what survives a scene change.
 */
using Gridline.Game.Track;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Tests.Track;

public class OptimizeGameTests
{
    private sealed class Profiled
    {
        public Profiled(int memoryMb, bool cameras = true, bool particles = true, float fogStart = 180f, float fogEnd = 900f)
        {
            // Engine has to be set first, because the Quality property looks its settings up
            // through it.
            Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
            // The memory size must be in place before the frame in which OptimizeGame picks its
            // profile.
            Device.Install(Engine, new DeviceOptions { MemoryMb = memoryMb });

            // Start from the opposite end, so every setting the profile owns visibly changes.
            Quality.SetQualityLevel(memoryMb < 2000 ? 5 : 0);
            Engine.Scenes.LoadFixture("track", scene =>
            {
                Sun = scene.CreateObject("Sun").AddBehaviour<Light>();
                Sun.fogStart = fogStart;
                Sun.fogEnd = fogEnd;
                if (cameras)
                {
                    Cameras.Add(scene.CreateObject("MainCamera").AddBehaviour<Camera>());
                    var intro = scene.CreateObject("EffectCam");
                    Cameras.Add(intro.AddBehaviour<Camera>());
                    // This camera is switched off yet stays in the list, so the far clip checks
                    // also prove that inactive objects are reached.
                    intro.SetActive(false);
                }

                if (particles)
                {
                    Particles.Add(scene.CreateObject("Smoke").AddBehaviour<ParticleSystem>());
                    Particles.Add(scene.CreateObject("Sparks").AddBehaviour<ParticleSystem>());
                }

                scene.CreateObject("Optimizer").AddBehaviour<OptimizeGame>();
            });
            Engine.RunFrames(1);
        }

        public GameEngine Engine { get; }

        public QualitySettings Quality => QualitySettings.For(Engine);

        public Light Sun { get; private set; } = null!;

        public List<Camera> Cameras { get; } = new();

        public List<ParticleSystem> Particles { get; } = new();
    }

    /// <summary>
    /// The rows sit on both sides of each boundary: up to 1999 gives level 1, 2001 to 2999 gives
    /// level 3, and 3000 upwards gives level 4, as does exactly 2000.
    /// </summary>
    [Theory]
    [InlineData(0, "For 1 GB Ram", 1, false, 50, 300f)]
    [InlineData(1024, "For 1 GB Ram", 1, false, 50, 300f)]
    [InlineData(1999, "For 1 GB Ram", 1, false, 50, 300f)]
    [InlineData(2000, "For 4 GB Ram", 4, true, 500, 1500f)]
    [InlineData(2001, "For 3 GB Ram", 3, false, 100, 600f)]
    [InlineData(2500, "For 3 GB Ram", 3, false, 100, 600f)]
    [InlineData(2999, "For 3 GB Ram", 3, false, 100, 600f)]
    [InlineData(3000, "For 4 GB Ram", 4, true, 500, 1500f)]
    [InlineData(16384, "For 4 GB Ram", 4, true, 500, 1500f)]
    [InlineData(int.MaxValue, "For 4 GB Ram", 4, true, 500, 1500f)]
    public void The_memory_size_picks_the_profile_and_it_sets_quality_shadows_particles_and_far_clip(
        int memoryMb, string line, int level, bool shadows, int particleLimit, float farClip)
    {
        var p = new Profiled(memoryMb);

        // One matching line in the log shows that a single profile ran, not several in a row with
        // the last one winning.
        Assert.Equal(1, p.Engine.Log.Count("For "));
        Assert.True(p.Engine.Log.Contains(line, LogLevel.Info));
        Assert.Equal(level, p.Quality.Level);
        Assert.Equal(shadows, p.Quality.Shadows);
        // The shadow distance is the one that belongs to the level, so the profile must not leave
        // a different value behind, even where shadows are off.
        Assert.Equal(QualitySettings.Describe(level).ShadowDistance, p.Quality.ShadowDistance);
        Assert.All(p.Particles, s => Assert.Equal(particleLimit, s.maxParticles));
        Assert.All(p.Particles, s => Assert.Equal(particleLimit, s.EffectiveLimit));
        Assert.All(p.Cameras, c => Assert.Equal(farClip, c.farClip));
    }

    // Fog full before the far clip, so the cut never shows; fog already nearer stays as it is.
    [Theory]
    [InlineData(1500, 180f, 900f, 120f, 280f)]
    [InlineData(2500, 180f, 900f, 180f, 570f)]
    [InlineData(4096, 180f, 900f, 180f, 900f)]
    [InlineData(4096, 300f, 2500f, 300f, 1400f)]
    [InlineData(1500, 40f, 200f, 40f, 200f)]
    [InlineData(1500, 250f, 260f, 120f, 260f)]
    public void The_fog_closes_in_before_the_profiles_far_clip(int memoryMb, float fogStart, float fogEnd, float expectedStart, float expectedEnd)
    {
        // Start and end are limited separately. At 1500 MB the limits are 120 and 280, so fog from
        // 250 to 260 becomes 120 to 260: only its start moves.
        var p = new Profiled(memoryMb, fogStart: fogStart, fogEnd: fogEnd);

        Assert.Equal(expectedStart, p.Sun.fogStart);
        Assert.Equal(expectedEnd, p.Sun.fogEnd);
        Assert.True(p.Sun.fogEnd < p.Cameras[0].farClip);
        Assert.True(p.Sun.fogStart <= p.Sun.fogEnd);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_cameras_or_particle_systems_the_rest_still_applies(bool cameras, bool particles)
    {
        // Assert.All passes on an empty list, so rows without cameras or particles check only what
        // remains.
        var p = new Profiled(1200, cameras, particles);

        Assert.Equal(1, p.Quality.Level);
        Assert.False(p.Quality.Shadows);
        Assert.All(p.Particles, s => Assert.Equal(50, s.maxParticles));
        Assert.All(p.Cameras, c => Assert.Equal(300f, c.farClip));

        // Without a camera there is no cut for the fog to hide.
        Assert.Equal(cameras ? 280f : 900f, p.Sun.fogEnd);
    }

    [Fact]
    public void What_is_made_later_keeps_its_own_values_and_the_engine_wide_settings_outlast_the_scene()
    {
        var p = new Profiled(2400);
        var scene = p.Engine.ActiveScene;
        var lateCamera = scene.CreateObject("Late").AddBehaviour<Camera>();
        var lateSmoke = scene.CreateObject("LateSmoke").AddBehaviour<ParticleSystem>();
        p.Engine.RunFrames(5);

        // The profile would have set 600 here, so 1000 shows that it ran once and did not pick up
        // the new camera.
        Assert.Equal(1000f, lateCamera.farClip);
        Assert.Equal(100, lateSmoke.maxParticles);
        Assert.Equal(600f, p.Cameras[0].farClip);

        // The garage has no OptimizeGame. Level and shadows persist because they belong to the
        // engine, and the log count stays at one.
        p.Engine.Scenes.LoadFixture("garage", s => s.CreateObject("Camera").AddBehaviour<Camera>());
        p.Engine.RunFrames(3);
        Assert.Equal(3, p.Quality.Level);
        Assert.False(p.Quality.Shadows);
        Assert.Equal(1, p.Engine.Log.Count("For 3 GB Ram"));
    }
}
