/*
 * Checks how a police car catches the player, either by two seconds of unbroken contact or by two
 * seconds with the player close by and almost still. Tests of the rule itself place two cars
 * through Build, step them 0.02 s at a time with velocities set by hand, and read the outcome
 * through AssertBusted. Others load a whole race or an oval track to check spawning, waiting on
 * the grid, lights and siren, a real pursuit and memory use. Static game state, such as
 * MenuSelection.counterMode and GamePlay.RaceFinished, is set after the fixture is created and
 * before the frames that depend on it.
 */
using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Tests.Race;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;

namespace Gridline.Game.Tests.Track;

public class PoliceChaseTests
{
    // Steps of 0.02 s: two seconds are exactly 100 of them.
    private const float Step = 0.02f;

    private sealed class Chase
    {
        public required TrackFixture Track { get; init; }

        public required SceneObject Police { get; init; }

        public required PoliceChase Rule { get; init; }

        public required BustedBanner Banner { get; init; }

        public required Text Caption { get; init; }

        public required ContactCounter Contact { get; init; }

        public VehicleController PoliceCar => Police.GetBehaviour<VehicleController>()!;

        /// <summary>
        /// A catch must show in the rule, the player's controller, the banner and its caption
        /// together. With false it expects the controller to be on, so it does not suit a car still
        /// held on the grid.
        /// </summary>
        public void AssertBusted(bool busted)
        {
            Assert.Equal(busted, Rule.Busted);
            Assert.Equal(!busted, Track.Controller.enabled);
            Assert.Equal(busted, Banner.Shown);
            Assert.Equal(busted ? BustedBanner.Caption : string.Empty, Caption.text);
        }
    }

    /// <summary>The player's car at the origin heading +Z and a police car, without a driver, where the test puts it.</summary>
    private static Chase Build(Vector3 policeAt)
    {
        // These are filled by the callback that runs while the fixture is being constructed, and
        // so are set before the first frame below.
        SceneObject police = null!;
        PoliceChase rule = null!;
        BustedBanner banner = null!;
        Text caption = null!;
        ContactCounter contact = null!;
        var track = new TrackFixture(
            (t, s) =>
            {
                // The cars are already let go.
                t.Race.flag = 1;
                var hud = UiFactory.CreateCanvas(s, "Hud").Owner;
                banner = hud.AddBehaviour<BustedBanner>();
                banner.banner = UiFactory.CreateRect(hud, "BustedBanner").Owner;
                caption = UiFactory.CreateText(banner.banner, "BustedText", string.Empty);
                banner.caption = caption;

                police = TrackFixture.CarBody(s, "PoliceCar", Tags.Police, policeAt);
                police.AddBehaviour<VehicleController>().playerInput = false;
                // The rule is not handed its banner or the player here; it has to find them, which
                // is why the scene needs a HUD as well.
                rule = police.AddBehaviour<PoliceChase>();
                contact = police.AddBehaviour<ContactCounter>();
            },
            Step);
        // This frame starts the scene and already counts towards the time spent standing near the
        // police car.
        track.Frames();
        return new Chase { Track = track, Police = police, Rule = rule, Banner = banner, Caption = caption, Contact = contact };
    }

    /// <summary>Drives both cars up the road side by side, the player's leaning on the police car, for <paramref name="steps"/> steps of contact.</summary>
    private static void LeanFor(Chase c, int steps)
    {
        // Counts steps of contact and not frames, since the cars need some frames to meet. It also
        // stops at a catch, so a caller can tell from the number of steps whether the catch came
        // early.
        while (c.Contact.Stays < steps && !c.Rule.Busted)
        {
            // Both velocities are set again before each frame, because the contact itself alters
            // them. The sideways 3 keeps the player pressing towards +X, and the equal 8 keeps the
            // cars abreast.
            c.Track.Body.velocity = new Vector3(3f, 0f, 8f);
            c.Police.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0f, 0f, 8f);
            c.Track.Frames();
            // Without this limit the loop would run forever if the cars failed to meet.
            Assert.True(c.Track.Clock.Time < 10, "the cars never touched");
        }

