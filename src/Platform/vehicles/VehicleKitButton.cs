using Gridline.Platform.Engine;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// A press-and-hold on-screen pedal. <see cref="pressing"/> is true while the pointer holds the
/// control (or while code holds it, as automatic acceleration does with the gas pedal); the
/// player's car reads every pedal of the scene by its <see cref="kind"/>.
/// </summary>
public sealed class VehicleKitButton : Behaviour
{
    /// <summary>Held down.</summary>
    public bool pressing;

    /// <summary>Which control this pedal is.</summary>
    public VehicleKitButtonKind kind;

    protected internal override void Awake() => Scene.GetSystem<VehicleRegistry>().Buttons.Add(this);

    protected internal override void OnDestroy() => Scene.FindSystem<VehicleRegistry>()?.Buttons.Remove(this);

    protected internal override void OnMovedToScene() => Scene.GetSystem<VehicleRegistry>().Buttons.Add(this);

    protected internal override void OnPointerDown() => pressing = true;

    protected internal override void OnPointerUp() => pressing = false;
}

/// <summary>The scene's cars and pedals, so drivers and inputs find them without searching every frame.</summary>
internal sealed class VehicleRegistry : ISceneSystem
{
    public readonly List<VehicleKitButton> Buttons = new();
    public readonly List<VehicleController> Cars = new();

    /// <summary>What the track's surfaces are, or null where everything is road.</summary>
    public SurfaceSource? Surfaces;

    /// <summary>Whether any live pedal of <paramref name="kind"/> is held (a pedal held by code counts while hidden).</summary>
    public bool Pressing(VehicleKitButtonKind kind)
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (b.kind == kind && b.pressing && !b.IsDestroyed) return true;
        }

        return false;
    }
}
