/*
 * Builds an engine whose scene holds an advert controller with its banner requested and a panel
 * driven by TimedRewardsInterface. BannerAndMeter installs the device and the services, fills the
 * store, loads the fixture, then runs frames on both sides of the wait for the SDK before it asks
 * for the banner. The two private classes stand in for the network check and the clock, so neither
 * follows the machine it runs on.
 */
using System.Globalization;
using Gridline.Game.Services;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Bench;

/// <summary>The online services as a running scene carries them: the advert overlay with a banner up, and the energy meter counting down.</summary>
public static class ServicesBenchScenes
{
    private sealed class AlwaysOnline : INetworkProbe
    {
        public bool AnyInterfaceUp() => true;
    }

    // Real dates that move with the engine's frames, as the wall clock does in play.
    private sealed class FrameDates : ITimeSource
    {
        public GameEngine? Engine { get; set; }

        /// <summary>
        /// Until Engine is set this is the fixed start date; after that, 90 seconds of unscaled
        /// engine time read as 00:01:30 on that day.
        /// </summary>
        public DateTime Now => new DateTime(2026, 1, 1).AddSeconds(Engine?.Clock.UnscaledTime ?? 0);
    }

    public static GameEngine BannerAndMeter()
    {
        // The engine wants its clock at construction and the clock reads the engine, so this is
        // made first and linked just after.
        var dates = new FrameDates();
        var engine = new GameEngine(new EngineOptions { WallClock = dates });
        dates.Engine = engine;
        Device.Install(engine, new DeviceOptions { Probe = new AlwaysOnline() });
        OnlineServices.Install(engine, new OnlineServicesOptions { Ads = new AdsSdkOptions { LoadDelaySeconds = 0.1, InitialisationDelaySeconds = 0 } });
        // Stored before the scene loads, so its behaviours can find both values from their first
        // frame.
        engine.Store.SetInt("Start", 1);
        engine.Store.SetInt("Energy", 2);
        engine.Scenes.LoadFixture("services", scene =>
        {
            OnlineServices.CreateAdController(scene);
            var canvas = UiFactory.CreateCanvas(scene, "Meter");
            var panel = canvas.Owner.CreateChild("EnergyPanel");
            var meter = panel.AddBehaviour<TimedRewardsInterface>();
            meter.txtTimer = UiFactory.CreateText(panel, "txtTimer", string.Empty);
            meter.EnergyBar = new SceneObject[7];
            for (int i = 0; i < 7; i++)
            {
                var seg = UiFactory.CreateImage(panel, "EnergyBar" + i.ToString(CultureInfo.InvariantCulture), UiStyle.Accent).Owner;
                seg.AddBehaviour<Outline>().enabled = false;
                meter.EnergyBar[i] = seg;
            }
        });
        engine.RunFrames(5, BenchScenes.Step);
        AdsSdk.For(engine).WaitForInitialisation(TimeSpan.FromSeconds(5));
        engine.RunFrames(60, BenchScenes.Step);
        AdController.Instance!.showbanner();
        engine.RunFrames(10, BenchScenes.Step);
        return engine;
    }
}
