/*
 * Drives a toggle, a slider, a switch group and two kinds of gauge through a test kit that builds
 * a scene, feeds it input and runs frames. The toggle and slider tests share one scene and one
 * list of change messages, which shows both what changed and whether a change was reported. The
 * switch group and gauge tests build their own small scenes and read the resulting state directly.
 * Input is set first and takes effect in the frame that follows, so the order of those calls
 * matters.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

/// <summary>Toggle, slider, switch group and gauge.</summary>
public class ControlTests
{
    /// <summary>
    /// Filled by the control callbacks in the order they fire. xUnit makes a new instance of the
    /// class for each test, so messages don't leak between tests.
    /// </summary>
    private readonly List<string> changes = new();

    // Toggle at 0..300 × 0..48; slider 0..10 at 100..500 × 200..240; a button below the slider.
    private void Build(Scene s)
    {
        var canvas = UiFactory.CreateCanvas(s, "Menu");
        var t = UiFactory.CreateToggle(canvas.Owner, "Vibration", "Vibration", isOn: true, on => changes.Add("toggle " + on));
        t.rectTransform.SetAnchor(Vector2.Zero, Vector2.Zero, new Vector2(300, 48));
        var sl = UiFactory.CreateSlider(canvas.Owner, "Laps", 0, 10, 5, v => changes.Add("slider " + v));
        // Pointer positions between two steps give whole readings, which keeps the expected values
        // and messages exact.
        sl.wholeNumbers = true;
        sl.rectTransform.SetAnchor(Vector2.Zero, new Vector2(100, 200), new Vector2(400, 40));
        UiFactory.CreateButton(canvas.Owner, "Below", "Below").rectTransform.SetAnchor(Vector2.Zero, new Vector2(100, 320), new Vector2(200, 60));
    }

    [Fact]
    public void A_toggle_flips_on_click_and_Enter_and_shows_its_check_only_while_on()
    {
        var kit = new UiTestKit(Build);
        var toggle = kit.Find<Toggle>("Menu/Vibration");
        Assert.True(toggle.checkmark!.enabled);
        kit.Click(new Vector2(150, 24));
        Assert.False(toggle.isOn);
        Assert.False(toggle.checkmark.enabled);
        kit.Key(KeyNames.Enter); // the click left focus on it
        // The click and Enter have left the toggle on, so this is a real change of state. The
        // two-entry list below shows that it went unreported.
        toggle.isOn = false; // from code: no change event
        Assert.Equal(new[] { "toggle False", "toggle True" }, changes);
    }

    [Fact]
    public void A_slider_follows_the_pointer_while_held_and_keeps_it_inside_the_range()
    {
        var kit = new UiTestKit(Build);
        var slider = kit.Find<Slider>("Menu/Laps");
        var input = kit.Engine.Input;
        // The slider spans x 100 to 500, so 180 is 80 / 400 = 0.2 along it, and 0.2 of the range 0
        // to 10 is 2.
        input.PointerPosition = new Vector2(180, 220); // a fifth of the way
        input.SetPointer(true);
        kit.Frame();
        Assert.Equal(2f, slider.value);
        // The pointer is now outside the slider in both directions, yet the drag goes on because
        // the button is still held. The value stops at the maximum of 10.
        input.PointerPosition = new Vector2(1000, 600); // dragged far past the end, off the slider
        kit.Frame();
        Assert.Equal(10f, slider.value);
        Assert.Equal(1f, slider.fill!.fillAmount);
        input.SetPointer(false);
        kit.Frame();
        // The slider's left end: were the drag still active, the value would drop to 0 and a third
        // message would appear.
        input.PointerPosition = new Vector2(100, 220);
        kit.Frame(); // released: moving no longer drags
        Assert.Equal(10f, slider.value);
        Assert.Equal(new[] { "slider 2", "slider 10" }, changes);
    }

    [Fact]
    public void Left_and_right_step_a_focused_slider_while_up_and_down_still_move_focus()
    {
        var kit = new UiTestKit(Build);
        var slider = kit.Find<Slider>("Menu/Laps");
        kit.Ui.SetFocus(slider);
        // From the starting value of 5, two steps left and one right give 4. The keyboard and
        // gamepad names have the same effect.
        kit.Key(KeyNames.Left);
        kit.Key(KeyNames.PadLeft);
        kit.Key(KeyNames.Right);
        Assert.Equal(4f, slider.value);
        Assert.Same(slider, kit.Ui.Focused);
        kit.Key(KeyNames.Down);
        Assert.Equal("Below", kit.Ui.Focused?.Name);
    }

    [Theory]
    // asked, shown (three items; an index past either end is held at the nearest item)
    [InlineData(1, 1)]
    [InlineData(-4, 0)]
    [InlineData(9, 2)]
    public void A_switch_group_shows_exactly_one_item(int asked, int shown)
    {
        var kit = new UiTestKit(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "Menu");
            var group = UiFactory.CreateSwitchGroup(canvas.Owner, "Cars");
            for (int i = 0; i < 3; i++) UiFactory.CreateRect(group.Owner, "Car" + i);
        });
        var cars = kit.Find<SwitchGroup>("Menu/Cars");
        Assert.Equal(0, cars.Current); // the first item after start
        cars.Show(asked);
        Assert.Equal(shown, cars.Current);
        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, cars.Transform.Children[i].Owner.ActiveSelf);
        // Wraps round at the end: with the last item shown, (2 + 1) % 3 brings back item 0. Show
        // holds an index at the nearest end instead.
        cars.Next();
        Assert.Equal((shown + 1) % 3, cars.Current);
    }

    [Fact]
    public void A_gauge_sets_its_fill_and_the_value_text_scaled_to_its_reading()
    {
        var kit = new UiTestKit(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "Hud");
            UiFactory.CreateRingGauge(canvas.Owner, "Speed", UiStyle.Accent, displayMax: 320);
        });
        var gauge = kit.Find<Gauge>("Hud/Speed");
        // The text is the reading times displayMax: 0.5 * 320 = 160. The fill takes the unscaled
        // 0.5.
        gauge.Value = 0.5f;
        Assert.Equal(0.5f, gauge.fill!.fillAmount);
        Assert.Equal("160", gauge.valueText!.text);
        // A reading above 1 is held at 1, so the text stops at 320 and doesn't become 960.
        gauge.Value = 3f;
        Assert.Equal("320", gauge.valueText.text);
        // NaN passes through ordinary range comparisons, so it needs its own handling; here it
        // reads as zero in both the text and the fill.
        gauge.Value = float.NaN;
        Assert.Equal("0", gauge.valueText.text);
        Assert.Equal(0f, gauge.fill.fillAmount);
    }

    [Fact]
    public void Setting_a_gauge_every_frame_allocates_nothing_once_each_number_has_been_shown()
    {
        // A reading past the few hundred numbers the runtime keeps ready-made.
        var kit = new UiTestKit(s => UiFactory.CreateBarGauge(UiFactory.CreateCanvas(s, "Hud").Owner, "Speed", UiStyle.Accent, showValue: true, displayMax: 1000));
        var gauge = kit.Find<Gauge>("Hud/Speed");
        // The first pass shows each of the 1001 numbers once, so whatever is created on first use
        // exists before measuring starts. The second pass repeats the same readings and must
        // allocate nothing.
        for (int i = 0; i <= 1000; i++) gauge.Value = i / 1000f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i <= 1000; i++) gauge.Value = i / 1000f;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1000", gauge.valueText!.text);
    }
}
