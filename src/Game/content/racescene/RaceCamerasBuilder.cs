using System.Numerics;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>The cameras of a track scene: the chase rig and the three intro shots.</summary>
public sealed record RaceCameras(SceneObject TrqCam, VehicleCamera Rig, Camera Chase, MotionBlurEffect Blur, IReadOnlyList<SceneObject> IntroShots);

/// <summary>
/// The chase camera rig <c>TrqCam</c> (a <see cref="VehicleCamera"/> with the main camera as a
/// child, waiting behind the spawn point until a car is given to it) and three intro shots
/// <c>EffectCam</c>, <c>EffectCam2</c>, <c>EffectCam3</c> tagged "cam1" to "cam3". The shots are
/// left shown so the race can find them by tag when it starts; it runs them one after another.
/// </summary>
public static class RaceCamerasBuilder
{
    public static RaceCameras Build(Scene scene, BuiltTrack track, Pose spawn)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        var rig = scene.CreateObject("TrqCam");
        var behind = spawn.Position - (spawn.Forward * 7f) + new Vector3(0, 2.4f, 0);
        rig.Transform.Position = behind;
        rig.Transform.LookAt(spawn.Position + (spawn.Forward * 12f) + new Vector3(0, 0.8f, 0));
        var vehicleCamera = rig.AddBehaviour<VehicleCamera>();
        vehicleCamera.usesPlayerSettings = true;
        rig.AddBehaviour<SightLineClear>().rig = vehicleCamera;
        var view = rig.CreateChild("MainCamera").AddBehaviour<Camera>();
        view.backgroundColor = track.Theme.Sky;
        view.farClip = 1500f;
        view.fieldOfView = 62f;
        var blur = new MotionBlurEffect { enabled = false };
        view.effects.Add(blur);
        var fromOptions = rig.AddBehaviour<Race.RaceCameraOptions>();
        fromOptions.rig = vehicleCamera;
        fromOptions.view = view;

        // Shots of the grid from the front, the side and high above, each a little nearer the line.
        string[] names = ["EffectCam", "EffectCam2", "EffectCam3"];
        string[] tags = [Tags.Cam1, Tags.Cam2, Tags.Cam3];
        var right = Vector3.Cross(Vector3.UnitY, spawn.Forward);
        Vector3[] offsets =
        [
            (spawn.Forward * 60f) + new Vector3(0, 3f, 0),
            (right * 14f) + (spawn.Forward * 18f) + new Vector3(0, 2f, 0),
            (-spawn.Forward * 25f) + new Vector3(0, 22f, 0),
        ];
        var shots = new List<SceneObject>(3);
        for (int k = 0; k < 3; k++)
        {
            var o = scene.CreateObject(names[k]);
            o.Tag = tags[k];
            o.Transform.Position = spawn.Position + offsets[k];
            o.Transform.LookAt(spawn.Position + (spawn.Forward * 20f));
            var c = o.AddBehaviour<Camera>();
            // Below the chase camera: the start sequence switches the chase view off to show a shot.
            c.depth = -1f;
            c.backgroundColor = track.Theme.Sky;
            c.farClip = 1500f;
            shots.Add(o);
        }

        return new RaceCameras(rig, vehicleCamera, view, blur, shots);
    }
}
