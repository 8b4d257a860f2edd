using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Frontend;

/// <summary>
/// The steering and acceleration choices of the control settings, and the highlight of the
/// current one. The steering choice goes to the vehicle kit at once; the stored "Control" is only
/// shown back here and is not applied when the game starts.
/// </summary>
// The scenes know the component by this name, lower case as it is.
#pragma warning disable CS8981
public sealed class controlselection : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Steering choice 0 on-screen buttons (the default), 1 on-screen wheel, 2 tilt.</summary>
    public const int Buttons = 0, Wheel = 1, Tilt = 2;

    /// <summary>Highlights by choice: the three steering choices, or with <see cref="go"/> manual (0) and automatic (1).</summary>
    public SceneObject[] selective = [];

    /// <summary>This instance highlights the acceleration choice rather than the steering one.</summary>
    public bool go;

    public void defualt() => Steer(Buttons, tilt: false, wheel: false);

    public void steering() => Steer(Wheel, tilt: false, wheel: true);

    public void tilt() => Steer(Tilt, tilt: true, wheel: false);

    public void autocontrols() => Store.SetInt(ProgressKeys.Auto, 1);

    public void manualcontrols() => Store.SetInt(ProgressKeys.Auto, 0);

    protected override void Update()
    {
        // A value out of range highlights nothing.
        Highlight(Store.GetIntInRange(ProgressKeys.Control, 0, 2) ?? -1);
        if (go) Highlight(Store.GetIntInRange(ProgressKeys.Auto, 0, 1) ?? -1);
    }

    private void Steer(int choice, bool tilt, bool wheel)
    {
        VehicleKitSettings.tiltSteering = tilt;
        VehicleKitSettings.wheelSteering = wheel;
        Store.SetInt(ProgressKeys.Control, choice);
    }

    private void Highlight(int chosen)
    {
        for (int i = 0; i < selective.Length; i++) selective[i].SetActive(i == chosen);
    }
}
