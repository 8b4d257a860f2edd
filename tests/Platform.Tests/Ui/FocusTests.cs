/*
 * Checks how keys, pad buttons and the pointer move the UI focus and press controls. UiTestKit
 * builds a scene from a callback such as Build and feeds it input; Add gives each button a handler
 * that records its name in clicks, and Focused reads where the focus ended up. A key's effect can
 * be asserted straight after kit.Key, but changes made directly to a control, such as hiding it or
 * greying it, need a kit.Frame before the focus follows.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class FocusTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this starts empty every time.
    /// </summary>
    private readonly List<string> clicks = new();

    // A B C      (row at y 100)
    // D   E      (row at y 300; E is greyed out at first)
    //   F        (hidden)
    private void Build(Scene s)
    {
        var canvas = UiFactory.CreateCanvas(s, "Menu");
        Add(canvas, "A", 100, 100);
        // B and C are 4 units off A's height, yet Tab must walk A, B, C. Heights this close count
        // as one row; a plain sort by y would put C first.
        Add(canvas, "B", 500, 104);
        Add(canvas, "C", 900, 96);
        Add(canvas, "D", 100, 300);
        Add(canvas, "E", 900, 300).interactable = false;
        Add(canvas, "F", 500, 500).Owner.SetActive(false);
    }

    private Button Add(Canvas c, string name, float x, float y)
    {
        // The name serves as object name, label and click record, so one string identifies the
        // button in paths and asserts.
        var b = UiFactory.CreateButton(c.Owner, name, name, () => clicks.Add(name));
        b.rectTransform.SetAnchor(Vector2.Zero, new Vector2(x, y), new Vector2(200, 60));
        return b;
    }

    private static string? Focused(UiTestKit kit) => kit.Ui.Focused?.Name;

    [Fact]
    public void Arrows_move_to_the_nearest_control_in_that_direction_skipping_hidden_and_greyed_ones()
    {
        var kit = new UiTestKit(Build);
        Assert.Null(kit.Ui.Focused);
        kit.Key(KeyNames.Right); // the first key only shows focus, on the first control in reading order
        Assert.Equal("A", Focused(kit));
        Assert.True(kit.Ui.FocusVisible);

        // The third Right stays on C and Left stays on D: arrows stop at the edge and do not wrap
        // round.
        var steps = new (string key, string expected)[]
        {
            (KeyNames.Right, "B"), (KeyNames.Right, "C"), (KeyNames.Right, "C"),
            (KeyNames.Down, "D"), // E, right below C, is greyed out; D is the only control lower down
            (KeyNames.Left, "D"), (KeyNames.Up, "A"), (KeyNames.PadRight, "B"), (KeyNames.PadLeft, "A"),
        };
        foreach (var (key, expected) in steps)
        {
            kit.Key(key);
            Assert.Equal(expected, Focused(kit));
        }
    }

    [Fact]
    public void Tab_walks_reading_order_and_Enter_presses_while_Escape_is_back()
    {
        var kit = new UiTestKit(Build);
        kit.Find<Button>("Menu/E").interactable = true;
        var order = new List<string?>();
        // Six presses over five usable controls, so the last one wraps to A. F is hidden and gets
        // no turn.
        for (int i = 0; i < 6; i++)
        {
            kit.Key(KeyNames.Tab);
            order.Add(Focused(kit));
        }

        Assert.Equal(new[] { "A", "B", "C", "D", "E", "A" }, order);
        // Shift has to be held while Tab is pressed and released afterwards, or later keys would
        // run with it down. Going back from A wraps to E.
        kit.Engine.Input.SetKey(KeyNames.LeftShift, true);
        kit.Key(KeyNames.Tab);
        kit.Engine.Input.SetKey(KeyNames.LeftShift, false);
        Assert.Equal("E", Focused(kit));

        kit.Key(KeyNames.Enter);
        kit.Key(KeyNames.PadA);
        Assert.Equal(new[] { "E", "E" }, clicks);

        int backs = 0;
        kit.Ui.Back += () => backs++;
        kit.Key(KeyNames.Escape);
        kit.Key(KeyNames.PadB);
        Assert.Equal(2, backs);

        // Greying the focused control drops focus instead of leaving it on a dead button.
        kit.Find<Button>("Menu/E").interactable = false;
        // The focus is checked during a frame, so greying the button has no effect on it until one
        // runs.
        kit.Frame();
        Assert.Null(kit.Ui.Focused);
        kit.Key(KeyNames.Enter);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Focus_given_as_a_screen_opens_shows_its_ring_after_pointer_use()
    {
        var kit = new UiTestKit(Build);
        kit.Click(new Vector2(150, 120));
        Assert.Equal("A", Focused(kit));
        Assert.False(kit.Ui.FocusVisible);
        // SetFocus moves the focus but leaves the ring as the pointer left it, hidden. FocusOpened
        // below also shows the ring.
        kit.Ui.SetFocus(kit.Find<Button>("Menu/B"));
        Assert.False(kit.Ui.FocusVisible);
        kit.Ui.FocusOpened(kit.Find<Button>("Menu/D"));
        Assert.Equal("D", Focused(kit));
        Assert.True(kit.Ui.FocusVisible);
    }

    [Fact]
    public void A_canvas_without_keyboard_navigation_leaves_the_arrows_to_the_game()
    {
        var kit = new UiTestKit(Build);
        // With this off, Down does not give the first focus, so Enter has nothing to press.
        kit.Find<Canvas>("Menu").keyboardNavigation = false;
        kit.Key(KeyNames.Down);
        kit.Key(KeyNames.Enter);
        Assert.Null(kit.Ui.Focused);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_screens_main_action_takes_the_focus_when_shown_so_Enter_presses_it_and_a_panel_over_it_brings_its_own()
    {
        Button panelOk = null!;
        var kit = new UiTestKit(s =>
        {
            Build(s);
            var panel = UiFactory.CreateCanvas(s, "Panel", sortOrder: 5);
            panelOk = Add(panel, "Ok", 500, 300);
            panelOk.isDefault = true;
            // Starts hidden, so its default button cannot compete with C until the panel is shown.
            panel.Owner.SetActive(false);
        });
        kit.Find<Button>("Menu/C").isDefault = true;
        kit.Frame();
        Assert.Equal("C", Focused(kit));
        kit.Key(KeyNames.Enter);
        Assert.Equal(["C"], clicks);

        // Once the player moves, the focus stays where they put it.
        kit.Key(KeyNames.Left);
        // An extra frame shows that the default on C does not pull the focus back.
        kit.Frame();
        Assert.Equal("B", Focused(kit));

        panelOk.Owner.Parent!.SetActive(true);
        kit.Frame();
        Assert.Equal("Ok", Focused(kit));
        // When the panel goes, the menu's default takes the focus again: C, and not B, where the
        // player had left it.
        panelOk.Owner.Parent!.SetActive(false);
        kit.Frame();
        Assert.Equal("C", Focused(kit));
    }

    [Fact]
    public void A_text_field_reached_by_the_keys_takes_typing_at_once_and_the_arrows_leave_it_again()
    {
        InputField field = null!;
        var kit = new UiTestKit(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "Menu");
            field = UiFactory.CreateInputField(canvas.Owner, "Name", "name", 10);
            field.rectTransform.SetAnchor(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 60));
            Add(canvas, "Save", 100, 300).isDefault = true;
        });
        kit.Frame();
        Assert.Equal("Save", Focused(kit));
        kit.Key(KeyNames.Up);
        Assert.Equal("Name", Focused(kit));
        // Typed text waits for the next frame. Having the focus is enough for the field to take
        // it, with no Enter first.
        kit.Engine.Input.AddTypedText("Ada");
        kit.Frame();
        Assert.True(field.isFocused);
        Assert.Equal("Ada", field.text);
        // Enter ends the typing and moves on to Save without pressing it, which is why clicks is
        // still empty at the end.
        kit.Key(KeyNames.Enter);
        Assert.False(field.isFocused);
        Assert.Equal("Save", Focused(kit));
        kit.Key(KeyNames.Up);
        kit.Engine.Input.AddTypedText("!");
        kit.Frame();
        Assert.True(field.isFocused);
        kit.Key(KeyNames.Down);
        Assert.False(field.isFocused);
        Assert.Equal("Save", Focused(kit));
        Assert.Equal("Ada!", field.text);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_panel_opens_with_its_main_action_focused_rather_than_its_first_control()
    {
        ModalPanel modal = null!;
        var kit = new UiTestKit(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "Menu");
            modal = UiFactory.CreateModal(canvas.Owner, "Panel", new Vector2(600, 300));
            var row = UiFactory.CreateRow(modal.panel!.Owner, "Buttons", alignment: TextAnchor.MiddleCenter);
            UiFactory.CreateButton(row.Owner, "Choice", "Choice", () => clicks.Add("choice")).rectTransform.sizeDelta = new Vector2(160, 60);
            var go = UiFactory.CreateButton(row.Owner, "Go", "Go", () => clicks.Add("go"));
            go.rectTransform.sizeDelta = new Vector2(160, 60);
            go.isDefault = true;
        });
        // Open sets the focus at once, with no frame in between. Choice comes first in the row, so
        // picking the first control would record "choice" instead.
        modal.Open();
        Assert.Equal("Go", Focused(kit));
        kit.Key(KeyNames.Enter);
        Assert.Equal(["go"], clicks);
    }
}
