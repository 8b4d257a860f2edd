using System.Numerics;
using Gridline.Game.Content;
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
    /// <summary>
    /// Clips in the order they were played, one entry for each play, so a repeated click shows as a
    /// repeated entry.
    /// </summary>
    public List<AudioClip> OneShots { get; } = new();

    /// <summary>The buttons' clicks among the one-shots (the countdown sounds too).</summary>
    public List<AudioClip> Clicks => OneShots.FindAll(c => c == AudioClip.Click);

    /// <summary>
    /// Playback of a source's own clip leaves no trace here; only PlayOneShot grows the list.
    /// </summary>
    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    /// <summary>
    /// Source and volume are dropped, so a one-shot played at volume zero still counts.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => OneShots.Add(clip);
}

/// <summary>The objects of one small track scene that the tests reach for, as the game's builders made them.</summary>
internal sealed class RaceScene
{
    public required GamePlay Race { get; init; }

    public required VehicleSelected Spawn { get; init; }

    public required PoliceInstiantiate PoliceSpawn { get; init; }

    public required VehicleController[] Opponents { get; init; }

    public required VehicleCamera Chase { get; init; }

    public required MinimapView Map { get; init; }

    public required MinimapCompass Compass { get; init; }

    /// <summary>
    /// Null when the fixture was made with tracker: false.
    /// </summary>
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

    /// <summary>
    /// Looked up on each read, because the car comes from the spawn point and not from BuildTrack;
    /// null while the spawn has no player.
    /// </summary>
    public VehicleController? PlayerCar => Spawn.Player?.GetBehaviour<VehicleController>();

    /// <summary>Which countdown steps are shown, as "1000" for the first only.</summary>
    public string Steps => string.Concat(Race.RaceStart.Select(s => s.ActiveSelf ? '1' : '0'));

    /// <summary>Which intro shots are shown, as "010" for the second only.</summary>
    public string Shots => string.Concat(IntroShots.Select(s => s.ActiveSelf ? '1' : '0'));
}

/// <summary>
/// An engine with a garage scene at build index 0 and track scenes at 1 to 6 (the career
/// tracks, 1 the first) and 7 to 12 (the championship races), with the online services in memory and a device whose connection the test
/// switches. Each track scene is built by the game's own track-scene builders (the race screens,
/// cameras, standings, rules and wiring of <see cref="TrackScenes"/>) on a small loop, with stand-in
/// cars in place of the game's grid. Frames are a sixteenth of a second, so the start sequence's bounds fall exactly on
/// frames: frame k of a track ends at countStart = k / 16.
/// </summary>
internal sealed class RaceFixture
{
    /// <summary>
    /// A sixteenth is a power of two, so sums of frames carry no rounding: 24 frames add up to
    /// exactly 1.5.
    /// </summary>
    public const double Frame = 1.0 / 16;
    public const int Track = 3;
    public const string PlayerName = "Ace";

    /// <summary>Seconds of one coin count-up: eight frames.</summary>
    public const float CountUpSeconds = 0.5f;

    /// <summary>
    /// Differs from the 100 to 106 of the seven default car templates, so an opponent's speed shows
    /// whether it still has the value set by the scene.
    /// </summary>
    public const float SceneTopSpeed = 123f;
    /// <summary>
    /// Position and rotation are both away from the defaults, so a car left at the origin,
    /// unturned, cannot pass for one put on the spawn point.
    /// </summary>
    public static readonly Vector3 SpawnPosition = new(4f, 0f, -12f);
    public static readonly Quaternion SpawnRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    /// <summary>
    /// Made once in the constructor and handed to the spawn point of each track built, so a car
    /// index means the same template after a reload.
    /// </summary>
    private readonly List<SceneObject> templates = new();

