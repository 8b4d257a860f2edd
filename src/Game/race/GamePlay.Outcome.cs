using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Race;

/// <summary>
/// What the race's end is worth: the player's place, the best place per track, coins, the
/// statistics, the next career track, achievements, boards and the race-end event. It runs on
/// every frame while the result screen is up; the guards <see cref="flagcleared"/>,
/// <see cref="clearlvl"/>, <see cref="checkTrackcareer"/> and <see cref="ads"/> keep the work that
/// must happen once per race from happening again.
/// </summary>
public partial class GamePlay
{
    /// <summary>Championship race t is at build index t + 6.</summary>
    public const int ChampionshipIndexOffset = 6;

    /// <summary>The career track whose best place changes only for a strictly better finish.</summary>
    public const int StrictBestPlaceTrack = 6;

    /// <summary>The count-up a championship finish off the podium asks for before its payment.</summary>
    public const int ChampionshipFailedCountUp = 30;

    public const string CareerEndedEvent = "CM_Ended ";
    public const string ChampionshipEndedEvent = "TM_Ended ";
    public const string EndedEventPlaceSuffix = " Pos";
    public const string ChampionshipFailedLogLine = "tour faileeeeeeeeeeeeeeeeeed";

    /// <summary>Log lines of a career podium, first to third.</summary>
    public static readonly string[] CareerPodiumLogLines = ["first position career", "second position career", "3rd position career"];

    /// <summary>Log lines of a championship podium, first to third.</summary>
    public static readonly string[] ChampionshipPodiumLogLines = ["first position", "2nd postion", "3rd position"];

    private static readonly Action<bool> IgnoreResult = static _ => { };

    /// <summary>
    /// Coins by place, first down, of a race of the menu's modes (knockout, police chase, time
    /// interval), whose scene sets them from its kind; null on the garage's races.
    /// </summary>
    public int[]? MenuRaceRewards { get; set; }

    /// <summary>The prices and payouts the race pays from; the shipped economy unless the scene sets one.</summary>
    public Economy? PayoutTable { get; set; }

    private Economy Payouts => PayoutTable ??= Economy.Shipped;

    /// <summary>The progress key a podium in a menu mode's race writes, which opens the mode's next level.</summary>
    public string? MenuPodiumKey { get; set; }

    /// <summary>Frames evaluated since the race ended.</summary>
    private int finishedFrames;

    /// <summary>
    /// The race is over and its own steps after the finish are done: the best place has been
    /// compared with this race's place (the second finished frame), and the end-of-race advert
    /// sequence, with the failed-race count it keeps, has run to its end.
    /// </summary>
    public bool AfterFinishDone =>
        RaceFinished && finishedFrames >= 2 && endAdverts is not { IsRunning: true } && noticeAdverts is not { IsRunning: true };

    private RaceKeys? raceKeys;
    private ScoreCounting? scoreCounting;

    // A place off the championship podium asks for its small count-up once, not on every frame:
    // asked again it would restart the count-up, the coin sound and the total for as long as the
    // result screen stays up.
    private bool failedCountUpAsked;

    // The championship's place line is written once: on every frame it would fill the log file
    // at the frame rate for as long as the result screen stays up.
    private bool championshipPlaceLogged;

    partial void UpdateBestPlace()
    {
        // The best places are kept for the garage's tracks only.
        if (MenuRaceRewards is not null) return;
        var keys = Keys();
        if (!keys.Numbered) return;

        // A stored place that is no place (an edited file) is said once; an unusable last place counts as none.
        if (Store.GetIntInRange(keys.Current, RaceRewards.FirstPlace, RaceRewards.LastPlace) is not int current) return;
        int? last = Store.GetIntInRange(keys.Last, RaceRewards.FirstPlace, RaceRewards.LastPlace);
        bool better = last is not int was || (keys.StrictBest ? was > current : was >= current);
        if (better && RaceRewards.PlaceWord(current) is { } word) Store.SetString(keys.Best, word);
    }

