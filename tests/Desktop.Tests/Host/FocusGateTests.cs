/*
 * Takes one FocusGate through focused, unfocused and focused again, checking that Apply returns
 * whether input may be used and that held keys and axes are cleared on the way out.
 */
using Gridline.Desktop.Host;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests.HostTests;

public class FocusGateTests
{
    [Fact]
    public void Losing_focus_releases_held_keys_once_and_pauses_input_until_focus_returns()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var input = engine.Input;
        var gate = new FocusGate();

        Assert.True(gate.Apply(input, focused: true));
        input.SetKey("Up", true);
        input.SetAxis("Horizontal", 1f);
        engine.RunFrame(1 / 60.0);
        Assert.True(input.GetKey("Up"));

        Assert.False(gate.Apply(input, focused: false));
        Assert.False(input.GetKey("Up"));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        engine.RunFrame(1 / 60.0);
        // A second unfocused call must keep input paused, not just the call that saw the change.
        Assert.False(gate.Apply(input, focused: false));

        Assert.True(gate.Apply(input, focused: true));
        Assert.True(input.Enabled);
        // Input is enabled again, but the key held earlier stays up until it is pressed anew.
        Assert.False(input.GetKey("Up"));
    }
}
