/*
 * Runs complete track scenes at 60 frames a second and checks what surrounds the race: the reset
 * offer, wrong-way warning, cameras, props, touch controls, clock texts and memory use. The
 * constructor makes a seeded engine and a TrackGeometry from the first career track's layout,
 * whose samples, tangents and right vectors serve both to place cars and to judge where they end
 * up. Settings that shape the start go into the store or options before Load, which builds the
 * scene and runs it past the countdown. A test then moves cars with Put or PressIntoWall, advances
 * time with Frames and reads the scene's objects.
 */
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
    /// <summary>
    /// Frame counts in the tests read as time through this: 45 frames are 0.75 s, 120 are 2 s.
    /// </summary>
    private const double Frame = 1 / 60.0;
    private readonly GameEngine engine;
    private readonly TrackGeometry g;
    private readonly float half;
    /// <summary>
    /// Distance from the centreline to the barrier, half the road plus the run-off. A point between
    /// half and barrier is off the road but still inside the walls.
    /// </summary>
    private readonly float barrier;

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    /// <summary>
    /// xUnit makes a new instance for each test case, so an engine and its store are not shared
    /// between tests.
    /// </summary>
    public TrackDressingSceneTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        // Rethrowing makes an exception inside a behaviour's hook fail the test, and the fixed
        // seed keeps the runs repeatable.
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
        // Written before the scene is built and on each load, so a second load in the same engine
        // does not inherit the flag of the first.
        RunHooks.Of(engine).Autopilot = autopilot;
        var scene = engine.Scenes.LoadFixture("FormulaTrack1", s => new TrackScenes().Build(s), GameScenes.FirstCareerTrack);

        // Past the countdown: the cars are released.
        engine.RunFor(9.0, Frame);
        return scene;
    }

    private void Frames(int n) => engine.RunFrames(n, Frame);

    private static SceneObject Car(Scene s) => s.FindWithTag(Tags.Player)!;

    /// <summary>
    /// Clears the body's velocity, as the car would otherwise leave its new place at its old speed.
    /// The controller's own speed is not touched; a test that needs a certain speed sets it after
    /// this call.
    /// </summary>
    private static void Put(SceneObject car, Vector3 at, Vector3 facing)
    {
        var body = car.GetBehaviour<Rigidbody>()!;
        body.Teleport(at, TrackBuilder.Heading(facing));
        body.velocity = Vector3.Zero;
    }

    /// <summary>
    /// The path has to find the button while it is inactive too, since the tests read ActiveSelf
    /// before the offer appears.
    /// </summary>
    private static SceneObject ResetButton(Scene s) => s.FindByPath("Hud/RaceFinishedOff/ResetCarButton")!;

    /// <summary>Holds the car nose first against the right-hand wall at sample <paramref name="i"/> for <paramref name="frames"/> frames.</summary>
    private void PressIntoWall(SceneObject car, int i, int frames, bool place = true)
    {
        // The centre goes 2.6 m inside the barrier line with the nose pointing out, so the push
        // below soon closes the gap. With place false the car stays where it is and the contact
        // time of an earlier call goes on adding up.
        if (place) Put(car, g.Samples[i] + (g.Rights[i] * (barrier - 2.6f)) + new Vector3(0, 0.6f, 0), g.Rights[i]);
        var body = car.GetBehaviour<Rigidbody>()!;
        for (int f = 0; f < frames; f++)
        {
            // The wall takes the speed away, so it is given again before each frame to keep the
            // car pressed on.
            body.velocity = g.Rights[i] * 6f;
            Frames(1);
        }
    }

    private void AssertOnTheRoadAlongIt(Scene s, SceneObject car, string what)
    {
        var p = car.Transform.Position;
        int i = g.Nearest(p);
        // Projecting the offset on the sample's right vector drops the part that lies along the
        // track, so a car halfway between two samples is not counted as being off the centreline.
        float lateral = MathF.Abs(Vector3.Dot(p - g.Samples[i], g.Rights[i]));
        Assert.True(lateral <= half, $"{what}: {lateral} m from the centreline");
        Assert.True(s.GetSystem<PhysicsWorld>().GroundHeight(p, out float ground, 0.5f, 20f), $"{what}: no road under {p}");
        // The lower bound catches a car sunk into the road, the upper one a car left hanging above
        // it.
        Assert.InRange(p.Y - ground, -0.1f, 1.6f);
        // Both directions are flattened first, so a slope or a pitched car does not use up part of
        // the 30 degrees.
        Assert.InRange(WrongWay.AngleBetween(car.Transform.Forward with { Y = 0 }, g.Tangents[i] with { Y = 0 }), 0f, 30f);
    }

    [Fact]
    public void A_car_held_against_a_barrier_is_offered_the_reset_which_puts_it_back_on_the_road_however_often_it_is_used()
    {
        var s = Load();
        var car = Car(s);
        int i = g.IndexAt(700f);

        // 45 frames are 0.75 s, short of the second that brings the offer. The 30 more below make
        // 1.25 s in the same contact.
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
            // 70 frames are about 1.17 s, enough for a new offer each time round.
            PressIntoWall(car, i, 70);
            ResetButton(s).GetBehaviour<Button>()!.onClick.Invoke();
            Assert.True(s.GetSystem<PhysicsWorld>().GroundHeight(car.Transform.Position, out float ground, 0.5f, 20f));
            // Measured before another frame runs, so it sees the height the reset itself chose. If
            // each reset started from the last raised position, the car would climb past this
            // bound as the loop repeats.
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
            // The second number of each pair is a share of the half width: 0.8 puts the car four
            // fifths of the way to the right-hand edge, -0.8 as far to the left.
            var at = g.Samples[i] + (g.Rights[i] * side * half) + new Vector3(0, 0.6f, 0);
            Put(car, at, -g.Tangents[i]);
            Frames(6);
            Assert.True(warning.ActiveInHierarchy && warning.GetBehaviour<Image>()!.enabled && words.enabled, $"no warning at {along} m");
            Put(car, at, g.Tangents[i]);
            Frames(6);
            // Image and words are switched separately, so either one left on is a failure.
            Assert.False(warning.GetBehaviour<Image>()!.enabled || words.enabled, $"warning stays at {along} m");
        }
    }

    [Fact]
    public void The_scene_carries_the_dressing_where_each_piece_belongs()
    {
        var s = Load();
        var car = Car(s);
        Assert.NotNull(car.GetBehaviour<SlowMotionWhenCollide>());
        // Slow motion acts on the clock of the whole game, so a computer car carrying it could
        // slow the player down by crashing elsewhere.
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

    /// <summary>
    /// Takes the first scene of each kind from the shipped table, so a kind added there is tested
    /// without a change here.
    /// </summary>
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
        // Built directly rather than through Load: the zones need their start-up but not the
        // countdown, so two frames are enough. The geometry fields describe the first career track
        // and must not be used with these scenes.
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
        // 200 frames, about 3.3 s, have to be long enough for each of the three lamps to have its
        // turn.
        for (int f = 0; f < 200; f++)
        {
            Frames(1);
            var on = lamps.Where(l => l.ActiveSelf).ToList();
            // None lit is allowed, as between two lamps; two at once is not.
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
        // Two seconds for the follow view to settle behind the car before its distance is
        // measured.
        Frames(120);
        var car = Car(s);
        Assert.Same(car.Transform, follow.target);
        var behind = car.Transform.Position - rig.Transform.Position;
        Assert.InRange(behind.Length(), 4f, 20f);

        // Round again to the rig's own chase view, which takes over.
        button.onClick.Invoke();
        Assert.Equal(VehicleCameraMode.Chase, rig.cameraMode);
        // The follow behaviour must be off again, or it and the rig would both be moving the same
        // camera.
        Assert.False(follow.enabled);
    }

    /// <summary>Share of a 16:9 picture's width the car's body and wheels span, seen from the race camera.</summary>
    private static float WidthInFrame(Scene s, SceneObject car)
    {
        var cam = s.FindByPath("TrqCam/MainCamera")!;
        var view = cam.GetBehaviour<Camera>()!;
        var t = cam.Transform;
        var right = Vector3.Cross(t.Forward, t.Up);
        // Half the picture's width at one metre ahead: the tangent of half the vertical angle,
        // times the aspect ratio. The factor of pi over 360 halves the angle and turns it to
        // radians in one go; at 60 degrees the result is 0.577 * 1.778, about 1.03.
        float spread = MathF.Tan(view.fieldOfView * MathF.PI / 360f) * (16f / 9f);
        float lo = float.MaxValue, hi = float.MinValue;
        // The wheels' outer faces: the widest the car is.
        foreach (var x in new[] { -1.0f, 1.0f })
        {
            // With the width and height pairs this gives eight points. The ones nearest the camera
            // look widest, so the spread has to be taken over the lot.
            foreach (var z in new[] { -1.35f, 1.55f })
            {
                foreach (var y in new[] { 0f, 0.66f })
                {
                    var v = car.Transform.TransformPoint(new Vector3(x, y, z)) - t.Position;
                    // Dividing by the depth gives the place in the picture, -1 at the left edge
                    // and 1 at the right. This holds for points in front of the camera, where the
                    // depth is positive.
                    float across = Vector3.Dot(v, right) / (Vector3.Dot(v, t.Forward) * spread);
                    lo = MathF.Min(lo, across);
                    hi = MathF.Max(hi, across);
                }
            }
        }

        // The picture is 2 units wide on this scale, so a car from -0.2 to 0.2 spans 0.4 / 2 = 0.2
        // of it.
        return (hi - lo) / 2f;
    }

    [Fact]
    public void The_chase_view_frames_the_car_at_about_a_fifth_of_the_width_and_widens_its_view_with_speed()
    {
        var s = Load();
        var rig = s.FindObjectOfType<VehicleCamera>()!;
        var car = Car(s);
        var view = s.FindByPath("TrqCam/MainCamera")!.GetBehaviour<Camera>()!;
        Assert.Equal(VehicleCameraMode.Chase, rig.cameraMode);
        var controller = car.GetBehaviour<VehicleController>()!;
        // Switched off so that the automatic gas cannot raise the speed from 0 while the view
        // settles for 30 frames.
        controller.enabled = false;
        controller.speed = 0f;
        Frames(30);
        float atRest = view.fieldOfView;
        float restWidth = WidthInFrame(s, car);

        controller.enabled = true;
        controller.speed = 180f;
        Frames(20);
        float fast = WidthInFrame(s, car);
        output.WriteLine($"at rest: {restWidth:0.000} of the width at {atRest:0.0} degrees; at 180 km/h: {fast:0.000} at {view.fieldOfView:0.0} degrees");
        Assert.True(view.fieldOfView > atRest + 4f, $"field of view {atRest} at rest, {view.fieldOfView} at 180 km/h");
        Assert.InRange(restWidth, 0.17f, 0.25f);
        // Nearly the same range as at rest: a wider view alone would shrink the car, and only a
        // small loss is accepted.
        Assert.InRange(fast, 0.16f, 0.24f);

        // The car is still fast here, so an exact return to the resting angle shows that the
        // option takes effect in the middle of a race and removes the widening entirely.
        PlayerOptions.For(engine).ReducedMotion = true;
        Frames(2);
        Assert.Equal(atRest, view.fieldOfView);
    }

    [Fact]
    public void The_trackside_view_stands_between_the_barriers_all_round_the_lap()
    {
        var s = Load();
        var rig = s.FindObjectOfType<VehicleCamera>()!;
        var car = Car(s);
        while (rig.cameraMode != VehicleCameraMode.Trackside) rig.nextCameraMode();
        for (int i = 0; i < g.Count; i += 9)
        {
            Put(car, g.Samples[i] + new Vector3(0, 0.6f, 0), g.Tangents[i]);
            // Called once the car is at its new sample, so that the rig works from that place and
            // not from the one before the jump.
            rig.setPlayerCar(car);
            Frames(2);
            var p = rig.Transform.Position;
            int j = g.Nearest(p);
            float lateral = MathF.Abs(Vector3.Dot(p - g.Samples[j], g.Rights[j]));
            // The limit is the barrier and not the road's edge: the view may stand on the run-off,
            // but not in or behind a wall.
            Assert.True(lateral < barrier, $"sample {i}: the view stands {lateral} m from the centreline, the barrier is at {barrier}");
        }
    }

    [Fact]
    public void A_car_between_the_chase_view_and_the_players_car_is_not_drawn_until_it_moves_away()
    {
        var s = Load();
        var car = Car(s);
        var rival = s.FindObjectsWithTag(Tags.AI)[0];
        var clear = s.FindObjectOfType<SightLineClear>()!;
        Put(car, g.Samples[40] + new Vector3(0, 0.6f, 0), g.Tangents[40]);
        Frames(30);
        var rig = s.FindObjectOfType<VehicleCamera>()!;
        // Halfway along the line of sight, but lowered to the height of the player's car, because
        // the camera's end of the line is above the road.
        var between = Vector3.Lerp(rig.Transform.Position, car.Transform.Position, 0.5f) with { Y = car.Transform.Position.Y };
        Put(rival, between, g.Tangents[40]);
        Frames(1);
        // The same renderers are looked at again at the end, which shows that those switched off
        // are the ones switched back on.
        var renderers = rival.GetBehavioursInChildren<MeshRenderer>();
        Assert.Equal(1, clear.HiddenCount);
        Assert.All(renderers, r => Assert.False(r.enabled));

        // Alongside the camera, filling the side of the picture, it is not drawn either.
        Put(rival, rig.Transform.Position with { Y = car.Transform.Position.Y } + (g.Rights[40] * 2.2f), g.Tangents[40]);
        Frames(1);
        Assert.Equal(1, clear.HiddenCount);

        Put(rival, g.Samples[80] + new Vector3(0, 0.6f, 0), g.Tangents[80]);
        Frames(1);
        Assert.Equal(0, clear.HiddenCount);
        Assert.All(renderers, r => Assert.True(r.enabled));
    }

    [Fact]
    public void The_race_opens_in_the_saved_view_widens_from_the_chosen_field_of_view_and_keeps_the_view_the_player_cycles_to()
    {
        // Set before Load because the opening view and angle are taken from the options.
        var options = PlayerOptions.For(engine);
        options.CameraView = "bumper";
        options.Fov = 70f;
        var s = Load();
        var rig = s.FindObjectOfType<VehicleCamera>()!;
        Assert.Equal(VehicleCameraMode.Bumper, rig.cameraMode);
        // The car may already be moving after the countdown, so the angle can lie anywhere from
        // the chosen 70 degrees up to the full widening for speed.
        Assert.InRange(s.FindByPath("TrqCam/MainCamera")!.GetBehaviour<Camera>()!.fieldOfView, 70f, 70f + rig.speedWidening);
        s.FindByPath("Hud/RaceFinishedOff/CameraAction")!.GetBehaviour<Button>()!.onClick.Invoke();
        Assert.Equal(VehicleCameraMode.Trackside, rig.cameraMode);
        Assert.Equal("trackside", options.CameraView);
    }

    [Fact]
    public void A_car_driven_head_on_into_a_barrier_backs_out_on_the_brake()
    {
        var s = Load();
        var car = Car(s);
        var contacts = car.GetBehaviour<BarrierContacts>()!;
        Assert.Equal(0, contacts.Count);
        PressIntoWall(car, 60, 60);
        // Sixty frames of pressing count as one contact: the counter goes by touches, not by
        // frames spent touching.
        Assert.Equal(1, contacts.Count);
        Assert.True(engine.Log.Contains("touched a barrier (1 so far)", LogLevel.Info));
        var wall = car.Transform.Position;
        // The automatic gas holds the gas pedal down all race; the brake pedal joins it.
        var brake = s.FindObjectsOfType<VehicleKitButton>(includeHidden: true).Single(b => b.kind == VehicleKitButtonKind.Brake);
        brake.pressing = true;
        engine.RunFor(2.0, Frame);
        brake.pressing = false;
        // The wall lies on the right, so moving back from it makes this projection positive;
        // sliding along the wall adds next to nothing.
        float away = Vector3.Dot(wall - car.Transform.Position, g.Rights[60]);
        Assert.True(away > 3f, $"backed {away} m off the wall");
    }

    [Fact]
    public void The_touch_controls_fade_out_once_a_key_drives_and_come_back_on_the_next_pointer_move()
    {
        engine.Store.SetInt(ProgressKeys.Auto, 1);
        var s = Load();
        string[] touch = ["LeftInput", "RightInput", "BrakeInput", "GasInput", "NOSButton", "open", "pause", "CameraAction"];
        bool Shown(string name) => s.FindByPath("Hud/RaceFinishedOff/" + name)!.ActiveInHierarchy;
        Assert.All(touch, n => Assert.True(Shown(n), n));

        engine.Input.SetKey(KeyNames.Up, true);
        // Three frames land in the middle of the fade: the button is still active but partly
        // transparent. The 30 frames further on finish it.
        Frames(3);
        var gas = s.FindByPath("Hud/RaceFinishedOff/GasInput")!.GetBehaviour<RectTransform>()!;
        Assert.True(Shown("GasInput"));
        Assert.InRange(gas.Opacity, 0.05f, 0.95f);
        Frames(30);
        Assert.All(touch, n => Assert.False(Shown(n), n));
        // The clock is no touch control and has to stay in view.
        Assert.True(Shown("ClockBox"));

        // The automatic gas still holds its hidden pedal down.
        Assert.True(s.FindByPath("Hud/RaceFinishedOff/GasInput")!.GetBehaviour<VehicleKitButton>()!.pressing);

        // Wheel steering chosen while they were away: the wheel comes back, not the arrows.
        engine.Store.SetInt(ProgressKeys.Control, Gridline.Game.Race.SteeringChoice.Wheel);
        Frames(2);
        engine.Input.SetKey(KeyNames.Up, false);
        // A small move without a press is enough to bring the controls back. The key is let go
        // first so that it no longer counts as driving.
        engine.Input.PointerPosition += new Vector2(5f, 0f);
        Frames(2);
        Assert.All(touch.Except(["LeftInput", "RightInput"]), n => Assert.True(Shown(n), n));
        Assert.True(Shown("SteeringWheel"));
        Assert.False(Shown("LeftInput"));
        // Back at full strength within two frames, unlike the gradual way out.
        Assert.Equal(1f, gas.Opacity);
    }

    [Fact]
    public void The_lap_time_panel_shows_the_race_clocks_own_time_in_minutes_seconds_and_hundredths()
    {
        var s = Load();
        engine.RunFor(65.0, Frame);
        var race = s.FindObjectOfType<Gridline.Game.Race.GamePlay>()!;
        var panel = s.FindObjectOfType<Gridline.Game.Race.UIHandler>()!;
        string total = panel.totalTime!.text;
        string clock = s.FindByPath("Hud/RaceFinishedOff/ClockBox/Timer")!.GetBehaviour<Text>()!.text;
        Assert.Matches(@"^Total time: \d+:\d\d\.\d\d$", total);
        Assert.Matches(@"^Current time: \d+:\d\d\.\d\d$", panel.currentTime!.text);

        // "Total time: 1:05.83" and "01:05" tell the same minute and second.
        var m = System.Text.RegularExpressions.Regex.Match(total, @"(\d+):(\d\d)\.");
        // The panel's minutes are padded to two digits and its hundredths dropped, so 1:05.83
        // becomes 01:05. The clock must therefore cut the fraction off; rounding would show 01:06.
        Assert.Equal(clock, $"{int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture):00}:{m.Groups[2].Value}");
        // The scene has run 74 s in all, but the countdown took the first few, which leaves a race
        // time between one minute and 70 s.
        Assert.InRange(race.timer, 60f, 70f);
    }

    /// <summary>The player's car put on the straight at sample <paramref name="at"/> at 170 km/h, then driven by keys: each step holds its keys for its seconds.</summary>
    private (float Kmh, float Metres, float GrassSeconds) DriveByKeys(int at, params (string[] Keys, double Seconds)[] steps)
    {
        // A new scene for each call, so that two drives being compared start from the same state.
        var s = Load();
        var car = Car(s);
        var controller = car.GetBehaviour<VehicleController>()!;
        Put(car, g.Samples[at] + new Vector3(0, 0.6f, 0), g.Tangents[at]);
        controller.speed = 170f;
        Frames(1);
        float start = g.Distances[g.Nearest(car.Transform.Position)];
        float grass = 0f;
        foreach (var (keys, seconds) in steps)
        {
            foreach (var k in keys) engine.Input.SetKey(k, true);
            // Seconds become whole frames at 60 a second: 0.6 s is 36 of them.
            for (int f = 0; f < seconds * 60; f++)
            {
                Frames(1);
                if (controller.surface is SurfaceKind.Grass or SurfaceKind.Sand) grass += (float)Frame;
            }

            // No frame runs between this release and the next step's presses, so a key named in
            // both steps is held without a gap.
            foreach (var k in keys) engine.Input.SetKey(k, false);
        }

        // Progress along the centreline, so sideways movement earns nothing. The difference is not
        // wrapped, so the stretch driven must not cross the start of the lap.
        float metres = g.Distances[g.Nearest(car.Transform.Position)] - start;
        return (controller.speed, metres, grass);
    }

    [Fact]
    public void A_keyboard_cut_across_the_grass_leaves_the_car_slower_and_behind_one_that_keeps_to_the_road()
    {
        // A long straight on the first career track: the samples 40 to 120 run nearly straight.
        int at = Enumerable.Range(0, g.Count).First(i => Enumerable.Range(i, 90).All(j => g.RadiusAt(j % g.Count) > 400f));
        // The test has no window to bind the arrows, so it holds the actions they are bound to.
        string gas = InputActions.Accelerate;
        var road = DriveByKeys(at, ([gas], 3.0));
        // The steps add up to the same 3 s as the road run, 30 + 36 + 114 = 180 frames, so speed
        // and distance can be compared directly.
        var cut = DriveByKeys(at, ([gas, InputActions.SteerRight], 0.5), ([gas, InputActions.SteerLeft], 0.6), ([gas], 1.9));
        output.WriteLine($"road: {road.Kmh:0} km/h after 3 s, {road.Metres:0.0} m; grass cut: {cut.Kmh:0} km/h, {cut.Metres:0.0} m, {cut.GrassSeconds:0.00} s on the grass");
        // This check and the next make sure that one run did cross the grass and the other did
        // not; otherwise the comparisons after them would prove nothing.
        Assert.True(cut.GrassSeconds > 0.5f, $"the cut spent {cut.GrassSeconds} s on the grass");
        Assert.Equal(0f, road.GrassSeconds);
        Assert.True(cut.Kmh < road.Kmh - 20f, $"{cut.Kmh} km/h after the cut, {road.Kmh} km/h on the road");
        Assert.True(cut.Metres < road.Metres - 5f, $"{cut.Metres} m after the cut, {road.Metres} m on the road");
    }

    [Fact]
    public void Mid_race_a_frame_of_the_dressed_scene_allocates_nothing()
    {
        var s = Load(autopilot: true);
        // Gives one-off allocations, such as lists growing to size, time to happen before the
        // measurement.
        engine.RunFor(6.0, Frame);

        // The lap-time panel writes its running times anew every hundredth, and the clock its
        // digits every second; both are measured where they are made, so they sit this out.
        foreach (var times in s.FindObjectsOfType<Gridline.Game.Race.UIHandler>()) times.enabled = false;
        var race = s.FindObjectOfType<Gridline.Game.Race.GamePlay>()!;
        // Starts the count just after a whole second: the one frame below lets the clock write its
        // digits, and the 40 measured ones end near 20.7 s, before the next change.
        race.timer = 20f;
        Frames(1);

        // Counts this thread's allocations alone, so the test runner's other threads cannot
        // disturb the exact zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
