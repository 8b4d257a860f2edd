/*
 * Puts the per-frame track code under load in one scene, with a wrong-way volume, a barrier
 * contact and held nitro with motion blur, and checks that running it allocates no memory. The
 * scene is warmed up first, then the thread's allocation counter is read on both sides of an equal
 * run.
 */
using System.Numerics;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Track;

public class AllocationTests
{
    [Fact]
    public void A_car_stuck_on_a_barrier_the_wrong_way_with_nitro_held_allocates_nothing_per_frame()
    {
        ContactCounter contact = null!;
        ControllerCar nitro = null!;
        var track = new TrackFixture((t, s) =>
        {
            var hud = UiFactory.CreateCanvas(s, "Hud").Owner;
            var detector = t.Car.AddBehaviour<WrongWay>();
            detector.WrongWayImage = UiFactory.CreateImage(hud, "Wrongwayimage", Color.Red);
            TrackFixture.Volume(s, "Wrongway0", Tags.Wrongway, new Vector3(0, 1, 0), new Vector3(20, 4, 20), 180f);
            var wall = TrackFixture.Barrier(s, "Barrier0", 3f);
            wall.AddBehaviour<CollisionScriptForResetCar>();
            contact = wall.AddBehaviour<ContactCounter>();
            var camera = s.CreateObject("Camera").AddBehaviour<Camera>();
            // The blur must be on the camera before GetEffect looks it up for the nitro button.
            camera.effects.Add(new MotionBlurEffect());
            nitro = s.CreateObject("NOSButton").AddBehaviour<ControllerCar>();
            nitro.Motion = camera.GetEffect<MotionBlurEffect>();
        });
        nitro.MotionEnter();

        void Press(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The sideways speed is set again before every frame, so the car keeps pushing
                // although the wall stops it.
                track.Body.velocity = track.Body.velocity with { X = 5f };
                track.Frames();
            }
        }

        // Warm-up: one-time costs such as compilation and first-use buffers fall outside the
        // measurement. The two checks after it prove that the contact and the reset button were
        // really in play.
        Press(120);
        Assert.True(contact.Stays > 60);
        Assert.True(track.Race.ResetCarButton!.ActiveSelf);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Press(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
