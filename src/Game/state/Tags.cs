namespace Gridline.Game.State;

/// <summary>The object tags the game's behaviours look up or compare against.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string AI = "AI";
    public const string Police = "Police";
    public const string Barrier = "Barrier";

    // Track triggers.
    public const string Wrongway = "Wrongway";
    public const string Clap = "Clap";
    public const string Timer = "Timer";
    public const string BrakeZone = "BrakeZone";
    public const string ResetCar = "ResetCar";

    // Scene objects the race finds by tag.
    public const string SpeedText = "speedtext";
    public const string ScoreCounting = "scorecounting";
    public const string Cam1 = "cam1";
    public const string Cam2 = "cam2";
    public const string Cam3 = "cam3";
}
