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
