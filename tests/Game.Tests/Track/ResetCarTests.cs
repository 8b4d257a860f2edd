using System.Numerics;
using Gridline.Game.Track;

namespace Gridline.Game.Tests.Track;

public class ResetCarTests
{
    /// <summary>Where the reset object itself stands, away from the road.</summary>
    private static readonly Vector3 Holder = new(50f, 0f, -20f);

    /// <summary>A straight road along +Z with a safe point every 30 m, 0.6 m above the road as the track builder sets them.</summary>
    private static Vector3 Point(int i, float height = 0.6f) => new(0f, height, i * 30f);

    private static (TrackFixture Track, ResetCar Reset) Build(int pointCount, Vector3 carAt, float carYaw = 0f, float pointHeight = 0.6f)
    {
        ResetCar reset = null!;
        var track = new TrackFixture((t, s) =>
        {
            t.Teleport(carAt, carYaw);
            var holder = s.CreateObject("ResetCar");
            holder.Transform.Position = Holder;
            reset = holder.AddBehaviour<ResetCar>();
            for (int i = 0; i < pointCount; i++)
            {
                var p = holder.CreateChild("SafePoint" + i);
                p.Transform.Position = Point(i, pointHeight);
                reset.safePoints.Add(p);
            }
        });
        track.Frames();
        return (track, reset);
    }

    public sealed record Case(int Points, Vector3 CarAt, float CarYaw, Vector3 LandsAt, float FacesYaw, bool Slowed);

    public static readonly TheoryData<string> Cases = new() { "beside the road", "last point", "equal distances", "single point", "two points" };

    private static readonly Dictionary<string, Case> ByName = new()
    {
        // Stuck sideways beside the road: back on the nearest point, facing along the road to the next.
        ["beside the road"] = new(4, new Vector3(8f, 0f, 33f), 90f, new Vector3(0f, 1f, 30f), 0f, true),

        // Nearest is the last point: it faces the first one.
        ["last point"] = new(4, new Vector3(3f, 0f, 88f), 0f, new Vector3(0f, 1f, 90f), 180f, true),

        // Exactly between points 1 and 2: the lower index wins.
        ["equal distances"] = new(4, new Vector3(0f, 0f, 45f), 0f, new Vector3(0f, 1f, 30f), 0f, true),

        // No candidate: the reset object's own place, one unit up, the car neither turned nor slowed.
        ["single point"] = new(1, new Vector3(0f, 0f, 10f), 40f, Holder with { Y = 1f }, 40f, false),

        // The only candidate is the last entry, which turns the car but does not slow it.
        ["two points"] = new(2, new Vector3(2f, 0f, 25f), 0f, new Vector3(0f, 1f, 30f), 180f, false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reset_lands_on_the_nearest_safe_point_facing_along_the_road(string name)
    {
        var c = ByName[name];
        var (track, reset) = Build(c.Points, c.CarAt, c.CarYaw);
        track.Body.velocity = track.Car.Transform.Forward * 20f;

        reset.Resetplayer();

        AssertNear(c.LandsAt, track.Car.Transform.Position);
        Assert.Equal(c.FacesYaw, Normalise(TrackFixture.YawOf(track.Car)), 2);
        if (c.Slowed) Assert.Equal(ResetCar.ResetSpeed, track.Controller.speed);
        else Assert.NotEqual(ResetCar.ResetSpeed, track.Controller.speed);

        // It drops onto the road and stays facing the same way.
        track.Frames(75);
        Assert.InRange(track.Car.Transform.Position.Y, -0.02f, 0.02f);
        Assert.Equal(c.FacesYaw, Normalise(TrackFixture.YawOf(track.Car)), 1);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(-0.4f)] // set a little under the road surface
    [InlineData(2.5f)] // set well above it
    public void Resets_at_the_same_point_always_drop_the_car_one_unit_onto_the_road(float pointHeight)
    {
        var (track, reset) = Build(4, new Vector3(1f, 0f, 31f), 0f, pointHeight);

        for (int i = 0; i < 6; i++)
        {
            reset.Resetplayer();
            AssertNear(new Vector3(0f, 1f, 30f), track.Car.Transform.Position);

            // The point stays raised, measured from the road, not from where it was.
            Assert.Equal(1f, reset.safePoints[1].Transform.Position.Y, 4);
            track.Frames(50);
            track.Teleport(new Vector3(1f, 0f, 31f));
        }

        reset.Resetplayer();
        track.Frames(75);
        Assert.InRange(track.Car.Transform.Position.Y, -0.02f, 0.02f);
        Assert.InRange(track.Car.Transform.Position.X, -0.01f, 0.01f);
    }

    private static float Normalise(float yaw)
    {
        var y = yaw % 360f;
        if (y < -90f) y += 360f;
        if (y >= 270f) y -= 360f;
        return y;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
