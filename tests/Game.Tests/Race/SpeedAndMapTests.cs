/*
 * Loads a track with an autopiloted player, drives it for 720 frames, and compares the speed text
 * and minimap with the car they should follow.
 */
using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Minimap;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

public sealed class SpeedAndMapTests
{
    private readonly GameEngine engine;

    public SpeedAndMapTests()
    {
        engine = PlayerHands.AutopilotEngine(7, "Ada");
    }

    [Fact]
    public void The_speed_display_and_the_minimap_follow_the_players_car()
    {
        var scene = engine.Scenes.LoadFixture("FormulaTrack1", s => new TrackScenes().Build(s), GameScenes.FirstCareerTrack);
        engine.RunFrames(60 * 12);

        var car = scene.FindWithTag(Tags.Player)!;
        var speed = scene.FindByName("speedT")!.GetBehaviour<Text>()!.text;
        // The cast drops the fraction and Abs the sign, so a speed of -63.9 would show as 63.
        Assert.Equal(((int)MathF.Abs(car.GetBehaviour<VehicleController>()!.speed)).ToString(CultureInfo.InvariantCulture), speed);
        // A parked car would satisfy the comparison above with 0 on both sides, so the speed must
        // also exceed 50.
        Assert.True(int.Parse(speed, CultureInfo.InvariantCulture) > 50, $"the car should be moving after the start, shows {speed}");

        var map = scene.FindObjectOfType<MinimapView>()!;
        Assert.Same(car, map.target);
        Assert.Same(map.mapTexture, scene.FindByName("MinimapImage")!.GetBehaviour<Image>()!.sprite);
    }
}
