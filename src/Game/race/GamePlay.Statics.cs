using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Game.Race;

/// <summary>The race controller's values that outlive a track scene (in the engine's session); the controller itself lives beside this part.</summary>
public partial class GamePlay : Behaviour
{
    /// <summary>The player's race is over; only the lap counter sets it, the next track scene start clears it.</summary>
    public static bool RaceFinished
    {
        get => GameSession.Current.Play.RaceFinished;
        set => GameSession.Current.Play.RaceFinished = value;
    }

    /// <summary>Seconds since the start sequence began; keeps growing for the whole race.</summary>
    public static float countStart
    {
        get => GameSession.Current.Play.countStart;
        set => GameSession.Current.Play.countStart = value;
    }

    /// <summary>A rewarded video was asked for in the race and none was ready.</summary>
    public static bool NovideoAvailable
    {
        get => GameSession.Current.Play.NovideoAvailable;
        set => GameSession.Current.Play.NovideoAvailable = value;
    }
}
