namespace Gridline.Game.State;

/// <summary>
/// What the main menu and the showroom chose. Process-wide and never saved; every field starts
/// at 0 / false with the process.
/// </summary>
public static class MenuSelection
{
    /// <summary>Visible main-menu screen: 0 main, 2 first-run name entry, 4 level selection, 6 waiting for a track.</summary>
    public static int counter;

    /// <summary>0 circuit, 1 knockout, 2 time interval, 3 police chase.</summary>
    public static int counterMode;

    /// <summary>Highlighted lap button on the level screen; the race does not read it.</summary>
    public static int LapsCheck;

    /// <summary>Selected level within the mode, from 0.</summary>
    public static int counterLevel;

    /// <summary>While true the menu shows its no-video notice.</summary>
    public static bool NovideoAvailable;

    internal static void Reset()
    {
        counter = 0;
        counterMode = 0;
        LapsCheck = 0;
        counterLevel = 0;
        NovideoAvailable = false;
    }
}
