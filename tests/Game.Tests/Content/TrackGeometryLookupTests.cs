/*
 * Compares TrackGeometry.Nearest and AnyCloserThan with plain loops over all samples, which serve
 * as the reference answer. Probes supplies points chosen to strain a lookup: ties, the lap's seam
 * and places far outside the circuit. Indices are compared exactly, so the lookup must also settle
 * ties the way the loop does.
 */
using System.Numerics;
using Gridline.Game.Content;

namespace Gridline.Game.Tests.Content;

/// <summary>The geometry's filed lookups must answer exactly as a walk over every sample does.</summary>
public class TrackGeometryLookupTests
{
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var id in TrackLibrary.Ids()) data.Add(id);
        return data;
    }

    /// <summary>
    /// Measures in plan, ignoring height. The strict comparison keeps the first of several equal
    /// distances: if samples 3 and 9 are equally near, 3 is returned.
    /// </summary>
    private static int NearestOfAll(TrackGeometry g, Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < g.Count; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(g.Samples[i].X, g.Samples[i].Z));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// A sample exactly on the radius doesn't count: at distance 1 with radius 1 the test is 1 &lt;
    /// 1, which is false.
    /// </summary>
    private static bool AnyOfAllCloserThan(TrackGeometry g, Vector3 p, float radius)
    {
        for (int i = 0; i < g.Count; i++)
        {
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(g.Samples[i].X, g.Samples[i].Z)) < radius * radius) return true;
        }

        return false;
    }

    // Points on the road, halfway between samples (where two are equally near), beside it, and far off the circuit.
    private static IEnumerable<Vector3> Probes(TrackGeometry g)
    {
        // The fixed seed repeats the same points on each run, so a failure can be reproduced.
        var rng = new Random(7);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in g.Samples)
        {
            min = Vector3.Min(min, s);
            max = Vector3.Max(max, s);
        }

        // The modulo pairs the last sample with sample 0, so the midpoint across the lap's seam is
        // probed too.
        for (int i = 0; i < g.Count; i++)
        {
            yield return g.Samples[i];
            yield return (g.Samples[i] + g.Samples[(i + 1) % g.Count]) / 2f;
            yield return g.Samples[i] + (g.Rights[i] * (float)(rng.NextDouble() * 300.0));
        }

        for (int k = 0; k < 3000; k++)
        {
            // Widens the circuit's bounding box by 900 on each side: a circuit from 0 to 200 gives
            // values from -900 to 1100.
            float x = min.X - 900f + (float)(rng.NextDouble() * (max.X - min.X + 1800f));
            float z = min.Z - 900f + (float)(rng.NextDouble() * (max.Z - min.Z + 1800f));
            yield return new Vector3(x, 0, z);
        }

        // This far out the squared distance is about 3.4e13, where neighbouring floats lie some
        // two million apart. Many samples therefore tie through rounding, and the lookup must
        // still pick the one the loop picks.
        yield return new Vector3(min.X - 5e6f, 0, max.Z + 3e6f);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Nearest_sample_and_clearance_match_a_walk_over_every_sample(string id)
    {
        var g = new TrackGeometry(TrackLibrary.Load(id).Points);
        foreach (var p in Probes(g))
        {
            Assert.Equal(NearestOfAll(g, p), g.Nearest(p));
            foreach (float radius in new[] { 1f, 19.5f, 140f })
                Assert.Equal(AnyOfAllCloserThan(g, p, radius), g.AnyCloserThan(p, radius));
        }
    }

    [Fact]
    public void Equally_near_samples_give_the_lowest_index()
    {
        // A square lap with samples on whole metres: the centre and points on the diagonals are
        // equally near several samples at once.
        var g = new TrackGeometry(new[] { new Vector3(0, 0, 0), new Vector3(200, 0, 0), new Vector3(200, 0, 200), new Vector3(0, 0, 200) });
        // The expected index comes from the loop and not from a written number, so the test holds
        // the tie rule without depending on how the lap is sampled.
        foreach (var p in new[] { new Vector3(100, 0, 100), new Vector3(50, 0, 50), new Vector3(150, 0, 50), new Vector3(-400, 0, -400), new Vector3(100, 0, 900) })
            Assert.Equal(NearestOfAll(g, p), g.Nearest(p));
    }
}
