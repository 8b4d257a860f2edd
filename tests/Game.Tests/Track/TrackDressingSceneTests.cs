using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Track;

/// <summary>Track scene 1 as the build list makes it, dressed, with the player's car put where each case needs it.</summary>
public sealed class TrackDressingSceneTests
{
    private const double Frame = 1 / 60.0;
    private readonly GameEngine engine;
    private readonly TrackGeometry g;
    private readonly float half;
    private readonly float barrier;

    public TrackDressingSceneTests()
    {
        engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Seed = 7 });
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var layout = TrackLibrary.Load(TrackSceneTable.Shipped.At(GameScenes.FirstCareerTrack)!.Layout);
        g = new TrackGeometry(layout.Points);
        half = layout.Width / 2f;
        barrier = half + TrackLint.RunOff;
    }

    private Scene Load(bool autopilot = false)
    {
        RunHooks.Of(engine).Autopilot = autopilot;
        var scene = engine.Scenes.LoadFixture("FormulaTrack1", s => new TrackScenes().Build(s), GameScenes.FirstCareerTrack);

        // Past the countdown: the cars are released.
        engine.RunFor(9.0, Frame);
        return scene;
    }

    private void Frames(int n) => engine.RunFrames(n, Frame);

    private static SceneObject Car(Scene s) => s.FindWithTag(Tags.Player)!;

    private static void Put(SceneObject car, Vector3 at, Vector3 facing)
    {
        var body = car.GetBehaviour<Rigidbody>()!;
        body.Teleport(at, TrackBuilder.Heading(facing));
        body.velocity = Vector3.Zero;
    }

    private static SceneObject ResetButton(Scene s) => s.FindByPath("Hud/RaceFinishedOff/ResetCarButton")!;

    /// <summary>Holds the car nose first against the right-hand wall at sample <paramref name="i"/> for <paramref name="frames"/> frames.</summary>
    private void PressIntoWall(SceneObject car, int i, int frames, bool place = true)
    {
        if (place) Put(car, g.Samples[i] + (g.Rights[i] * (barrier - 2.6f)) + new Vector3(0, 0.6f, 0), g.Rights[i]);
        var body = car.GetBehaviour<Rigidbody>()!;
        for (int f = 0; f < frames; f++)
        {
            body.velocity = g.Rights[i] * 6f;
            Frames(1);
        }
    }

    private void AssertOnTheRoadAlongIt(Scene s, SceneObject car, string what)
    {
        var p = car.Transform.Position;
        int i = g.Nearest(p);
        float lateral = MathF.Abs(Vector3.Dot(p - g.Samples[i], g.Rights[i]));
        Assert.True(lateral <= half, $"{what}: {lateral} m from the centreline");
        Assert.True(s.GetSystem<PhysicsWorld>().GroundHeight(p, out float ground, 0.5f, 20f), $"{what}: no road under {p}");
        Assert.InRange(p.Y - ground, -0.1f, 1.6f);
        Assert.InRange(WrongWay.AngleBetween(car.Transform.Forward with { Y = 0 }, g.Tangents[i] with { Y = 0 }), 0f, 30f);
    }

    [Fact]
    public void A_car_held_against_a_barrier_is_offered_the_reset_which_puts_it_back_on_the_road_however_often_it_is_used()
    {
        var s = Load();
        var car = Car(s);
        int i = g.IndexAt(700f);

        PressIntoWall(car, i, 45);
        Assert.False(ResetButton(s).ActiveSelf, "offered before a second of contact");
        PressIntoWall(car, i, 30, place: false);
        Assert.True(ResetButton(s).ActiveSelf, "no reset offer after a second against the wall");

        ResetButton(s).GetBehaviour<Button>()!.onClick.Invoke();
        Frames(60);
        AssertOnTheRoadAlongIt(s, car, "after the reset");
        Assert.False(ResetButton(s).ActiveSelf, "the offer stays once the car is free");

        // Again and again at the same place: the same point each time, never higher above the road.
        for (int k = 0; k < 6; k++)
        {
            PressIntoWall(car, i, 70);
            ResetButton(s).GetBehaviour<Button>()!.onClick.Invoke();
            Assert.True(s.GetSystem<PhysicsWorld>().GroundHeight(car.Transform.Position, out float ground, 0.5f, 20f));
            Assert.InRange(car.Transform.Position.Y - ground, 0.5f, ResetCar.RaiseHeight + 0.1f);
            Frames(30);
            AssertOnTheRoadAlongIt(s, car, "reset " + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void A_car_turned_round_on_the_road_shows_the_wrong_way_warning_and_loses_it_when_turned_back()
    {
        var s = Load();
        var car = Car(s);
        var warning = s.FindByPath("Hud/RaceFinishedOff/Wrongwayimage")!;
        var words = warning.GetBehaviourInChildren<Text>()!;
        Frames(2);
        Assert.False(warning.GetBehaviour<Image>()!.enabled);
        Assert.False(words.enabled);

        // On a straight and in a bend, centre and near the edge.
        foreach (var (along, side) in new[] { (300f, 0f), (1100f, 0.8f), (1900f, -0.8f) })
        {
            int i = g.IndexAt(along);
            var at = g.Samples[i] + (g.Rights[i] * side * half) + new Vector3(0, 0.6f, 0);
            Put(car, at, -g.Tangents[i]);
            Frames(6);
            Assert.True(warning.ActiveInHierarchy && warning.GetBehaviour<Image>()!.enabled && words.enabled, $"no warning at {along} m");
            Put(car, at, g.Tangents[i]);
            Frames(6);
            Assert.False(warning.GetBehaviour<Image>()!.enabled || words.enabled, $"warning stays at {along} m");
        }
    }

    [Fact]
    public void The_scene_carries_the_dressing_where_each_piece_belongs()
    {
        var s = Load();
        var car = Car(s);
        Assert.NotNull(car.GetBehaviour<SlowMotionWhenCollide>());
        Assert.All(s.FindObjectsWithTag(Tags.AI), ai => Assert.Null(ai.GetBehaviour<SlowMotionWhenCollide>()));
        Assert.Single(s.FindObjectsOfType<OptimizeGame>());
        Assert.NotNull(s.FindByPath("Hud/RaceFinishedOff/NOSButton")!.GetBehaviour<ControllerCar>()!.Motion);
        foreach (var pedal in new[] { "GasInput", "BrakeInput", "LeftInput", "RightInput", "NOSButton" })
            Assert.NotNull(s.FindByPath("Hud/RaceFinishedOff/" + pedal)!.GetBehaviour<presschecking>()!.btn);

        // Every brake zone caps the player's own car, though the opponents were built first.
        Assert.All(s.FindObjectsOfType<PlayerBrakeZone>(), z => Assert.Same(car, z.playercar));

        s.FindByPath("Hud/RaceFinishedOff/pause")!.GetBehaviour<Button>()!.onClick.Invoke();
        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.PauseAdCallDB));
    }

    public static TheoryData<int> OneSceneOfEachKind()
    {
        var data = new TheoryData<int>();
        foreach (var kind in TrackSceneTable.Shipped.Entries.GroupBy(e => e.Kind)) data.Add(kind.First().Index);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneSceneOfEachKind))]
    public void In_every_kind_of_track_scene_the_brake_zones_cap_the_players_car(int index)
    {
        var scene = engine.Scenes.LoadFixture("Track", s => new TrackScenes().Build(s), index);
        Frames(2);
        var car = Car(scene);
        var zones = scene.FindObjectsOfType<PlayerBrakeZone>();
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.Same(car, z.playercar));
        Assert.All(zones, z => Assert.Equal(car.GetBehaviour<VehicleController>()!.maxSpeed, z.tempspeed));
    }

    [Fact]
    public void The_props_move_and_the_light_board_lights_one_lamp_at_a_time()
    {
        var s = Load();
        var sign = s.FindByName("TurningSign")!;
        var trophy = s.FindByName("Trophy")!;
        var drone = s.FindByName("CameraDrone")!;
        var lamps = new[] { "Lamp1", "Lamp2", "Lamp3" }.Select(n => s.FindByName(n)!).ToArray();
        Assert.NotNull(sign.GetBehaviour<Rotate1>());
        Assert.NotNull(trophy.GetBehaviour<SpinLogic>());
        Assert.NotNull(drone.GetBehaviour<rotate>());

        var before = (sign.Transform.Rotation, trophy.Transform.Rotation, drone.Transform.Position);
        var lit = new HashSet<string>();
        for (int f = 0; f < 200; f++)
        {
            Frames(1);
            var on = lamps.Where(l => l.ActiveSelf).ToList();
            Assert.True(on.Count <= 1);
            if (on.Count == 1) lit.Add(on[0].Name);
        }

        Assert.Equal(3, lit.Count);
        Assert.NotEqual(before.Item1, sign.Transform.Rotation);
        Assert.NotEqual(before.Item2, trophy.Transform.Rotation);
        Assert.True(Vector3.Distance(before.Item3, drone.Transform.Position) > 1f);
    }

    [Fact]
    public void The_camera_button_reaches_the_smooth_chase_view_which_follows_the_players_car()
    {
        var s = Load();
        var rig = s.FindObjectOfType<VehicleCamera>()!;
        var follow = rig.GetBehaviour<CarSmoothFollow>()!;
        var button = s.FindByPath("Hud/RaceFinishedOff/CameraAction")!.GetBehaviour<Button>()!;
        Assert.False(follow.enabled);
        while (rig.cameraMode != VehicleCameraMode.Follow) button.onClick.Invoke();
        Assert.True(follow.enabled);
        Frames(120);
        var car = Car(s);
        Assert.Same(car.Transform, follow.target);
        var behind = car.Transform.Position - rig.Transform.Position;
        Assert.InRange(behind.Length(), 4f, 20f);

        // Round again to the rig's own chase view, which takes over.
        button.onClick.Invoke();
        Assert.Equal(VehicleCameraMode.Chase, rig.cameraMode);
        Assert.False(follow.enabled);
    }

    [Fact]
    public void Mid_race_a_frame_of_the_dressed_scene_allocates_nothing()
    {
        var s = Load(autopilot: true);
        engine.RunFor(6.0, Frame);

        // The lap-time panel writes its running times anew every hundredth, and the clock its
        // digits every second; both are measured where they are made, so they sit this out.
        foreach (var times in s.FindObjectsOfType<Gridline.Game.Race.UIHandler>()) times.enabled = false;
        var race = s.FindObjectOfType<Gridline.Game.Race.GamePlay>()!;
        race.timer = 20f;
        Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