    public RaceFixture(bool online = true, bool tracker = true, int templateCount = 7)
    {
        WithTracker = tracker;
        for (int n = 0; n < templateCount; n++) templates.Add(CarTemplate(n));
        PoliceTemplate = SceneObject.CreateTemplate("PoliceCar");
        PoliceTemplate.Tag = Tags.Police;
        PoliceTemplate.AddBehaviour<VehicleController>();

        var catalogue = new SceneCatalogue();
        // The garage is only somewhere to go back to: its advert controller and nothing else.
        catalogue.Register(0, "MainScene", s => OnlineServices.CreateAdController(s));
        GameScenes.Register(catalogue, [new Tracks(this)]);
        // No window shows these races: the game's headless run skips the track's pixels the same way.
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue, Unseen = true });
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

    /// <summary>
    /// Replaced at the end of each track build, so a reference kept from before a restart points at
    /// the old scene's objects. Loading the garage scene leaves the last track's objects here.
    /// </summary>
    public RaceScene Scene { get; private set; } = null!;

    /// <summary>
    /// Needs a loaded scene: the scene builders create the controller, the constructor does not.
    /// </summary>
    public AdController Adverts => AdController.Instance!;

    public FullScreenAdPresenter Presenter => SdkRuntime.For(Engine).Presenter;

    public IEnumerable<AnalyticsEvent> Events => AnalyticsSdk.For(Engine).Events;

    public List<ServiceReport> Reports => GameServices.For(Engine).Reports;

    public static AudioClip Click => AudioClip.Click;

    /// <summary>Builds the track scene at <paramref name="buildIndex"/>; nothing has started yet.</summary>
    public RaceScene Load(int buildIndex = Track)
    {
        // BuildTrack runs inside this call and sets Scene, so the value returned below belongs to
        // the track just loaded.
        Engine.Scenes.LoadNow(buildIndex);
        return Scene;
    }

    /// <summary>Builds the track, then waits with the cars held for the advert SDK's first loads (online only).</summary>
    public RaceScene LoadWithAdverts(int buildIndex = Track)
    {
        Load(buildIndex);
        // Offline no frame is run, online one is. A test that counts frames after this method has
        // to allow for that difference.
        if (!Device.Online) return Scene;

        // The race starts on the first frame; run the SDK's start-up on its own before that.
        Engine.RunFrame(Frame);
        // The wait is bounded, so an SDK that does not start fails the test here instead of
        // hanging it.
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
        // The stored name and the text of the player's row must be the same string, since the row
        // carries nothing else to mark it as the player's.
        Store.SetString(ProgressKeys.Name, PlayerName);
        var rows = Scene.FinishNames;
        // bot advances only on rows that are not the player's. Place 1 gives opponent1, Ace,
        // opponent2, opponent3, opponent4; place -1 gives opponent1 to opponent5.
        for (int i = 0, bot = 1; i < rows.Length; i++) rows[i].text = i == place ? PlayerName : "opponent" + bot++;
        // Raised after the rows are written, and no frame runs in between, so the race cannot see
        // the flag with a half-filled table.
        GamePlay.RaceFinished = true;
    }

    /// <summary>Builds a track, runs its first frame, and ends the race in <paramref name="place"/> for the next frame.</summary>
    public RaceScene LoadFinished(int buildIndex, int place)
    {
        // Chosen before the load so that the scene starts in the right mode: 7 to 12 give 1, the
        // championship, and 1 to 6 give 0, the career.
        RaceSelection.countermode = buildIndex > 6 ? 1 : 0;
        Load(buildIndex);
        // The first frame runs the scene's start code, so the finish lands on a race that has
        // already begun.
        Frames(1);
        Finish(place);
        return Scene;
    }

    /// <summary>Runs frames until countStart reaches <paramref name="seconds"/>.</summary>
    public void RunTo(float seconds)
    {
        while (GamePlay.countStart < seconds) Engine.RunFrame(Frame);
    }

    /// <summary>
    /// The top speed carries the index: a spawned car with 102 came from template 2. The Player tag
    /// is set on the template, before a car is made from it.
    /// </summary>
    private static SceneObject CarTemplate(int n)
    {
        var car = SceneObject.CreateTemplate("GarageCar" + n);
        car.Tag = Tags.Player;
        car.AddBehaviour<VehicleController>().maxSpeed = 100f + n;
        car.AddBehaviour<WrongWay>();
        car.AddBehaviour<RacePositionCar>();
        return car;
    }

    // A small square loop: the game's track builder lays it out in a fraction of a real circuit's time.
    private static readonly TrackLayout Loop = new()
    {
        Id = "fixture_loop",
        Name = "Fixture Loop",
        Theme = "grass",
        Width = 12f,
        Points = [new(0f, 0f, 0f), new(0f, 0f, 60f), new(60f, 0f, 60f), new(60f, 0f, 0f)],
    };

    private void BuildTrack(Scene s)
    {
        var table = TrackSceneTable.Shipped.At(s.BuildIndex)!;
        var entry = table with { Layout = Loop.Id };
        var track = TrackBuilder.Build<LapFinishLine>(s, Loop, entry.Laps.Resolve());
        var parts = Gridline.Game.Content.RaceScene.Build(s, entry, track, Grid(s));
        var race = TrackScenes.Attach(s, parts);

        // A stand-in police car like the stand-in grid: the game's is a physics car that settles on the road.
        race.PoliceSpawn.Policevehicle = PoliceTemplate;
        if (!WithTracker) s.Destroy(parts.Standings.Tracker.Owner);

        // Shortened to eight frames, so the tests count the coins' count-up in frames.
        var counting = parts.Result.Canvas.Owner.GetBehaviour<ScoreCounting>()!;
        counting.speed = CountUpSeconds;

        var hud = parts.Hud;
        Scene = new RaceScene
        {
            Race = race.GamePlay,
            Spawn = race.Spawn,
            PoliceSpawn = race.PoliceSpawn,
            Opponents = [.. parts.Grid.Opponents.Select(o => o.GetBehaviour<VehicleController>()!)],
            Chase = parts.Cameras.Rig,
            Map = parts.Minimap.Map,
            Compass = parts.Minimap.Compass,
            Tracker = WithTracker ? parts.Standings.Tracker : null,
            WrongWayImage = hud.Wrongwayimage.GetBehaviour<Image>()!,
            Gas = hud.GasInput,
            Brake = hud.BrakeInput,
            BrakeLink = race.BrakeLink,
            NosButton = hud.NOSButton,
            RigCamera = parts.Cameras.Chase,
            SpeedText = hud.speedT.Owner,
            IntroShots = [.. parts.Cameras.IntroShots],
            TrqAudio = race.GamePlay.Trqmodified!.GetBehaviour<AudioSource>()!,
            Counting = counting,
            TotalCoins = parts.Result.TotalCoins,
        };
    }

    // Stand-in cars instead of the game's grid: bodies without physics or drivers, so nothing moves
    // unless a test moves it, and each template's top speed tells which one the spawn copied.
    private RaceGrid Grid(Scene s)
    {
        var opponents = new SceneObject[4];
        var slots = new Pose[5];
        for (int i = 0; i < 4; i++)
        {
            var o = s.CreateObject("opponent" + (i + 1));
            o.Tag = Tags.AI;
            o.Transform.Position = new Vector3(i * 6f, 0f, 10f);
            o.AddBehaviour<VehicleController>().maxSpeed = SceneTopSpeed;
            o.AddBehaviour<RacePositionCar>();
            opponents[i] = o;
            slots[i] = new Pose(o.Transform.Position, Quaternion.Identity);
        }

        var spawnPoint = s.CreateObject("SpawnPoint");
        spawnPoint.Transform.Position = SpawnPosition;
        spawnPoint.Transform.Rotation = SpawnRotation;
        slots[4] = new Pose(SpawnPosition, SpawnRotation);
        return new RaceGrid(spawnPoint, templates, opponents, slots, slots[4]);
    }

    // The career and championship tracks, registered as the game registers its scene builders.
    private sealed class Tracks(RaceFixture fixture) : ISceneBuilder
    {
        public IReadOnlyList<int> BuildIndices { get; } = [.. Enumerable.Range(GameScenes.FirstCareerTrack, GameScenes.FirstKnockout - GameScenes.FirstCareerTrack)];

        public void Build(Scene scene) => fixture.BuildTrack(scene);
    }
}
