using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// A fingerprint of every car in a scene: body position, rotation and motion, and NOS reserve,
/// bit for bit and in the order the cars were made. Two runs of the same race give the same
/// value at the same frame, and any drift between them changes it.
/// </summary>
public static class VehicleStates
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Hash(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ulong h = Offset;
        var cars = scene.GetSystem<VehicleRegistry>().Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.IsDestroyed || !car.Owner.ActiveInHierarchy) continue;
            h = Mix(h, i);
            if (car.Body is { } body)
            {
                h = Mix(h, body.position);
                var r = body.rotation;
                h = Mix(Mix(Mix(Mix(h, r.X), r.Y), r.Z), r.W);
                h = Mix(h, body.velocity);
                h = Mix(h, body.angularVelocity);
            }

            h = Mix(h, car.nosLevel);
        }

        return h;
    }

    /// <summary>
    /// Copies what <see cref="Hash(Scene)"/> reads of each car into <paramref name="states"/>
    /// (made larger when the field outgrows it) and returns how many it filled: a frame can keep
    /// the cars' state cheaply and hash it only when the fingerprint is wanted.
    /// </summary>
    public static int Capture(Scene scene, ref CarState[] states)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cars = scene.GetSystem<VehicleRegistry>().Cars;
        if (states.Length < cars.Count) states = new CarState[cars.Count];
        int n = 0;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.IsDestroyed || !car.Owner.ActiveInHierarchy) continue;
            ref var s = ref states[n++];
            s.Index = i;
            s.HasBody = car.Body is not null;
            if (car.Body is { } body)
            {
                s.Position = body.position;
                s.Rotation = body.rotation;
                s.Velocity = body.velocity;
                s.AngularVelocity = body.angularVelocity;
            }

            s.Nos = car.nosLevel;
        }

        return n;
    }

    /// <summary>The fingerprint of states taken by <see cref="Capture"/>: the same value <see cref="Hash(Scene)"/> gave then.</summary>
    public static ulong Hash(ReadOnlySpan<CarState> states)
    {
        ulong h = Offset;
        for (int k = 0; k < states.Length; k++)
        {
            ref readonly var s = ref states[k];
            h = Mix(h, s.Index);
            if (s.HasBody)
            {
                h = Mix(h, s.Position);
                var r = s.Rotation;
                h = Mix(Mix(Mix(Mix(h, r.X), r.Y), r.Z), r.W);
                h = Mix(h, s.Velocity);
                h = Mix(h, s.AngularVelocity);
            }

            h = Mix(h, s.Nos);
        }

        return h;
    }

    /// <summary>What the fingerprint reads of one car.</summary>
    public struct CarState
    {
        internal int Index;
        internal bool HasBody;
        internal Vector3 Position;
        internal Quaternion Rotation;
        internal Vector3 Velocity;
        internal Vector3 AngularVelocity;
        internal float Nos;
    }

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, float f) => Mix(h, BitConverter.SingleToInt32Bits(f));

    private static ulong Mix(ulong h, int value)
    {
        for (int b = 0; b < 4; b++)
        {
            h ^= (byte)(value >> (8 * b));
            h *= Prime;
        }

        return h;
    }
}
