/*
 * Checks the sounds a car makes by reading the volume and pitch of its audio sources while the
 * engine is stepped. CarWithSound builds a car with a VehicleAudio on flat ground, optionally
 * beside a wall, and the tests then work the throttle, brake and boost. Looping sounds are judged
 * from the sources themselves, whereas the impact thump is a one-shot and is caught by the
 * OneShots backend. The surface theory builds its own scene because it also needs a surface
 * source.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Vehicles;

public class VehicleAudioTests
{
    /// <summary>
    /// Kept away from 1 so that a volume which ignored the loudness setting would miss the expected
    /// values.
    /// </summary>
    private const float Loudness = 0.8f;

    private static (GameEngine Engine, VehicleController Car, VehicleAudio Sound) CarWithSound(bool wall = false)
    {
        var engine = NewEngine();
        VehicleController car = null!;
        VehicleAudio sound = null!;
        engine.Scenes.LoadFixture("flat", scene =>
        {
            Ground(scene, 20000f);
            if (wall) Wall(scene, 3f, -Vector3.UnitX, -20f, 400f);
            // With a wall the car is turned 12 degrees towards it: at 90 km/h, or 25 m/s, it
            // closes sideways at about 5 m/s, so it hits early in a two-second run and then slides
            // along.
            car = OvalTrack.Car(scene, "Car", Vector3.Zero, wall ? 12f : 0f, 200f);
            sound = car.Owner.AddBehaviour<VehicleAudio>();
            sound.loudness = Loudness;
        });
        engine.RunFrame(1 / 60.0);
        return (engine, car, sound);
    }

    [Fact]
    public void The_engine_idles_climbs_through_the_gears_dipping_at_each_change_and_sags_off_the_gas()
    {
        var (engine, car, sound) = CarWithSound();
        var note = sound.EngineSource!;
        engine.RunFor(0.5);
        Assert.True(note.isPlaying && note.loop && note.spatial);
        // With no throttle the note is the car's own pitch scaled by the off-throttle factor.
        Assert.Equal(car.EnginePitch * VehicleAudio.OffThrottlePitch, note.pitch, 3);
        float idleVolume = note.volume;
        Assert.InRange(idleVolume, 0.2f * Loudness, 0.6f * Loudness);

        // Full gas for a while: the gears climb, the note falls back at each change and the
        // engine quietens for a moment there.
        car.throttleInput = 1f;
        int gear = car.Gear, changes = 0, heardDrops = 0;
        float last = note.pitch, quietest = float.MaxValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            engine.RunFrame(1 / 60.0);
            if (car.Gear != gear)
            {
                changes++;
                gear = car.Gear;
            }

            // A fall of more than 0.1 within a single frame is taken as an audible gear change;
            // slower drifts in pitch are not counted.
            if (note.pitch < last - 0.1f) heardDrops++;
            last = note.pitch;
            // The first 31 frames, about half a second, are left out: the idle volume is itself
            // under 0.6 of the loudness and would pass for a dip.
            if (i > 30) quietest = MathF.Min(quietest, note.volume);
        }

        // Changes and drops are counted separately, so gears that changed without being heard
        // would fail.
        Assert.True(changes >= 3 && heardDrops >= 3, $"{changes} gear changes, {heardDrops} heard");
        Assert.True(note.pitch > 1.3f, $"the note is at {note.pitch} after 8 s of gas");
        Assert.Equal(Loudness, note.volume, 2);
        Assert.True(quietest < 0.7f * Loudness, $"no dip at a change: quietest {quietest}");

        // Off the gas the note sags at once and goes on falling as the car slows.
        float held = note.pitch;
        car.throttleInput = 0f;
        engine.RunFor(0.5);
        Assert.True(note.pitch < held * 0.92f, $"{held} held, {note.pitch} lifted");
        Assert.True(note.volume < 0.6f * Loudness);
        Assert.Equal(0f, sound.TyreSource!.volume);
    }

    [Fact]
    public void Tyres_squeal_under_hard_braking_but_not_at_rest_and_nos_rushes_only_while_it_burns()
    {
        var (engine, car, sound) = CarWithSound();
        Assert.Equal(0f, sound.TyreSource!.volume);
        car.throttleInput = 1f;
        car.nosInput = true;
        engine.RunFor(0.5);
        Assert.True(car.NosActive);
        Assert.Equal(VehicleAudio.BoostLevel * Loudness, sound.BoostSource!.volume, 3);
        car.nosInput = false;
        engine.RunFor(0.4);
        // The boost must reach exactly zero within 0.4 seconds, not just grow faint.
        Assert.Equal(0f, sound.BoostSource.volume);

        // Five more seconds of gas build up speed, so that the braking starts well above the
        // squeal's speed threshold.
        engine.RunFor(5);
        car.throttleInput = 0f;
        car.brakeInput = 1f;
        // Three frames are enough for the squeal to rise while the car is still fast.
        engine.RunFrames(3);
        Assert.True(sound.TyreSource.volume > 0.4f * Loudness, $"braking from {car.speed} km/h: squeal {sound.TyreSource.volume}");
        engine.RunFor(2.5);
        car.brakeInput = 0f;
        engine.RunFor(0.5);
        // This confirms that the car really is below the threshold, in either direction, before
        // silence is expected.
        Assert.True(MathF.Abs(car.speed) < VehicleAudio.BrakeSqualSpeed, $"{car.speed} km/h");
        Assert.Equal(0f, sound.TyreSource.volume);
    }

    [Fact]
    public void Running_into_a_barrier_thumps_once_and_grinds_while_the_car_rubs_along_it()
    {
        var (engine, car, sound) = CarWithSound(wall: true);
        var heard = new OneShots();
        // The recorder goes in after the scene is built and has run a frame, so it hears only what
        // the drive itself causes.
        engine.Services.Set<IAudioBackend>(heard);
        car.speed = 90f;
        car.throttleInput = 1f;
        float loudest = 0f;
        for (int i = 0; i < 120; i++)
        {
            engine.RunFrame(1 / 60.0);
            // The peak is kept because the scrape comes and goes with contact, and the last frame
            // alone might be quiet.
            loudest = MathF.Max(loudest, sound.ScrapeSource!.volume);
        }

        // Other clips may be played too; only the impact must occur exactly once, although full
        // throttle keeps pressing the car to the wall.
        Assert.Single(heard.Clips, c => c == AudioClip.Impact);
        Assert.True(loudest > 0.3f * Loudness, $"scrape at most {loudest}");
    }

    /// <summary>One kind of ground everywhere.</summary>
    private sealed class Everywhere : SurfaceSource
    {
        public SurfaceKind kind;

        public override SurfaceKind SurfaceAt(Vector3 position, ref int hint) => kind;
    }

    [Theory]
    [InlineData(SurfaceKind.Road, false, false)]
    [InlineData(SurfaceKind.Kerb, true, false)]
    [InlineData(SurfaceKind.Grass, false, true)]
    [InlineData(SurfaceKind.Sand, false, true)]
    public void The_wheels_drum_on_kerbs_roar_softly_on_grass_and_sand_and_keep_quiet_on_the_road(SurfaceKind kind, bool drum, bool roar)
    {
        var engine = NewEngine();
        VehicleController car = null!;
        VehicleAudio sound = null!;
        engine.Scenes.LoadFixture("flat", scene =>
        {
            Ground(scene, 20000f);
            scene.CreateObject("Surfaces").AddBehaviour<Everywhere>().kind = kind;
            car = OvalTrack.Car(scene, "Car", Vector3.Zero, 0f, 200f);
            sound = car.Owner.AddBehaviour<VehicleAudio>();
            sound.loudness = Loudness;
        });
        car.speed = 100f;
        car.throttleInput = 1f;
        engine.RunFor(0.5);

        Assert.Equal(kind, car.surface);
        // The threshold is 0.2 × 0.8 = 0.16, so a false in the table means at most that volume,
        // not silence.
        Assert.Equal(drum, sound.KerbSource!.volume > 0.2f * Loudness);
        Assert.Equal(roar, sound.OffRoadSource!.volume > 0.2f * Loudness);
        Assert.True(sound.OffRoadSource.volume < sound.EngineSource!.volume, "the roar is softer than the engine");
        // On the road both sources must be at exactly zero, and on the other kinds at least one
        // must not be.
        Assert.Equal(kind == SurfaceKind.Road, sound.KerbSource.volume == 0f && sound.OffRoadSource.volume == 0f);
    }

    /// <summary>
    /// Records one-shot clips in the order played and drops looping starts and stops, which the
    /// tests read from the sources instead.
    /// </summary>
    private sealed class OneShots : IAudioBackend
    {
        public List<AudioClip> Clips { get; } = new();

        public void Play(AudioSource source)
        {
        }

        public void Stop(AudioSource source)
        {
        }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Clips.Add(clip);
    }
}
