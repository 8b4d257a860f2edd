using Gridline.Platform.Engine;

namespace Gridline.Game.Race;

/// <summary>The race controller's process-wide values; the controller itself lives beside this part.</summary>
public partial class GamePlay : Behaviour
{
    /// <summary>The player's race is over; only the lap counter sets it, the next track scene start clears it.</summary>
    public static bool RaceFinished;

    /// <summary>Seconds since the start sequence began; keeps growing for the whole race.</summary>
    public static float countStart;

    /// <summary>A rewarded video was asked for in the race and none was ready.</summary>
    public static bool NovideoAvailable;

    internal static void ResetProcessValues()
    {
        RaceFinished = false;
        countStart = 0f;
        NovideoAvailable = false;
    }
}