        // One start and no end prove that the contact was unbroken, which the step count relies
        // on.
        Assert.Equal(1, c.Contact.Starts);
        Assert.Equal(0, c.Contact.Ends);
    }

    [Theory]
    [InlineData(95, false)] // 1.9 s
    [InlineData(99, false)] // 1.98 s
    [InlineData(100, true)] // 2.0 s
    public void Two_seconds_against_the_police_car_is_a_catch(int steps, bool busted)
    {
        var c = Build(new Vector3(2.3f, 0f, 0f));

        LeanFor(c, steps);

        c.AssertBusted(busted);
        // For the case of 100 this shows that the catch came on exactly the hundredth step, as an
        // earlier one would have ended the loop sooner.
        Assert.Equal(steps, c.Contact.Stays);
        Assert.Equal(steps * Step, c.Rule.ContactSeconds, 4);

        // The player's car kept moving all along: this catch is by contact alone.
        Assert.Equal(0f, c.Rule.StoppedSeconds);
    }

    [Fact]
    public void Breaking_free_starts_the_contact_count_again()
    {
        var c = Build(new Vector3(2.3f, 0f, 0f));
        // 90 steps are 1.8 s, just short of a catch. With the 90 that follow they make 3.6 s,
        // which would be a catch if the count carried over.
        LeanFor(c, 90);
        while (c.Contact.Ends == 0)
        {
            c.Track.Body.velocity = new Vector3(-6f, 0f, 8f);
            c.Track.Frames();
        }

        Assert.Equal(0f, c.Rule.ContactSeconds);
        // Stays keeps a running total across contacts, so the second spell is measured from here.
        int before = c.Contact.Stays;
        while (c.Contact.Stays < before + 90)
        {
            c.Track.Body.velocity = new Vector3(4f, 0f, 8f);
            c.Police.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0f, 0f, 8f);
            c.Track.Frames();
        }

        c.AssertBusted(false);
    }

    /// <summary>
    /// The cases bracket the limits: 20 away still counts and 20.5 does not, 2.5 km/h passes as
    /// standing and 3.5 does not, and 1.9 s is too short.
    /// </summary>
    [Theory]
    [InlineData(19.5f, 0f, 2.0, true)]
    [InlineData(20f, 0f, 2.0, true)]
    [InlineData(4f, 2.5f, 2.0, true)]
    [InlineData(19.5f, 0f, 1.9, false)]
    [InlineData(20.5f, 0f, 2.0, false)]
    [InlineData(4f, 3.5f, 2.0, false)]
    [InlineData(4f, 10f, 2.0, false)]
    public void Standing_near_the_police_car_for_two_seconds_is_a_catch(float distance, float kmh, double seconds, bool busted)
    {
        // Beside the player's car: a car creeping forward stays in range.
        var c = Build(new Vector3(distance, 0f, 0f));

        // The frame the scene started on was the first.
        int steps = (int)Math.Round(seconds / Step) - 1;
        // Build has already run one frame, so 2.0 s needs 99 more and 1.9 s needs 94.
        for (int i = 0; i < steps; i++)
        {
            // Dividing by 3.6 turns km/h into units a second. At 2.5 km/h the car creeps about 1.4
            // forward in two seconds, which takes it from 4 to only about 4.2 away from the police
            // car.
            c.Track.Body.velocity = new Vector3(0f, 0f, kmh / 3.6f);
            c.Track.Frames();
        }

        c.AssertBusted(busted);
        // The cars never touched, so a catch here comes from standing near alone.
        Assert.Equal(0, c.Contact.Starts);
    }

    [Fact]
    public void Nothing_is_caught_before_the_cars_are_let_go_or_after_the_finish()
    {
        // Held on the grid: the player's controller is off, and the police car's own too.
        var grid = Build(new Vector3(5f, 0f, 0f));
        // Three seconds at 5 units would otherwise be a catch. The two asserts below stand in for
        // AssertBusted, which would expect this controller to be on.
        grid.Track.Controller.enabled = false;
        grid.Track.RunScaled(3);
        Assert.False(grid.Rule.Busted);
        Assert.False(grid.Banner.Shown);

        var finished = Build(new Vector3(5f, 0f, 0f));
        GamePlay.RaceFinished = true;
        finished.Track.RunScaled(3);
        finished.AssertBusted(false);
    }

    [Fact]
    public void A_catch_stops_the_police_car_too_and_happens_once()
    {
        var c = Build(new Vector3(5f, 0f, 0f));
        c.Track.RunScaled(2);
        c.AssertBusted(true);
        Assert.False(c.PoliceCar.enabled);

        // The lap counter ends the race from here; the police does not catch again.
        c.Banner.banner!.SetActive(false);
        c.Track.RunScaled(3);
        Assert.False(c.Banner.Shown);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_police_car_joins_the_police_chase_only_and_waits_on_the_grid(int mode, bool police)
    {
        var f = new RaceFixture();
        MenuSelection.counterMode = mode;
        var s = f.Load();
        s.PoliceSpawn.Policevehicle = PoliceCarTemplate.Build(new CarBuilder());
        // The template must be in place before the first frame, as that is when the car is spawned
        // from it.
        f.Frames(1);

        var found = f.Engine.ActiveScene.FindObjectsWithTag(Tags.Police);
        Assert.Equal(police ? 1 : 0, found.Count);
        if (!police) return;

        var car = found[0];
        Assert.Same(s.PoliceSpawn.Spawned, car);
        Assert.Equal(s.PlayerCar, car.GetBehaviour<AiDriver>()!.chaseTarget);
        // Without this behaviour and outside the tracker's list, the police car is not counted
        // among the racers.
        Assert.Null(car.GetBehaviour<RacePositionCar>());
        Assert.DoesNotContain(s.Tracker!.cars, r => r.Owner == car);
        var controller = car.GetBehaviour<VehicleController>()!;
        Assert.False(controller.enabled);

        f.RunTo(GamePlay.RaceRunsAt);
        Assert.True(controller.enabled);
    }

    [Fact]
    public void A_police_car_spawned_after_the_field_was_held_waits_on_the_grid_all_the_same()
    {
        var f = new RaceFixture();
        var s = f.Load();
        f.Frames(1);
        // Placed by hand after the first frame, when the rest of the field is already held, so
        // this car has to come to be held separately.
        var late = f.Engine.ActiveScene.Instantiate(PoliceCarTemplate.Build(new CarBuilder()), Vector3.Zero, Quaternion.Identity);
        f.Frames(1);
        var controller = late.GetBehaviour<VehicleController>()!;
        Assert.False(controller.enabled);

        f.RunTo(GamePlay.RaceRunsAt);
        Assert.True(controller.enabled);
        Assert.True(s.PlayerCar!.enabled);
    }

    [Fact]
    public void The_police_car_flashes_red_and_blue_in_turn_and_wails()
    {
        var f = new RaceFixture();
        MenuSelection.counterMode = 3;
        var s = f.Load();
        s.PoliceSpawn.Policevehicle = PoliceCarTemplate.Build(new CarBuilder());
        f.Frames(1);
        var car = s.PoliceSpawn.Spawned!;
        var lights = car.GetBehaviour<PoliceLights>()!;
        var siren = car.GetBehaviourInChildren<AudioSource>()!;

        Assert.Same(AudioClip.Siren, siren.clip);
        Assert.True(siren.isPlaying);
        Assert.True(siren.loop);

        // Frames are a sixteenth of a second; each lamp stays lit for four, the first counting the spawn's.
        var seen = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            f.Frames(1);
            seen.Add(lights.RedLit ? "R" : "B");
            // Comparing the materials by reference shows that exactly one lamp is lit in each
            // frame and that the other wears its unlit material.
            Assert.Same(lights.RedLit ? lights.redOn : lights.redOff, lights.redLamp!.material);
            Assert.Same(lights.RedLit ? lights.blueOff : lights.blueOn, lights.blueLamp!.material);
        }

        // The 16 frames make one second and two full cycles of eight, beginning and ending part
        // way through a red spell.
        Assert.Equal("RRBBBBRRRRBBBBRR", string.Concat(seen));

        // The template's lamps are not the copy's.
        var template = s.PoliceSpawn.Policevehicle!.GetBehaviour<PoliceLights>()!;
        // A copy that still pointed at the template's lamps would recolour those and leave its own
        // unchanged.
        Assert.NotSame(template.redLamp, lights.redLamp);
    }

    [Fact]
    public void On_a_track_the_police_runs_down_a_player_who_stops_and_busts_them()
    {
        // A fixed seed keeps the pursuit the same from run to run.
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Seed = 5 });
        VehicleController player = null!;
        BustedBanner banner = null!;
        PoliceChase rule = null!;
        engine.Scenes.LoadFixture("oval", scene =>
        {
            OvalTrack.Build(scene);
            // This car gets no driver, so it stands on the road ahead while the police car has to
            // drive up to it.
            player = OvalTrack.Car(scene, "Player", new Vector3(2.5f, 0f, 60f));
            player.Owner.Tag = Tags.Player;
            var hud = UiFactory.CreateCanvas(scene, "Hud").Owner;
            banner = hud.AddBehaviour<BustedBanner>();
            banner.banner = UiFactory.CreateRect(hud, "BustedBanner").Owner;
            var police = scene.Instantiate(PoliceCarTemplate.Build(new CarBuilder()), OvalTrack.GridSlot(0), Quaternion.Identity);
            rule = police.GetBehaviour<PoliceChase>()!;
        });

        // NaN stands for not caught yet. The loop below gives up after 1200 frames, or 20 s.
        double caughtAt = double.NaN;
        for (int i = 0; i < 60 * 20 && double.IsNaN(caughtAt); i++)
        {
            engine.RunFrame(1 / 60.0);
            if (rule.Busted) caughtAt = engine.Clock.Time;
        }

        Assert.True(rule.Busted, "never caught");
        // A catch takes two seconds near the player, so none can come earlier; the rest of the
        // range leaves time for the drive.
        Assert.InRange(caughtAt, 2.0, 12.0);
        Assert.False(player.enabled);
        Assert.True(banner.Shown);
        // The test never assigns the banner to the rule, so this shows that the rule found it by
        // itself.
        Assert.Same(banner, rule.Banner);
    }

    [Fact]
    public void A_chase_allocates_nothing_per_frame()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Seed = 8 });
        PoliceChase rule = null!;
        engine.Scenes.LoadFixture("oval", scene =>
        {
            OvalTrack.Build(scene);
            var player = OvalTrack.Car(scene, "Player", new Vector3(2.5f, 0f, 30f), 0f, 150f);
            player.Owner.Tag = Tags.Player;
            // A driver keeps the player moving, so that the chase goes on through the measured
            // frames.
            player.Owner.AddBehaviour<AiDriver>();
            var hud = UiFactory.CreateCanvas(scene, "Hud").Owner;
            hud.AddBehaviour<BustedBanner>().banner = UiFactory.CreateRect(hud, "BustedBanner").Owner;
            var police = scene.Instantiate(PoliceCarTemplate.Build(new CarBuilder()), OvalTrack.GridSlot(0), Quaternion.Identity);
            rule = police.GetBehaviour<PoliceChase>()!;
        });
        // Two seconds of chase first, so that one-time allocations are not counted.
        engine.RunFrames(120, 1 / 60.0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(120, 1 / 60.0);
        // Worked out before the asserts, so that anything they allocate stays out of the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A catch switches the cars off, and the measured frames would then not have been a chase.
        Assert.False(rule.Busted);
        Assert.Equal(0, allocated);
    }
}
