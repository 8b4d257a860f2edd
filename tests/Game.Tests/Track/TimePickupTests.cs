/*
 * Checks what a time pickup does when a car enters it: the seconds added, the notice, the sound
 * and the pickup's own disappearance, and how TimerOnOffObject brings it back. Build creates the
 * scene with the race clock at a fixed value, and the tests teleport a car onto the pickup and run
 * a step. The clock does not run down in this setup, so any change to the timer comes from a
 * pickup. The menu mode is static and must be set while the scene is being built.
 */
using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Track;

public class TimePickupTests
{
    private const float ClockAt = 42f;
    private static readonly Vector3 PickupAt = new(0f, 1f, 40f);

    private sealed class Pickups
    {
        public required TrackFixture Track { get; init; }

        public required SceneObject Pickup { get; init; }

        public required SceneObject TimeImage { get; init; }

        public required SceneObject Opponent { get; init; }

        public required TimerOnOffObject Holder { get; init; }

        public required Text NameText { get; init; }
    }

    private static Pickups Build(int menuMode = 0)
    {
        SceneObject pickup = null!, image = null!, opponent = null!;
        TimerOnOffObject holder = null!;
        Text name = null!;
        var track = new TrackFixture((t, s) =>
        {
            // Written on every build, with 0 as the default, so a mode left by an earlier test
            // cannot carry over.
            MenuSelection.counterMode = menuMode;
            t.Engine.Store.SetString(ProgressKeys.Name, "Ayla");
            t.Race.timer = ClockAt;
            var hud = UiFactory.CreateCanvas(s, "Hud").Owner;
            image = UiFactory.CreateRect(hud, "TimeImage").Owner;
            name = UiFactory.CreateText(hud, "PlayerNameShown", "");
            pickup = TrackFixture.Volume(s, "TimePickup0", Tags.Timer, PickupAt, new Vector3(4f, 3f, 4f));
            var check = pickup.AddBehaviour<TimerCheck>();
            check.TimeImage = image;
            check.soundPickup = AudioClip.Coin;
            holder = s.CreateObject("TimerOnOffObject").AddBehaviour<TimerOnOffObject>();
            holder.PlayerNameShown = name;
            opponent = TrackFixture.CarBody(s, "opponent1", Tags.AI, new Vector3(30f, 0f, 0f));
        });
        track.Frames();
        return new Pickups { Track = track, Pickup = pickup, TimeImage = image, Opponent = opponent, Holder = holder, NameText = name };
    }

    [Theory]
    [InlineData("player racing", true, false, 10f, true)]
    [InlineData("player after the finish", true, true, 0f, false)]
    [InlineData("computer car", false, false, 0f, false)]
    public void A_pickup_gives_ten_seconds_to_the_player_while_racing(string who, bool player, bool finished, float added, bool notice)
    {
        // The text only names the row in the test output; the discard keeps the unused parameter
        // from being reported.
        _ = who;
        var p = Build();
        Assert.False(p.TimeImage.ActiveSelf);
        GamePlay.RaceFinished = finished;

        var car = player ? p.Track.Car : p.Opponent;
        car.GetBehaviour<Rigidbody>()!.Teleport(PickupAt with { Y = 0f }, Quaternion.Identity);
        p.Track.Frames();

        // The comparison is exact: 42 becomes 52 for the player while racing and stays 42 in the
        // other rows.
        Assert.Equal(ClockAt + added, p.Track.Race.timer);
        Assert.Equal(notice, p.TimeImage.ActiveSelf);
        Assert.Equal(notice ? 1 : 0, p.Track.Audio.Count(AudioClip.Coin));

        // The player's car takes the pickup away in any case; a computer car leaves it.
        Assert.Equal(!player, p.Pickup.ActiveSelf);
    }

    [Fact]
    public void The_notice_goes_two_seconds_later_although_the_pickup_is_gone()
    {
        var p = Build();
        p.Track.Teleport(PickupAt with { Y = 0f });
        p.Track.Frames();
        Assert.False(p.Pickup.ActiveSelf);

        // Stops one step short of two seconds, with the notice still up; the single step after it
        // must take the notice away. The pickup is inactive by then, so the delay has to outlive
        // the object that started it.
        p.Track.RunScaled(2.0 - p.Track.Step);
        Assert.True(p.TimeImage.ActiveSelf);
        p.Track.Frames();
        Assert.False(p.TimeImage.ActiveSelf);
    }

    [Fact]
    public void The_holder_shows_its_taken_pickups_again_and_they_pay_again()
    {
        var p = Build();
        // The test never fills this list, so the holder has gathered the pickup by itself.
        Assert.Equal([p.Pickup], p.Holder.TimerObjects);
        p.Track.Teleport(PickupAt with { Y = 0f });
        p.Track.Frames();
        // The car leaves before the pickup is shown again, so that coming back counts as a new
        // entry.
        p.Track.Teleport(Vector3.Zero);
        p.Track.Frames();

        p.Holder.ObjectsOn();
        Assert.True(p.Pickup.ActiveSelf);

        // Shown again, it pays again.
        p.Track.Teleport(PickupAt with { Y = 0f });
        p.Track.Frames();
        // Two pickups of ten seconds on top of 42 make 62.
        Assert.Equal(ClockAt + 20f, p.Track.Race.timer);
    }

    [Theory]
    [InlineData(2, "Ayla")]
    [InlineData(0, "")]
    [InlineData(3, "")]
    public void The_players_name_is_shown_in_the_time_interval_mode_only(int mode, string shown)
    {
        var p = Build(mode);

        // The same name is stored in every row, so an empty text comes from the mode and not from
        // a missing name.
        Assert.Equal(shown, p.NameText.text);
    }
}
