using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Vehicles;

/// <summary>The views of the <see cref="VehicleCamera"/> rig, in the order <see cref="VehicleCamera.nextCameraMode"/> cycles them.</summary>
public enum VehicleCameraMode
{
    /// <summary>Behind and above the car, pulling back with speed.</summary>
    Chase,

    /// <summary>Further back and higher.</summary>
    FarChase,

    /// <summary>On the nose, looking ahead.</summary>
    Bumper,

    /// <summary>From beside the track ahead of the car, watching it go by.</summary>
    Trackside,

    /// <summary>Whatever <see cref="VehicleCamera.followView"/> does with the rig; only in the cycle when the rig has one.</summary>
    Follow,
}

/// <summary>
/// The camera rig that follows the player's car. It moves its own object (the camera sits among
/// its children) in LateUpdate, after the cars have moved, smoothing on the scaled clock.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private Vector3 position;
    private Vector3 lookAt;
    private Vector3 tracksidePoint;
    private bool placed;

    /// <summary>The car followed.</summary>
    public SceneObject? playerCar;

    /// <summary>The current view.</summary>
    public VehicleCameraMode cameraMode;

    /// <summary>How far ahead of the car's origin the bumper view sits, metres.</summary>
    public float bumperOffset = 2.6f;

    /// <summary>How quickly the chase views catch up, per second.</summary>
    public float smoothing = 6f;

    /// <summary>
    /// A behaviour of the game's own that moves the rig in the <see cref="VehicleCameraMode.Follow"/>
    /// view; the rig switches it on for that view and off for its own.
    /// </summary>
    public Behaviour? followView;

    /// <summary>Follows <paramref name="car"/> from now on, jumping straight to it.</summary>
    public void setPlayerCar(SceneObject car)
    {
        playerCar = car;
        placed = false;
    }

    /// <summary>Switches to the next view (chase, far chase, bumper, trackside, the follow view if there is one, then chase again).</summary>
    public void nextCameraMode()
    {
        int views = followView is null ? 4 : 5;
        cameraMode = (VehicleCameraMode)(((int)cameraMode + 1) % views);
        placed = false;
        if (followView is not null) followView.enabled = cameraMode == VehicleCameraMode.Follow;
    }

    protected internal override void LateUpdate()
    {
        if (playerCar is null || playerCar.IsDestroyed || cameraMode == VehicleCameraMode.Follow) return;
        var t = playerCar.Transform;
        var carPos = t.Position;
        var forward = t.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        float speed = playerCar.GetBehaviour<VehicleController>()?.ForwardSpeedMetres ?? 0f;
        float k = placed ? 1f - MathF.Exp(-smoothing * Clock.DeltaTime) : 1f;

        Vector3 wantPos, wantLook;
        switch (cameraMode)
        {
            case VehicleCameraMode.Chase:
                wantPos = carPos - (forward * (6.5f + (MathF.Max(speed, 0f) * 0.03f))) + new Vector3(0, 2.3f, 0);
                wantLook = carPos + (forward * 4f) + new Vector3(0, 0.8f, 0);
                break;
            case VehicleCameraMode.FarChase:
                wantPos = carPos - (forward * (12f + (MathF.Max(speed, 0f) * 0.04f))) + new Vector3(0, 4.5f, 0);
                wantLook = carPos + (forward * 5f) + new Vector3(0, 0.5f, 0);
                break;
            case VehicleCameraMode.Bumper:
                // Just past the nose, so the car's own body stays out of the picture.
                wantPos = carPos + (forward * bumperOffset) + new Vector3(0, 0.75f, 0);
                wantLook = wantPos + (forward * 20f);
                k = 1f;
                break;
            default:
                if (!placed || Vector3.Distance(tracksidePoint, carPos) > 70f || Vector3.Dot(carPos - tracksidePoint, forward) > 35f)
                    tracksidePoint = carPos + (forward * (25f + (MathF.Max(speed, 0f) * 0.6f))) + (right * 10f) + new Vector3(0, 3f, 0);
                wantPos = tracksidePoint;
                wantLook = carPos + new Vector3(0, 0.6f, 0);
                k = 1f;
                break;
        }

        position = Vector3.Lerp(position, wantPos, k);
        lookAt = Vector3.Lerp(lookAt, wantLook, placed ? MathF.Min(1f, k * 2f) : 1f);
        placed = true;
        Transform.Position = position;
        if ((lookAt - position).LengthSquared() > 1e-6f) Transform.LookAt(lookAt);
    }
}
