namespace Gridline.Game.State;

/// <summary>
/// What the garage chose for the next race. Process-wide and never saved; every field starts at
/// 0 with the process and keeps its value across scene loads.
/// </summary>
public static class RaceSelection
{
    /// <summary>Car shown in the garage, 0 to 5.</summary>
    public static int counterVehicle;

    /// <summary>Build index of the track to load: 1 to 6 career, 7 to 12 championship; 0 before any launch.</summary>
    public static int leveltoplay;

    /// <summary>1 while the garage must show its no-video notice.</summary>
    public static int novideoyet;

    /// <summary>Laps minus one (0 to 4); a championship launch sets 3.</summary>
    public static int lapscheck;

    /// <summary>0 career race, 1 championship race.</summary>
    public static int countermode;

    internal static void Reset()
    {
        counterVehicle = 0;
        leveltoplay = 0;
        novideoyet = 0;
        lapscheck = 0;
        countermode = 0;
    }
}
