/*
 * Checks how RaylibInput turns keys and the pointer into game input, with no window or keyboard.
 * Physical keys arrive as an array of down flags for ApplyBindings; a script's keys are set by
 * name on InputState and passed on by ApplyScriptedKeys. Both need SetBindings to have been called
 * first.
 */
using Gridline.Desktop.Host;
using Gridline.Desktop.Settings;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests.HostTests;

public class DrivingKeysTests
{
    [Theory]
    [InlineData("Up", "Accelerate")]
    [InlineData("W", "Accelerate")]
    [InlineData("S", "Brake")]
    [InlineData("A", "SteerLeft")]
    [InlineData("D", "SteerRight")]
    [InlineData("Space", "Nitro")]
    [InlineData("LeftShift", "Nitro")]
    [InlineData("RightShift", "Nitro")]
    [InlineData("Escape", "Pause")]
    [InlineData("P", "Pause")]
    public void Either_key_of_an_action_holds_it_and_letting_go_releases_it(string key, string action)
    {
        var input = new InputState();
        var host = new RaylibInput();
        host.SetBindings(GameSettings.DefaultBindings);
        var down = new bool[RaylibInput.KeyCount];

        // Just this one key is down, so an action with two keys is held here by either alone.
        down[host.KeyIndexOf(key)] = true;
        host.ApplyBindings(input, down);
        Assert.True(input.GetKey(action));
        Assert.True(input.GetKeyDown(action));

        // Held on the next frame too: the action's other key, up, must not let it go.
        host.ApplyBindings(input, down);
        Assert.True(input.GetKey(action));
        Assert.False(input.GetKeyUp(action));

        down[host.KeyIndexOf(key)] = false;
        host.ApplyBindings(input, down);
        Assert.False(input.GetKey(action));
    }

    [Fact]
    public void A_scripts_held_keys_drive_the_bound_actions_and_the_arrow_axes()
    {
        var input = new InputState();
        var host = new RaylibInput();
        host.SetBindings(GameSettings.DefaultBindings);

        // As a script's "hold Up+Left": raw key names, no keyboard behind them.
        input.SetKey("Up", true);
        input.SetKey("Left", true);
        host.ApplyScriptedKeys(input);
        Assert.True(input.GetKey(InputActions.Accelerate));
        Assert.True(input.GetKey(InputActions.SteerLeft));
        // Left gives -1 on the horizontal axis and Up gives +1 on the vertical one.
        Assert.Equal(-1f, input.GetAxis(InputActions.Horizontal));
        Assert.Equal(1f, input.GetAxis(InputActions.Vertical));

        // Up stays held, so only the steering action and its axis return to rest.
        input.SetKey("Left", false);
        host.ApplyScriptedKeys(input);
        Assert.False(input.GetKey(InputActions.SteerLeft));
        Assert.Equal(0f, input.GetAxis(InputActions.Horizontal));
    }

    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(700f, 0f)]
    [InlineData(1152f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(896f, 0.5f)]
    public void The_pointer_tilts_by_its_distance_from_the_middle_of_the_window(float x, float tilt)
    {
        // The middle is 640. At 896 the pointer is 256 px away and tilts 0.5, and at 1152 it is
        // 512 px away and reaches 1; 0 is 640 px away and is held at -1. At 700 the 60 px offset
        // still reads 0, so there is a dead zone around the middle.
        Assert.Equal(tilt, RaylibInput.MouseTilt(x, 1280), 3);
    }
}
