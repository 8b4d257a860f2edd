/*
 * Checks how a crash with a computer car slows the clock and blurs the view, and how that meets a
 * pause, a changed time scale and a held nitro button. A test calls Build for a fresh TrackFixture
 * scene, usually Hit to drive the two bodies together until first contact, then runs frames and
 * reads the clock, the blur effect and the recorded sounds. The slow-motion flag,
 * SlowMotionWhenCollide.motioncheck, is static and so belongs to no single Crash. Frames last a
 * fixed 1/64 s, so the same build and inputs can be replayed frame for frame, which the pause test
 * depends on.
 */
using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Game.Tests.Track;

public class SlowMotionTests
{
    /// <summary>
    /// Near zero but not zero: the 600 paused frames run below are about 9.4 s of real time yet add
    /// less than 0.001 s of scaled time.
    /// </summary>
    private const float PausedTimeScale = 0.0001f;

    private sealed class Crash
    {
        public required TrackFixture Track { get; init; }

        public required SceneObject Opponent { get; init; }

        public required MotionBlurEffect Blur { get; init; }

        public required ControllerCar Nitro { get; init; }

        public required ContactCounter Contact { get; init; }
    }

    /// <summary>Pauses the game as the pause button does, from an update, on one chosen frame.</summary>
    private sealed class PauseOnFrame : Behaviour
    {
        public long Frame = -1;

        protected override void Update()
        {
            // An exact match applies the pause in a single update, so anything that overwrites it
            // afterwards shows up in the test instead of being covered by a second pause.
            if (Clock.Frame != Frame) return;
            // The fixture leaves its GamePlay disabled, hence the search that takes in hidden
            // ones.
            Scene.FindObjectOfType<GamePlay>(includeHidden: true)!.pausecheck = true;
            Clock.TimeScale = PausedTimeScale;
        }
    }

    private static Crash Build(long pauseOnFrame = -1)
    {
        SceneObject opponent = null!;
        MotionBlurEffect blur = null!;
        ControllerCar nitro = null!;
        ContactCounter contact = null!;
        var track = new TrackFixture((t, s) =>
        {
            var camera = s.CreateObject("Camera").AddBehaviour<Camera>();
            blur = new MotionBlurEffect();
            camera.effects.Add(blur);
            var slow = t.Car.AddBehaviour<SlowMotionWhenCollide>();
            slow.CollisionSound = AudioClip.Impact;
            contact = t.Car.AddBehaviour<ContactCounter>();
            contact.Tag_ = Tags.AI;
            // Both bodies are 4.5 m long, so 8 m between centres leaves a gap of 3.5 m, which Hit
            // closes at 8 m/s in under half a second.
            opponent = TrackFixture.CarBody(s, "opponent1", Tags.AI, new Vector3(0f, 0f, 8f));
            nitro = s.CreateObject("NOSButton").AddBehaviour<ControllerCar>();
            nitro.Motion = blur;
            nitro.NosSound = AudioClip.Nitro;
            // Present even when no pause is wanted, so that both runs of the pause test hold the
            // same objects.
            s.CreateObject("Pauser").AddBehaviour<PauseOnFrame>().Frame = pauseOnFrame;
        });
        track.Frames();
        return new Crash { Track = track, Opponent = opponent, Blur = blur, Nitro = nitro, Contact = contact };
    }

    /// <summary>Drives the player's car into the computer car, then takes that car away so the contact is short.</summary>
    private static void Hit(Crash c)
    {
        while (c.Contact.Starts == 0)
        {
            // Set anew before each frame so that nothing else acting on the body can stop it short
            // of the other car.
            c.Track.Body.velocity = new Vector3(0f, 0f, 8f);
            c.Track.Frames();
            Assert.True(c.Track.Clock.Time < 5, "the cars never touched");
        }

        c.Opponent.GetBehaviour<Rigidbody>()!.Teleport(new Vector3(200f, 0f, 0f), Quaternion.Identity);
        c.Track.Body.velocity = Vector3.Zero;
    }

    /// <summary>Runs frames until the time scale leaves the slow-motion value; returns the frame it changed on.</summary>
    private static long RunUntilSlowMotionEnds(Crash c)
    {
        // Any other value ends the loop, be it normal speed or a pause. The limit below uses
        // unscaled time because scaled time is the one being slowed.
        while (c.Track.Clock.TimeScale == SlowMotionWhenCollide.SlowTimeScale)
        {
            c.Track.Frames();
            Assert.True(c.Track.Clock.UnscaledTime < 30, "the slow motion never ended");
        }

        return c.Track.Clock.Frame;
    }

