using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Garage;

/// <summary>
/// Escape or gamepad B on the garage's own screen asks whether to quit, as the exit button does;
/// inside a panel the panel itself takes the key and closes.
/// </summary>
public sealed class GarageBack : Behaviour
{
    public VehicleSelection? garage;

    public ModalPanel? exitDialog;

    private UiSystem? ui;

    protected override void Start()
    {
        ui = UiSystem.Of(Scene);
        ui.Back += AskToQuit;
    }

    protected override void OnDestroy()
    {
        if (ui is not null) ui.Back -= AskToQuit;
    }

    public void AskToQuit()
    {
        if (!IsActiveAndEnabled || exitDialog is null || exitDialog.IsOpen) return;
        garage?.exitAd();
        exitDialog.Open();
    }
}
