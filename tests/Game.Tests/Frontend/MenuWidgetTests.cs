/*
 * Drives two menu behaviours, `swipr` and `selectivecareer`, inside a small scene that
 * `FrontendKit` loads. Each test builds numbered objects, hands them to the behaviour, changes its
 * state through fields or methods, and runs a frame before reading which objects are active. The
 * expected states are written as strings of ones and zeros.
 */
using Gridline.Game.Frontend;
using Gridline.Platform.Engine;

namespace Gridline.Game.Tests.Frontend;

public class MenuWidgetTests
{
    private static SceneObject[] Objects(Scene s, string stem, int count) =>
        Enumerable.Range(0, count).Select(i => s.CreateObject(stem + i)).ToArray();

    /// <summary>
    /// One digit per object in array order: "010" means that only the second is active. It reads
    /// each object's own flag, not its parents'.
    /// </summary>
    private static string Shown(SceneObject[] objects) => string.Concat(objects.Select(o => o.ActiveSelf ? "1" : "0"));

    // Three panels: start on a panel, page one way, and the panel shown after a frame.
    [Theory]
    [InlineData(0, "right", 1, "010")]
    [InlineData(1, "right", 2, "001")]
    [InlineData(2, "right", 0, "100")]
    [InlineData(0, "left", 2, "001")]
    [InlineData(2, "left", 1, "010")]
    [InlineData(5, "right", 0, "100")]
    [InlineData(-3, "left", 2, "001")]
    public void Swipr_pages_round_from_the_last_panel_to_the_first_and_back(int start, string step, int after, string shown)
    {
        swipr pages = null!;
        SceneObject[] panels = null!;
        var kit = new FrontendKit().Load(s =>
        {
            panels = Objects(s, "panel", 3);
            pages = s.CreateObject("Pages").AddBehaviour<swipr>();
            pages.panel = panels;
        });
        Assert.Equal("100", Shown(panels));

        // Written directly, so out-of-range starts can be tried: 5 then right must land on 0, and
        // -3 then left on 2.
        pages.checkvalue = start;
        if (step == "right") pages.right();
        else pages.left();
        kit.Frame();

        Assert.Equal(after, pages.checkvalue);
        Assert.Equal(shown, Shown(panels));
    }

    [Fact]
    public void Selectivecareer_highlights_the_chosen_entry_clears_on_back_and_leaves_the_list_alone_with_nothing_chosen()
    {
        selectivecareer list = null!;
        SceneObject[] entries = null!;
        var kit = new FrontendKit().Load(s =>
        {
            entries = Objects(s, "selective", 3);
            list = s.CreateObject("Tracks").AddBehaviour<selectivecareer>();
            list.selective = entries;
            // Set to 2 while the scene is built, yet -1 once loaded: start-up must clear the
            // choice.
            list.check = 2;
        });
        Assert.Equal(-1, list.check);
        Assert.Equal("000", Shown(entries));

        // With nothing chosen a highlight shown some other way stays.
        entries[0].SetActive(true);
        kit.Frame();
        Assert.Equal("100", Shown(entries));

        list.selector(1);
        kit.Frame();
        Assert.Equal("010", Shown(entries));

        // Past the three entries, so nothing matches and the earlier highlight goes out.
        list.selector(5);
        kit.Frame();
        Assert.Equal("000", Shown(entries));

        list.selector(2);
        kit.Frame();
        // Clears at once, without a frame; the later frame must not bring the highlight back.
        list.back();
        Assert.Equal(-1, list.check);
        Assert.Equal("000", Shown(entries));
        kit.Frame();
        Assert.Equal("000", Shown(entries));
    }
}
