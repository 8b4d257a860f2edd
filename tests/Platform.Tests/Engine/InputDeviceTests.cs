/*
 * Checks which kinds of input change InputState.LastDevice by running a list of steps on one
 * shared state. A step starts from what the earlier ones left, so their order matters.
 */
using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Tests.EngineTests;

public class InputDeviceTests
{
    [Fact]
    public void The_last_device_is_the_one_last_pressed_moved_or_pushed()
    {
        var input = new InputState();
        // Several steps expect no change: a 0.1 stick push is too slight, an unchanged pointer
        // position is no movement, Up is still held from step 0, and a Horizontal value does not
        // count as a device.
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        (Action Act, InputDevice Expected)[] steps =
        [
            (() => input.SetKey(KeyNames.Up, true), InputDevice.Keyboard),
            (() => input.SetAxis(InputActions.GamepadLeftX, 0.1f), InputDevice.Keyboard),
            (() => input.PointerPosition = input.PointerPosition, InputDevice.Keyboard),
            (() => input.SetAxis(InputActions.GamepadRightTrigger, 0.8f), InputDevice.Gamepad),
            (() => input.SetKey(KeyNames.Up, true), InputDevice.Gamepad),
            (() => input.PointerPosition += new Vector2(2f, 0f), InputDevice.Pointer),
            (() => input.SetKey(KeyNames.PadA, true), InputDevice.Gamepad),
            (() => input.SetAxis(InputActions.Horizontal, 1f), InputDevice.Gamepad),
            (() => input.SetPointer(true), InputDevice.Pointer),
        ];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].Act();
            Assert.True(steps[i].Expected == input.LastDevice, $"step {i}: {input.LastDevice}, not {steps[i].Expected}");
        }
    }
}
