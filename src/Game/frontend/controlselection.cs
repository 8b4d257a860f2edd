using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Frontend;

/// <summary>
/// The steering and acceleration choice of a settings panel. The steering buttons set the vehicle
/// kit's flags at once and store the choice; every frame the highlight follows what is stored,
/// so a panel opened again shows the choice already made.
/// </summary>
// The scenes know the component by this name, lower case as it is.
#pragma warning disable CS8981
public sealed class controlselection : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Highlights, one per choice: buttons, wheel, tilt (or manual, automatic with <see cref="go"/>).</summary>
    public List<SceneObject> selective = new();

    /// <summary>This instance highlights the acceleration choice rather than the steering one.</summary>
    public bool go;

    public void defualt() => Steer(0, tilt: false, wheel: false);

    public void steering() => Steer(1, tilt: false, wheel: true);

    public void tilt() => Steer(2, tilt: true, wheel: false);

    public void autocontrols() => Store.SetInt(ProgressKeys.Auto, 1);

    public void manualcontrols() => Store.SetInt(ProgressKeys.Auto, 0);

    protected override void Update()
    {
        Highlight(Store.GetInt(ProgressKeys.Control));
        if (go) Highlight(Store.GetInt(ProgressKeys.Auto));
    }

    private void Steer(int choice, bool tilt, bool wheel)
    {
        VehicleKitSettings.tiltSteering = tilt;
        VehicleKitSettings.wheelSteering = wheel;
        Store.SetInt(ProgressKeys.Control, choice);
    }

    private void Highlight(int chosen)
    {
        for (int i = 0; i < selective.Count; i++) selective[i]?.SetActive(i == chosen);
    }
}