    partial void EvaluateFinish()
    {
        if (finishedFrames < int.MaxValue) finishedFrames++;
        if (MenuRaceRewards is not null)
        {
            EvaluateMenuRace(MenuRaceRewards);
            return;
        }

        var keys = Keys();
        if (!keys.Numbered)
        {
            // A scene the kind has no race number for keeps no results: no key names a track -4 or 12.
            SetAll(RaceFinishedOff, false);
            SetAll(RaceFinishedOn, true);
            return;
        }

        if (keys.Championship) EvaluateChampionship(keys);
        else EvaluateCareer(keys);
    }

    private void EvaluateCareer(RaceKeys keys)
    {
        if (!checkTrackcareer)
        {
            Raise(ProgressKeys.RacesT);
            Raise(keys.TimesPlayed);
            checkTrackcareer = true;
        }

        string name = ShownName.Of(PlayerNameRule.Read(Store, Log));
        for (int place = 0; place < RaceFinishedNameGet.Length; place++)
        {
            if (!IsPlayerRow(place, name)) continue;
            Store.SetInt(keys.Current, place);
            if (RaceRewards.IsPodium(place)) CareerPodium(keys, place);
            else CareerOffPodium(keys, place);
        }

        SetAll(RaceFinishedOff, false);
        SetAll(RaceFinishedOn, true);
    }

    private void CareerPodium(RaceKeys keys, int place)
    {
        // The scene's own name is the key the garage (or the menu's level list) opens the next track by.
        Store.SetInt(keys.Unlock, 1);
        if (flagcleared != 0) return;

        if (!clearlvl)
        {
            int cleared = Store.GetInt(StoreKey.Compose(ProgressKeys.ClearedCareerRace, keys.Race));
            Store.SetInt(ProgressKeys.ClearedCareerRace, cleared);
            Store.SetString(ProgressKeys.ClearedCareer, NameOf(Menu?.careernames, keys.Race));
            SendEndedEvent(CareerEndedEvent, keys.Race, ProgressKeys.ClearedCareer, place, Store.GetInt(ProgressKeys.ClearedCareerRace) + keys.Race + 1);
            clearlvl = true;
            Log.Info(CareerPodiumLogLines[place]);
        }

        AddCoins(RaceRewards.CareerCoins(Payouts, keys.Race, place));
        Raise(ProgressKeys.WinsT);
        flagcleared = 1;

        if (!ads) return;
        if (RaceRewards.CareerPodiumProgress(Raise(ProgressKeys.WinCarrier)) is double steps) Report(GameServiceIds.CareerPodiumSteps, steps);
        switch (place)
        {
            case 0:
                Report(GameServiceIds.CareerWin, 100);
                Store.SetInt(ProgressKeys.Ach1, 1);
                Report(GameServiceIds.CareerPodium, 100);
                break;
            case 1:
                Report(GameServiceIds.CareerPodium, 100);
                Store.SetInt(ProgressKeys.Ach1, 1);
                break;
            default:
                Report(GameServiceIds.CareerPodium, 100);
                break;
        }

        levelclearedadcall();
        ads = false;
    }

    private void CareerOffPodium(RaceKeys keys, int place)
    {
        if (flagcleared != 0) return;
        Raise(ProgressKeys.LostT);
        int coins = RaceRewards.CareerCoins(Payouts, keys.Race, place);
        if (coins > 0)
        {
            CountUp(coins);
            AddCoins(coins);
        }

        flagcleared = 1;
        if (!ads) return;
        levelfailedadcall();
        ads = false;
    }

    private void EvaluateChampionship(RaceKeys keys)
    {
        SetAll(RaceFinishedOn, true);
        SetAll(RaceFinishedOff, false);

        string name = ShownName.Of(PlayerNameRule.Read(Store, Log));
        for (int place = 0; place < RaceFinishedNameGet.Length; place++)
        {
            if (!IsPlayerRow(place, name)) continue;
            Store.SetInt(keys.Current, place);
            if (RaceRewards.IsPodium(place)) ChampionshipPodium(keys, place);
            else ChampionshipOffPodium(keys, place);
        }
    }

