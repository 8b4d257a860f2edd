using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// Puts the player's camera options on the race's chase camera: the view the race starts in, and
/// the field of view, again whenever the options change (a change from the pause panel shows at once).
/// </summary>
public sealed class RaceCameraOptions : Behaviour
{
    public VehicleCamera? rig;

    public Camera? view;

    private PlayerOptions? options;
    private int applied = -1;

    protected override void Start()
    {
        options = PlayerOptions.For(Engine);
        if (rig is not null)
        {
            var wanted = ModeOf(options.CameraView);
            for (int i = 0; i < 5 && rig.cameraMode != wanted; i++) rig.nextCameraMode();
        }

        Apply();
    }

    protected override void Update()
    {
        if (options is not null && options.Version != applied) Apply();
    }

    /// <summary>The rig's view for a settings name; an unknown name is the chase.</summary>
    public static VehicleCameraMode ModeOf(string view) => Array.IndexOf(PlayerOptions.CameraViews, view) switch
    {
        1 => VehicleCameraMode.FarChase,
        2 => VehicleCameraMode.Bumper,
        3 => VehicleCameraMode.Trackside,
        _ => VehicleCameraMode.Chase,
    };

    private void Apply()
    {
        if (options is null) return;
        applied = options.Version;
        if (view is not null) view.fieldOfView = options.Fov;
    }
}
