using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// Sits on the same object as a button and logs the pointer hooks in order, so a repeated or
    /// missing call shows up in the list.
    /// </summary>
    private sealed class HoldProbe : Behaviour
    {
        public List<string> Events = new();

        protected internal override void OnPointerDown() => Events.Add("down");

        protected internal override void OnPointerUp() => Events.Add("up");
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> clicks = new();

    // Lower: 0..400 × 0..200. Upper: 200..600 × 100..300, drawn later (on top), inside a group.
    // Overlay: a second canvas created first but sorted above, with a button at 700..900 × 0..100
    // over the Lower canvas's "Far" button.
    private void Build(Scene s)
    {
        var overlay = UiFactory.CreateCanvas(s, "Overlay", sortOrder: 5);
        Place(UiFactory.CreateButton(overlay.Owner, "Top", "Top", () => clicks.Add("Top")), 700, 0, 200, 100);

        var canvas = UiFactory.CreateCanvas(s, "Menu");
        Place(UiFactory.CreateButton(canvas.Owner, "Lower", "Lower", () => clicks.Add("Lower")), 0, 0, 400, 200);
        var group = UiFactory.CreateRect(canvas.Owner, "Group");
        Place(UiFactory.CreateButton(group.Owner, "Upper", "Upper", () => clicks.Add("Upper")), 200, 100, 400, 200);
        Place(UiFactory.CreateButton(canvas.Owner, "Far", "Far", () => clicks.Add("Far")), 700, 0, 200, 100);
        var pedal = UiFactory.CreateButton(canvas.Owner, "Pedal", "Go");
        Place(pedal, 0, 500, 200, 200);
        pedal.Owner.AddBehaviour<HoldProbe>();
    }

    /// <summary>
    /// Anchoring at zero makes x and y the top-left corner. At the kit's default 1280x720 window
    /// the scale is 1, so these units are also the window points passed to Click.
    /// </summary>
    private static void Place(Button b, float x, float y, float w, float h) =>
        b.rectTransform.SetAnchor(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    [Fact]
    public void Clicks_go_to_the_topmost_interactable_button_under_the_pointer()
    {
        var kit = new UiTestKit(Build);
        kit.Click(new Vector2(300, 150)); // overlap: Upper is drawn over Lower
        kit.Click(new Vector2(100, 50)); // Lower only
        kit.Click(new Vector2(250, 250)); // on Upper's label: the text passes the hit to its button
        kit.Click(new Vector2(800, 50)); // Overlay's canvas sorts above Menu's
        kit.Click(new Vector2(1000, 600)); // nothing
        Assert.Equal(new[] { "Upper", "Lower", "Upper", "Top" }, clicks);
    }

    [Fact]
    public void Unseen_a_button_shown_while_nothing_moved_takes_the_next_click()
    {
        // Headless, the screens are laid out only for frames whose pointer or keys act on them.
        var kit = new UiTestKit(Build, unseen: true);
        var upper = kit.Find<Button>("Menu/Group/Upper");
        upper.Owner.SetActive(false);
        kit.Click(new Vector2(300, 150));
        for (int i = 0; i < 10; i++) kit.Frame();
        upper.Owner.SetActive(true);
        kit.Frame();
        kit.Click(new Vector2(300, 150));
        Assert.Equal(new[] { "Lower", "Upper" }, clicks);
    }

    [Fact]
    public void A_greyed_button_takes_no_click_and_covers_what_is_under_it_but_a_hidden_one_does_not()
    {
        var kit = new UiTestKit(Build);
        var upper = kit.Find<Button>("Menu/Group/Upper");
        // Not interactable still means hit: the press at (300, 150) stops at Upper and never falls
        // through to Lower. The label turns grey along with its button.
        upper.interactable = false;
        kit.Click(new Vector2(300, 150));
        Assert.Empty(clicks);
        Assert.True(kit.Find<RectTransform>("Menu/Group/Upper/Label").IsGreyed);

        upper.Owner.Parent!.SetActive(false); // hiding the parent hides the button
        kit.Click(new Vector2(300, 150));
        Assert.Equal(new[] { "Lower" }, clicks);

        // Disabling the canvas component takes its buttons out of hit testing, so the same point
        // now reaches Far on the canvas below.
        kit.Find<Canvas>("Overlay").enabled = false;
        kit.Click(new Vector2(800, 50));
        Assert.Equal(new[] { "Lower", "Far" }, clicks);
    }

    [Fact]
    public void Press_and_hold_reaches_the_buttons_behaviours_and_a_release_elsewhere_is_no_click()
    {
        var kit = new UiTestKit(Build);
        var pedal = kit.Find<Button>("Menu/Pedal");
        var probe = pedal.Owner.GetBehaviour<HoldProbe>()!;
        pedal.onClick.AddListener(() => clicks.Add("Pedal"));
        var input = kit.Engine.Input;

        input.PointerPosition = new Vector2(100, 600);
        input.SetPointer(true);
        kit.Frame();
        // A second frame with the pointer still held must not log another "down".
        kit.Frame();
        Assert.Equal(new[] { "down" }, probe.Events);
        Assert.True(pedal.IsPressed);

        // The release is reported to the button that was pressed, wherever the pointer is by then,
        // but it counts as a click only over that button.
        input.PointerPosition = new Vector2(1000, 600); // slid off before letting go
        input.SetPointer(false);
        kit.Frame();
        Assert.Equal(new[] { "down", "up" }, probe.Events);
        Assert.Empty(clicks);

        kit.Click(new Vector2(100, 600));
        Assert.Equal(new[] { "Pedal" }, clicks);

        // Hidden while held: it is let go, so a held pedal cannot stick.
        input.PointerPosition = new Vector2(100, 600);
        input.SetPointer(true);
        kit.Frame();
        // The pointer is still down here, so the last "up" comes from hiding the button and not
        // from a release. The two pairs before it come from the slide-off and the full click.
        pedal.Owner.SetActive(false);
        kit.Frame();
        Assert.Equal(new[] { "down", "up", "down", "up", "down", "up" }, probe.Events);
    }
}
