using Gridline.Game.State;
using Gridline.Game.Tests.Frontend;
using Gridline.Game.Tests.Garage;
using Gridline.Game.Tests.Race;
using Gridline.Platform.Engine;

namespace Gridline.Game.Tests.State;

/// <summary>
/// A stored value the game cannot use (an edited or older file) is handled as before, and now
/// also said: one log line per entry, however many frames read it.
/// </summary>
public class OutOfRangeEntryTests
{
    public static TheoryData<string, string, int> Entries => new()
    {
        { "menu", "Mode2", 7 },
        { "showroom", "CarColor1", 9 },
        { "showroom", "CarColorwheel1", -3 },
        { "controls", ProgressKeys.Control, 5 },
        { "controls", ProgressKeys.Auto, 2 },
        { "race", "Currentcpt3", 9 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_value_out_of_range_is_said_once_and_left_in_the_store(string where, string key, int value)
    {
        GameEngine engine;
        switch (where)
        {
            case "menu":
                var menu = new MenuFixture();
                menu.Store.SetInt("start", 1);
                menu.Store.SetInt(key, value);
                menu.Load();
                MenuSelection.counterMode = 2;
                menu.Frames(10);
                engine = menu.Engine;
                break;
            case "showroom":
                var room = new ShowroomFixture();
                room.Store.SetInt("Start", 1);
                room.Store.SetInt(key, value);
                room.Start();
                room.Frames(10);
                engine = room.Engine;
                break;
            case "controls":
                var kit = new FrontendKit(FrontendKit.StoreWith((key, value)));
                kit.Load(s => Gridline.Game.Content.ControlSettingsBuilder.Build(Gridline.Platform.Ui.UiFactory.CreateCanvas(s, "Canvas").Owner).Panel.Open());
                kit.Frames(10);
                engine = kit.Engine;
                break;
            default:
                var race = new RaceFixture();
                race.Store.SetInt(key, value);
                race.LoadFinished(3, 1);
                race.Frames(10);
                engine = race.Engine;
                break;
        }

        // The race copies the latest place to the previous one at its start, and reads that one.
        string read = key == "Currentcpt3" ? "Lastcpt3" : key;
        Assert.Equal(1, engine.Log.Count($"Progress entry '{read}' holds {value}, outside", LogLevel.Warning));
        Assert.Equal(value, engine.Store.GetInt(read));
    }
}
