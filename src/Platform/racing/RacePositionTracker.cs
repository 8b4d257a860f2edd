using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Racing;

/// <summary>
/// Ranks the racers. After every physics step it moves each racer's progress on over the gates
/// it crossed; every frame it sorts <see cref="cars"/> by progress: more completed laps first, then
/// more gates crossed this lap, then nearer to the next gate, then the fixed
/// <see cref="RacePositionCar.startOrder"/>, so equal progress gives the same order every frame.
/// </summary>
public class RacePositionTracker : Behaviour
{
    /// <summary>Racers, kept in progress order (leader first). May be replaced with a new list.</summary>
    public List<RacePositionCar> cars = new();

    /// <summary>Gates of one lap in driving order, not counting the finish line.</summary>
    public List<RaceCheckpoint> checkpoints = new();

    public RaceFinishLine? finishLine;

    /// <summary>True for a race over a number of laps (the lap timers stop at <see cref="lapTotal"/>).</summary>
    public bool lapRace = true;

    public int lapTotal = 3;

    /// <summary>Racer names in the current order, rewritten in place every frame.</summary>
    public List<string> positionsList = new();

    /// <summary>Image for each place (index 0 is first); written to each racer's <see cref="RacePositionCar.placeLabel"/>.</summary>
    public Texture?[] positionLabels = Array.Empty<Texture?>();

    /// <summary>Text for each place, written with the image.</summary>
    public string[] positionLabelTexts = { "1", "2", "3", "4", "5" };

    /// <summary>A car that moves further than this in one step was placed, not driven: no crossing.</summary>
    public float teleportDistance = 40f;

    private readonly ProgressComparer comparer = new();
    private readonly List<LineCrossing> crossings = new();
    private int nextStartOrder;

    protected internal override void Start()
    {
        if (checkpoints.Count == 0) GatherCheckpoints();
        finishLine ??= Scene.FindObjectOfType<RaceFinishLine>();
        if (cars.Count == 0) Scene.FindObjectsOfType(cars);
        Sort();
    }

    /// <summary>
    /// Collects the scene's gates (all but the finish line), ordered by <see cref="RaceCheckpoint.order"/>;
    /// gates with the same order keep the scene's order.
    /// </summary>
    public void GatherCheckpoints()
    {
        checkpoints.Clear();
        foreach (var c in Scene.FindObjectsOfType<RaceCheckpoint>())
        {
            if (c is not RaceFinishLine) checkpoints.Add(c);
        }

        // Stable, so gates that share an order stay in the order they were placed in
        // (List.Sort is not once there are more than a handful).
        for (int i = 1; i < checkpoints.Count; i++)
        {
            var gate = checkpoints[i];
            int j = i - 1;
            while (j >= 0 && checkpoints[j].order > gate.order)
            {
                checkpoints[j + 1] = checkpoints[j];
                j--;
            }

            checkpoints[j + 1] = gate;
        }
    }

    protected internal override void FixedUpdate()
    {
        // Positions seen here are those at the end of the previous step, i.e. at FixedTime.
        double now = Clock.FixedTime;
        float dt = Clock.FixedDeltaTime;
        crossings.Clear();

        // Room for every car to reach the line in one step, so the race's first crossing adds nothing.
        if (crossings.Capacity < cars.Count) crossings.Capacity = cars.Count;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car is null || car.IsDestroyed) continue;
            Adopt(car);
            var pos = car.Transform.Position;
            if (car.HasLastPosition && car.Owner.ActiveInHierarchy)
            {
                var from = car.LastPosition;
                if ((pos - from).LengthSquared() <= teleportDistance * teleportDistance)
                    CheckCrossings(car, from, pos, now - dt, dt);
            }

