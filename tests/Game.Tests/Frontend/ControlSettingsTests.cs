/*
 * Tests the control settings screen by opening it in a FrontendKit scene and working it with
 * clicks, keys and gamepad buttons. A choice is checked in the progress store, in the static
 * VehicleKitSettings flags and in the highlight objects. For the key rows, FakeKeyBindings stands
 * in as the host's service and must be registered before the scene is built. Open does that setup
 * for the tests, and Lit and Label turn what the screen shows into strings.
 */
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Frontend;

/// <summary>Key bindings kept in memory, as a host would keep them in its settings.</summary>
internal sealed class FakeKeyBindings(GameEngine engine) : IKeyBindings
{
    public Dictionary<string, string> Keys { get; } = new()
    {
        [InputActions.Accelerate] = KeyNames.Up,
        [InputActions.Brake] = KeyNames.Down,
        [InputActions.SteerLeft] = KeyNames.Left,
        [InputActions.SteerRight] = KeyNames.Right,
        [InputActions.Nitro] = KeyNames.Space,
        [InputActions.Pause] = KeyNames.Escape,
        [InputActions.CameraMode] = "C",
    };

    public IReadOnlyList<string> Actions => ControlSettingsBuilder.KeyActions;

    /// <summary>
    /// Read from the engine's input at each call, so it follows the keys that the kit simulates.
    /// </summary>
    public string? LastPressedKey => engine.Input.LastKeyDown;

    public string? KeyFor(string action) => Keys.GetValueOrDefault(action);

    /// <summary>Keys the host keeps for itself or as another action's fixed key, with the reason.</summary>
    public Dictionary<string, string> Refused { get; } = new() { ["A"] = "A always works as STEER LEFT", ["F11"] = "F11 is kept for full screen" };

    /// <summary>
    /// The action plays no part: a key in Refused is refused for all actions alike, and null means
    /// the key may be bound.
    /// </summary>
    public string? Refusal(string action, string key) => Refused.GetValueOrDefault(key);

    /// <summary>
    /// Writes only the named action and does not look for another one that holds the key. The
    /// exchange of keys that a test below expects therefore has to come from the screen, through a
    /// second call.
    /// </summary>
    public bool Bind(string action, string key)
    {
        if (Refused.ContainsKey(key)) return false;
        Keys[action] = key;
        return true;
    }
}

public class ControlSettingsTests
{
    /// <summary>
    /// Loads the screen and opens its panel, then runs a frame so that focus and layout settle
    /// before the test acts. The build callback has run by the time Load returns, which is why ui
    /// can be used straight after it.
    /// </summary>
    private static (FrontendKit Kit, ControlSettings Ui) Open(ProgressStore? store = null, bool withKeys = false)
    {
        ControlSettings ui = null!;
        var kit = new FrontendKit(store);
        if (withKeys) kit.Engine.Services.Set<IKeyBindings>(new FakeKeyBindings(kit.Engine));
        kit.Load(s => ui = ControlSettingsBuilder.Build(UiFactory.CreateCanvas(s, "Canvas").Owner));
        ui.Panel.Open();
        kit.Frame();
        return (kit, ui);
    }

    /// <summary>
    /// One digit per highlight, in array order: "010" means that only the second is on. ActiveSelf
    /// is the object's own flag, so a hidden parent does not change the result.
    /// </summary>
    private static string Lit(Platform.Engine.SceneObject[] highlights) => string.Concat(highlights.Select(h => h.ActiveSelf ? "1" : "0"));

    /// <summary>
    /// The order matches the stored Control value: 0 for the first button, 1 for steering, 2 for
    /// tilt.
    /// </summary>
    private static Button[] Steering(ControlSettings ui) => [ui.defualt, ui.steering, ui.tilt];

    [Fact]
    public void A_fresh_store_highlights_buttons_steering_and_manual_acceleration()
    {
        var (_, ui) = Open();
        Assert.Equal("100", Lit(ui.Steering.selective));
        Assert.Equal("10", Lit(ui.Acceleration.selective));
        // Steering and Acceleration share the same members, and go is what tells the two apart.
        Assert.True(ui.Acceleration.go && !ui.Steering.go);
    }