    private void ChampionshipPodium(RaceKeys keys, int place)
    {
        if (!clearlvl)
        {
            int cleared = Store.GetInt(StoreKey.Compose(ProgressKeys.ClearedTournamentRace, keys.BuildIndex));
            Store.SetInt(ProgressKeys.ClearedTournamentRace, cleared);
            Store.AddInt(ProgressKeys.ClearedTournamentRace, 1);
            Store.SetString(ProgressKeys.ClearedTournament, NameOf(Menu?.Tournament_names, keys.Race));
            SendEndedEvent(ChampionshipEndedEvent, keys.BuildIndex, ProgressKeys.ClearedTournament, place, Store.GetInt(ProgressKeys.ClearedTournamentRace) + keys.BuildIndex + 1);
            clearlvl = true;
        }

        if (flagcleared == 0)
        {
            Report(GameServiceIds.ChampionshipPodium, 100);
            Raise(keys.ClearCounter);
            int wins = keys.WinCounter is null ? 0 : Raise(keys.WinCounter);
            int coins = RaceRewards.ChampionshipCoins(Payouts, keys.Race, place);
            AddCoins(coins);
            CountUp(coins);
            if (keys.Race == 1) Report(GameServiceIds.FirstChampionshipPodium, 100);
            if (keys.Board is not null) GameServices.For(Engine).reportScore(wins, keys.Board, IgnoreResult);
            Raise(ProgressKeys.WinsT);
            Raise(ProgressKeys.RacesT);
            flagcleared = 1;
            if (ads)
            {
                levelclearedadcall();
                ads = false;
            }
        }

        if (!championshipPlaceLogged)
        {
            Log.Info(ChampionshipPodiumLogLines[place]);
            championshipPlaceLogged = true;
        }
    }

    private void ChampionshipOffPodium(RaceKeys keys, int place)
    {
        if (!failedCountUpAsked)
        {
            CountUp(ChampionshipFailedCountUp);
            failedCountUpAsked = true;
        }

        if (flagcleared != 0) return;
        int coins = RaceRewards.ChampionshipCoins(Payouts, keys.Race, place);
        AddCoins(coins);
        CountUp(coins);
        Raise(ProgressKeys.LostT);
        Raise(ProgressKeys.RacesT);
        flagcleared = 1;
        if (!ads) return;
        levelfailedadcall();
        Log.Info(ChampionshipFailedLogLine);
        ads = false;
    }

    // Paid once the player's row is there: an elimination may enter the winner a frame after the
    // race is over. A player caught or out of time never gets a row, and the race pays nothing.
    private void EvaluateMenuRace(int[] rewards)
    {
        SetAll(RaceFinishedOff, false);
        SetAll(RaceFinishedOn, true);
        if (!checkTrackcareer)
        {
            Raise(ProgressKeys.RacesT);
            checkTrackcareer = true;
        }

        if (flagcleared != 0) return;
        string name = ShownName.Of(PlayerNameRule.Read(Store, Log));
        int place = -1;
        for (int row = 0; row < RaceFinishedNameGet.Length && place < 0; row++)
        {
            if (IsPlayerRow(row, name)) place = row;
        }

        if (place < 0) return;
        flagcleared = 1;
        bool podium = RaceRewards.IsPodium(place);
        if (podium && MenuPodiumKey is not null) Store.SetInt(MenuPodiumKey, 1);
        Raise(podium ? ProgressKeys.WinsT : ProgressKeys.LostT);

        int coins = place < rewards.Length ? rewards[place] : 0;
        if (coins > 0)
        {
            AddCoins(coins);
            CountUp(coins);
        }

        if (!ads) return;
        if (podium) levelclearedadcall();
        else levelfailedadcall();
        ads = false;
    }

