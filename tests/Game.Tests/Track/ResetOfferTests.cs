/*
 * Checks when a car held against a barrier is offered the reset button. Build puts
 * CollisionScriptForResetCar and a ContactCounter on the same wall, so the tests can count the
 * physics steps of the very contact that the script is timing. They push a car by setting its
 * velocity before each step, then compare the button and X_time with the number of steps. The
 * count belongs to one unbroken contact of the player's car: it returns to zero when the car comes
 * free, and a computer car does not start it.
 */
using System.Numerics;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Game.Tests.Track;

public class ResetOfferTests
{
    private static (TrackFixture Track, CollisionScriptForResetCar Barrier, ContactCounter Contact) Build(float fixedStep)
    {
        CollisionScriptForResetCar barrier = null!;
        ContactCounter contact = null!;
        var track = new TrackFixture(
            (t, s) =>
            {
                var wall = TrackFixture.Barrier(s, "Barrier0", 3f);
                barrier = wall.AddBehaviour<CollisionScriptForResetCar>();
                contact = wall.AddBehaviour<ContactCounter>();
            },
            fixedStep);
        return (track, barrier, contact);
    }

    /// <summary>Presses the car into the wall until the contact has lasted <paramref name="steps"/> steps.</summary>
    private static void PressFor(TrackFixture track, ContactCounter contact, int steps)
    {
        while (contact.Stays < steps)
        {
            // The push is renewed before each step because the wall takes the speed away. Only X
            // is replaced, so the physics keeps its own values on the other axes.
            track.Body.velocity = track.Body.velocity with { X = 5f };
            track.Frames();
            Assert.True(track.Clock.Time < 10, "the car never reached the wall");
        }

        // One start and no end prove that the contact was unbroken. A bounce would clear X_time,
        // and the step count would no longer match it.
        Assert.Equal(1, contact.Starts);
        Assert.Equal(0, contact.Ends);
    }

    [Theory]
    [InlineData(0.01f, 99, false)] // 0.99 s
    [InlineData(0.01f, 100, true)] // 1.0 s
    [InlineData(0.02f, 49, false)] // 0.98 s
    [InlineData(0.02f, 50, true)] // 1.0 s
    [InlineData(0.02f, 150, true)]
    public void The_reset_button_shows_after_a_second_of_contact(float fixedStep, int steps, bool shown)
    {
        var (track, barrier, contact) = Build(fixedStep);

        PressFor(track, contact, steps);

        Assert.Equal(shown, track.Race.ResetCarButton!.ActiveSelf);
        // X_time adds up step lengths, not steps: 100 steps of 0.01 s and 50 steps of 0.02 s both
        // reach 1.0 and show the button.
        Assert.Equal(steps * fixedStep, barrier.X_time, 3);
    }

    [Fact]
    public void The_button_hides_when_the_car_comes_free_and_the_count_starts_again()
    {
        var (track, barrier, contact) = Build(0.02f);
        PressFor(track, contact, 60);
        Assert.True(track.Race.ResetCarButton!.ActiveSelf);

        while (contact.Ends == 0)
        {
            track.Body.velocity = new Vector3(-10f, 0, 0);
            track.Frames();
        }

        Assert.False(track.Race.ResetCarButton.ActiveSelf);
        Assert.Equal(0f, barrier.X_time);

        // A second, short contact does not bring the button back.
        track.Frames(20);
        // Stays runs on across contacts, so the second contact is measured from here. Its 40 steps
        // of 0.02 s are 0.8 s, too short alone, but enough to show the button if the first
        // contact's 1.2 s were still counted.
        var before = contact.Stays;
        while (contact.Stays < before + 40)
        {
            track.Body.velocity = track.Body.velocity with { X = 5f };
            track.Frames();
        }

        Assert.Equal(2, contact.Starts);
        Assert.False(track.Race.ResetCarButton.ActiveSelf);
    }

    [Fact]
    public void A_computer_car_stuck_on_the_barrier_offers_nothing()
    {
        CollisionScriptForResetCar barrier = null!;
        ContactCounter contact = null!;
        SceneObject ai = null!;
        var track = new TrackFixture((t, s) =>
        {
            // The player's car is moved well away so that only the computer car can touch the
            // wall.
            t.Teleport(new Vector3(-30f, 0, 0));
            ai = TrackFixture.CarBody(s, "AiCar", Tags.AI, new Vector3(0, 0, 0));
            var wall = TrackFixture.Barrier(s, "Barrier0", 3f);
            barrier = wall.AddBehaviour<CollisionScriptForResetCar>();
            contact = wall.AddBehaviour<ContactCounter>();
            contact.Tag_ = Tags.AI;
        });

        var body = ai.GetBehaviour<Rigidbody>()!;
        while (contact.Stays < 80)
        {
            body.velocity = body.velocity with { X = 5f };
            track.Frames();
        }

        Assert.False(track.Race.ResetCarButton!.ActiveSelf);
        // The count itself stays at zero, so the computer car is ignored from the start and not
        // merely refused the button at the end.
        Assert.Equal(0f, barrier.X_time);
    }
}
