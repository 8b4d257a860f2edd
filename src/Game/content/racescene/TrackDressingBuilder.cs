using System.Numerics;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>What dresses the road itself: the reset, the barriers' reset offers and the player's brake zones.</summary>
public sealed record DressedTrack(
    ResetCar Reset,
    IReadOnlyList<CollisionScriptForResetCar> BarrierScripts,
    IReadOnlyList<PlayerBrakeZone> PlayerBrakeZones);

/// <summary>The moving props by the start: a turning sign, a trophy on a plinth, a camera drone over it and the gantry's light board.</summary>
public sealed record TrackProps(Rotate1? Sign, SpinLogic? Trophy, rotate? Drone, changeSkull LightBoard);

/// <summary>Everything the dressing added to a track scene.</summary>
public sealed record TrackDressing(
    DressedTrack Track,
    ControllerCar Nitro,
    IReadOnlyList<presschecking> Pedals,
    _button PauseButton,
    CarSmoothFollow SmoothFollow,
    OptimizeGame Profile,
    TrackProps Props);

/// <summary>
/// Dresses a wired track scene with the behaviours that react to the player's car (reset offers
/// on the barriers, the reset itself, the player's brake zones, slow motion on a hit, the nitro
/// blur, the pedals' press forwarding, the pause note), the smooth chase view, the graphics
/// profile and the moving props by the start. The direction and crowd volumes, the safe points
/// and the computer drivers' brake zones come with the track.
/// </summary>
public static class TrackDressingBuilder
{
    public static TrackDressing Build(Scene scene, RaceScene parts, RaceController race)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(race);
        var hud = parts.Hud;
        var track = DressTrack(scene, parts.Track);
        hud.ResetCarButton.GetBehaviour<Button>()!.onClick.AddListener(track.Reset.Resetplayer);

        // Only the player's cars slow the game down when they hit someone.
        foreach (var template in parts.Grid.Vehicles)
        {
            if (template.GetBehaviour<SlowMotionWhenCollide>() is null) template.AddBehaviour<SlowMotionWhenCollide>().CollisionSound = AudioClip.Impact;
        }

        var nitro = hud.NOSButton.Owner.AddBehaviour<ControllerCar>();
        nitro.Motion = parts.Cameras.Blur;
        nitro.NosSound = AudioClip.Nitro;

        var pedals = new List<presschecking>(5);
        foreach (var pedal in new[] { hud.GasInput, hud.BrakeInput, hud.LeftInput, hud.RightInput, hud.NOSButton })
            pedals.Add(pedal.Owner.AddBehaviour<presschecking>());

        var pauseNote = hud.Pause.Owner.AddBehaviour<_button>();
        hud.Pause.onClick.AddListener(pauseNote._onclick_pause);

        WrongWayWarning(hud.Wrongwayimage);
        var follow = SmoothFollow(parts.Cameras);
        var profile = scene.CreateObject("OptimizeGame").AddBehaviour<OptimizeGame>();
        var props = TrackPropsBuilder.Build(scene, parts.Track);
        TrackEffectsBuilder.Build(scene, parts.Track);
        return new TrackDressing(track, nitro, pedals, pauseNote, follow, profile, props);
    }

    /// <summary>
    /// The dressing of the road alone, which the track lint checks too: a <c>ResetCar</c> over the
    /// track's safe points, a reset offer on every barrier piece and a <c>PlayerBrakeZone</c> in
    /// each of the track's player zones, capping at the corner's speed.
    /// </summary>
    public static DressedTrack DressTrack(Scene scene, BuiltTrack track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        var reset = track.Root.CreateChild("ResetCar").AddBehaviour<ResetCar>();
        reset.Transform.SetPositionAndRotation(track.SafePoints[0].Transform.Position, track.SafePoints[0].Transform.Rotation);
        reset.safePoints = [.. track.SafePoints];

        var barriers = new List<CollisionScriptForResetCar>();
        foreach (var wall in scene.FindObjectsOfType<BarrierCollider>(includeHidden: true))
        {
            if (wall.Owner.CompareTag(Tags.Barrier)) barriers.Add(wall.Owner.AddBehaviour<CollisionScriptForResetCar>());
        }

        var zones = new List<PlayerBrakeZone>(track.PlayerBrakeZones.Count);
        for (int k = 0; k < track.PlayerBrakeZones.Count; k++)
        {
            var zone = track.PlayerBrakeZones[k].AddBehaviour<PlayerBrakeZone>();
            zone.inBrakeZonespeed = track.BrakeZones[k].TargetSpeed;
            zones.Add(zone);
        }

        return new DressedTrack(reset, barriers, zones);
    }

    // The detector switches the warning's image, not its object: the object stays shown with the
    // image off, and the words go with the image.
    private static void WrongWayWarning(SceneObject warning)
    {
        var image = warning.GetBehaviour<Image>()!;
        image.enabled = false;
        warning.SetActive(true);
        foreach (var child in warning.Transform.Children)
        {
            if (child.Owner.GetBehaviour<Text>() is { } words) words.Owner.AddBehaviour<ShownWithImage>().image = image;
        }
    }

    // One more view of the rig: the camera button and the camera key reach it through the rig's cycle.
    private static CarSmoothFollow SmoothFollow(RaceCameras cameras)
    {
        var rig = cameras.TrqCam;
        var follow = rig.AddBehaviour<CarSmoothFollow>();
        follow.distance = 7.5f;
        follow.height = 2.6f;
        follow.lookAtHeight = 1f;
        follow.heightDamping = 3f;
        follow.rotationSnapTime = 0.25f;
        follow.distanceSnapTime = 0.4f;
        follow.distanceMultiplier = 0.05f;
        follow.enabled = false;
        cameras.Rig.followView = follow;
        rig.AddBehaviour<FollowViewTarget>().follow = follow;
        return follow;
    }
}

/// <summary>
/// Points the smooth chase view at whatever car the rig follows: the spawn hands the rig the
/// player's car only once the scene is built, and the rig may move on to another car later.
/// </summary>
internal sealed class FollowViewTarget : Behaviour
{
    public CarSmoothFollow? follow;

    private VehicleCamera? rig;

    protected override void Awake() => rig = GetBehaviour<VehicleCamera>();

    protected override void Update()
    {
        var car = rig?.playerCar;
        if (follow is null || car is null || ReferenceEquals(follow.target, car.Transform)) return;
        follow.target = car.Transform;
        follow.parentRigidbody = car.GetBehaviour<Rigidbody>();
    }
}

/// <summary>Draws a text only while an image is drawn, for words that belong to the image.</summary>
internal sealed class ShownWithImage : Behaviour
{
    public Image? image;

    private Text? text;

    protected override void Awake() => text = GetBehaviour<Text>();

    protected override void LateUpdate()
    {
        if (text is not null && image is not null) text.enabled = image.enabled;
    }
}
