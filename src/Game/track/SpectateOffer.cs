using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Track;

/// <summary>
/// Offers the spawn's <see cref="VehicleSelected.Spectate"/> on the result screen while the
/// player's car stands switched off (knocked out, caught), when there is a race left to watch.
/// </summary>
public sealed class SpectateOffer : Behaviour
{
    public VehicleSelected? spawn;
    public Button? button;

    protected override void LateUpdate()
    {
        if (button is null) return;
        bool stopped = spawn?.Player?.GetBehaviour<VehicleController>() is { enabled: false };
        if (button.Owner.ActiveSelf != stopped) button.Owner.SetActive(stopped);
    }
}
