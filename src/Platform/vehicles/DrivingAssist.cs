using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// Help for a player-driven car, applied to the player's own inputs each physics step (never to
/// a computer driver's): braking before a corner the car is too fast to make, steering that keeps
/// the car within <see cref="band"/> metres of the racing line, and NOS fired on straights. The
/// car stays the player's: within the band their steering is theirs, and their brake always counts.
/// </summary>
public sealed class DrivingAssist : Behaviour
{
    public bool braking;

    public bool steering;

    public bool automaticNos;

    /// <summary>How far either side of the racing line the steering assist lets the car go, metres.</summary>
    public float band = 2.5f;

    /// <summary>The line followed; the scene's path when not set.</summary>
    public WaypointPath? path;

    private int segment = -1;

    /// <summary>Whether any help is switched on.</summary>
    public bool Any => braking || steering || automaticNos;

    /// <summary>The speed the braking assist held the car to in the last step, km/h (infinity on a straight).</summary>
    public float TargetSpeed { get; private set; } = float.PositiveInfinity;

    /// <summary>Adjusts the inputs the player gave this step.</summary>
    internal void Apply(VehicleController car)
    {
        if (!Any) return;
        path ??= Scene.FindObjectOfType<WaypointPath>();
        var p = path;
        if (p is null || p.Count < 3 || car.Body is not { HasBody: true } rb) return;
        var pos = rb.position;
        var forward = Vector3.Transform(Vector3.UnitZ, rb.rotation) with { Y = 0 };
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        float v = car.ForwardSpeedMetres;

        segment = p.NearestSegment(pos, segment, out float along);
        float s = Distance(p, segment, along);
        var tangent = p.Tangent(segment);
        var normal = new Vector3(tangent.Z, 0, -tangent.X);
        float offset = Vector3.Dot(pos - p.Point(segment), normal);

        float target = CornerSpeed(car, p, segment, s, v);
        TargetSpeed = target * VehicleController.KmhPerMs;
        if (steering) Steer(car, p, s, pos, forward, right, v, offset, MathF.Max(0f, (p.Width(segment) * 0.5f) - 1.6f));
        if (braking && v > 3f)
        {
            if (v > target + 1f)
            {
                car.throttleInput = 0f;
                car.brakeInput = MathF.Max(car.brakeInput, Math.Clamp((v - target) / 6f, 0.25f, 1f));
            }
            else if (v > target - 0.5f)
            {
                car.throttleInput = MathF.Min(car.throttleInput, 0.35f);
            }
        }

        // On a straight with room to spare: the reserve goes on when the player is on the gas.
        if (automaticNos)
            car.nosInput = car.nosInput || (car.throttleInput > 0.5f && target > v + 15f && MathF.Abs(car.steerInput) < 0.3f);
    }

    /// <summary>
    /// Pure pursuit on a point ahead, at the car's own distance from the line kept within the
    /// band; the player's steering adds to it, fading out as it pushes the car to the band's edge.
    /// </summary>
    private void Steer(VehicleController car, WaypointPath p, float s, Vector3 pos, Vector3 forward, Vector3 right, float v, float offset, float room)
    {
        float band = MathF.Min(this.band, room);
        float keep = Math.Clamp(offset, -band, band);
        float look = 8f + (0.45f * MathF.Abs(v));
        var aim = p.PointAtDistance(s + look);
        int aimSeg = p.NearestSegment(aim, segment + 2, out _);
        var aimTangent = p.Tangent(aimSeg);
        aim += new Vector3(aimTangent.Z, 0, -aimTangent.X) * keep;
        var to = (aim - pos) with { Y = 0 };
        float dist = MathF.Max(1f, to.Length());
        float sinA = Vector3.Dot(to, right) / dist;
        float cosA = Vector3.Dot(to, forward) / dist;
        float yawWanted = 2f * MathF.Max(MathF.Abs(v), 4f) * sinA / dist;
        float maxYaw = MathF.Abs(car.MaxYawRate(MathF.Max(MathF.Abs(v), 4f)));
        float assist = Math.Clamp(yawWanted / MathF.Max(maxYaw, 1e-3f), -1f, 1f);
        if (cosA < 0f) assist = sinA >= 0f ? 1f : -1f;

        float player = car.steerInput;
        bool outward = player != 0f && MathF.Sign(player) == MathF.Sign(offset);
        float freedom = outward && band > 0f ? 1f - Math.Clamp(MathF.Abs(offset) / band, 0f, 1f) : 1f;
        car.steerInput = Math.Clamp(assist + (player * freedom), -1f, 1f);
    }

    /// <summary>The highest speed from which every corner within braking distance can still be made, m/s.</summary>
    private static float CornerSpeed(VehicleController car, WaypointPath p, int segment, float s, float v) =>
        CornerLimit.Speed(car, p, segment, s, v, car.braking * 0.7f, margin: 0.9f, horizonExtra: 30f, lead: 6f);

    private static float Distance(WaypointPath p, int seg, float along)
    {
        int n = p.Count;
        float next = p.DistanceAt(seg + 1) + (seg + 1 == n ? p.Length : 0f);
        return p.DistanceAt(seg) + (along * (next - p.DistanceAt(seg)));
    }
}
