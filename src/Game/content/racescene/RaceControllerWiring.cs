using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>The race behaviours of a track scene, as the wiring attached them.</summary>
public sealed record RaceController(
    GamePlay GamePlay,
    VehicleSelected Spawn,
    PoliceInstiantiate PoliceSpawn,
    namesoftracks Names,
    TRQModified BrakeLink,
    SteeringChoice Steering,
    RaceKeyControls Keys,
    RaceControls Controls,
    FirstTimeControls? FirstTimeControls);

/// <summary>
/// Attaches the race controller, the car spawn, the police spawn and the track names to the parts
/// of a built track scene, and hooks every race button to its operation. The part builders lay
/// the screens out; this is the one place that says which behaviour drives which part.
/// </summary>
public static class RaceControllerWiring
{
    public static RaceController Wire(Scene scene, RaceScene parts)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parts);
        var hud = parts.Hud;
        var controls = RaceControlsBuilder.Build(hud);
        var firstTime = scene.BuildIndex == GamePlay.FirstCareerTrack ? FirstTimeControlsBuilder.Build(scene) : null;

        // Driving keys steer the car; on the HUD they must not walk the focus through its buttons.
        hud.Canvas.keyboardNavigation = false;

        var spawn = parts.Grid.SpawnPoint.AddBehaviour<VehicleSelected>();
        spawn.vehicles = [.. parts.Grid.Vehicles];
        spawn.opponent1 = parts.Grid.Opponents[0];
        spawn.opponent2 = parts.Grid.Opponents[1];
        spawn.opponent3 = parts.Grid.Opponents[2];
        spawn.opponent4 = parts.Grid.Opponents[3];
        spawn.Wrongwayimage = hud.Wrongwayimage.GetBehaviour<Image>();
        foreach (var template in spawn.vehicles)
        {
            if (template.GetBehaviour<WrongWay>() is null) template.AddBehaviour<WrongWay>().crowdsound = AudioClip.Cheer;
        }

        var offer = parts.Result.RaceFinishedOn.AddBehaviour<SpectateOffer>();
        offer.spawn = spawn;
        offer.button = parts.Result.Spectate;
        parts.Result.Spectate.onClick.AddListener(spawn.Spectate);

        // Before the race controller, so a police car is on the road when the race holds every car.
        var police = PoliceSpawn(scene, parts);

        var names = scene.CreateObject("Menu").AddBehaviour<namesoftracks>();
        names.careernames = DisplayNames(GameScenes.FirstCareerTrack);
        names.Tournament_names = DisplayNames(GameScenes.FirstChampionship);

        // A far-off crowd over the whole track, switched on once the first career track's controls
        // are chosen; the grandstands' own crowds are near their stands.
        var engineSound = scene.CreateObject("Trqmodified").AddBehaviour<AudioSource>();
        engineSound.clip = AudioClip.Crowd;
        engineSound.loop = true;
        engineSound.playOnAwake = true;
        engineSound.volume = 0.12f;
        engineSound.enabled = false;

        var brakeLink = hud.BrakeInput.Owner.AddBehaviour<TRQModified>();
        brakeLink.GasInput = hud.GasInput;

        var race = scene.CreateObject("GamePlay").AddBehaviour<GamePlay>();
        race.AdMightAppear = parts.Notices.AdMightAppear;
        race.Nosround = hud.Nosround;
        race.NosYellow = hud.NosYellow;
        race.NOSButton = hud.NOSButton;
        race.ResetCarButton = hud.ResetCarButton;
        race.TrqCam = parts.Cameras.TrqCam;
        race.FirstTimeControlpanel = firstTime?.Panel.Owner;
        race.Trqmodified = engineSound.Owner;
        race.Timer = hud.Timer;
        race.RaceFinishedOff = [hud.RaceFinishedOff];
        race.RaceFinishedOn = [parts.Result.RaceFinishedOn];
        race.RaceStart = [.. hud.RaceStart];
        race.pauseScreen = parts.Pause.pauseScreen;
        race.RaceFinishedNameGet = [.. parts.Result.FinishPlayerNameText];
        race.buttonsound = AudioClip.Click;
        race.countdownSound = AudioClip.Countdown;
        race.goSound = AudioClip.Go;
        race.GasInput = hud.GasInput;
        race.Novideo = parts.Notices.Novideo;
        race.loadingScreen = parts.Notices.loadingScreen;
        race.opencontrollerbar = controls.opencontrollerbar;
        race.ControltypeAuto = controls.ControltypeAuto;
        race.ControltypeManual = controls.ControltypeManual;

        HookButtons(parts, controls, race);
        if (firstTime is not null) HookFirstTimeControls(firstTime, race);

        var steering = race.Owner.AddBehaviour<SteeringChoice>();
        steering.buttonSteering = [hud.LeftInput.Owner, hud.RightInput.Owner];
        steering.wheelSteering = controls.SteeringWheel;
        steering.tiltSteering = controls.TiltHint;
        var fade = race.Owner.AddBehaviour<TouchControlsFade>();
        fade.steering = steering;
        fade.controls =
        [
            hud.LeftInput.Owner, hud.RightInput.Owner, controls.SteeringWheel, controls.TiltHint, hud.BrakeInput.Owner, hud.GasInput.Owner,
            hud.NOSButton.Owner, controls.open.Owner, hud.Pause.Owner, hud.CameraAction.Owner, controls.ControltypeAuto, controls.ControltypeManual,
        ];
        var wheel = controls.SteeringWheel.AddBehaviour<SteeringWheelControl>();
        wheel.knob = controls.WheelKnob;
        wheel.knobRadius = (RaceControlsBuilder.WheelSize * 0.5f) - 11f;
        foreach (var pedal in new[] { hud.GasInput, hud.BrakeInput, hud.LeftInput, hud.RightInput, hud.NOSButton }) pedal.Owner.AddBehaviour<PedalLight>();

        var keys = race.Owner.AddBehaviour<RaceKeyControls>();
        keys.race = race;
        keys.brakeLink = brakeLink;
        keys.resumeButton = parts.Pause.Resume;
        keys.continueButton = parts.Result.continuegame;
        keys.resetButton = hud.ResetCarButton.GetBehaviour<Button>();
        return new RaceController(race, spawn, police, names, brakeLink, steering, keys, controls, firstTime);
    }

    private static void HookButtons(RaceScene parts, RaceControls controls, GamePlay race)
    {
        var hud = parts.Hud;
        hud.Pause.onClick.AddListener(race.pause);
        parts.Pause.Resume.onClick.AddListener(race.Resume);
        parts.Pause.restart.onClick.AddListener(race.restart);
        parts.Pause.Menubutton.onClick.AddListener(race.Menubutton);
        parts.Result.continuegame.onClick.AddListener(race.continuegame);
        controls.RewardVideo.onClick.AddListener(race.RewardVideo);
        controls.open.onClick.AddListener(race.open);

        // The camera button clicks as every race button does; the lap counter, listening too,
        // moves the chase camera on (one step a press).
        hud.CameraAction.onClick.AddListener(race.btnsound);
        hud.NOSButton.Owner.AddBehaviour<NosPress>().race = race;
    }

    private static void HookFirstTimeControls(FirstTimeControls panel, GamePlay race)
    {
        panel.manualcontrols.onClick.AddListener(race.manualcontrols);
        panel.Autocontrols.onClick.AddListener(race.Autocontrols);
        panel.setControlsAndStartGame.onClick.AddListener(race.setControlsAndStartGame);

        // The panel opens on the player's stored choice, AUTO for one who never made it: what it
        // rings is what the race does and what the confirm button records.
        panel.Opener.onFirstOpen.AddListener(() =>
        {
            if (race.Store.HasKey(ProgressKeys.Auto) && race.Store.GetInt(ProgressKeys.Auto) == 0) race.manualcontrols();
            else race.Autocontrols();
        });
    }

    private static PoliceInstiantiate PoliceSpawn(Scene scene, RaceScene parts)
    {
        var point = scene.CreateObject("PoliceSpawn");
        var pose = parts.Track.PoliceSpawn;
        point.Transform.SetPositionAndRotation(pose.Position with { Y = pose.Position.Y - 0.5f }, pose.Rotation);
        var police = point.AddBehaviour<PoliceInstiantiate>();
        police.Policevehicle = PoliceTemplate(scene.Engine);
        return police;
    }

    // The police car drives itself: its driver finds the scene's waypoints when it first runs.
    private static SceneObject PoliceTemplate(GameEngine engine)
    {
        var template = CarTemplates.Of(engine).For(CarCatalogue.Police, Tags.Police);
        if (template.GetBehaviour<AiDriver>() is null) template.AddBehaviour<AiDriver>();
        return template;
    }

    // One source for the names the race reports: the track table's display names, six from the first index.
    private static string[] DisplayNames(int first)
    {
        var names = new string[6];
        for (int k = 0; k < names.Length; k++) names[k] = TrackSceneTable.Shipped.At(first + k)?.Name ?? string.Empty;
        return names;
    }
}

/// <summary>A press on the NOS pedal lets the NOS burn again after the race cut it for a low reserve.</summary>
internal sealed class NosPress : Behaviour
{
    public GamePlay? race;

    private VehicleKitButton? pedal;

    protected override void Awake() => pedal = GetBehaviour<VehicleKitButton>();

    protected override void OnPointerDown()
    {
        if (pedal is not null) race?.Nos(pedal);
    }
}
