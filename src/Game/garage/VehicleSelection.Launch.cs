using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Game.Garage;

/// <summary>
/// Career and championship launches from the menu scene, the lap choice, and the statistics of
/// the career and championship screens. A launch writes the race selection first and loads the
/// track three seconds later; once started, a load cannot be called off.
/// </summary>
public partial class VehicleSelection
{
    public const float LoadDelaySeconds = 3f;
    public const float ChampionshipNoticeSeconds = 2f;

    public const int Championships = 6;
    public const int CareerTracks = 6;

    /// <summary>Laps minus one: the lap buttons keep the choice within 1 to 5 laps.</summary>
    public const int MaxLapscheck = 4;

    /// <summary>A championship always runs four laps.</summary>
    public const int ChampionshipLapscheck = RaceModes.ChampionshipLaps - 1;

    /// <summary>The place value every finishing-place slot starts at: fifth.</summary>
    public const int NoPlaceValue = 4;

    public const string CareerStartedEvent = "CM_Started ";
    public const string ChampionshipStartedEvent = "TM_Started ";
    public const string LapsChangeEvent = "Lapschange";
    public const string ChampionshipLaunchLog = "IN";

    public string[] careernames = [];
    public string[] Tournament_names = [];
    public SceneObject? tournamentSelection;
    public Text? lapfield;
    /// <summary>
    /// Entry i belongs to track i + 2, as in TimeplayedLevel and BestPosition; track 1 has no lock
    /// button here and uses the two Espain labels instead.
    /// </summary>
    public Button[] LevelLockbtns = [];
    public Text? Espaintimeplayed;
    public Text? Espainbestposition;
    public Text[] TimeplayedLevel = [];
    public Text[] BestPosition = [];
    public Text? timeplayedT1;
    public Text? timeplayedT2;
    public Text? timeplayedT3;
    public Text? timeplayedT4;
    public Text? timeplayedT5;
    public Text? timeplayedT6;
    public Text? BestRaceTour1;
    public Text? BestRaceTour2;
    public Text? BestRaceTour3;
    public Text? BestRaceTour4;
    public Text? BestRaceTour5;
    public Text? BestRaceTour6;
    public Text? Wintour1;
    public Text? Wintour2;
    public Text? Wintour3;
    public Text? Wintour4;
    public Text? Wintour5;
    public Text? Wintour6;

    // ---- career ------------------------------------------------------------------------------

    public void Loadcareer(int level)
    {
        RaceSelection.countermode = RaceModes.CareerCountermode;
        RaceSelection.leveltoplay = level;
        var chosen = StoreKey.Compose(ProgressKeys.CareerMode, level);
        Store.AddInt(chosen, 1);
    }

    /// <summary>
    /// Expects Loadcareer to have run first, since the track to load comes from
    /// RaceSelection.leveltoplay and is not passed in.
    /// </summary>
    public void LoadFromRace()
    {
        loadcareerscene();
        // The advert sequence waits one second and the load three, so the adverts are asked for
        // and the notice is hidden before the track replaces the menu.
        adcallerexit();
        if (Online) AdMightAppear?.SetActive(true);
    }

    public void loadcareerscene() => StartSequence(LoadCareerSteps());

    private IEnumerator<Wait> LoadCareerSteps()
    {
        yield return Wait.Seconds(LoadDelaySeconds);
        // Read after the wait, so a track chosen during the three seconds is the one that loads.
        // The number is used directly as the scene to load, and career names start at index 0:
        // level 3 takes careernames[2].
        int level = RaceSelection.leveltoplay;
        Engine.Scenes.Load(level);
        AnalyticsSdk.For(Engine).designEvent(
            CareerStartedEvent + level.ToString(CultureInfo.InvariantCulture) + Item(careernames, level - 1),
            Store.GetInt(StoreKey.Compose(ProgressKeys.CareerMode, level)) + 1);
    }

    // ---- championships -----------------------------------------------------------------------

