/*
 * Tests how the showroom previews, sells, stores and restores body and wheel colours, and that the
 * raced car wears them. Most tests take a PaintSide, which maps one set of steps onto the body or
 * the wheel members. They prepare the store, start the showroom, open a close-up with its panel,
 * then pick, buy or close and run a frame before checking. Two records matter throughout: the
 * material's colour, which a preview changes at once, and the stored colour number, which changes
 * when an owned colour is picked or a new one is bought.
 */
using Gridline.Game.Content;
using Gridline.Game.Garage;
using Gridline.Game.State;
using Gridline.Platform.Media;

namespace Gridline.Game.Tests.Garage;

public class ShowroomPaintTests
{
    /// <summary>
    /// The sides travel as names because PaintSide is internal and cannot be a parameter of a
    /// public test method; PaintSide.Of turns the name back into the side.
    /// </summary>
    public static TheoryData<string> Sides => new() { "body", "wheels" };

    /// <summary>
    /// Colour numbers start at 1 and the list at 0, so colour 3 is Colours[2]. A number outside the
    /// list throws.
    /// </summary>
    private static Color ColourOf(PaintSide side, int k) => side.Colours[k - 1];

    private static Material Paint(PaintSide side, VehiclesSelection v, int car) => side.Materials(v)[car];

    /// <summary>Opens the side's close-up and panel, as the scene's panel buttons do.</summary>
    private static void OpenPanel(ShowroomFixture f, PaintSide side, VehiclesSelection v)
    {
        // The close-up must come first: in the turntable view the next frame would shut the panel
        // again.
        v.UpgradeVehicle(side.CloseUp);
        side.Open(v);
        f.Frames(1);
    }