            car.LastPosition = pos;
            car.HasLastPosition = true;
        }

        // Cars that reach the line in the same step are told to it in the order they crossed
        // within the step, not in last frame's ranking, so a finish table fills fairly.
        for (int i = 1; i < crossings.Count; i++)
        {
            var c = crossings[i];
            int j = i - 1;
            while (j >= 0 && crossings[j].Time > c.Time)
            {
                crossings[j + 1] = crossings[j];
                j--;
            }

            crossings[j + 1] = c;
        }

        for (int i = 0; i < crossings.Count; i++) LineCrossed(crossings[i].Car, crossings[i].Time);
        crossings.Clear();
    }

    private void CheckCrossings(RacePositionCar car, System.Numerics.Vector3 from, System.Numerics.Vector3 to, double t0, float dt)
    {
        int count = checkpoints.Count;
        if (car.nextCheckpoint > count) car.nextCheckpoint = count;

        // A fast car can pass a gate and the finish line in one step; take them in order.
        for (int guard = 0; guard <= count; guard++)
        {
            if (car.nextCheckpoint < count)
            {
                float f = checkpoints[car.nextCheckpoint].CrossingFraction(from, to);
                if (f < 0f) break;
                car.lastCrossingTime = t0 + (f * dt);
                car.lastProgressTime = car.lastCrossingTime;
                car.nextCheckpoint++;
                continue;
            }

            break;
        }

        if (finishLine is null) return;
        float ff = finishLine.CrossingFraction(from, to);
        if (ff < 0f) return;
        crossings.Add(new LineCrossing(car, t0 + (ff * dt)));
    }

    private void LineCrossed(RacePositionCar car, double time)
    {
        bool inOrder = car.nextCheckpointIsFinish;
        if (inOrder)
        {
            car.lastCrossingTime = time;
            car.lastProgressTime = time;
        }

        finishLine!.OnRacerCrossed(car);
        if (!inOrder) return;
        car.nextCheckpoint = 0;
        car.lapTimer.LineCrossed(time);
    }

    protected internal override void Update() => Sort();

    /// <summary>Sorts <see cref="cars"/>, writes places, names and labels. Runs every frame.</summary>
    public void Sort()
    {
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            if (cars[i] is null || cars[i].IsDestroyed) cars.RemoveAt(i);
        }

        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            Adopt(car);
            car.lapTimer.lapLimit = lapRace ? lapTotal : 0;
            int count = checkpoints.Count;
            int next = Math.Min(car.nextCheckpoint, count);
            car.checkpointsPassed = next;
            var target = next < count ? checkpoints[next] : finishLine;
            car.distanceToNext = target is null ? 0f : target.DistanceTo(car.Transform.Position);
        }

        // Insertion sort: the order barely changes between frames, so this is close to one pass,
        // and unlike List.Sort with a comparer it makes no delegate each call.
        for (int i = 1; i < cars.Count; i++)
        {
            var car = cars[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(cars[j], car) > 0)
            {
                cars[j + 1] = cars[j];
                j--;
            }

            cars[j + 1] = car;
        }
        while (positionsList.Count > cars.Count) positionsList.RemoveAt(positionsList.Count - 1);
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            car.position = i;
            if (i < positionsList.Count)
            {
                if (!ReferenceEquals(positionsList[i], car.racerName)) positionsList[i] = car.racerName;
            }
            else
            {
                positionsList.Add(car.racerName);
            }

            WritePlaceLabel(car, i);
        }
    }

    /// <summary>
    /// Shows <paramref name="place"/> (0 for the leader) on the racer's label, if it has one. A game
    /// with its own rule for when labels change overrides this and writes them itself.
    /// </summary>
    protected virtual void WritePlaceLabel(RacePositionCar car, int place)
    {
        if (car.placeLabel is not { } label) return;
        label.image = place < positionLabels.Length ? positionLabels[place] : null;
        label.text = place < positionLabelTexts.Length ? positionLabelTexts[place] : string.Empty;
    }

    private void Adopt(RacePositionCar car)
    {
        if (car.Tracker == this) return;
        car.Tracker = this;
        if (car.startOrder < 0) car.startOrder = nextStartOrder;
        nextStartOrder = Math.Max(nextStartOrder, car.startOrder) + 1;
    }

    private readonly record struct LineCrossing(RacePositionCar Car, double Time);

    private sealed class ProgressComparer : IComparer<RacePositionCar>
    {
        public int Compare(RacePositionCar? a, RacePositionCar? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return 1;
            if (b is null) return -1;
            int c = b.lapCount.CompareTo(a.lapCount);
            if (c != 0) return c;
            c = b.checkpointsPassed.CompareTo(a.checkpointsPassed);
            if (c != 0) return c;
            c = a.distanceToNext.CompareTo(b.distanceToNext);
            if (c != 0) return c;
            return a.startOrder.CompareTo(b.startOrder);
        }
    }
}
