using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Track;

/// <summary>On an on-screen pedal: hands the pointer's press and release to the pedal on the same object.</summary>
// The scenes know the component by this name, lower case as it is.
#pragma warning disable CS8981
public sealed class presschecking : Behaviour
#pragma warning restore CS8981
{
    public VehicleKitButton? btn;

    /// <summary>The pointer holds the control.</summary>
    public bool buttonPressed;

    protected override void Awake() => btn = Owner.GetBehaviour<VehicleKitButton>();

    protected override void OnPointerDown() => Press(true);

    protected override void OnPointerUp() => Press(false);

    private void Press(bool down)
    {
        buttonPressed = down;
        if (btn is not null) btn.pressing = down;
    }
}