    [Fact]
    public void A_fresh_install_wears_each_cars_own_body_colour_and_white_wheels()
    {
        var f = new ShowroomFixture();
        var v = f.Start();

        Assert.Equal(ShowroomPaints.Body[0], v.VehiclesBody[0].color);
        Assert.Equal(ShowroomPaints.Wheels[0], v.VehiclesWheels[0].color);
        Assert.Equal("Red", ShowroomPaints.BodyNames[0]);
        Assert.Equal("White", ShowroomPaints.WheelNames[0]);

        v.RightVehicle();
        f.Frames(1);
        // The second car's own colour is number 3, so its paint does not follow from its position
        // in the line.
        Assert.Equal(ShowroomPaints.Body[2], v.VehiclesBody[1].color);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Picking_a_colour_the_car_has_keeps_it_at_once_without_a_price(string sideName)
    {
        var side = PaintSide.Of(sideName);
        var f = new ShowroomFixture();
        f.Start();
        // The first start sets up a new player's store. The flag for colour 2 on car number 1 is
        // then added, and the second start builds the showroom with it in place.
        f.SetInt(side.FlagStems[1], 1, 1);
        var v = f.Start();
        OpenPanel(f, side, v);
        Assert.True(f.Shown(side.Panels(v)[0]));

        // The colour it wears: free, and nothing to buy.
        side.Pick(v, 1);
        Assert.False(f.Shown(side.BuyButton(v)));
        Assert.False(f.Shown(side.PriceText(v)));

        // A colour bought before: worn and saved on the pick.
        int saves = f.Store.SaveCount;
        side.Pick(v, 2);
        f.Frames(1);

        Assert.False(f.Shown(side.BuyButton(v)));
        Assert.False(f.Shown(side.PriceText(v)));
        Assert.Equal(2, f.Int(side.ColourStem, 1));
        Assert.Equal(saves + 1, f.Store.SaveCount);
        Assert.False(f.Store.IsDirty);
        // The sound list is not cleared in this test, so the count of 2 covers the pick of the
        // worn colour as well as this one.
        Assert.Equal(2, f.Plays(ShowroomFixture.EquipSound));
        Assert.Equal(1000, f.Coins);

        side.Close(v);
        f.Frames(1);
        Assert.Equal(ColourOf(side, 2), Paint(side, v, 0).color);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void An_unbought_preview_shows_its_price_and_closing_the_view_puts_the_stored_colour_back(string sideName)
    {
        var side = PaintSide.Of(sideName);
        var f = new ShowroomFixture();
        var v = f.Start();
        OpenPanel(f, side, v);

        side.Pick(v, 3);
        // Several frames pass to show that the preview survives the showroom's updates while the
        // close-up is open.
        f.Frames(3);

        Assert.Equal(ColourOf(side, 3), Paint(side, v, 0).color);
        Assert.True(f.Shown(side.BuyButton(v)));
        Assert.True(f.Shown(side.PriceText(v)));
        // A colour costs its number times 100, so colour 3 is 300. The stored number is still 1,
        // as nothing has been bought.
        Assert.Equal("300", side.PriceText(v)!.text);
        Assert.Equal(1, f.Int(side.ColourStem, 1));

        side.Close(v);
        Assert.Equal(VehiclesSelection.NormalView, v.CounterUpgrade);
        Assert.Equal(10f, f.Orbit.Transform.Position.Y, 4);
        Assert.Equal(1, f.Plays(ShowroomFixture.BackSound));
        f.Frames(1);

        Assert.Equal(ColourOf(side, 1), Paint(side, v, 0).color);
        Assert.False(f.Shown(side.BuyButton(v)));
        Assert.False(f.Shown(side.PriceText(v)));
        Assert.All(side.Panels(v), p => Assert.False(p.ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_turntable_view_closes_an_open_panel_and_ends_a_preview(string sideName)
    {
        var side = PaintSide.Of(sideName);
        var f = new ShowroomFixture();
        var v = f.Start();
        // The close-up is left out on purpose, so the panel opens while the turntable view is
        // current and the next frame must undo both panel and preview.
        side.Open(v);
        side.Pick(v, 4);
        Assert.Equal(ColourOf(side, 4), Paint(side, v, 0).color);

        f.Frames(1);

        Assert.False(f.Shown(side.Panels(v)[0]));
        Assert.False(f.Shown(side.BuyButton(v)));
        Assert.Equal(ColourOf(side, 1), Paint(side, v, 0).color);
    }

    // (side, car, coins, colour, what happens): "bought", "short", "no car" or "worn".
    public static TheoryData<string, int, int, int, string> Purchases => new()
    {
        { "body", 0, 300, 3, "bought" },
        { "body", 0, 299, 3, "short" },
        { "body", 0, 5000, 1, "worn" },
        { "body", 1, 5000, 2, "no car" },
        { "body", 2, 5000, 4, "no car" },
        { "body", 6, 500, 5, "worn" },
        { "body", 6, 400, 4, "bought" },
        { "wheels", 0, 500, 5, "bought" },
        { "wheels", 0, 499, 5, "short" },
        { "wheels", 0, 5000, 1, "worn" },
        { "wheels", 3, 5000, 2, "no car" },
    };

    /// <summary>
    /// The rows sit on the edges of the price: 300 coins just pay for colour 3 and 299 do not. In
    /// the "no car" rows there are coins enough, so the missing car alone refuses the sale.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_a_colour_needs_the_car_and_the_coins_and_is_saved_at_once(string sideName, int car, int coins, int colour, string outcome)
    {
        var side = PaintSide.Of(sideName);
        var f = new ShowroomFixture();
        f.Start();
        f.Store.SetInt(ProgressKeys.Counter, car);
        f.Coins = coins;
        // Ownership keys count cars from 0, while the colour keys below use m, which counts from
        // 1. For the last car that means 6 here and 7 there.
        f.SetInt(ProgressKeys.Car, 6, 1);
        var v = f.Start();
        int m = car + 1;
        int worn = f.Int(side.ColourStem, m);
        OpenPanel(f, side, v);
        side.Pick(v, colour);
        int saves = f.Store.SaveCount;
        // Saves are counted and sounds cleared after the pick, so the checks below see what buying
        // did and not what opening or picking did.
        f.Audio.OneShots.Clear();

        side.Buy(v);
        f.Frames(1);

        bool bought = outcome == "bought";
        Assert.Equal(bought ? coins - (colour * 100) : coins, f.Coins);
        Assert.Equal(bought ? colour : worn, f.Int(side.ColourStem, m));
        // A car's own colour is already flagged as bought, so "worn" expects 1 although no sale
        // took place.
        Assert.Equal(bought || outcome == "worn" ? 1 : 0, f.Int(side.FlagStems[colour - 1], m));
        Assert.Equal(bought ? saves + 1 : saves, f.Store.SaveCount);
        Assert.Equal(bought ? 1 : 0, f.Plays(ShowroomFixture.PurchaseSound));
        Assert.Equal(outcome is "short" or "no car" ? 1 : 0, f.Plays(ShowroomFixture.BackSound));
        Assert.Equal(outcome is "short" or "no car" ? 1 : 0, f.Device.Vibrations);
        Assert.Equal(outcome == "short", f.Shown(f.Showroom.NotEnoughCoins));
        Assert.Equal(outcome == "no car", f.Shown(f.Showroom.purchasetobuycolors));
        // A refused sale leaves the buy button up so the player can try again; a sale or a worn
        // colour leaves it hidden.
        Assert.Equal(outcome is "short" or "no car", f.Shown(side.BuyButton(v)));
        Assert.True(f.Coins >= 0);

        // Two seconds are 32 frames, by which time either notice must have hidden itself.
        f.Seconds(2);
        Assert.False(f.Shown(f.Showroom.NotEnoughCoins));
        Assert.False(f.Shown(f.Showroom.purchasetobuycolors));
    }

    [Fact]
    public void Blue_wheels_bought_for_car_2_are_free_again_on_car_2_and_not_on_car_3()
    {
        var f = new ShowroomFixture();
        f.Returning(coins: 300, shownCar: 1);
        f.SetInt(ProgressKeys.Car, 1, 1);
        var v = f.Start();
        OpenPanel(f, PaintSide.Wheels, v);
        v.VehicleColorGetWheel(3);
        v.PurchaseColorwheel();
        Assert.Equal(0, f.Coins);
        // The key is spelled out here, so a change to the stored name, which would lose players'
        // colours, fails the test.
        Assert.Equal(1, f.Int("BlueCarwheel", 2));

        // Leaving colour 3 and coming back with 0 coins shows that the flag makes it free, not the
        // money.
        v.VehicleColorGetWheel(1);
        v.VehicleColorGetWheel(3);
        Assert.False(f.Shown(v.BuyButtonColorwheel));
        Assert.Equal(3, f.Int(ProgressKeys.CarColorwheel, 2));

        v.CloseColorPanelwheel();
        v.RightVehicle();
        f.Frames(1);
        OpenPanel(f, PaintSide.Wheels, v);
        v.VehicleColorGetWheel(3);
        Assert.True(f.Shown(v.BuyButtonColorwheel));
        Assert.Equal(0, f.Int("BlueCarwheel", 3));
    }

    /// <summary>
    /// Valid numbers run from 1 to 5, so these cases are one below, one above and a negative. The
    /// number is still recorded in ValueOfColorChange, and the purchase that follows must ignore
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-2)]
    public void A_number_that_names_no_colour_changes_no_paint_and_buys_nothing(int number)
    {
        var f = new ShowroomFixture();
        var v = f.Start();
        var before = v.VehiclesBody[0].color;
        OpenPanel(f, PaintSide.Body, v);

        v.VehicleColorGet(number);
        Assert.Equal(number, v.ValueOfColorChange);
        v.PurchaseColor();
        f.Frames(1);

        Assert.Equal(before, v.VehiclesBody[0].color);
        Assert.Equal(1000, f.Coins);
        Assert.Equal(1, f.Int(ProgressKeys.CarColor, 1));
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void With_no_stored_colour_the_car_keeps_the_paint_it_came_with_and_a_preview_does_not_stick(string sideName)
    {
        // A player past the showroom's first run with no colour stored.
        var side = PaintSide.Of(sideName);
        var f = new ShowroomFixture();
        f.Store.SetInt(ProgressKeys.Start, 1);
        // With no stored number the expected paint comes from the catalogue: the body colour for
        // the body and the accent colour for the wheels.
        var first = side.Name == "body" ? CarCatalogue.Showroom[0].BodyColor : CarCatalogue.Showroom[0].AccentColor;
        var v = f.Start();
        f.Frames(2);

        Assert.Equal(0, f.Int(side.ColourStem, 1));
        Assert.Equal(first, Paint(side, v, 0).color);

        OpenPanel(f, side, v);
        side.Pick(v, 2);
        Assert.Equal(ColourOf(side, 2), Paint(side, v, 0).color);
        side.Close(v);
        f.Frames(1);

        // The stored number is 0 here and names no colour, so ending the preview has to bring back
        // the car's original paint by other means.
        Assert.Equal(first, Paint(side, v, 0).color);
    }

    [Theory]
    [InlineData(0, 4, 3)]
    [InlineData(6, 2, 5)]
    public void The_colours_a_car_wears_in_the_showroom_are_the_colours_it_races_in(int car, int body, int wheels)
    {
        var f = new ShowroomFixture();
        f.Returning(coins: 10000, shownCar: car);
        f.SetInt(ProgressKeys.Car, car, 1);
        var v = f.Start();

        OpenPanel(f, PaintSide.Body, v);
        v.VehicleColorGet(body);
        v.PurchaseColor();
        v.CloseColorPanel();
        OpenPanel(f, PaintSide.Wheels, v);
        v.VehicleColorGetWheel(wheels);
        v.PurchaseColorwheel();
        v.CloseColorPanelwheel();
        f.Frames(1);
        v.LevelStartButton();
        // 5.1 seconds round to 82 frames, just past the 80 of a five-second launch delay.
        f.Seconds(5.1);

        Assert.NotEqual(GameScenes.MainMenu, f.Engine.Scenes.ActiveIndex);
        var raced = f.RaceCar!;
        // The raced car is an instantiated copy of a template, so a "(Clone)" mark is stripped
        // before the names are compared.
        Assert.Equal(CarCatalogue.Showroom[car].Name, raced.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(ShowroomPaints.Body[body - 1], BodyOf(raced).color);
        Assert.Equal(ShowroomPaints.Wheels[wheels - 1], RimOf(raced).color);
    }

    [Fact]
    public void The_showroom_and_the_car_templates_share_one_material_per_car_whichever_asks_first()
    {
        // Materials are shared within one engine, so each order of asking gets a fresh engine.
        // Assert.Same demands the very same object, because a repaint in the showroom reaches the
        // race car through that shared reference.
        var templatesFirst = new Platform.Engine.GameEngine();
        var template = CarTemplates.Of(templatesFirst).For(CarCatalogue.Showroom[3], Tags.Player);
        var paintsAfter = ShowroomPaints.BodyMaterials(SharedMaterials.Of(templatesFirst));
        Assert.Same(BodyOf(template), paintsAfter[3]);
        Assert.Same(RimOf(template), ShowroomPaints.WheelMaterials(SharedMaterials.Of(templatesFirst))[3]);

        var showroomFirst = new Platform.Engine.GameEngine();
        var paintsBefore = ShowroomPaints.BodyMaterials(SharedMaterials.Of(showroomFirst));
        var later = CarTemplates.Of(showroomFirst).For(CarCatalogue.Showroom[3], Tags.Player);
        Assert.Same(paintsBefore[3], BodyOf(later));

        // These two materials come from different engines, so their values are compared rather
        // than their identity.
        Assert.Equal(BodyOf(template).Gloss, paintsBefore[3].Gloss);
        Assert.Equal(CarCatalogue.Showroom[3].BodyColor, paintsBefore[3].color);
    }

    private static Material BodyOf(Platform.Engine.SceneObject car) =>
        car.Find("Model/Body")!.GetBehaviour<Platform.Media.MeshRenderer>()!.material!;

    /// <summary>
    /// Reads the rim of one wheel, WheelFL; the other wheels are not examined. A changed model path
    /// makes Find fail here.
    /// </summary>
    private static Material RimOf(Platform.Engine.SceneObject car) =>
        car.Find("Model/WheelFL/Spin/Rim")!.GetBehaviour<Platform.Media.MeshRenderer>()!.material!;
}
