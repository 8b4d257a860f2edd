using System.Globalization;
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Game.Content;

/// <summary>
/// Checks a layout is a drivable circuit and names what is wrong: closed without a jump, no part
/// of the road running over another, width and corner radii a car can take, gentle enough slopes,
/// the starting grid on a straight, and a lap of sensible length. A layout that passes those is
/// built, and the ground under it probed from barrier to barrier with the cars' own ground ray.
/// </summary>
public static class TrackLint
{
    public const float MinWidth = 10f;
    public const float MaxWidth = 20f;
    public const float MinLength = 1500f;
    public const float MaxLength = 4000f;
    public const float MaxControlSpacing = 40f;
    public const float MaxGrade = 0.1f;

    /// <summary>Run-off between the road's edge and the barrier on each side, in metres.</summary>
    public const float RunOff = 7f;

    /// <summary>The grid stands this far behind the line, and must be straight from there to a little past it.</summary>
    public const float GridBehind = 60f;
    public const float GridAhead = 20f;
    public const float GridMinRadius = 400f;

    /// <summary>Ground probes stand this far apart along the centreline and across the road, in metres.</summary>
    public const float GroundProbeAlong = 1f;
    public const float GroundProbeAcross = 0.5f;

    /// <summary>A probe's ground may lie this far from the road's height at its station and still count.</summary>
    public const float GroundTolerance = 0.3f;

    public static readonly IReadOnlySet<string> Themes = new HashSet<string>(StringComparer.Ordinal)
    {
        "grass", "forest", "desert", "coast", "alpine", "industrial",
    };

    /// <summary>The smallest corner radius a layout may have at its width.</summary>
    public static float MinRadius(float width) => MathF.Max(15f, (width / 2f) + RunOff + 2f);

    /// <summary>Every problem found, each naming the layout and the entry; empty when the layout is fine.</summary>
    public static List<string> Check(TrackLayout layout)
    {
        var errors = new List<string>();
        void Fail(string what) => errors.Add(layout.Id + ": " + what);
        static string P(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#})");

        if (string.IsNullOrWhiteSpace(layout.Name)) Fail("name is missing");
        if (!Themes.Contains(layout.Theme)) Fail($"theme '{layout.Theme}' is not one of {string.Join(", ", Themes)}");
        if (layout.Width is < MinWidth or > MaxWidth || float.IsNaN(layout.Width))
            Fail(string.Create(CultureInfo.InvariantCulture, $"width {layout.Width} m is outside {MinWidth} to {MaxWidth} m"));
        if (layout.Scenery is < 0f or > 1.5f || float.IsNaN(layout.Scenery)) Fail("scenery must be 0 to 1.5");
        var pts = layout.Points;
        if (pts.Length < 8)
        {
            Fail($"only {pts.Length} points; a circuit needs at least 8");
            return errors;
        }

        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Fail($"point {i} is not a number");
                return errors;
            }

            int next = (i + 1) % pts.Length;
            float gap = Vector3.Distance(p, pts[next]);
            if (gap < 0.5f) Fail($"point {i} {P(p)} repeats point {next}");
            else if (gap > MaxControlSpacing)
            {
                Fail(next == 0
                    ? string.Create(CultureInfo.InvariantCulture, $"not closed: the last point {i} {P(p)} is {gap:0} m from the first")
                    : string.Create(CultureInfo.InvariantCulture, $"point {i} {P(p)} is {gap:0} m from point {next}; at most {MaxControlSpacing} m"));
            }
        }

        if (errors.Count > 0) return errors;
        float width = Math.Clamp(layout.Width, MinWidth, MaxWidth);
        var g = new TrackGeometry(pts);
        if (g.Length is < MinLength or > MaxLength)
            Fail(string.Create(CultureInfo.InvariantCulture, $"lap is {g.Length:0} m; it must be {MinLength:0} to {MaxLength:0} m"));