    [Fact]
    public void Hitting_a_computer_car_slows_the_game_and_blurs_the_view_for_a_moment()
    {
        var c = Build();
        Assert.False(c.Blur.enabled);

        Hit(c);
        var hitAt = c.Track.Clock.UnscaledTime;

        Assert.Equal(SlowMotionWhenCollide.SlowTimeScale, c.Track.Clock.TimeScale);
        Assert.True(c.Blur.enabled);
        Assert.True(SlowMotionWhenCollide.motioncheck);
        Assert.Equal(1, c.Track.Audio.Count(AudioClip.Impact));

        // 0.3 s of scaled time at a scale of 0.3 is about one real second.
        RunUntilSlowMotionEnds(c);
        Assert.Equal(1f, c.Track.Clock.TimeScale);
        Assert.InRange(c.Track.Clock.UnscaledTime - hitAt, 0.9, 1.15);
        // The blur outlasts the slow motion: still on when the speed returns, and off within the
        // next 30 frames, about 0.47 s.
        Assert.True(c.Blur.enabled);
        Assert.True(SlowMotionWhenCollide.motioncheck);

        c.Track.Frames(30);
        Assert.False(c.Blur.enabled);
        Assert.False(SlowMotionWhenCollide.motioncheck);
        Assert.Equal(1, c.Track.Audio.Count(AudioClip.Impact));
    }

    [Fact]
    public void The_end_of_slow_motion_sets_normal_speed_whatever_set_the_time_scale_since()
    {
        var c = Build();
        Hit(c);
        // At this scale the 0.3 s of scaled time take 0.6 s, about 39 frames, so the 120 frames
        // below run well past the end.
        c.Track.Clock.TimeScale = 0.5f;

        c.Track.Frames(120);

        Assert.Equal(1f, c.Track.Clock.TimeScale);
    }

    [Fact]
    public void A_pause_on_the_frame_the_slow_motion_ends_still_freezes_the_game()
    {
        // The same crash twice: the first run finds the frame on which the slow motion ends,
        // the second pauses on exactly that frame.
        var first = Build();
        Hit(first);
        var endFrame = RunUntilSlowMotionEnds(first);

        var c = Build(pauseOnFrame: endFrame);
        Hit(c);
        // Both runs reach contact on the same frame, so the frames left to endFrame come out
        // right. The pause and the return to normal speed then fall in one frame, and the pause
        // has to win.
        c.Track.Frames((int)(endFrame - c.Track.Clock.Frame));

        Assert.Equal(endFrame, c.Track.Clock.Frame);
        Assert.Equal(PausedTimeScale, c.Track.Clock.TimeScale);
        c.Track.Frames(600);
        Assert.Equal(PausedTimeScale, c.Track.Clock.TimeScale);
    }

    [Fact]
    public void Nitro_held_through_slow_motion_keeps_the_blur_until_the_slow_motion_lets_it_go()
    {
        var c = Build();
        c.Nitro.MotionEnter();
        c.Track.Frames();
        Assert.True(c.Blur.enabled);
        Assert.Equal(1, c.Track.Audio.Count(AudioClip.Nitro));

        Hit(c);
        // Released about a second before the slow motion is due to end: letting go of nitro must
        // leave the blur alone while motioncheck is set.
        c.Nitro.MotionExit();
        c.Track.Frames(10);
        Assert.True(SlowMotionWhenCollide.motioncheck);
        Assert.True(c.Blur.enabled);

        while (SlowMotionWhenCollide.motioncheck) c.Track.Frames();
        c.Track.Frames();
        Assert.False(c.Blur.enabled);
    }

    [Fact]
    public void Nitro_blurs_only_while_held_when_there_is_no_slow_motion()
    {
        var c = Build();
        c.Nitro.MotionEnter();
        c.Track.Frames();
        Assert.True(c.Blur.enabled);

        c.Nitro.MotionExit();
        c.Track.Frames();
        Assert.False(c.Blur.enabled);
        Assert.Equal(1f, c.Track.Clock.TimeScale);
    }

    // The car reads the nitro key and the gamepad's A itself; the blur and the sound follow them
    // as they follow the on-screen button.
    [Theory]
    [InlineData(InputActions.Nitro)]
    [InlineData(KeyNames.PadA)]
    public void The_nitro_key_and_the_gamepad_button_blur_the_view_while_held(string key)
    {
        var c = Build();
        c.Track.Engine.Input.SetKey(key, true);
        // The blur follows the car's reading of the key rather than the key itself, so a second
        // frame leaves time for that hand-over.
        c.Track.Frames(2);
        Assert.True(c.Blur.enabled);
        Assert.Equal(1, c.Track.Audio.Count(AudioClip.Nitro));

        c.Track.Engine.Input.SetKey(key, false);
        c.Track.Frames(2);
        Assert.False(c.Blur.enabled);
        Assert.Equal(1, c.Track.Audio.Count(AudioClip.Nitro));
    }
}
