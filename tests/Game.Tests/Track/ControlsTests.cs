/*
 * Drives a brake pedal and a pause button inside a real engine. Each test loads a one-scene
 * fixture whose builder hands its behaviours out through captured locals, then acts on them and
 * reads the state left behind. The pedal is worked by a simulated pointer over several frames,
 * while the pause handler is called directly. Hook exceptions are rethrown, so an error inside a
 * behaviour fails the test.
 */
using System.Numerics;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Track;

public class ControlsTests
{
    [Fact]
    public void A_pedal_is_held_from_pointer_down_to_pointer_up()
    {
        presschecking forward = null!;
        VehicleKitButton pedal = null!;
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.LoadFixture("pedals", s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "Hud").Owner;
            var button = UiFactory.CreateButton(canvas, "Brake", "Brake");
            // The pointer is later put at (100, 100), which has to land inside this 200 by 200
            // rectangle.
            button.rectTransform.SetAnchor(Vector2.Zero, new Vector2(0f, 0f), new Vector2(200f, 200f));
            pedal = button.Owner.AddBehaviour<VehicleKitButton>();
            pedal.kind = VehicleKitButtonKind.Brake;
            forward = button.Owner.AddBehaviour<presschecking>();
        });
        // btn is not assigned here; the behaviour has to find the pedal itself by the end of this
        // frame.
        engine.RunFrame(1 / 60.0);
        Assert.Same(pedal, forward.btn);

        engine.Input.PointerPosition = new Vector2(100f, 100f);
        engine.Input.SetPointer(true);
        engine.RunFrames(3);
        Assert.True(forward.buttonPressed);
        Assert.True(pedal.pressing);

        engine.Input.SetPointer(false);
        engine.RunFrame(1 / 60.0);
        Assert.False(forward.buttonPressed);
        Assert.False(pedal.pressing);
    }

    [Fact]
    public void The_pause_button_notes_the_pause_in_the_progress_store()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        _button pause = null!;
        engine.Scenes.LoadFixture("pause", s => pause = s.CreateObject("pause").AddBehaviour<_button>());
        Assert.False(engine.Store.HasKey(ProgressKeys.PauseAdCallDB));

        pause._onclick_pause();

        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.PauseAdCallDB));
    }
}