    public void Loadknockoutlevel1(int cashvaluekonockout) => LaunchChampionship(1, cashvaluekonockout);

    public void Loadknockoutlevel2(int cashvaluekonockout) => LaunchChampionship(2, cashvaluekonockout);

    public void Loadknockoutlevel3(int cashvaluekonockout) => LaunchChampionship(3, cashvaluekonockout);

    public void Loadknockoutlevel4(int cashvaluekonockout) => LaunchChampionship(4, cashvaluekonockout);

    public void Loadknockoutlevel5(int cashvaluekonockout) => LaunchChampionship(5, cashvaluekonockout);

    public void Loadknockoutlevel6(int cashvaluekonockout) => LaunchChampionship(6, cashvaluekonockout);

    // The first championship's refusal stops before the press is counted and leaves the selection
    // panel as it is; the other five bring the panel back and count every press.
    private void LaunchChampionship(int k, int fee)
    {
        if (Store.GetCount(ProgressKeys.Coins) < fee)
        {
            LoadingScreen?.SetActive(false);
            RefuseForCoins(ChampionshipNoticeSeconds);
            if (k == 1) return;
            tournamentSelection?.SetActive(true);
        }
        else
        {
            if (k == 1) Log.Info(ChampionshipLaunchLog);
            EnterChampionship(k, fee);
        }

        var pressed = StoreKey.Compose(ProgressKeys.Championship, k);
        int presses = Store.AddInt(pressed, 1);
        AnalyticsSdk.For(Engine).designEvent(pressed, presses);
    }

    private void EnterChampionship(int k, int fee)
    {
        RaceSelection.countermode = RaceModes.ChampionshipCountermode;
        RaceSelection.lapscheck = ChampionshipLapscheck;
        RaceSelection.leveltoplay = CareerTracks + k;

        // The fee is not saved at once; the store writes it on its own schedule.
        Store.AddInt(ProgressKeys.Coins, -fee);
        LoadingScreen?.SetActive(true);
        tournamentSelection?.SetActive(false);

        var services = GameServices.For(Engine);
        services.reportProgress(GameServiceIds.BigSpenderSteps, FullProgress, null);
        services.reportProgress(GameServiceIds.ChampionshipEntered, FullProgress, null);

        loadgrandscene();
        adcallerexit();
        if (Online) AdMightAppear?.SetActive(true);
    }

    public void loadgrandscene() => StartSequence(LoadGrandSteps());

    private IEnumerator<Wait> LoadGrandSteps()
    {
        yield return Wait.Seconds(LoadDelaySeconds);
        // The scene number is turned back into a name index: scene 7 gives 7 - 6 - 1 = 0, the
        // first entry of Tournament_names. The GrandPixMode key below takes the scene number
        // itself, 7 to 12.
        int level = RaceSelection.leveltoplay;
        Engine.Scenes.Load(level);
        AnalyticsSdk.For(Engine).designEvent(
            ChampionshipStartedEvent + level.ToString(CultureInfo.InvariantCulture) + Item(Tournament_names, level - CareerTracks - 1),
            Store.GetInt(StoreKey.Compose(ProgressKeys.GrandPixMode, level)) + 1);
    }

    // ---- laps --------------------------------------------------------------------------------

    public void minuslap()
    {
        // Stops at 0, which is one lap, because lapscheck holds laps minus one.
        if (RaceSelection.lapscheck >= 1) RaceSelection.lapscheck--;
        CountLapChange();
    }

    public void pluslap()
    {
        // The last step allowed is from 3 to 4, which is five laps.
        if (RaceSelection.lapscheck <= MaxLapscheck - 1) RaceSelection.lapscheck++;
        CountLapChange();
    }

    // Counted and sent also when the bound stopped the change.
    private void CountLapChange()
    {
        int changes = Store.AddInt(ProgressKeys.Lapchange, 1);
        AnalyticsSdk.For(Engine).designEvent(LapsChangeEvent, changes);
    }

