using Gridline.Game.Race;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Track;

/// <summary>
/// The time interval race around the clock: the pickups stay off the road until the cars are
/// released, and once the clock has run out the player's car stops, so it cannot drive on into
/// the finish table while the lap counter ends the race.
/// </summary>
public sealed class TimeIntervalRace : Behaviour
{
    public GamePlay? race;
    public TimerOnOffObject? pickups;

    private bool hidden;
    private bool released;
    private bool stopped;
    private bool finishedInTime;

    /// <summary>The clock ran out and the player's car was stopped.</summary>
    public bool OutOfTime => stopped;

    protected override void Update()
    {
        if (race is null) return;

        // Every Start has run by the first frame, so the holder has gathered the pickups by now.
        if (!hidden)
        {
            hidden = true;
            if (pickups is not null)
            {
                for (int i = 0; i < pickups.TimerObjects.Count; i++) pickups.TimerObjects[i].SetActive(false);
            }
        }

        if (!released && race.flag == 1)
        {
            released = true;
            pickups?.ObjectsOn();
        }

        if (stopped || finishedInTime || !released) return;
        if (race.timer >= 0f)
        {
            // Home with time on the clock: the car drives on behind the result screen.
            finishedInTime = GamePlay.RaceFinished;
            return;
        }

        stopped = true;
        var car = race.Player?.GetBehaviour<VehicleController>();
        if (car is not null) car.enabled = false;
    }
}
