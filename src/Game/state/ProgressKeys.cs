namespace Gridline.Game.State;

/// <summary>
/// Every progress entry the game reads or writes, by its stored name. Entries that carry a number
/// are stems: compose them with <see cref="StoreKey.Compose"/> (<c>StoreKey.Compose(ProgressKeys.Currentpt, 3)</c>
/// gives "Currentpt3"), never by string concatenation in per-frame code.
/// </summary>
public static class ProgressKeys
{
    // Player and profile.
    public const string Name = "Name";
    public const string User = "User";
    public const string MenuStarted = "start";
    public const string SelectImage = "SelectImage";
    public const string Avatar = "avatar";
    public const string RacesT = "RacesT";
    public const string WinsT = "WinsT";
    public const string LostT = "LostT";
    public const string CarsT = "carsT";
    public const string Tutorial = "T";
    public const string PauseAdCallDB = "PauseAdCallDB";

    // Controls.
    public const string Control = "Control";
    public const string Auto = "auto";
    public const string FirstTimeControls = "FirstTimeControls";
    public const string ControlSelected = "ControlSelected";
    public const string AccelType = "AccelType";

    // Coins and rewards.
    public const string Coins = "Coins";
    public const string Reward = "Reward";
    public const string Energy = "Energy";
    public const string TimedRewardsTime = "TimedRewardsTime";

    /// <summary>The showroom's first-run flag (capital S; "start" is the menu's).</summary>
    public const string Start = "Start";

    // Garage flow.
    public const string Selected = "Selected";
    public const string CarName = "carname";
    /// <summary>Stem: + garage car 1 to 5.</summary>
    public const string Cars = "Cars";
    /// <summary>Stem: + garage car 0 to 5.</summary>
    public const string UpgradeCars = "UpgradeCars";
    public const string Usecash = "Usecash";
    /// <summary>Stem: + garage car.</summary>
    public const string CarsUpgrade = "cars_upgrade";
    public const string StartRace = "StartRace";
    /// <summary>Stem: + career track 1 to 6.</summary>
    public const string CareerMode = "Career_Mode";
    /// <summary>Stem: + build index 7 to 12.</summary>
    public const string GrandPixMode = "GrandPix_Mode";
    /// <summary>Stem: + championship race 1 to 6.</summary>
    public const string Championship = "Championship_";
    public const string Lapchange = "Lapchange";

    // Race results; stems take a track or championship number 1 to 6 unless said otherwise.
    public const string Currentcpt = "Currentcpt";
    public const string Lastcpt = "Lastcpt";
    public const string Currentpt = "Currentpt";
    public const string Lastpt = "Lastpt";
    public const string BestpTrack = "bestpTrack";
    public const string BestpT = "bestpT";
    public const string TimeplayedTrack = "TimeplayedTrack";
    public const string PT = "pT";
    public const string WinCarrier = "WinCarrier";
    public const string Ach1 = "Ach1";
    /// <summary>Stem: + career track; the race writes its own scene's name, which is this composed entry.</summary>
    public const string FormulaTrack = "FormulaTrack";
    /// <summary>Stem: + build index.</summary>
    public const string FailedRace = "Failed_Race";
    public const string ClearedCareerRace = "Cleared_Career_Race";
    public const string ClearedCareer = "Cleared_career";
    public const string ClearedTournamentRace = "Cleared_Tournament_Race";
    public const string ClearedTournament = "Cleared_Tournament";

    /// <summary>Podium counters of championship races 1 to 6, in race order.</summary>
    public static readonly string[] ChampionshipWins = ["1stwin", "2ndwin", "3rdwin", "4rdwin", "5thwin", "6thwin"];

    // Menu flow.
    /// <summary>Stem: + mode 0 to 3.</summary>
    public const string Mode = "Mode";
    public const string Counter = "Counter";
    /// <summary>Stem: + showroom car 0 to 6.</summary>
    public const string Car = "Car";
    /// <summary>Stem: + showroom car 0 to 6.</summary>
    public const string Upgrade = "Upgrade";
    /// <summary>Stem: + showroom car number 1 to 7.</summary>
    public const string CarColor = "CarColor";
    /// <summary>Stem: + showroom car number 1 to 7.</summary>
    public const string CarColorwheel = "CarColorwheel";

    /// <summary>Body colour ownership stems (+ showroom car number), colour numbers 1 to 5 in order.</summary>
    public static readonly string[] BodyColours = ["RedCar", "GreenCar", "BlueCar", "BlackCar", "OrangeCar"];

    /// <summary>Wheel colour ownership stems (+ showroom car number), colour numbers 1 to 5 in order.</summary>
    public static readonly string[] WheelColours = ["WhiteCarwheel", "GreenCarwheel", "BlueCarwheel", "BlackCarwheel", "OrangeCarwheel"];

    /// <summary>Place words for place values 0 (first) to 4 (fifth), as the game stores and shows them.</summary>
    public static readonly string[] PlaceWords = ["1ST", "2ND", "3RD", "4RD", "5TH"];

    /// <summary>The best-place word before any result.</summary>
    public const string NoPlace = "NIL";
}