        // Report each corner once, at its tightest sample, named by the nearest control point.
        float minR = MinRadius(width);
        for (int i = 0; i < g.Count; i++)
        {
            float r = g.RadiusAt(i);
            if (r >= minR) continue;
            int prev = (i - 1 + g.Count) % g.Count, next = (i + 1) % g.Count;
            if (g.RadiusAt(prev) < r || g.RadiusAt(next) <= r) continue;
            int cp = NearestControl(pts, g.Samples[i]);
            Fail(string.Create(CultureInfo.InvariantCulture, $"corner at point {cp} {P(pts[cp])} has a radius of {r:0.#} m; at {width:0.#} m wide it needs {minR:0.#} m"));
        }

        // Two stretches of road far apart along the lap must keep their barriers apart too.
        float clearance = width + (2 * RunOff) + 2f;
        int skip = (int)MathF.Ceiling(MathF.Max(150f, MathF.PI * clearance) / g.Spacing);
        bool crossed = false;
        for (int i = 0; i < g.Count && !crossed; i++)
        {
            for (int j = i + skip; j < g.Count; j++)
            {
                int along = Math.Min(j - i, g.Count - (j - i));
                if (along < skip) continue;
                var a = g.Samples[i];
                var b = g.Samples[j];
                float d = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
                if (d < clearance)
                {
                    int ca = NearestControl(pts, a), cb = NearestControl(pts, b);
                    Fail(string.Create(CultureInfo.InvariantCulture, $"the road near point {ca} {P(pts[ca])} runs {d:0.#} m from the road near point {cb} {P(pts[cb])}; it crosses or touches itself (needs {clearance:0} m)"));
                    crossed = true;
                    break;
                }
            }
        }

        for (int i = 0; i < g.Count; i++)
        {
            var a = g.Samples[i];
            var b = g.Samples[(i + 1) % g.Count];
            float run = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            float grade = run > 0 ? MathF.Abs(b.Y - a.Y) / run : 0f;
            if (grade > MaxGrade)
            {
                int cp = NearestControl(pts, a);
                Fail(string.Create(CultureInfo.InvariantCulture, $"slope at point {cp} {P(pts[cp])} is {grade * 100:0}%; at most {MaxGrade * 100:0}%"));
                break;
            }
        }