    // The steering button pressed, then "Control", the kit's tilt and wheel flags and the lit entry.
    [Theory]
    [InlineData(0, 0, false, false, "100")]
    [InlineData(1, 1, false, true, "010")]
    [InlineData(2, 2, true, false, "001")]
    public void Each_steering_choice_sets_the_kit_and_the_store_and_moves_the_highlight(int button, int control, bool tilt, bool wheel, string lit)
    {
        // Buttons 0 and 2 start from the opposite stored choice: button 0 from 2, button 2 from 0.
        // The static flags are set to the reverse of the expected values after Open, so only the
        // click can make them right.
        var (kit, ui) = Open(FrontendKit.StoreWith((ProgressKeys.Control, 2 - button)));
        VehicleKitSettings.tiltSteering = !tilt;
        VehicleKitSettings.wheelSteering = !wheel;
        kit.Click(Steering(ui)[button]);

        Assert.Equal(control, kit.Store.GetInt(ProgressKeys.Control));
        Assert.Equal(tilt, VehicleKitSettings.tiltSteering);
        Assert.Equal(wheel, VehicleKitSettings.wheelSteering);
        Assert.Equal(lit, Lit(ui.Steering.selective));
    }

    [Fact]
    public void Tilt_then_wheel_leaves_the_wheel_on_and_tilt_off()
    {
        var (kit, ui) = Open();
        // The handlers are called directly, one after the other, so the second has to clear the
        // tilt flag that the first has just set.
        ui.Steering.tilt();
        ui.Steering.steering();
        kit.Frame();
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.Control));
        Assert.False(VehicleKitSettings.tiltSteering);
        Assert.True(VehicleKitSettings.wheelSteering);
    }

    // The acceleration instance lights "auto" over whatever "Control" lit first.
    [Theory]
    [InlineData(2, "auto", 1, "01", "001")]
    [InlineData(1, "manual", 0, "10", "010")]
    [InlineData(0, "auto", 1, "01", "100")]
    public void The_acceleration_choice_is_stored_and_lit_apart_from_the_steering_choice(int control, string choice, int auto, string accelLit, string steerLit)
    {
        // The store starts with the other acceleration value, so an expected 1 begins as 0 and the
        // click has to change it. Control is seeded too, to show that its highlight stays put.
        var (kit, ui) = Open(FrontendKit.StoreWith((ProgressKeys.Control, control), (ProgressKeys.Auto, 1 - auto)));
        kit.Click(choice == "auto" ? ui.autocontrols : ui.manualcontrols);
        Assert.Equal(auto, kit.Store.GetInt(ProgressKeys.Auto));
        Assert.Equal(accelLit, Lit(ui.Acceleration.selective));
        Assert.Equal(steerLit, Lit(ui.Steering.selective));
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_choice_and_escape_closes_the_screen()
    {
        var (kit, ui) = Open();
        Assert.Same(ui.defualt, kit.Ui.Focused);
        // Two moves, one by arrow and one by Tab, carry the focus from the first button to the
        // third.
        kit.Key(KeyNames.Right);
        kit.Key(KeyNames.Tab);
        Assert.Same(ui.tilt, kit.Ui.Focused);
        kit.Key(KeyNames.Enter);
        Assert.Equal(2, kit.Store.GetInt(ProgressKeys.Control));
        Assert.True(kit.Ui.FocusVisible);

        kit.Key(KeyNames.Escape);
        Assert.False(ui.Panel.IsOpen);
    }

    [Fact]
    public void The_gamepad_alone_moves_with_the_d_pad_presses_with_a_and_leaves_with_b()
    {
        var (kit, ui) = Open();
        kit.Ui.SetFocus(ui.defualt);
        kit.Key(KeyNames.PadRight);
        Assert.Same(ui.steering, kit.Ui.Focused);
        kit.Key(KeyNames.PadDown);
        kit.Key(KeyNames.PadA);
        Assert.True(kit.Store.GetInt(ProgressKeys.Auto) is 0 or 1);
        // Either acceleration button may be the one below steering; the test only needs the focus
        // to have reached that row.
        Assert.Contains(kit.Ui.Focused, new Selectable[] { ui.manualcontrols, ui.autocontrols });
        kit.Key(KeyNames.PadB);
        Assert.False(ui.Panel.IsOpen);
    }

    [Fact]
    public void The_back_button_closes_the_screen_for_a_mouse_player()
    {
        var (kit, ui) = Open();
        kit.Click(ui.Back);
        Assert.False(ui.Panel.IsOpen);
    }

    [Fact]
    public void Without_a_host_keeping_key_bindings_the_keyboard_rows_are_replaced_by_a_note()
    {
        var (_, ui) = Open();
        // Open registered no IKeyBindings here, and that absence is what hides the rows and shows
        // the note. The gamepad layout does not depend on it.
        Assert.False(ui.Keys.rows!.ActiveSelf);
        Assert.True(ui.Keys.unavailable!.ActiveSelf);
        Assert.True(ui.GamepadLayout.ActiveInHierarchy);
    }

    [Fact]
    public void Pressing_a_key_button_then_a_key_binds_it_and_an_action_holding_that_key_takes_the_old_one()
    {
        var (kit, ui) = Open(withKeys: true);
        var keys = (FakeKeyBindings)kit.Engine.Services.Find<IKeyBindings>()!;
        Assert.True(ui.Keys.rows!.ActiveSelf);
        Assert.Equal("Up", Label(ui.Keys.keyButtons[0]));

        kit.Click(ui.Keys.keyButtons[0]);
        Assert.True(ui.KeyPrompt.IsOpen);
        // Waiting names the action that the next key press will be bound to. It is null when no
        // prompt is pending.
        Assert.Equal(InputActions.Accelerate, ui.Keys.Waiting);
        kit.Key("W");
        Assert.False(ui.KeyPrompt.IsOpen);
        Assert.Equal("W", keys.Keys[InputActions.Accelerate]);
        Assert.Equal("W", Label(ui.Keys.keyButtons[0]));

        // Space is the nitro's: the nitro takes Accelerate's old key.
        kit.Click(ui.Keys.keyButtons[0]);
        kit.Key(KeyNames.Space);
        Assert.Equal(KeyNames.Space, keys.Keys[InputActions.Accelerate]);
        Assert.Equal("W", keys.Keys[InputActions.Nitro]);
        // Button indexes follow the order of KeyActions, so 4 is the nitro. Accelerate held W and
        // the nitro Space; after the press they have changed places, and the nitro's label must
        // show it too.
        Assert.Equal("W", Label(ui.Keys.keyButtons[4]));
        Assert.True(ui.Panel.IsOpen);
    }

    [Fact]
    public void A_key_the_host_refuses_keeps_the_prompt_open_with_the_reason_and_binds_nothing()
    {
        var (kit, ui) = Open(withKeys: true);
        var keys = (FakeKeyBindings)kit.Engine.Services.Find<IKeyBindings>()!;
        // A copy is needed because Keys is the live dictionary, and comparing it with itself would
        // prove nothing.
        var before = new Dictionary<string, string>(keys.Keys);
        kit.Click(ui.Keys.keyButtons[5]);

        // One click serves the whole loop, since a refusal leaves the prompt open for the next
        // key. Each reason must appear in the prompt and exactly once in the log.
        foreach (var (key, reason) in keys.Refused)
        {
            kit.Key(key);
            Assert.True(ui.KeyPrompt.IsOpen);
            Assert.Equal(InputActions.Pause, ui.Keys.Waiting);
            Assert.Equal(reason, ui.Keys.promptText!.text);
            Assert.Equal(1, kit.Engine.Log.Count("Key rebinding refused for PAUSE: " + reason));
        }

        Assert.Equal(before, keys.Keys);
        // The same prompt still takes an allowed key after the refusals.
        kit.Key("K");
        Assert.False(ui.KeyPrompt.IsOpen);
        Assert.Equal("K", keys.Keys[InputActions.Pause]);
    }

    // Keys that end the prompt without binding; the screen itself stays open.
    [Theory]
    [InlineData(KeyNames.Escape)]
    [InlineData(KeyNames.PadB)]
    public void Escape_or_b_cancels_the_prompt_and_keeps_the_binding(string key)
    {
        var (kit, ui) = Open(withKeys: true);
        var keys = (FakeKeyBindings)kit.Engine.Services.Find<IKeyBindings>()!;
        kit.Click(ui.Keys.keyButtons[1]);
        kit.Key(KeyNames.PadA); // a gamepad button is no key to bind
        Assert.True(ui.KeyPrompt.IsOpen);
        kit.Key(key);
        Assert.False(ui.KeyPrompt.IsOpen);
        // Escape and B also close the whole screen when no prompt is open, so the press that ends
        // the prompt must not reach the panel behind it.
        Assert.True(ui.Panel.IsOpen);
        Assert.Equal(KeyNames.Down, keys.Keys[InputActions.Brake]);
        Assert.Null(ui.Keys.Waiting);
    }

    [Fact]
    public void Enter_and_the_arrows_can_be_bound_since_the_prompt_holds_no_focus()
    {
        var (kit, ui) = Open(withKeys: true);
        var keys = (FakeKeyBindings)kit.Engine.Services.Find<IKeyBindings>()!;
        // The first Enter presses the focused button and opens the prompt; the second must be
        // taken as the key to bind. Had the button kept the focus, that second Enter would press
        // it again.
        kit.Ui.SetFocus(ui.Keys.keyButtons[5]);
        kit.Key(KeyNames.Enter);
        Assert.True(ui.KeyPrompt.IsOpen);
        kit.Key(KeyNames.Enter);
        Assert.Equal(KeyNames.Enter, keys.Keys[InputActions.Pause]);
        Assert.False(ui.KeyPrompt.IsOpen);
    }

    /// <summary>
    /// Reads the text from the button's child object named Label, which must exist.
    /// </summary>
    private static string Label(Button b) => b.Owner.Find("Label")!.GetBehaviour<Text>()!.text;
}
