using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Garage;

/// <summary>
/// Makes a panel that the garage shows by switching it on hold the UI like a dialog: focus moves
/// into it and clicks and keys stay inside it until it is hidden again.
/// </summary>
public sealed class OpensAsModal : Behaviour
{
    private ModalPanel? modal;

    protected override void Awake() => modal = GetBehaviour<ModalPanel>();

    protected override void OnEnable()
    {
        if (modal is { IsOpen: false }) modal.Open();
    }
}
