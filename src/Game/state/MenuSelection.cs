namespace Gridline.Game.State;

/// <summary>
/// What the main menu and the showroom chose. Never saved; every field starts at 0 / false with
/// the engine's session.
/// </summary>
public static class MenuSelection
{
    /// <summary>Visible main-menu screen: 0 main, 2 first-run name entry, 4 level selection, 6 waiting for a track.</summary>
    public static int counter
    {
        get => GameSession.Current.Menu.counter;
        set => GameSession.Current.Menu.counter = value;
    }

    /// <summary>0 circuit, 1 knockout, 2 time interval, 3 police chase.</summary>
    public static int counterMode
    {
        get => GameSession.Current.Menu.counterMode;
        set => GameSession.Current.Menu.counterMode = value;
    }

    /// <summary>Highlighted lap button on the level screen; the race does not read it.</summary>
    public static int LapsCheck
    {
        get => GameSession.Current.Menu.LapsCheck;
        set => GameSession.Current.Menu.LapsCheck = value;
    }

    /// <summary>Selected level within the mode, from 0.</summary>
    public static int counterLevel
    {
        get => GameSession.Current.Menu.counterLevel;
        set => GameSession.Current.Menu.counterLevel = value;
    }

    /// <summary>While true the menu shows its no-video notice.</summary>
    public static bool NovideoAvailable
    {
        get => GameSession.Current.Menu.NovideoAvailable;
        set => GameSession.Current.Menu.NovideoAvailable = value;
    }
}