    // A row no car has reached yet is empty, and an empty row is nobody's, whatever the stored name.
    private bool IsPlayerRow(int place, string name) =>
        RaceFinishedNameGet[place] is { } row && row.text.Length > 0 && string.Equals(row.text, name, StringComparison.Ordinal);

    // "CM_Ended 3 Valley of Pines1 Pos": the number, the stored track name and the place run together,
    // since the event dashboards group races by these exact names.
    private void SendEndedEvent(string stem, int number, string nameKey, int place, int value)
    {
        string eventName = stem + number.ToString(CultureInfo.InvariantCulture) + " " + Store.GetString(nameKey)
            + (place + 1).ToString(CultureInfo.InvariantCulture) + EndedEventPlaceSuffix;
        AnalyticsSdk.For(Engine).designEvent(eventName, value);
    }

    private static string NameOf(string[]? names, int race) =>
        names is not null && race >= 1 && race <= names.Length ? names[race - 1] : string.Empty;

    private int Raise(string key) => Store.AddInt(key, 1);

    /// <summary>Coins this race has paid into the balance.</summary>
    public int CoinsPaid { get; private set; }

    // A balance at its limit takes less than the payout; what it took is what was paid.
    private void AddCoins(int coins)
    {
        int before = Store.GetInt(ProgressKeys.Coins);
        CoinsPaid += (int)((long)Store.AddInt(ProgressKeys.Coins, coins) - before);
    }

    private void CountUp(int coins) =>
        (scoreCounting ??= Scene.FindObjectOfType<ScoreCounting>(includeHidden: true))?.CounteButton(coins);

    private void Report(string id, double percent) => GameServices.For(Engine).reportProgress(id, percent, IgnoreResult);

    // The race's number and keys are fixed for the scene, so they are composed on its first finished frame only.
    private RaceKeys Keys() => raceKeys ??= new RaceKeys(RaceSelection.countermode == RaceModes.ChampionshipCountermode, Scene.BuildIndex, Scene.Name);

    /// <summary>The progress keys one race's outcome writes, by its kind and build index.</summary>
    private sealed class RaceKeys
    {
        public RaceKeys(bool championship, int buildIndex, string sceneName)
        {
            Championship = championship;
            BuildIndex = buildIndex;
            Race = championship ? buildIndex - ChampionshipIndexOffset : buildIndex;
            StrictBest = !championship && Race == StrictBestPlaceTrack;
            Current = StoreKey.Compose(championship ? ProgressKeys.Currentpt : ProgressKeys.Currentcpt, Race);
            Last = StoreKey.Compose(championship ? ProgressKeys.Lastpt : ProgressKeys.Lastcpt, Race);
            Best = StoreKey.Compose(championship ? ProgressKeys.BestpT : ProgressKeys.BestpTrack, Race);
            TimesPlayed = StoreKey.Compose(ProgressKeys.TimeplayedTrack, Race);
            ClearCounter = StoreKey.Compose(ProgressKeys.PT, Race);
            WinCounter = RaceRewards.ChampionshipWinCounter(Race);
            Board = RaceRewards.ChampionshipBoard(Race);
            Unlock = sceneName;
        }

        public bool Championship { get; }

        public int BuildIndex { get; }

        /// <summary>Career track or championship race number, 1 to 6 on the garage's races.</summary>
        public int Race { get; }

        public bool StrictBest { get; }

        /// <summary>The race number is one of the garage's (1 to 6), so its result keys exist.</summary>
        public bool Numbered => RaceRewards.IsTrack(Race);

        public string Current { get; }

        public string Last { get; }

        public string Best { get; }

        public string TimesPlayed { get; }

        public string ClearCounter { get; }

        public string? WinCounter { get; }

        public string? Board { get; }

        public string Unlock { get; }
    }
}
