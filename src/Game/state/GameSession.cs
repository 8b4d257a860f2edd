using Gridline.Game.Services;
using Gridline.Platform.Engine;

namespace Gridline.Game.State;

/// <summary>
/// Every value the game keeps for a whole run rather than in a scene: what the garage and the menu
/// chose, the race's flags and counters, the controllers kept across loads. One per engine (a part
/// of its <see cref="EngineSession"/>), with the start values a new run begins with; a fresh start is
/// a new engine. The game reads and writes these through the static names it has always used
/// (<see cref="RaceSelection"/>, <see cref="MenuSelection"/>, <c>GamePlay.RaceFinished</c> …), which
/// forward to <see cref="Current"/>.
/// </summary>
public sealed class GameSession
{
    /// <summary>The session of the engine game code is working in now.</summary>
    public static GameSession Current => EngineSession.Current.Part<GameSession>();

    /// <summary>What the garage chose for the next race.</summary>
    public RaceChoice Race { get; } = new();

    /// <summary>What the main menu and the showroom chose.</summary>
    public MenuChoice Menu { get; } = new();

    /// <summary>The race controller's values that outlive a track scene.</summary>
    public RaceFlags Play { get; } = new();

    /// <summary>Laps the player has completed; the crossing at the start brings it to 0.</summary>
    public int LapsCompleted { get; set; } = -1;

    /// <summary>Row of the finish table written last; -1 before any.</summary>
    public int FinishRow { get; set; } = -1;

    /// <summary>True from a hit on a computer car until its blur is switched off.</summary>
    public bool CollisionBlur { get; set; }

    /// <summary>The car shown in the showroom, kept across scenes.</summary>
    public int ShowroomCar { get; set; }

    /// <summary>The advert controller in charge, once one woke or was found.</summary>
    public AdController? Adverts { get; set; }

    /// <summary>The platform whose advert units apply; the desktop counts as neither phone platform.</summary>
    public AdPlatform AdPlatform { get; set; } = AdPlatform.Other;

    /// <summary>The leaderboard panel kept across loads.</summary>
    public LeaderBoardCalling? LeaderBoard { get; set; }

    /// <summary>The session of <paramref name="engine"/>.</summary>
    public static GameSession Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Session.Part<GameSession>();
    }

    /// <summary>The garage's choice; fields as <see cref="RaceSelection"/> names them.</summary>
    public sealed class RaceChoice
    {
        public int counterVehicle;
        public int leveltoplay;
        public int novideoyet;
        public int lapscheck;
        public int countermode;
    }

    /// <summary>The menu's choice; fields as <see cref="MenuSelection"/> names them.</summary>
    public sealed class MenuChoice
    {
        public int counter;
        public int counterMode;
        public int LapsCheck;
        public int counterLevel;
        public bool NovideoAvailable;
    }

    /// <summary>The race controller's values; fields as <c>GamePlay</c> names them.</summary>
    public sealed class RaceFlags
    {
        public bool RaceFinished;
        public float countStart;
        public bool NovideoAvailable;
    }
}
