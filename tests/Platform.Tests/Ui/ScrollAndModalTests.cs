/*
 * Checks scroll lists and modal panels under wheel, pointer, keyboard and gamepad input. Build
 * puts a list and a Quit button on one canvas, and Quit opens a modal whose No button closes it.
 * Rows and the Yes button record their presses in clicks, so an empty list proves that input was
 * clipped or blocked. Focus links the two halves: it scrolls a hidden row into view, moves into
 * the modal when that opens and returns when it closes.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class ScrollAndModalTests
{
    private readonly List<string> clicks = new();

    // A 300×200 list at (100, 100) with ten 60-high rows 10 apart (content 690 high, so it scrolls
    // by up to 490), and a "Quit" button beside it that opens a modal with Yes and No.
    private void Build(Scene s)
    {
        var canvas = UiFactory.CreateCanvas(s, "Menu");
        var area = UiFactory.CreateRect(canvas.Owner, "Area").SetAnchor(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        var list = UiFactory.CreateScrollList(area.Owner, "Tracks", spacing: 10);
        for (int i = 0; i < 10; i++)
        {
            // The row number goes in as an argument because a lambda that captured the loop
            // variable would see its final value, 10, in all the rows.
            var row = UiFactory.CreateButton<int>(list.content!.Owner, "Track" + i, "Track " + i, n => clicks.Add("track " + n), i);
            row.rectTransform.sizeDelta = new Vector2(0, 60);
        }

        var modal = UiFactory.CreateModal(canvas.Owner, "QuitModal", new Vector2(500, 240));
        var buttons = UiFactory.CreateRow(modal.panel!.Owner, "Buttons", alignment: TextAnchor.MiddleCenter);
        // Yes only records its press and leaves the modal open; of the two buttons, No is the one
        // that closes it.
        UiFactory.CreateButton(buttons.Owner, "Yes", "Yes", () => clicks.Add("yes")).rectTransform.sizeDelta = new Vector2(160, 60);
        UiFactory.CreateButton(buttons.Owner, "No", "No", modal.Close).rectTransform.sizeDelta = new Vector2(160, 60);
        var quit = UiFactory.CreateButton(canvas.Owner, "Quit", "Quit", modal.Open);
        quit.rectTransform.SetAnchor(Vector2.Zero, new Vector2(900, 100), new Vector2(200, 60));
    }

    private static ScrollList List(UiTestKit kit) => kit.Find<ScrollList>("Menu/Area/Tracks");

    private static void Wheel(UiTestKit kit, Vector2 at, float notches)
    {
        kit.Engine.Input.PointerPosition = at;
        kit.Engine.Input.SetAxis(ScrollList.WheelAxis, notches);
        kit.Frame();
        // The axis keeps its value until it is set again, so it goes back to zero before another
        // frame runs; otherwise later frames could scroll further.
        kit.Engine.Input.SetAxis(ScrollList.WheelAxis, 0);
        kit.Frame();
    }

    [Fact]
    public void The_wheel_scrolls_only_over_the_list_and_stops_at_both_ends()
    {
        var kit = new UiTestKit(Build);
        // The list covers x from 100 to 400, so a pointer at 600 is beside it and the offset must
        // stay at zero.
        Wheel(kit, new Vector2(600, 150), -1);
        Assert.Equal(0f, List(kit).ScrollOffset);
        // One notch moves 60 units and a negative value scrolls down: -2 gives 120. Fifty notches
        // would be 3000, which is held to 690 - 200 = 490.
        Wheel(kit, new Vector2(200, 150), -2);
        Assert.Equal(120f, List(kit).ScrollOffset);
        Wheel(kit, new Vector2(200, 150), -50);
        Assert.Equal(490f, List(kit).ScrollOffset);
        Wheel(kit, new Vector2(200, 150), 50);
        Assert.Equal(0f, List(kit).ScrollOffset);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_clicks_and_scrolled_in_when_focused()
    {
        var kit = new UiTestKit(Build);
        // Track3 lies at 310..370, below the viewport's bottom (300): a click there reaches nothing.
        kit.Click(new Vector2(200, 340));
        Assert.Empty(clicks);
        // A row's clip rectangle is the viewport, even for a row that lies wholly outside it.
        Assert.Equal(new UiRect(100, 100, 300, 200), kit.Find<RectTransform>("Menu/Area/Tracks/Content/Track3").Clip);

        kit.Ui.SetFocus(kit.Find<Button>("Menu/Area/Tracks/Content/Track0"));
        // Track3 ends at 370 and the viewport at 300, so focusing it has to scroll by 70. A click
        // at y = 120 is then 120 - 100 + 70 = 90 units into the content, within Track1's 70 to
        // 130.
        for (int i = 0; i < 3; i++) kit.Key(KeyNames.Down);
        Assert.Equal("Track3", kit.Ui.Focused?.Name);
        Assert.Equal(70f, List(kit).ScrollOffset); // just enough: Track3's bottom on the viewport's bottom
        kit.Key(KeyNames.Enter);
        kit.Click(new Vector2(200, 120)); // now Track1 is the top row, partly scrolled off
        Assert.Equal(new[] { "track 3", "track 1" }, clicks);
    }

    [Fact]
    public void A_modal_takes_focus_blocks_what_is_below_and_gives_focus_back_on_Escape()
    {
        var kit = new UiTestKit(Build);
        var quit = kit.Find<Button>("Menu/Quit");
        // Quit has to hold the focus before Enter is pressed, both to receive the key and to be
        // the button that gets focus back at the end.
        kit.Ui.SetFocus(quit);
        var backs = 0;
        kit.Ui.Back += () => backs++;
        kit.Key(KeyNames.Enter);
        var modal = kit.Find<ModalPanel>("Menu/QuitModal");
        var closed = 0;
        modal.onClosed.AddListener(() => closed++);
        Assert.True(modal.IsOpen);
        Assert.Equal("Yes", kit.Ui.Focused?.Name);

        kit.Click(new Vector2(200, 130)); // a list row, under the backdrop
        // Two Tabs go from Yes to No and round to Yes again. If focus could leave the modal, the
        // second would end on a button behind it.
        kit.Key(KeyNames.Tab);
        kit.Key(KeyNames.Tab);
        Assert.Equal("Yes", kit.Ui.Focused?.Name); // Tab only cycles Yes and No
        Assert.Empty(clicks);

        kit.Key(KeyNames.Escape);
        Assert.False(modal.IsOpen);
        Assert.False(modal.Owner.ActiveSelf);
        Assert.Same(quit, kit.Ui.Focused);
        Assert.Equal(0, backs); // Escape closed the modal and went no further
        Assert.Equal(1, closed);
        // With the modal gone, the same key is no longer consumed and raises Back.
        kit.Key(KeyNames.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_modal_that_does_not_allow_back_stays_open_until_a_button_closes_it()
    {
        var kit = new UiTestKit(Build);
        var modal = kit.Find<ModalPanel>("Menu/QuitModal");
        modal.closeOnBack = false;
        // This point lies on Quit, which spans 900 to 1100 by 100 to 160, so the click both
        // focuses it and opens the modal.
        kit.Click(new Vector2(1000, 130));
        Assert.True(modal.IsOpen);
        kit.Key(KeyNames.PadB);
        Assert.True(modal.IsOpen);
        // Focus starts on Yes and Right moves along the row to No, whose callback is modal.Close.
        // That shows closeOnBack limits the back keys only.
        kit.Key(KeyNames.Right);
        Assert.Equal("No", kit.Ui.Focused?.Name);
        kit.Key(KeyNames.PadA);
        Assert.False(modal.IsOpen);
        Assert.Equal("Quit", kit.Ui.Focused?.Name); // the click that opened it had focused Quit
    }
}
