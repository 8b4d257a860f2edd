using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// Puts the steering chosen under "Control" into force for the race: the vehicle kit's flags and
/// the matching on-screen control (left and right buttons, a wheel, or the tilt hint). It follows
/// a choice made during the race too, as the first career track's control panel makes one.
/// </summary>
public sealed class SteeringChoice : Behaviour
{
    public const int Buttons = 0;
    public const int Wheel = 1;
    public const int Tilt = 2;

    public SceneObject[] buttonSteering = [];
    public SceneObject? wheelSteering;
    public SceneObject? tiltSteering;

    private int applied = -1;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        int choice = Store.GetIntInRange(ProgressKeys.Control, Buttons, Tilt) ?? Buttons;
        if (choice == applied) return;
        applied = choice;
        VehicleKitSettings.wheelSteering = choice == Wheel;
        VehicleKitSettings.tiltSteering = choice == Tilt;
        foreach (var o in buttonSteering) o.SetActive(choice == Buttons);
        wheelSteering?.SetActive(choice == Wheel);
        tiltSteering?.SetActive(choice == Tilt);
    }

    /// <summary>Whether <paramref name="o"/> is one of the steering controls, and if so whether it is the chosen kind's.</summary>
    public bool IsSteering(SceneObject o, out bool chosen)
    {
        int choice = applied < Buttons ? Buttons : applied;
        chosen = false;
        if (o == wheelSteering) chosen = choice == Wheel;
        else if (o == tiltSteering) chosen = choice == Tilt;
        else if (Array.IndexOf(buttonSteering, o) >= 0) chosen = choice == Buttons;
        else return false;
        return true;
    }
}
