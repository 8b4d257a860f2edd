using System.Numerics;
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Track;

/// <summary>
/// What the cars leave behind, for the eye only: tyre smoke and black marks on the road under
/// hard braking, dust thrown up off the road, and sparks where a car hits a barrier. It reads
/// the cars and the road and writes nothing any other behaviour reads; its particles draw from
/// their own random source, so a race runs the same with it or without (a run nobody watches
/// does not build it).
/// </summary>
public sealed class TyreEffects : Behaviour
{
    /// <summary>Braking harder than this, above <see cref="SmokeFromKmh"/>, smokes and marks the road.</summary>
    public const float HardBrake = 0.6f;

    public const float SmokeFromKmh = 70f;

    /// <summary>Off the road and faster than this, the wheels throw up dust.</summary>
    public const float DustFromKmh = 25f;

    /// <summary>A car whose centre is this near the barrier's face that loses this much speed in a second has hit it.</summary>
    public const float BarrierReach = 1.7f;

    public const float HitKmhPerSecond = 90f;

    /// <summary>Nearer than this (about half a car's width), it is against the barrier: moving, it scrapes sparks off it.</summary>
    public const float ScrapeReach = 1.15f;

    public const float ScrapeFromKmh = 25f;

    // The rear wheels in a car's own axes.
    private static readonly Vector3 RearLeft = new(-0.75f, 0.12f, -1.35f);
    private static readonly Vector3 RearRight = new(0.75f, 0.12f, -1.35f);

    public TrackGeometry? Geometry;
    public float RoadHalfWidth;
    public float BarrierOffset;
    public ParticleSystem? Smoke;
    public ParticleSystem? Dust;
    public ParticleSystem? Sparks;
    public SkidMarks? Marks;

    private readonly List<VehicleController> cars = new(8);
    private CarState[] state = new CarState[8];
    private int refresh;

    protected override void Update()
    {
        var g = Geometry;
        float dt = Clock.DeltaTime;
        if (g is null || dt <= 0f) return;
        // Cars come and go (the police car, a knockout); the list is refilled now and then, in place.
        if (refresh-- <= 0)
        {
            int had = cars.Count;
            Scene.FindObjectsOfType(cars);
            if (state.Length < cars.Count) Array.Resize(ref state, cars.Count * 2);
            // A car gone or added moves the others along the list: start every car afresh.
            if (cars.Count != had) Array.Clear(state);
            refresh = 30;
        }

        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.Owner.ActiveInHierarchy) continue;
            ref var s = ref state[i];
            var t = car.Transform;
            var pos = t.Position;
            float kmh = MathF.Abs(car.speed);
            s.Hint = g.NearestAround(pos, s.Hint);
            var sample = g.Samples[s.Hint];
            float lateral = Vector3.Dot(pos - sample, g.Rights[s.Hint]);
            float off = MathF.Abs(lateral);

            bool braking = car.brakeInput >= HardBrake && kmh > SmokeFromKmh;
            bool offRoad = off > RoadHalfWidth + TrackBuilder.KerbWidth && kmh > DustFromKmh;
            var left = Vector3.Transform(RearLeft, t.Rotation) + pos;
            var right = Vector3.Transform(RearRight, t.Rotation) + pos;
            if (braking && Smoke is not null) Puff(Smoke, (s.Frame & 1) == 0 ? left : right, 1);
            if (offRoad && Dust is not null) Puff(Dust, (s.Frame & 1) == 0 ? left : right, 1);
            if (Marks is not null)
            {
                float road = sample.Y + 0.05f;
                if (braking && !offRoad) Marks.Extend(ref s.Left, left with { Y = road }, ref s.Right, right with { Y = road });
                else s.Left = s.Right = null;
            }

            float loss = (s.LastKmh - kmh) / dt;
            if (Sparks is not null && s.Frame > 0)
            {
                bool hit = off > BarrierOffset - BarrierReach && loss > HitKmhPerSecond;
                bool scrape = off > BarrierOffset - ScrapeReach && kmh > ScrapeFromKmh;
                var side = g.Rights[s.Hint] * MathF.Sign(lateral);
                if (hit || scrape) Puff(Sparks, pos + (side * 0.9f) + new Vector3(0, 0.35f, 0), hit ? 14 : 2);
            }

            s.LastKmh = kmh;
            s.Frame++;
        }
    }

    private static void Puff(ParticleSystem system, Vector3 at, int count)
    {
        system.Transform.Position = at;
        system.Emit(count);
    }

    private struct CarState
    {
        public int Hint;
        public int Frame;
        public float LastKmh;
        public Vector3? Left;
        public Vector3? Right;
    }
}

/// <summary>
/// Black rubber on the road: a fixed number of thin quads in one mesh, reused oldest first, so a
/// race that brakes for ever still draws the same small mesh and allocates nothing.
/// </summary>
public sealed class SkidMarks
{
    /// <summary>A mark is laid in steps at least this long.</summary>
    public const float StepMetres = 0.6f;

    /// <summary>A wheel that moved further than this since the last step was put somewhere (a reset): the mark starts again there.</summary>
    public const float JumpMetres = 6f;

    private const float HalfWidth = 0.16f;

    private readonly Vector3[] positions;
    private int next;

    public SkidMarks(int quads)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(quads, 1);
        positions = new Vector3[quads * 4];
        // Both windings, so a mark reads the same whichever way the car was going.
        var indices = new int[quads * 12];
        var normals = new Vector3[quads * 4];
        var colors = new Color[quads * 4];
        var uvs = new Vector2[quads * 4];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4;
            indices[(q * 6) + 0] = v;
            indices[(q * 6) + 1] = v + 2;
            indices[(q * 6) + 2] = v + 1;
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = v + 3;
            indices[(q * 6) + 5] = v + 2;
        }

        for (int k = 0; k < quads * 6; k += 3)
        {
            indices[(quads * 6) + k] = indices[k];
            indices[(quads * 6) + k + 1] = indices[k + 2];
            indices[(quads * 6) + k + 2] = indices[k + 1];
        }

        Array.Fill(normals, Vector3.UnitY);
        Array.Fill(colors, Color.White);
        Mesh = new Mesh("SkidMarks");
        Mesh.Set(positions, indices, normals, colors, uvs);
    }

    public Mesh Mesh { get; }

    public int Quads => positions.Length / 4;

    /// <summary>Lays the marks of both wheels on from where they were to where they are, once they have moved a step.</summary>
    public void Extend(ref Vector3? leftFrom, Vector3 left, ref Vector3? rightFrom, Vector3 right)
    {
        if (leftFrom is not { } l || rightFrom is not { } r)
        {
            leftFrom = left;
            rightFrom = right;
            return;
        }

        float moved = Vector3.DistanceSquared(l, left);
        if (moved < StepMetres * StepMetres) return;
        if (moved > JumpMetres * JumpMetres)
        {
            leftFrom = left;
            rightFrom = right;
            return;
        }

        Lay(l, left);
        Lay(r, right);
        leftFrom = left;
        rightFrom = right;
        Mesh.MarkChanged();
    }

    private void Lay(Vector3 from, Vector3 to)
    {
        var along = to - from;
        var flat = new Vector3(along.Z, 0, -along.X);
        if (flat.LengthSquared() < 1e-6f) return;
        var side = Vector3.Normalize(flat) * HalfWidth;
        int v = next * 4;
        positions[v] = from - side;
        positions[v + 1] = from + side;
        positions[v + 2] = to + side;
        positions[v + 3] = to - side;
        next = (next + 1) % Quads;
    }
}
