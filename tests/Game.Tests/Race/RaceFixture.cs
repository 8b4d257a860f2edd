using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Tests.Services;
using Gridline.Game.Track;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Minimap;
using Gridline.Platform.Racing;
using Gridline.Platform.Sdk;
using Gridline.Platform.Storage;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

/// <summary>Counts the one-shot sounds, so a test can tell which operations click.</summary>
internal sealed class CountingAudio : IAudioBackend
{
    public List<AudioClip> OneShots { get; } = new();

    /// <summary>The buttons' clicks among the one-shots (the countdown sounds too).</summary>
    public List<AudioClip> Clicks => OneShots.FindAll(c => c == AudioClip.Click);

    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => OneShots.Add(clip);
}

/// <summary>The objects of one small track scene, as a scene builder would wire them.</summary>
internal sealed class RaceScene
{
    public required GamePlay Race { get; init; }

    public required VehicleSelected Spawn { get; init; }

    public required PoliceInstiantiate PoliceSpawn { get; init; }

    public required VehicleController[] Opponents { get; init; }

    public required VehicleCamera Chase { get; init; }

    public required MinimapView Map { get; init; }

    public required MinimapCompass Compass { get; init; }

    public RacePositionTracker? Tracker { get; init; }

    public required Image WrongWayImage { get; init; }

    public required VehicleKitButton Gas { get; init; }

    public required VehicleKitButton Brake { get; init; }

    public required TRQModified BrakeLink { get; init; }

    public required VehicleKitButton NosButton { get; init; }

    public required Camera RigCamera { get; init; }

    public required SceneObject SpeedText { get; init; }

    public required SceneObject[] IntroShots { get; init; }

    public required AudioSource TrqAudio { get; init; }

    public required ScoreCounting Counting { get; init; }

    public required Text TotalCoins { get; init; }

    public Text[] FinishNames => Race.RaceFinishedNameGet;

    public VehicleController? PlayerCar => Spawn.Player?.GetBehaviour<VehicleController>();

    /// <summary>Which countdown steps are shown, as "1000" for the first only.</summary>
    public string Steps => string.Concat(Race.RaceStart.Select(s => s.ActiveSelf ? '1' : '0'));

    /// <summary>Which intro shots are shown, as "010" for the second only.</summary>
    public string Shots => string.Concat(IntroShots.Select(s => s.ActiveSelf ? '1' : '0'));
}

/// <summary>
/// An engine with a garage scene at build index 0 and small track scenes at 1 to 6 (the career
/// tracks, 1 the first) and 7 to 12 (the championship races), with the online services in memory and a device whose connection the test
/// switches. Frames are a sixteenth of a second, so the start sequence's bounds fall exactly on
/// frames: frame k of a track ends at countStart = k / 16.
/// </summary>
internal sealed class RaceFixture
{
    public const double Frame = 1.0 / 16;
    public const int Track = 3;
    public const string PlayerName = "Ace";

    /// <summary>Seconds of one coin count-up: eight frames.</summary>
    public const float CountUpSeconds = 0.5f;

    public static readonly string[] CareerNames = ["Meadow", "Lakeside", "Pines", "Esses", "Canyon", "Summit"];
    public static readonly string[] ChampionshipNames = ["Harbour Cup", "Foundry Cup", "Meadow Cup", "Pine Cup", "Coast Cup", "Final Cup"];
    public const float SceneTopSpeed = 123f;
    public static readonly Vector3 SpawnPosition = new(4f, 0f, -12f);
    public static readonly Quaternion SpawnRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    private readonly List<SceneObject> templates = new();