        for (float d = -GridBehind; d <= GridAhead; d += g.Spacing)
        {
            int i = g.IndexAt(d);
            if (g.RadiusAt(i) < GridMinRadius)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the starting grid is not on a straight: {d:0} m from the line the road turns with a radius of {g.RadiusAt(i):0} m"));
                break;
            }
        }

        if (errors.Count == 0) errors.AddRange(CheckBuilt(layout));
        return errors;
    }

    /// <summary>Builds the layout with the road's dressing in a scene of its own, then probes its ground and checks the dressing.</summary>
    public static List<string> CheckBuilt(TrackLayout layout)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Auxiliary = true });
        BuiltTrack track = null!;
        var scene = engine.Scenes.LoadFixture("TrackLint", s =>
        {
            track = TrackBuilder.Build(s, layout);
            TrackDressingBuilder.DressTrack(s, track);
        });
        var errors = CheckGround(track, scene.GetSystem<PhysicsWorld>());
        errors.AddRange(CheckDressing(track, scene));
        return errors;
    }

    /// <summary>Builds the layout in a scene of its own and probes its ground (see the other overload).</summary>
    public static List<string> CheckGround(TrackLayout layout)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Auxiliary = true });
        BuiltTrack track = null!;
        var scene = engine.Scenes.LoadFixture("GroundLint", s => track = TrackBuilder.Build(s, layout));
        return CheckGround(track, scene.GetSystem<PhysicsWorld>());
    }

    /// <summary>
    /// Casts the ground ray the cars ride on at every <see cref="GroundProbes"/> point and names
    /// each stretch where it finds nothing at road height: a car stopped there would fall out of
    /// the world. One line per stretch, naming a point in it and how many probes missed.
    /// </summary>
    public static List<string> CheckGround(BuiltTrack track, PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(physics);
        var errors = new List<string>();
        GroundProbe first = default;
        int missed = 0, lastStation = -2;
        float from = 0f, to = 0f;

        void Report()
        {
            if (missed == 0) return;
            string side = first.Lateral < 0 ? "left" : "right";
            errors.Add(string.Create(CultureInfo.InvariantCulture,
                $"{track.Layout.Id}: no ground {MathF.Abs(first.Lateral):0.#} m {side} of the centreline at ({first.Point.X:0.#}, {first.Point.Z:0.#}), {first.Distance:0} m into the lap ({missed} probe points from {from:0} to {to:0} m)"));
            missed = 0;
        }

        foreach (var probe in GroundProbes(track.Geometry, track.BarrierOffset))
        {
            bool hit = physics.GroundHeight(probe.Point, out float h, 1.5f, 50f) && MathF.Abs(h - probe.Point.Y) <= GroundTolerance;
            if (hit) continue;
            if (probe.Station > lastStation + 1) Report();
            if (missed == 0)
            {
                first = probe;
                from = probe.Distance;
            }

            missed++;
            to = probe.Distance;
            lastStation = probe.Station;
        }

        Report();
        return errors;
    }

    /// <summary>
    /// Points on the road's surface from the left barrier's face to the right one's, every
    /// <see cref="GroundProbeAcross"/> metres, on cross-sections every <see cref="GroundProbeAlong"/>
    /// metres of centreline; on the outside of a bend they fan out like the run-off does.
    /// </summary>
    public static IEnumerable<GroundProbe> GroundProbes(TrackGeometry g, float barrierOffset)
    {
        ArgumentNullException.ThrowIfNull(g);
        int n = g.Count;
        int sub = Math.Max(1, (int)MathF.Round(g.Spacing / GroundProbeAlong));
        int across = (int)MathF.Floor(barrierOffset / GroundProbeAcross);
        int station = 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            for (int k = 0; k < sub; k++, station++)
            {
                float t = (float)k / sub;
                var centre = Vector3.Lerp(g.Samples[i], g.Samples[j], t);
                var right = Vector3.Normalize(Vector3.Lerp(g.Rights[i], g.Rights[j], t));
                float distance = g.Distances[i] + (t * g.Length / n);
                for (int a = -across; a <= across; a++)
                {
                    float lateral = a * GroundProbeAcross;
                    yield return new GroundProbe(centre + (right * lateral), lateral, distance, station);
                }

                // The faces themselves, where a car brushing the wall rides.
                yield return new GroundProbe(centre - (right * barrierOffset), -barrierOffset, distance, station);
                yield return new GroundProbe(centre + (right * barrierOffset), barrierOffset, distance, station);
            }
        }
    }

    /// <summary>Half a car's width: a safe point this close to a wall would put the car into it.</summary>
    public const float CarHalfWidth = 1.2f;

    /// <summary>Safe points may stand at most this far apart, so a reset never sends a car far back.</summary>
    public const float MaxSafePointGap = 60f;

    /// <summary>A safe point may point at most this far (degrees) from the road.</summary>
    public const float MaxHeadingError = 30f;

    /// <summary>
    /// A direction volume may point at most this far (degrees) from the road where it covers it:
    /// well inside the wrong-way angle, so a car along the road never reads as turned round and
    /// a car turned round always does.
    /// </summary>
    public const float MaxVolumeHeadingError = 45f;

    /// <summary>Direction volumes are probed this often along the centreline, metres.</summary>
    public const float DirectionProbeAlong = 2f;

    /// <summary>A corner whose tightest radius is under this (metres) must have brake zones before its turn-in.</summary>
    public const float BrakeZoneRadius = 60f;

    /// <summary>How far before a corner's turn-in the brake zones are looked for, metres.</summary>
    public const float BrakeProbeBefore = 10f;

    /// <summary>
    /// Checks the dressing of a built track in <paramref name="scene"/>: every safe point of the
    /// scene's <c>ResetCar</c> on the road's surface, clear of the walls, facing along the road and
    /// near its neighbours; the "Wrongway" volumes covering the road from wall to wall all the
    /// way round, each along the road; a player and a computer brake zone before every corner
    /// tighter than <see cref="TrackBuilder.BrakeCornerRadius"/>; and a crowd volume somewhere.
    /// </summary>
    public static List<string> CheckDressing(BuiltTrack track, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(scene);
        var errors = new List<string>();
        string id = track.Layout.Id;
        CheckSafePoints(track, scene, errors);
        CheckDirectionVolumes(track, scene, errors);
        CheckBrakeZones(track, scene, errors);
        if (scene.FindObjectsWithTag(State.Tags.Clap).Count == 0) errors.Add(id + ": no crowd volume (tagged Clap) at any grandstand");
        return errors;
    }

    private static string At(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#})");

    private static bool Inside(BoxCollider box, Vector3 p, Vector3 grow)
    {
        var local = Vector3.Transform(p - box.WorldCenter, Quaternion.Inverse(box.WorldRotation));
        var half = box.WorldHalfExtents + grow;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    private static float FlatAngle(Vector3 a, Vector3 b) =>
        Track.WrongWay.AngleBetween(a with { Y = 0 }, b with { Y = 0 });

    private static void CheckSafePoints(BuiltTrack track, Scene scene, List<string> errors)
    {
        string id = track.Layout.Id;
        var reset = scene.FindObjectOfType<Track.ResetCar>(includeHidden: true);
        if (reset is null || reset.safePoints.Count < 2)
        {
            errors.Add(id + ": no ResetCar with at least two safe points");
            return;
        }

        var g = track.Geometry;
        var physics = scene.GetSystem<PhysicsWorld>();
        var walls = scene.FindObjectsOfType<BarrierCollider>(includeHidden: true);
        float half = track.Layout.Width / 2f;
        var points = reset.safePoints;
        for (int k = 0; k < points.Count; k++)
        {
            var o = points[k];
            var p = o.Transform.Position;
            string name = id + ": safe point " + o.Name + " at " + At(p);
            int i = g.Nearest(p);
            float lateral = Vector3.Dot(p - g.Samples[i], g.Rights[i]);
            if (MathF.Abs(lateral) > half)
                errors.Add(string.Create(CultureInfo.InvariantCulture, $"{name} is {MathF.Abs(lateral):0.#} m from the centreline, off the {half * 2f:0.#} m road"));
            if (!physics.GroundHeight(p, out float ground, 0.1f, 50f) || p.Y - ground > 2f || MathF.Abs(ground - g.Samples[i].Y) > GroundTolerance)
                errors.Add(name + " is not on the road surface");
            foreach (var wall in walls)
            {
                if (!Inside(wall, p, new Vector3(CarHalfWidth, 0f, CarHalfWidth))) continue;
                errors.Add(name + " is inside a wall (" + wall.Owner.Name + ")");
                break;
            }

            float off = FlatAngle(o.Transform.Forward, g.Tangents[i]);
            if (off > MaxHeadingError)
                errors.Add(string.Create(CultureInfo.InvariantCulture, $"{name} faces {off:0} degrees off the road"));
            var next = points[(k + 1) % points.Count].Transform.Position;
            float gap = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(next.X, next.Z));
            if (gap > MaxSafePointGap)
                errors.Add(string.Create(CultureInfo.InvariantCulture, $"{name} is {gap:0} m from the next one; at most {MaxSafePointGap:0} m"));
        }
    }

    private static void CheckDirectionVolumes(BuiltTrack track, Scene scene, List<string> errors)
    {
        var volumes = new List<BoxCollider>();
        foreach (var o in scene.FindObjectsWithTag(State.Tags.Wrongway))
        {
            if (o.GetBehaviour<BoxCollider>() is { isTrigger: true } box) volumes.Add(box);
        }

        var g = track.Geometry;
        float half = track.Layout.Width / 2f;
        float edge = track.BarrierOffset - 1f;
        float[] laterals = [-edge, -half, 0f, half, edge];
        int sub = Math.Max(1, (int)MathF.Round(g.Spacing / DirectionProbeAlong));
        var reported = new bool[laterals.Length];
        bool crossed = false;
        for (int i = 0; i < g.Count; i++)
        {
            int j = (i + 1) % g.Count;
            for (int s = 0; s < sub; s++)
            {
                float t = (float)s / sub;
                var centre = Vector3.Lerp(g.Samples[i], g.Samples[j], t) + new Vector3(0, 0.5f, 0);
                var right = Vector3.Normalize(Vector3.Lerp(g.Rights[i], g.Rights[j], t));
                var along = Vector3.Lerp(g.Tangents[i], g.Tangents[j], t);
                for (int a = 0; a < laterals.Length; a++)
                {
                    var p = centre + (right * laterals[a]);
                    bool covered = false;
                    foreach (var v in volumes)
                    {
                        if (!Inside(v, p, Vector3.Zero)) continue;
                        float off = FlatAngle(v.Transform.Forward, along);
                        if (off <= MaxVolumeHeadingError) covered = true;

                        // A volume of another stretch of road reaching over this one would
                        // warn a car driving the right way here (a neighbour on a bend is only
                        // turned by the bend).
                        if (off >= Track.WrongWay.WrongWayAngle - 20f && !crossed)
                        {
                            crossed = true;
                            errors.Add(string.Create(CultureInfo.InvariantCulture, $"{track.Layout.Id}: direction volume {v.Owner.Name} reaches over the road at {At(p)}, {off:0} degrees off its direction"));
                        }
                    }

                    // One line per uncovered stretch and line of probes.
                    if (covered)
                    {
                        reported[a] = false;
                        continue;
                    }

                    if (reported[a]) continue;
                    reported[a] = true;
                    float lat = laterals[a];
                    string where = lat == 0f ? "on the centreline" : string.Create(CultureInfo.InvariantCulture, $"{MathF.Abs(lat):0.#} m {(lat < 0 ? "left" : "right")} of the centreline");
                    float d = g.Distances[i] + (t * g.Length / g.Count);
                    errors.Add(string.Create(CultureInfo.InvariantCulture, $"{track.Layout.Id}: no direction volume along the road covers the road {where} at {At(p)}, {d:0} m into the lap"));
                }
            }
        }
    }

    private static void CheckBrakeZones(BuiltTrack track, Scene scene, List<string> errors)
    {
        var player = new List<BoxCollider>();
        foreach (var z in scene.FindObjectsOfType<Track.PlayerBrakeZone>(includeHidden: true))
        {
            if (z.Owner.GetBehaviour<BoxCollider>() is { isTrigger: true } box) player.Add(box);
        }

        var ai = new List<BoxCollider>();
        foreach (var z in scene.FindObjectsOfType<Gridline.Platform.Vehicles.AiBrakeZone>(includeHidden: true))
        {
            if (z.Owner.GetBehaviour<BoxCollider>() is { isTrigger: true } box) ai.Add(box);
        }

        var g = track.Geometry;
        var tight = new bool[g.Count];
        // A corner starts where the road first bends tighter than the builder's brake radius.
        for (int i = 0; i < g.Count; i++) tight[i] = g.RadiusAt(i) < TrackBuilder.BrakeCornerRadius;
        foreach (var (start, length) in TrackBuilder.Runs(tight))
        {
            float radius = float.PositiveInfinity;
            for (int k = 0; k < length; k++) radius = MathF.Min(radius, g.RadiusAt((start + k) % g.Count));
            if (radius >= BrakeZoneRadius) continue;
            var probe = g.Samples[g.IndexAt(g.Distances[start] - BrakeProbeBefore)] + new Vector3(0, 0.5f, 0);
            string corner = string.Create(CultureInfo.InvariantCulture, $"{track.Layout.Id}: the corner at {At(g.Samples[start])}, {g.Distances[start]:0} m into the lap (radius {radius:0} m),");
            if (!player.Exists(b => Inside(b, probe, Vector3.Zero))) errors.Add(corner + " has no player brake zone before it");
            if (!ai.Exists(b => Inside(b, probe, Vector3.Zero))) errors.Add(corner + " has no computer brake zone before it");
        }
    }

    private static int NearestControl(Vector3[] pts, Vector3 p)
    {
        int best = 0;
        float bd = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            float d = Vector3.DistanceSquared(pts[i], p);
            if (d < bd)
            {
                bd = d;
                best = i;
            }
        }

        return best;
    }
}

/// <summary>
/// A point where the ground must be: on the road's level at a cross-section <paramref name="Distance"/>
/// metres into the lap (the <paramref name="Station"/>-th), <paramref name="Lateral"/> metres right
/// of the centreline (negative: left).
/// </summary>
public readonly record struct GroundProbe(Vector3 Point, float Lateral, float Distance, int Station);
