using System.Globalization;
using System.Numerics;
using System.Text;
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Minimap;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Profiling;

/// <summary>
/// A race of up to five computer-driven cars on one layout, without the game's own race rules: the
/// track, the cars on the grid, the race-position tracker with every lap timer running, and a
/// watcher per car that records how long it went without progress, how long it spent off the
/// road and how often it hit a barrier. Used by <c>--profile-race</c>, the tests and the bench.
/// </summary>
public sealed class ProfileRace
{
    /// <summary>The largest field: one car for each starting place on the grid.</summary>
    public const int CarCount = 5;

    private ProfileRace(BuiltTrack track, RacePositionTracker tracker, List<RaceWatch> watches, int laps, float timeLimit)
    {
        Track = track;
        Tracker = tracker;
        Watches = watches;
        Laps = laps;
        TimeLimit = timeLimit;
    }

    public BuiltTrack Track { get; }

    public RacePositionTracker Tracker { get; }

    /// <summary>One per car, in grid order.</summary>
    public IReadOnlyList<RaceWatch> Watches { get; }

    public int Laps { get; }

    /// <summary>
    /// Simulated seconds after which the race is called off even if a car has not finished. It
    /// grows with the laps; a caller may shorten it to see a race called off.
    /// </summary>
    public float TimeLimit { get; set; }

    /// <summary>The cars in grid order.</summary>
    public IEnumerable<SceneObject> Cars => Watches.Select(w => w.Owner);

    /// <summary>Every car has done its laps, or the time limit has passed.</summary>
    public bool Finished => Complete || CalledOff;

    /// <summary>Every car has done its laps.</summary>
    public bool Complete
    {
        get
        {
            for (int i = 0; i < Watches.Count; i++)
            {
                if (!Watches[i].Racer.lapTimer.Finished) return false;
            }

            return true;
        }
    }

    /// <summary>The time limit has passed.</summary>
    public bool CalledOff => Watches.Count > 0 && Watches[0].Clock.Time >= TimeLimit;

    /// <summary>
    /// What the race fell short of, for a run that ended before every car did its laps; null once
    /// they all have. A summary alone would read like a result, so the caller reports this too.
    /// </summary>
    public string? Shortfall()
    {
        if (Complete) return null;
        int most = 0, fewest = int.MaxValue;
        foreach (var w in Watches)
        {
            int laps = w.Racer.lapTimer.completedLaps;
            most = Math.Max(most, laps);
            fewest = Math.Min(fewest, laps);
        }

        var inv = CultureInfo.InvariantCulture;
        double time = Watches[0].Clock.Time;
        string how = CalledOff
            ? $"was called off at its time limit of {TimeLimit.ToString("0", inv)} s"
            : $"stopped after {time.ToString("0.#", inv)} s";
        return $"the profiling race {how} with {most.ToString(inv)} of {Laps.ToString(inv)} laps done by the leader "
            + $"and {fewest.ToString(inv)} by the last car";
    }

    /// <summary>
    /// The field for a seed: <paramref name="count"/> of the garage's six (the seed picks the one
    /// left out and the grid order; a smaller field is the front of the full one's grid), or
    /// equal cars.
    /// </summary>
    public static List<CarDefinition> PickCars(int seed, bool equalCars, int count = CarCount)
    {
        if (count is < 1 or > CarCount)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"A field has 1 to {CarCount} cars.");
        var cars = new List<CarDefinition>();
        if (equalCars)
        {
            for (int i = 0; i < count; i++)
                cars.Add(CarCatalogue.Equal with { Name = "Equal" + (i + 1).ToString(CultureInfo.InvariantCulture) });
            return cars;
        }

        var random = new GameRandom(seed);
        cars.AddRange(CarCatalogue.Garage);
        cars.RemoveAt(random.Range(0, cars.Count));
        for (int i = cars.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (cars[i], cars[j]) = (cars[j], cars[i]);
        }

