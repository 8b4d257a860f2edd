/*
 * Checks that a car card in the garage keeps its layout when its price line gives way to the OWNED
 * line. The test builds the garage through the game's own scene registration, measures three
 * children of the first car's card, moves to the second car with the right-hand button and
 * measures the same three there. The two sets must be equal.
 */
using Gridline.Game.Content;
using Gridline.Game.Services;
using Gridline.Game.Tests.Race;
using Gridline.Game.Tests.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Garage;

/// <summary>The garage's blocks as the player meets them: what the garage hides and shows moves nothing else.</summary>
public sealed class GarageLayoutTests
{
    private const double Frame = 1.0 / 30;

    [Fact]
    public void A_car_card_keeps_its_bars_still_whether_it_shows_the_price_or_OWNED()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new GarageScenes()]);
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue });
        engine.Services.Set<Platform.Devices.IDevice>(new FakeDevice { Online = false });
        engine.Services.Set<IAudioBackend>(new CountingAudio());
        OnlineServices.Install(engine, new OnlineServicesOptions());
        var scene = engine.Scenes.LoadNow(GameScenes.Garage);
        engine.RunFrames(2, Frame);

        // Measures a child from its card's corner, so cards standing at different places can be
        // compared: a card at x 100 with a child at x 120 gives 20.
        UiRect Within(string card, string child)
        {
            var c = scene.FindByPath(card)!.GetBehaviour<RectTransform>()!.rect;
            var r = scene.FindByPath(card + "/" + child)!.GetBehaviour<RectTransform>()!.rect;
            return new UiRect(r.X - c.X, r.Y - c.Y, r.Width, r.Height);
        }

        // The first car is owned, the second is not.
        Assert.True(scene.FindByPath("GarageUi/CarsUpgrades0/CarCard0/ownedtext0")!.ActiveInHierarchy);
        // The status line, the speed label and the brake bar's track are sampled, so a shift at
        // either end of the bars shows up.
        var owned = (Within("GarageUi/CarsUpgrades0/CarCard0", "ownedtext0"), Within("GarageUi/CarsUpgrades0/CarCard0", "SPEEDLabel"), Within("GarageUi/CarsUpgrades0/CarCard0", "Brakeofcars0Track"));
        scene.FindByName("selectingRight")!.GetBehaviour<Button>()!.onClick.Invoke();
        engine.RunFrames(2, Frame);
        Assert.True(scene.FindByPath("GarageUi/CarsUpgrades1/CarCard1/pricetext1")!.ActiveInHierarchy);
        var priced = (Within("GarageUi/CarsUpgrades1/CarCard1", "pricetext1"), Within("GarageUi/CarsUpgrades1/CarCard1", "SPEEDLabel"), Within("GarageUi/CarsUpgrades1/CarCard1", "Brakeofcars1Track"));
        Assert.Equal(owned, priced);
    }
}
