using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// Keeps the player's car in sight: another car whose body comes between the rig's camera and the
/// followed car, or right up to the camera, is not drawn until it is out of the way. It runs after the rig has placed the
/// camera for the frame.
/// </summary>
public sealed class SightLineClear : Behaviour
{
    /// <summary>The rig whose view is kept clear.</summary>
    public VehicleCamera? rig;

    /// <summary>Room around a car's body counted as in the way, metres.</summary>
    public float margin = 0.3f;

    /// <summary>A car whose body comes this close to the camera, metres, fills the picture and is not drawn either.</summary>
    public float nearCamera = 2f;

    private readonly Dictionary<VehicleController, List<MeshRenderer>> renderers = new();
    private readonly List<MeshRenderer> hidden = new(256);
    private int hiddenCars;
    private VehicleRegistry? registry;

    /// <summary>How many cars are not drawn this frame for being in the way.</summary>
    public int HiddenCount => hiddenCars;

    protected internal override void Start()
    {
        registry = Scene.GetSystem<VehicleRegistry>();
        for (int i = 0; i < registry.Cars.Count; i++) RenderersOf(registry.Cars[i]);
    }

    protected internal override void LateUpdate()
    {
        ShowAll();
        if (rig?.playerCar is not { IsDestroyed: false } player || registry is null) return;
        var eye = rig.Transform.Position;
        var target = player.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var cars = registry.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.Owner == player || car.IsDestroyed || !car.Owner.ActiveInHierarchy) continue;
            if (!Crosses(car, eye, target, margin) && !Crosses(car, eye, eye, nearCamera)) continue;
            Hide(car);
        }
    }

    protected internal override void OnDisable() => ShowAll();

    private void ShowAll()
    {
        // Only what this hid comes back: a renderer something else switched off stays off.
        for (int i = 0; i < hidden.Count; i++)
        {
            if (!hidden[i].IsDestroyed) hidden[i].enabled = true;
        }

        hidden.Clear();
        hiddenCars = 0;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the car's box, grown by <paramref name="grow"/>.</summary>
    private static bool Crosses(VehicleController car, Vector3 a, Vector3 b, float grow)
    {
        var box = car.Owner.GetBehaviour<BoxCollider>();
        var size = box?.size ?? new Vector3(1.8f, 0.9f, 4.5f);
        var centre = box?.center ?? Vector3.Zero;
        var half = (size / 2f) + new Vector3(grow);
        var t = car.Owner.Transform;
        var inverse = Quaternion.Inverse(t.Rotation);
        var p = Vector3.Transform(a - t.Position, inverse) - centre;
        var d = Vector3.Transform(b - a, inverse);

        // Slabs: the segment's span inside each pair of faces must overlap.
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = p[axis], v = d[axis], h = half[axis];
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < -h || o > h) return false;
                continue;
            }

            float t0 = (-h - o) / v, t1 = (h - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }

        return true;
    }

    private void Hide(VehicleController car)
    {
        var list = RenderersOf(car);
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].enabled || list[i].IsDestroyed) continue;
            list[i].enabled = false;
            hidden.Add(list[i]);
        }

        hiddenCars++;
    }

    private List<MeshRenderer> RenderersOf(VehicleController car)
    {
        if (!renderers.TryGetValue(car, out var list))
        {
            list = car.Owner.GetBehavioursInChildren<MeshRenderer>(includeHidden: true);
            renderers[car] = list;
        }

        return list;
    }
}