        cars.RemoveRange(count, cars.Count - count);
        return cars;
    }

    /// <summary>
    /// Loads the race as the engine's scene and starts it. A first frame of no time lets every
    /// behaviour start before the first physics step; otherwise a slow first frame would run a
    /// step before the drivers start and a fast one would not, and the race (lap times included)
    /// would depend on the frame rate.
    /// </summary>
    public static ProfileRace Load(GameEngine engine, TrackLayout layout, int laps, IReadOnlyList<CarDefinition> cars, bool withView)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ProfileRace race = null!;
        engine.Scenes.LoadFixture("ProfileRace", s => race = Build(s, layout, laps, cars, withView));
        engine.RunFrame(0);
        return race;
    }

    /// <summary>Builds the race into <paramref name="scene"/>; with <paramref name="withView"/> also a chase camera on the first car and a minimap.</summary>
    public static ProfileRace Build(Scene scene, TrackLayout layout, int laps, IReadOnlyList<CarDefinition> cars, bool withView)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(cars);
        if (laps < 1) throw new ArgumentOutOfRangeException(nameof(laps), "A race needs at least one lap.");
        var track = TrackBuilder.Build(scene, layout);
        TrackEffectsBuilder.Build(scene, track);
        var tracker = scene.CreateObject("RacePositionTracker").AddBehaviour<RacePositionTracker>();
        tracker.lapRace = true;
        tracker.lapTotal = laps;
        tracker.finishLine = track.FinishLine;
        tracker.checkpoints.AddRange(track.Checkpoints);

        var builder = new CarBuilder();
        var watches = new List<RaceWatch>();
        for (int k = 0; k < cars.Count && k < track.Grid.Length; k++)
        {
            var template = builder.BuildTemplate(cars[k], "AI");
            var slot = track.Grid[k];
            var car = scene.Instantiate(template, slot.Position with { Y = slot.Position.Y - 0.5f }, slot.Rotation);
            car.Name = cars[k].Name;
            var racer = car.GetBehaviour<RacePositionCar>()!;
            racer.startOrder = k;
            racer.lapTimer.turnOn();
            tracker.cars.Add(racer);
            var ai = car.AddBehaviour<AiDriver>();
            ai.path = track.Waypoints;
            var watch = car.AddBehaviour<RaceWatch>();
            watch.geometry = track.Geometry;
            watch.roadHalfWidth = layout.Width / 2f;
            watches.Add(watch);
        }

        if (withView && watches.Count > 0) AddView(scene, track, watches[0].Owner);

        // Slow cars need about 70 s a kilometre at worst; anything past that is a stuck race.
        float limit = 60f + (laps * track.Geometry.Length / 1000f * 70f);
        return new ProfileRace(track, tracker, watches, laps, limit);
    }

    private static void AddView(Scene scene, BuiltTrack track, SceneObject first)
    {
        var rig = scene.CreateObject("VehicleCamera");
        var cam = rig.AddBehaviour<VehicleCamera>();
        cam.setPlayerCar(first);
        var view = rig.CreateChild("MainCamera").AddBehaviour<Camera>();
        view.backgroundColor = track.Theme.Sky;
        view.farClip = 1500f;
        view.fieldOfView = 62f;
        var map = scene.CreateObject("Minimap").AddBehaviour<MinimapView>();
        map.target = first;
        map.trackOutline = track.Outline();
        map.viewRadius = 400f;
        scene.CreateObject("MinimapCompass").AddBehaviour<MinimapCompass>().target = first;
        first.GetBehaviour<MinimapMarker>()!.scale = 1.5f;

        // The map in the top right corner of the HUD.
        var canvas = UiFactory.CreateCanvas(scene, "Hud");
        var image = UiFactory.CreateImage(canvas.Owner, "MinimapImage", Color.White, ImageShape.Circle);
        image.rectTransform.SetAnchor(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(230f, 230f));
        image.sprite = map.EnsureTexture();
    }

    /// <summary>The racers in finishing order: more laps done first, then the earlier finish, then track position.</summary>
    public List<RacePositionCar> Standings()
    {
        Tracker.Sort();
        var list = new List<RacePositionCar>(Tracker.cars);
        list.Sort((a, b) =>
        {
            int c = b.lapTimer.completedLaps.CompareTo(a.lapTimer.completedLaps);
            if (c != 0) return c;
            if (a.lapTimer.Finished && b.lapTimer.Finished) c = a.lapTimer.totalTime.CompareTo(b.lapTimer.totalTime);
            return c != 0 ? c : a.position.CompareTo(b.position);
        });
        return list;
    }

    /// <summary>
    /// The summary line: <c>{"layout", "laps", "cars": [...], "simSecondsPerWallSecond", "bytesPerFrame"}</c>,
    /// cars in finishing order.
    /// </summary>
    public string ToJson(double simSecondsPerWallSecond, double bytesPerFrame)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\"layout\": ").Append(Quote(Track.Layout.Id));
        sb.Append(", \"laps\": ").Append(Laps.ToString(inv));
        sb.Append(", \"cars\": [");
        var standings = Standings();
        for (int i = 0; i < standings.Count; i++)
        {
            var racer = standings[i];
            var watch = racer.GetBehaviour<RaceWatch>();
            var timer = racer.lapTimer;
            if (i > 0) sb.Append(", ");
            sb.Append("{\"name\": ").Append(Quote(racer.racerName));
            sb.Append(", \"maxSpeed\": ").Append(Num(racer.GetBehaviour<VehicleController>()?.maxSpeed ?? 0f));
            sb.Append(", \"laps\": ").Append(timer.completedLaps.ToString(inv));
            sb.Append(", \"totalTime\": ").Append(Num(timer.totalTime));
            sb.Append(", \"bestLap\": ").Append(Num(timer.bestTime));
            sb.Append(", \"stuckSeconds\": ").Append(Num(watch?.LongestStuck ?? 0f));
            sb.Append(", \"barrierContacts\": ").Append((watch?.BarrierContacts ?? 0).ToString(inv));
            sb.Append(", \"offTrackSeconds\": ").Append(Num(watch?.OffTrackSeconds ?? 0f));
            sb.Append(", \"widestOffRoad\": ").Append(Num(watch?.WidestOffRoad ?? 0f));
            sb.Append(", \"resets\": ").Append((racer.GetBehaviour<AiDriver>()?.Resets ?? 0).ToString(inv));
            sb.Append('}');
        }

        sb.Append("], \"finalPositions\": ").Append(Quote(FingerprintHash()));
        sb.Append(", \"simSecondsPerWallSecond\": ").Append(Num((float)simSecondsPerWallSecond));
        sb.Append(", \"bytesPerFrame\": ").Append(Num((float)bytesPerFrame));
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>Positions and headings of every car, as text, to compare two runs bit for bit.</summary>
    public string Fingerprint()
    {
        var sb = new StringBuilder();
        foreach (var w in Watches)
        {
            var p = w.Transform.Position;
            var q = w.Transform.Rotation;
            sb.Append(w.Owner.Name).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(p.X).ToString("X8", CultureInfo.InvariantCulture))
                .Append(BitConverter.SingleToInt32Bits(p.Y).ToString("X8", CultureInfo.InvariantCulture))
                .Append(BitConverter.SingleToInt32Bits(p.Z).ToString("X8", CultureInfo.InvariantCulture))
                .Append(BitConverter.SingleToInt32Bits(q.Y).ToString("X8", CultureInfo.InvariantCulture))
                .Append(BitConverter.SingleToInt32Bits(q.W).ToString("X8", CultureInfo.InvariantCulture))
                .Append(';');
        }

        return sb.ToString();
    }

    /// <summary>A short hash of <see cref="Fingerprint"/> (64-bit FNV-1a, hex).</summary>
    public string FingerprintHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var ch in Fingerprint())
        {
            h ^= ch;
            h *= 1099511628211UL;
        }

        return h.ToString("X16", CultureInfo.InvariantCulture);
    }

    private static string Num(float v) => float.IsFinite(v) ? v.ToString("0.###", CultureInfo.InvariantCulture) : "0";

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var ch in s)
        {
            if (ch is '"' or '\\') sb.Append('\\').Append(ch);
            else if (ch < ' ') sb.Append("\\u").Append(((int)ch).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(ch);
        }

        return sb.Append('"').ToString();
    }
}
