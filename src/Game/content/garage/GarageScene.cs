/*
 * Assembles the garage scene around one VehicleSelection behaviour. That behaviour is created
 * first, because the screen builders attach its methods to their buttons; the room, screens,
 * notices and profile follow, and Wire then fills its fields from the finished parts. The arrays
 * Wire hands over are parallel: an index means the same car, track or race in each, so the
 * builders must keep a common order. GarageScenes lets the scene be built by index and calls the
 * same Build.
 */
using Gridline.Game.Garage;
using Gridline.Game.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Content;

/// <summary>Everything the garage scene holds, part by part, with the garage behaviour wired to it.</summary>
public sealed record GarageScene(
    VehicleSelection Garage,
    GarageRoom Room,
    GarageCarScreen Cars,
    CareerScreen Career,
    ChampionshipScreen Championship,
    GarageProfile Profile,
    GarageNotices Notices,
    AdController Adverts)
{
    /// <summary>Builds the garage: the room, its screens and dialogs, and a <see cref="VehicleSelection"/> whose every field points at them.</summary>
    public static GarageScene Build(Scene scene, Economy? economy = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // One economy instance goes to the screens and to Wire, so the names given to the garage
        // match the data its screens were built from.
        economy ??= Economy.Shipped;
        var adverts = OnlineServices.CreateAdController(scene);
        MenuMusic.Add(scene);
        var holder = scene.CreateObject("VehicleSelection");
        holder.AddBehaviour<AudioSource>();
        // The garage's fields stay unfilled until Wire runs at the end, so the builders in between
        // may hook up its methods but must not depend on its state.
        var garage = holder.AddBehaviour<VehicleSelection>();

        var room = GarageRoomBuilder.Build(scene);
        var cars = GarageCarScreenBuilder.Build(scene, garage, economy);
        // Sort order 10 is below the notices' 20, which keeps banners, the loading screen and the
        // exit dialog in front.
        var screens = UiFactory.CreateCanvas(scene, "GarageScreens", sortOrder: 10).Owner;
        // Must precede the career screen, which is handed the loading screen made here.
        var notices = GarageNoticesBuilder.Build(scene, garage);
        var career = GarageEventScreensBuilder.BuildCareer(screens, garage, economy, notices.LoadingScreen);
        var championship = GarageEventScreensBuilder.BuildChampionship(screens, garage, economy);
        var profile = GarageProfileBuilder.Build(screens, garage);

        cars.StartButton.onClick.AddListener(career.Panel.Open);
        cars.OpenChampionship.onClick.AddListener(championship.tournamentSelection.Open);
        // One click does both: the garage's exitAd and the opening of the dialog. Closing the
        // dialog then calls exitback through the listener the notices builder added.
        cars.Exit.onClick.AddListener(garage.exitAd);
        cars.Exit.onClick.AddListener(notices.ExitDialog.Open);
        var back = holder.AddBehaviour<GarageBack>();
        back.garage = garage;
        back.exitDialog = notices.ExitDialog;

        Wire(garage, economy, room, cars, career, championship, profile, notices);
        return new GarageScene(garage, room, cars, career, championship, profile, notices, adverts);
    }

    /// <summary>
    /// Reads every part, so it can only run once all of them are built.
    /// </summary>
    private static void Wire(VehicleSelection g, Economy economy, GarageRoom room, GarageCarScreen cars, CareerScreen career, ChampionshipScreen championship, GarageProfile profile, GarageNotices notices)
    {
        int n = economy.Cars.Count;
        g.carNames = new string[n];
        for (int j = 0; j < n; j++) g.carNames[j] = economy.Cars[j].Name;
        g.careernames = Economy.NamesOf(economy.Career);
        g.Tournament_names = Economy.NamesOf(economy.Championships);

        // These are the holders on the turntable, one per car template, each with its model as a
        // child.
        g.Vehicles = [.. room.Vehicles];
        g.CarsUpgrades = PerCar(cars, static c => c.CarsUpgrades);
        g.Purchase = PerCar(cars, static c => c.Purchase.Owner);
        g.pricetext = PerCar(cars, static c => c.pricetext.Owner);
        g.ownedtext = PerCar(cars, static c => c.ownedtext.Owner);
        g.upgradebtn = PerCar(cars, static c => c.upgradebtn.Owner);
        g.selectbtn = PerCar(cars, static c => c.selectbtn.Owner);
        g.StartButton = cars.StartButton.Owner;
        g.lockbutton = cars.lockbutton;
        g.racebtn = cars.racebtn;
        g.Speedofcars = PerCar(cars, static c => c.Speed);
        g.Accofcars = PerCar(cars, static c => c.Acceleration);
        g.Handlingofcars = PerCar(cars, static c => c.Handling);
        g.Brakeofcars = PerCar(cars, static c => c.Braking);

        // The first four are the very materials the room's objects may be drawn with: DriverGarage
        // on the driver figure, PitBoyGarage on the crew and the board's band, BoardGarage on the
        // poster. Replacing them with copies would cut the figures off from a recolour.
        var looks = room.Looks;
        g.DriverGarage = looks.DriverGarage;
        g.PitBoyGarage = looks.PitBoyGarage;
        g.BoardGarage = looks.BoardGarage;
        g.DriverOriginal = looks.DriverOriginal;
        g.ColorsForDriver = looks.ColorsForDriver;
        g.ColorsForPitBoys = looks.ColorsForPitBoys;
        g.ColorsForBoard = looks.ColorsForBoard;
        g.Driver = looks.Driver;

        // Two labels, since the car screen and the championship screen each have their own.
        g.CashAmountotal = [cars.CoinLabel, championship.CoinLabel];
        g.NoenoughCoins = notices.NoenoughCoins;
        g.novideo = notices.novideo;
        g.selectednotify = notices.selectednotify;
        g.LoadingScreen = notices.LoadingScreen;
        g.internetnotavailable = notices.internetnotavailable;
        g.AdMightAppear = notices.AdMightAppear;
        g.menuprofileopen = profile.menuprofileopen.Owner;
        g.ButtonSound = AudioClip.Click;
        g.PurchaseSound = AudioClip.Coin;

        g.tournamentSelection = championship.tournamentSelection.Owner;
        g.lapfield = career.lapfield;
        var tracks = career.Tracks;
        // The first track has no slot in these three arrays, so track i sits at i - 1: with five
        // tracks there are four slots, and track 4 fills slot 3. An empty track list would give a
        // negative size and throw.
        g.LevelLockbtns = new Button[tracks.Count - 1];
        g.TimeplayedLevel = new Text[tracks.Count - 1];
        g.BestPosition = new Text[tracks.Count - 1];
        for (int i = 1; i < tracks.Count; i++)
        {
            g.LevelLockbtns[i - 1] = tracks[i].Button;
            g.TimeplayedLevel[i - 1] = tracks[i].TimesPlayed;
            g.BestPosition[i - 1] = tracks[i].BestPlace;
        }

        // The first track's two texts go to fields of their own; its button is not handed over.
        g.Espaintimeplayed = tracks[0].TimesPlayed;
        g.Espainbestposition = tracks[0].BestPlace;

        // The garage has six numbered fields per text, so the championship screen must supply at
        // least six races; fewer throws here, and a seventh would be ignored.
        var r = championship.Races;
        (g.timeplayedT1, g.timeplayedT2, g.timeplayedT3, g.timeplayedT4, g.timeplayedT5, g.timeplayedT6) =
            (r[0].Cleared, r[1].Cleared, r[2].Cleared, r[3].Cleared, r[4].Cleared, r[5].Cleared);
        (g.BestRaceTour1, g.BestRaceTour2, g.BestRaceTour3, g.BestRaceTour4, g.BestRaceTour5, g.BestRaceTour6) =
            (r[0].BestPlace, r[1].BestPlace, r[2].BestPlace, r[3].BestPlace, r[4].BestPlace, r[5].BestPlace);
        (g.Wintour1, g.Wintour2, g.Wintour3, g.Wintour4, g.Wintour5, g.Wintour6) =
            (r[0].Wins, r[1].Wins, r[2].Wins, r[3].Wins, r[4].Wins, r[5].Wins);
    }

    /// <summary>
    /// Takes one item from each car panel, keeping the panels' order, so that every array made this
    /// way shares the same car index.
    /// </summary>
    private static T[] PerCar<T>(GarageCarScreen cars, Func<GarageCarPanel, T> pick)
    {
        var list = new T[cars.Cars.Count];
        for (int j = 0; j < list.Length; j++) list[j] = pick(cars.Cars[j]);
        return list;
    }
}

/// <summary>Build index 0: the garage with its career and championship screens.</summary>
public sealed class GarageScenes : ISceneBuilder
{
    public IReadOnlyList<int> BuildIndices { get; } = [GameScenes.Garage];

    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The returned record is dropped, as the scene holds the objects; passing no economy
        // selects the shipped one.
        GarageScene.Build(scene);
    }
}
