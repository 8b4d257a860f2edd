namespace Gridline.Game.State;

/// <summary>
/// What the garage chose for the next race. Never saved; every field starts at 0 with the engine's
/// session and keeps its value across scene loads.
/// </summary>
public static class RaceSelection
{
    /// <summary>Car shown in the garage, 0 to 5.</summary>
    public static int counterVehicle
    {
        get => GameSession.Current.Race.counterVehicle;
        set => GameSession.Current.Race.counterVehicle = value;
    }

    /// <summary>Build index of the track to load: 1 to 6 career, 7 to 12 championship; 0 before any launch.</summary>
    public static int leveltoplay
    {
        get => GameSession.Current.Race.leveltoplay;
        set => GameSession.Current.Race.leveltoplay = value;
    }

    /// <summary>1 while the garage must show its no-video notice.</summary>
    public static int novideoyet
    {
        get => GameSession.Current.Race.novideoyet;
        set => GameSession.Current.Race.novideoyet = value;
    }

    /// <summary>Laps minus one (0 to 4); a championship launch sets 3.</summary>
    public static int lapscheck
    {
        get => GameSession.Current.Race.lapscheck;
        set => GameSession.Current.Race.lapscheck = value;
    }

    /// <summary>0 career race, 1 championship race.</summary>
    public static int countermode
    {
        get => GameSession.Current.Race.countermode;
        set => GameSession.Current.Race.countermode = value;
    }
}
