namespace Gridline.Game.Race;

/// <summary>How the player's race ended, as the lap counter saw it.</summary>
public enum RaceEnd
{
    /// <summary>Not ended yet.</summary>
    Racing,

    /// <summary>The player completed the laps.</summary>
    Finished,

    /// <summary>The player's car was switched off: knocked out by an elimination, or caught by the police.</summary>
    Stopped,

    /// <summary>The race clock of a time interval ran out.</summary>
    TimeUp,
}
