using System.Globalization;
using System.Numerics;
using System.Text;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Desktop.Tests.Race;

/// <summary>
/// Drives the player's car with the arrow keys alone, as a careful player would: it steers at a
/// point ahead on the road's centre line by tapping Left and Right, and brakes with Down for the
/// corners it sees coming. It keeps the keys it held in every frame, and writes them as a script
/// (<c>hold</c> and <c>wait</c> lines) that plays the same drive back: the race is the same frame
/// for frame, so what the pilot drove the script drives.
/// </summary>
internal sealed class KeyboardPilot : Behaviour
{
    /// <summary>Keys held, by frame, from the frame Enter started the race.</summary>
    private readonly List<string> held = new();
    private long enterFrame = -1;
    private string current = string.Empty;
    private int segment;

    /// <summary>Shares of the car's cornering limit it takes a corner at, and of its braking it counts on.</summary>
    public float cornerShare = 0.78f;

    public float brakeShare = 0.6f;

    protected override void Update()
    {
        var input = Engine.Input;
        if (enterFrame < 0)
        {
            if (input.GetKeyDown(KeyNames.Enter)) enterFrame = Clock.Frame;
            return;
        }

        var car = Scene.FindWithTag(Tags.Player)?.GetBehaviour<VehicleController>();
        var path = Scene.FindObjectOfType<WaypointPath>();
        string want = car is null || path is null || !car.enabled ? string.Empty : Decide(car, path);

        // The script lets go of one set of keys for a frame before it holds another.
        if (want.Length > 0 && current.Length > 0 && want != current) want = string.Empty;
        // Keys kept from one frame to the next stay down, as a hold keeps them.
        foreach (var k in Keys(current))
        {
            if (Array.IndexOf(Keys(want), k) < 0) input.SetKey(k, false);
        }

        foreach (var k in Keys(want))
        {
            if (Array.IndexOf(Keys(current), k) < 0) input.SetKey(k, true);
        }

        current = want;

        // What is pressed now drives the next frame.
        long index = Clock.Frame + 1 - enterFrame;
        while (held.Count < index) held.Add(string.Empty);
        held.Add(want);
    }

    private static string[] Keys(string keys) => keys.Length == 0 ? [] : keys.Split('+');

    private string Decide(VehicleController car, WaypointPath path)
    {
        var pos = car.Owner.Transform.Position;
        var forward = Vector3.Normalize(car.Owner.Transform.Forward with { Y = 0 });
        var right = new Vector3(forward.Z, 0, -forward.X);
        float v = MathF.Max(car.ForwardSpeedMetres, 4f);

        segment = path.NearestSegment(pos, segment, out float along);
        int n = path.Count;
        float s = path.DistanceAt(segment) + (along * (path.DistanceAt(segment + 1) - path.DistanceAt(segment) + (segment + 1 == n ? path.Length : 0f)));

        // Pure pursuit on the centre line.
        float look = 7f + (0.5f * v);
        int ahead = path.NearestSegment(path.PointAtDistance(s + look, segment), segment + 2, out _);
        var target = path.Centre(ahead);
        var to = (target - pos) with { Y = 0 };
        float dist = MathF.Max(1f, to.Length());
        float sinA = Vector3.Dot(to, right) / dist;
        float wantSteer = Math.Clamp(2f * v * sinA / dist / MathF.Max(MathF.Abs(car.MaxYawRate(v)), 1e-3f), -1f, 1f);

        float ratio = Math.Clamp(MathF.Abs(car.ForwardSpeedMetres) / MathF.Max(car.maxSpeed / 3.6f, 1f), 0f, 1f);
        float steerNow = car.SteerAngle / MathF.Max(car.maxSteerAngle * (1f - (0.6f * ratio)), 1e-3f);
        string steer = wantSteer > steerNow + 0.05f ? KeyNames.Right : wantSteer < steerNow - 0.05f ? KeyNames.Left : string.Empty;

        // The slowest speed the corners ahead allow, braking at a share of the car's brakes.
        float decel = car.braking * brakeShare;
        float horizon = (v * v / (2f * decel)) + 30f;
        float allowed = float.MaxValue;
        for (int k = 1; k < n; k++)
        {
            int i = path.Wrap(segment + k);
            float gap = path.DistanceAt(i) - s;
            if (gap < 0f) gap += path.Length;
            if (gap > horizon) break;
            float kappa = MathF.Abs(path.Curvature(i));
            if (kappa < 1e-4f) continue;
            float corner = car.MaxSpeedForRadius(1f / kappa) * cornerShare;
            allowed = MathF.Min(allowed, MathF.Sqrt((corner * corner) + (2f * decel * MathF.Max(0f, gap - 5f))));
        }

        bool brake = car.ForwardSpeedMetres > allowed + 0.5f;
        if (brake) return steer.Length > 0 ? KeyNames.Down + "+" + steer : KeyNames.Down;
        return steer;
    }

    /// <summary>
    /// The drive as a script for a run that presses Enter with <c>wait 1</c> and <c>key Enter</c>:
    /// that key takes the frame 1 s in and its release the next, and the recorded keys follow.
    /// </summary>
    public string Script(double tailSeconds)
    {
        var sb = new StringBuilder();
        sb.Append("# Recorded by the keyboard pilot: the arrow keys alone, at a fixed 1/60 s step.\n");
        sb.Append("wait 1\nkey Enter\n");
        int f = 2;
        bool afterHold = false;
        while (f < held.Count)
        {
            string keys = held[f];
            int run = 1;
            while (f + run < held.Count && held[f + run] == keys) run++;
            if (keys.Length == 0)
            {
                // After a hold its release takes the first empty frame.
                int wait = afterHold ? run - 1 : run;
                if (wait > 0) sb.Append("wait ").Append(Seconds(wait)).Append('\n');
                afterHold = false;
            }
            else
            {
                sb.Append("hold ").Append(keys).Append(' ').Append(Seconds(run)).Append('\n');
                afterHold = true;
            }

            f += run;
        }

        sb.Append("wait ").Append(tailSeconds.ToString("0.##", CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    private static string Seconds(int frames) => (frames / 60.0).ToString("R", CultureInfo.InvariantCulture);
}