    public RaceFixture(bool online = true, bool tracker = true, int templateCount = 7)
    {
        WithTracker = tracker;
        for (int n = 0; n < templateCount; n++) templates.Add(CarTemplate(n));
        PoliceTemplate = SceneObject.CreateTemplate("PoliceCar");
        PoliceTemplate.Tag = Tags.Police;
        PoliceTemplate.AddBehaviour<VehicleController>();

        var catalogue = new SceneCatalogue();
        catalogue.Register(0, "MainScene", s => OnlineServices.CreateAdController(s));
        for (int t = 1; t <= 6; t++) catalogue.Register(t, "FormulaTrack" + t, BuildTrack);
        for (int t = 1; t <= 6; t++) catalogue.Register(6 + t, "Championship" + t, BuildTrack);
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue });
        Device.Online = online;
        Engine.Services.Set<IDevice>(Device);
        Engine.Services.Set<IAudioBackend>(Audio);
        OnlineServices.Install(Engine, new OnlineServicesOptions
        {
            Ads = new AdsSdkOptions { LoadDelaySeconds = 0.1, InitialisationDelaySeconds = 0.01 },
            VideoAds = new VideoAdsSdkOptions { LoadDelaySeconds = 0.1 },
        });
    }

    public GameEngine Engine { get; }

    public FakeDevice Device { get; } = new();

    public CountingAudio Audio { get; } = new();

    public bool WithTracker { get; }

    public SceneObject PoliceTemplate { get; }

    public ProgressStore Store => Engine.Store;

    public RaceScene Scene { get; private set; } = null!;

    public AdController Adverts => AdController.Instance!;

    public FullScreenAdPresenter Presenter => SdkRuntime.For(Engine).Presenter;

    public IEnumerable<AnalyticsEvent> Events => AnalyticsSdk.For(Engine).Events;

    public List<ServiceReport> Reports => GameServices.For(Engine).Reports;

    public static AudioClip Click => AudioClip.Click;

    /// <summary>Builds the track scene at <paramref name="buildIndex"/>; nothing has started yet.</summary>
    public RaceScene Load(int buildIndex = Track)
    {
        Engine.Scenes.LoadNow(buildIndex);
        return Scene;
    }

    /// <summary>Builds the track, then waits with the cars held for the advert SDK's first loads (online only).</summary>
    public RaceScene LoadWithAdverts(int buildIndex = Track)
    {
        Load(buildIndex);
        if (!Device.Online) return Scene;

        // The race starts on the first frame; run the SDK's start-up on its own before that.
        Engine.RunFrame(Frame);
        Assert.True(AdsSdk.For(Engine).WaitForInitialisation(TimeSpan.FromSeconds(5)));
        return Scene;
    }

    public void Frames(int count) => Engine.RunFrames(count, Frame);

    /// <summary>
    /// Ends the player's race in <paramref name="place"/> (0 first; -1 leaves the player out of the
    /// table): the table's other rows hold the computer cars, as the lap counter fills it.
    /// </summary>
    public void Finish(int place)
    {
        Store.SetString(ProgressKeys.Name, PlayerName);
        var rows = Scene.FinishNames;
        for (int i = 0, bot = 1; i < rows.Length; i++) rows[i].text = i == place ? PlayerName : "opponent" + bot++;
        GamePlay.RaceFinished = true;
    }

    /// <summary>Builds a track, runs its first frame, and ends the race in <paramref name="place"/> for the next frame.</summary>
    public RaceScene LoadFinished(int buildIndex, int place)
    {
        RaceSelection.countermode = buildIndex > 6 ? 1 : 0;
        Load(buildIndex);
        Frames(1);
        Finish(place);
        return Scene;
    }

    /// <summary>Runs frames until countStart reaches <paramref name="seconds"/>.</summary>
    public void RunTo(float seconds)
    {
        while (GamePlay.countStart < seconds) Engine.RunFrame(Frame);
    }

    private static SceneObject CarTemplate(int n)
    {
        var car = SceneObject.CreateTemplate("GarageCar" + n);
        car.Tag = Tags.Player;
        car.AddBehaviour<VehicleController>().maxSpeed = 100f + n;
        car.AddBehaviour<WrongWay>();
        car.AddBehaviour<RacePositionCar>();
        return car;
    }

    private void BuildTrack(Scene s)
    {
        OnlineServices.CreateAdController(s);

        var rig = s.CreateObject("TrqCam");
        var chase = rig.AddBehaviour<VehicleCamera>();
        var rigCamera = rig.CreateChild("Camera").AddBehaviour<Camera>();
        var shots = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            shots[i] = s.CreateObject("EffectCam" + (i + 1));
            shots[i].Tag = i switch { 0 => Tags.Cam1, 1 => Tags.Cam2, _ => Tags.Cam3 };
            shots[i].AddBehaviour<Camera>();
        }

        var canvas = UiFactory.CreateCanvas(s, "Hud").Owner;
        var map = canvas.CreateChild("Minimap").AddBehaviour<MinimapView>();
        var compass = canvas.CreateChild("Compass").AddBehaviour<MinimapCompass>();
        var wrongWay = UiFactory.CreateImage(canvas, "Wrongwayimage", Color.Red);
        var speed = UiFactory.CreateText(canvas, "speedT", "0").Owner;
        speed.Tag = Tags.SpeedText;
        var coins = canvas.CreateChild("coinscountingsound");
        coins.Tag = Tags.ScoreCounting;
        var totalCoins = UiFactory.CreateText(coins, "TotalCoins", "0");
        var counting = canvas.AddBehaviour<ScoreCounting>();
        counting.speed = CountUpSeconds;
        counting.TotalCoins = totalCoins;
        var names = s.CreateObject("namesoftracks").AddBehaviour<namesoftracks>();
        names.careernames = CareerNames;
        names.Tournament_names = ChampionshipNames;

        var controls = UiFactory.CreateRect(canvas, "Controls").Owner;
        var gas = controls.CreateChild("GasInput").AddBehaviour<VehicleKitButton>();
        gas.kind = VehicleKitButtonKind.Gas;
        var brakeObject = controls.CreateChild("Brake");
        var brake = brakeObject.AddBehaviour<VehicleKitButton>();
        brake.kind = VehicleKitButtonKind.Brake;
        var link = brakeObject.AddBehaviour<TRQModified>();
        link.GasInput = gas;
        var nos = controls.CreateChild("NOSButton").AddBehaviour<VehicleKitButton>();
        nos.kind = VehicleKitButtonKind.Nos;
        var nosRound = UiFactory.CreateImage(controls, "Nosround", Color.Blue);
        var nosYellow = UiFactory.CreateImage(controls, "NosYellow", Color.Yellow);
        var clock = UiFactory.CreateText(controls, "Timer", "");

        var trq = s.CreateObject("Trqmodified");
        var trqAudio = trq.AddBehaviour<AudioSource>();
        trqAudio.enabled = false;

        var steps = new SceneObject[4];
        for (int i = 0; i < 4; i++) steps[i] = UiFactory.CreateRect(canvas, "RaceStart" + i).Owner;

        if (WithTracker) s.CreateObject("Tracker").AddBehaviour<RacePositionTracker>();

        var opponents = new VehicleController[4];
        for (int i = 0; i < 4; i++)
        {
            var o = s.CreateObject("opponent" + (i + 1));
            o.Tag = Tags.AI;
            o.Transform.Position = new Vector3(i * 6f, 0f, 10f);
            opponents[i] = o.AddBehaviour<VehicleController>();
            opponents[i].maxSpeed = SceneTopSpeed;
            o.AddBehaviour<RacePositionCar>();
        }

        var spawnPoint = s.CreateObject("SpawnPoint");
        spawnPoint.Transform.Position = SpawnPosition;
        spawnPoint.Transform.Rotation = SpawnRotation;
        var spawn = spawnPoint.AddBehaviour<VehicleSelected>();
        spawn.vehicles = templates;
        spawn.opponent1 = opponents[0].Owner;
        spawn.opponent2 = opponents[1].Owner;
        spawn.opponent3 = opponents[2].Owner;
        spawn.opponent4 = opponents[3].Owner;
        spawn.Wrongwayimage = wrongWay;

        var policePoint = s.CreateObject("PoliceSpawn");
        policePoint.Transform.Position = new Vector3(0f, 0f, -30f);
        var police = policePoint.AddBehaviour<PoliceInstiantiate>();
        police.Policevehicle = PoliceTemplate;

        var race = s.CreateObject("GamePlay").AddBehaviour<GamePlay>();
        race.TrqCam = rig;
        race.AdMightAppear = UiFactory.CreateRect(canvas, "AdMightAppear").Owner;
        race.AdMightAppear.SetActive(false);
        race.Nosround = nosRound;
        race.NosYellow = nosYellow;
        race.NOSButton = nos;
        race.FirstTimeControlpanel = UiFactory.CreateRect(canvas, "FirstTimeControlpanel").Owner;
        race.FirstTimeControlpanel.SetActive(false);
        race.Trqmodified = trq;
        race.Timer = clock;
        race.RaceFinishedOff = [controls, map.Owner];
        var results = UiFactory.CreateRect(canvas, "Results").Owner;
        race.RaceFinishedOn = [results];
        race.RaceFinishedNameGet = new Text[5];
        for (int i = 0; i < 5; i++) race.RaceFinishedNameGet[i] = UiFactory.CreateText(results, "FinishPlayerNameText" + i, string.Empty);
        race.RaceStart = steps;
        race.pauseScreen = UiFactory.CreateRect(canvas, "pauseScreen").Owner;
        race.buttonsound = AudioClip.Click;
        race.countdownSound = AudioClip.Countdown;
        race.goSound = AudioClip.Go;
        race.GasInput = gas;
        race.Novideo = UiFactory.CreateRect(canvas, "Novideo").Owner;
        race.Novideo.SetActive(false);
        race.loadingScreen = UiFactory.CreateRect(canvas, "loadingScreen").Owner;
        race.opencontrollerbar = UiFactory.CreateRect(canvas, "opencontrollerbar").Owner;
        race.opencontrollerbar.SetActive(false);
        race.ControltypeAuto = UiFactory.CreateRect(canvas, "ControltypeAuto").Owner;
        race.ControltypeManual = UiFactory.CreateRect(canvas, "ControltypeManual").Owner;

        Scene = new RaceScene
        {
            Race = race,
            Spawn = spawn,
            PoliceSpawn = police,
            Opponents = opponents,
            Chase = chase,
            Map = map,
            Compass = compass,
            Tracker = s.FindObjectOfType<RacePositionTracker>(includeHidden: true),
            WrongWayImage = wrongWay,
            Gas = gas,
            Brake = brake,
            BrakeLink = link,
            NosButton = nos,
            RigCamera = rigCamera,
            SpeedText = speed,
            IntroShots = shots,
            TrqAudio = trqAudio,
            Counting = counting,
            TotalCoins = totalCoins,
        };
    }
}