    // ---- statistics --------------------------------------------------------------------------

    // At start the label shows the stored value itself; from the first frame on it shows the lap count.
    private void ShowLapsAtStart() => ShowNumber(lapfield, RaceSelection.lapscheck);

    private void ShowChampionshipWins()
    {
        Text?[] wins = [Wintour1, Wintour2, Wintour3, Wintour4, Wintour5, Wintour6];
        // ChampionshipWins is indexed from 0, unlike the championship numbers used in the other
        // keys. Start calls this, and UpdateStatistics does not refresh these labels.
        for (int k = 0; k < wins.Length; k++) ShowNumber(wins[k], Store.GetInt(ProgressKeys.ChampionshipWins[k]));
    }

    private void UpdateStatistics()
    {
        // Adds the one that lapscheck leaves out, so a stored 3 reads as 4 laps.
        ShowNumber(lapfield, RaceSelection.lapscheck + 1);

        // Track 1 has its own label; the array that follows starts at track 2, hence i + 2 in its
        // keys.
        ShowNumber(Espaintimeplayed, Store.GetInt(StoreKey.Compose(ProgressKeys.TimeplayedTrack, 1)));
        for (int i = 0; i < TimeplayedLevel.Length; i++)
            ShowNumber(TimeplayedLevel[i], Store.GetInt(StoreKey.Compose(ProgressKeys.TimeplayedTrack, i + 2)));

        ShowWord(Espainbestposition, Store.GetString(StoreKey.Compose(ProgressKeys.BestpTrack, 1)));
        for (int i = 0; i < BestPosition.Length; i++)
            ShowWord(BestPosition[i], Store.GetString(StoreKey.Compose(ProgressKeys.BestpTrack, i + 2)));

        ShowChampionship(1, BestRaceTour1, timeplayedT1);
        ShowChampionship(2, BestRaceTour2, timeplayedT2);
        ShowChampionship(3, BestRaceTour3, timeplayedT3);
        ShowChampionship(4, BestRaceTour4, timeplayedT4);
        ShowChampionship(5, BestRaceTour5, timeplayedT5);
        ShowChampionship(6, BestRaceTour6, timeplayedT6);

        // Track n + 1 opens once track n was finished on the podium; derived every frame, never cached.
        for (int i = 0; i < LevelLockbtns.Length; i++)
        {
            // Entry i asks about track i + 1 and opens track i + 2: a 1 stored for track 1 enables
            // LevelLockbtns[0], the button of track 2. The two captions at the same index belong
            // to that same track, so they appear together with its button.
            bool unlocked = Store.GetInt(StoreKey.Compose(ProgressKeys.FormulaTrack, i + 1)) == 1;
            if (LevelLockbtns[i] is { } button) button.interactable = unlocked;
            if (i < TimeplayedLevel.Length && TimeplayedLevel[i] is { } played) played.enabled = unlocked;
            if (i < BestPosition.Length && BestPosition[i] is { } best) best.enabled = unlocked;
        }
    }

    private void ShowChampionship(int k, Text? best, Text? cleared)
    {
        ShowWord(best, Store.GetString(StoreKey.Compose(ProgressKeys.BestpT, k)));
        ShowNumber(cleared, Store.GetInt(StoreKey.Compose(ProgressKeys.PT, k)));
    }

    /// <summary>First run only: every best place reads "NIL" and every place slot fifth, so any first result is a best.</summary>
    private void FirstRunStatistics() => FirstRunResults.Apply(Store);

    private static void ShowWord(Text? label, string word)
    {
        // Compares with the label's own text, so an unchanged word is not assigned again each
        // frame.
        if (label is not null && !string.Equals(label.text, word, StringComparison.Ordinal)) label.text = word;
    }

    /// <summary>
    /// An index without a name gives an empty string, so an event is still sent, ending in its
    /// number.
    /// </summary>
    private static string Item(string[] names, int index) => index >= 0 && index < names.Length ? names[index] : string.Empty;
}
