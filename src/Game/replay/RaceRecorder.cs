using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Replay;

/// <summary>
/// Records every race: from the moment a track scene is built it keeps how the race started,
/// each frame's input and a fingerprint of the cars every <see cref="HashEveryFrames"/> frames,
/// and when the player's race ends (finished, knocked out, busted, out of time, or the scene
/// left) hands the finished <see cref="ReplayFile"/> to <see cref="Recorded"/>.
/// </summary>
public sealed class RaceRecorder : IFrameInput
{
    private const int GhostSampleFrames = 3;

    /// <summary>Three seconds at 60 frames a second.</summary>
    public const int HashEveryFrames = 180;

    private readonly GameEngine engine;
    private readonly List<(int Frame, ulong Hash)> hashes = new(4096);
    private readonly List<int> lapFrames = new(64);

    // The lap running and the best lap so far, filled in place: the arrays are made once.
    private readonly LapTrace current = new();
    private readonly LapTrace best = new();
    private int checkpointsSeen;
    private RacePositionCar? player;
    private InputTape? tape;
    private RaceStart? start;
    private Scene? scene;
    private PoliceChase? chase;
    private TimeIntervalRace? interval;
    private LapCounter? laps;
    private int frames;
    private ulong lastHash;

    // The cars' state at the start of the frame, hashed only when a fingerprint is taken: the
    // hash's byte-by-byte chain costs more than the copy, and most frames take none.
    private VehicleStates.CarState[] frameState = new VehicleStates.CarState[16];
    private int frameStateCount;
    private bool lastHashStale;

    private RaceRecorder(GameEngine engine) => this.engine = engine;

    /// <summary>The recorder of <paramref name="engine"/>, if it records.</summary>
    public static RaceRecorder? Of(GameEngine engine) => engine.Services.Find<RaceRecorder>();

    /// <summary>Records the races of <paramref name="engine"/> from its next track scene on; an engine that plays a replay records nothing.</summary>
    public static RaceRecorder Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Of(engine) is { } existing) return existing;
        var recorder = new RaceRecorder(engine);
        engine.Services.Set(recorder);
        engine.SceneBuilding += recorder.OnSceneBuilding;
        engine.SceneLoaded += recorder.OnSceneLoaded;
        engine.FrameInput ??= recorder;
        return recorder;
    }

    /// <summary>A race has ended and its replay is complete.</summary>
    public event Action<ReplayFile>? Recorded;

    /// <summary>The last race recorded, once one has ended.</summary>
    public ReplayFile? Last { get; private set; }

    public bool Recording => tape is not null;

    /// <summary>Frames recorded of the running race.</summary>
    public int Frames => frames;

    /// <summary>Bytes of input the running race has taken so far.</summary>
    public int TapeBytes => tape?.Length ?? 0;

    public double BeforeFrame(InputState input, double unscaledDeltaSeconds)
    {
        if (tape is null || scene is null || engine.FrameInput != this) return unscaledDeltaSeconds;

        // The state after the frames so far; the scene's rules have run their Start from the first frame on.
        frameStateCount = VehicleStates.Capture(scene, ref frameState);
        lastHashStale = true;
        if (frames > 0 && frames % HashEveryFrames == 0) hashes.Add((frames, LastHash()));
        player ??= PlayerCar();
        if (player is not null) Trace(player);
        if (frames > 0 && OutcomeNow() is { } outcome)
        {
            Finish(outcome, frames);
            return unscaledDeltaSeconds;
        }

        tape.Record(input, unscaledDeltaSeconds);
        frames++;
        return unscaledDeltaSeconds;
    }

    /// <summary>The game is closing: a race still running is kept as left where it stands.</summary>
    public void Stop()
    {
        if (tape is not null && scene is not null)
        {
            lastHash = VehicleStates.Hash(scene);
            lastHashStale = false;
            Finish("left", frames);
        }
    }

    private RaceStart? building;

    private void OnSceneBuilding(Scene next)
    {
        building = null;
        if (engine.FrameInput != this) return;
        // The race being left is finished from the state before its last frame: by the end of that frame it is gone.
        if (tape is not null) Finish("left", frames - 1);
        if (TrackSceneTable.KindOf(next.BuildIndex) is not null) building = RaceStart.Capture(engine);
    }

    private void OnSceneLoaded(Scene loaded)
    {
        if (building is null || !ReferenceEquals(engine.ActiveScene, loaded)) return;
        scene = loaded;
        start = building;
        building = null;
        chase = loaded.FindObjectOfType<PoliceChase>(includeHidden: true);
        interval = loaded.FindObjectOfType<TimeIntervalRace>(includeHidden: true);
        laps = loaded.FindObjectOfType<LapCounter>(includeHidden: true);
        tape = new InputTape();
        hashes.Clear();
        lapFrames.Clear();
        current.Clear();
        best.Clear();
        checkpointsSeen = 0;
        player = null;
        frames = 0;
        lastHash = VehicleStates.Hash(loaded);
        lastHashStale = false;
        hashes.Add((0, lastHash));
    }

    private string? OutcomeNow()
    {
        if (chase is { Busted: true }) return "busted";
        if (interval is { OutOfTime: true }) return "timeUp";
        if (!GamePlay.RaceFinished) return null;

        // The lap counter says how it ended, as the race's own report does.
        switch (laps?.EndedBy)
        {
            case RaceEnd.Finished: return "finished";
            case RaceEnd.TimeUp: return "timeUp";
            case RaceEnd.Stopped: return "knockedOut";
        }

        var timer = PlayerCar()?.lapTimer;
        return timer is { Finished: true } ? "finished" : "knockedOut";
    }

    private void Trace(RacePositionCar car)
    {
        var timer = car.lapTimer;
        if (timer.completedLaps > lapFrames.Count && lapFrames.Count < lapFrames.Capacity)
        {
            lapFrames.Add(frames);

            // The lap just completed is the race's best when the timer's best is its time.
            if (current.Count > 0 && timer.lastLapTime > 0 && timer.lastLapTime <= timer.bestTime) best.CopyFrom(current, timer.lastLapTime);
            current.Clear();
            checkpointsSeen = 0;
        }

        if (!timer.LapRunning || timer.Finished) return;
        float t = timer.currentLapTime;
        if (car.checkpointsPassed > checkpointsSeen)
        {
            checkpointsSeen = car.checkpointsPassed;
            current.Checkpoint(checkpointsSeen - 1, t);
        }

        // Twenty samples a second are plenty between which to glide, and keep a lap small on disk.
        if (frames % GhostSampleFrames != 0) return;
        var body = car.Owner.Transform;
        var f = body.Forward;
        current.Add(t, body.Position, MathF.Atan2(f.X, f.Z));
    }

    private RacePositionCar? PlayerCar() => scene?.FindWithTag(Tags.Player)?.GetBehaviour<RacePositionCar>();

    /// <summary>The fingerprint of the cars as the last frame (or the load) found them.</summary>
    private ulong LastHash()
    {
        if (!lastHashStale) return lastHash;
        lastHash = VehicleStates.Hash(frameState.AsSpan(0, frameStateCount));
        lastHashStale = false;
        return lastHash;
    }

    /// <summary>Completes the replay; <see cref="LastHash"/> is the state after <paramref name="hashedFrame"/> frames.</summary>
    private void Finish(string outcome, int hashedFrame)
    {
        var s = scene!;
        if (hashedFrame > hashes[^1].Frame) hashes.Add((hashedFrame, LastHash()));
        player ??= PlayerCar();
        var controller = s.FindObjectOfType<GamePlay>(includeHidden: true);
        var kind = TrackSceneTable.KindOf(s.BuildIndex);
        var summary = new ReplaySummary
        {
            Outcome = outcome,
            Place = outcome == "finished" && player is not null ? player.position : -1,
            RaceSeconds = controller?.timer ?? 0,
            BestLap = player?.lapTimer.bestTime ?? 0,
            Laps = s.FindObjectOfType<RaceFinishLine>(includeHidden: true)?.lapTotal ?? RaceSelection.lapscheck + 1,
            Mode = kind?.ToString() ?? "",
            Track = s.Name,
            Player = PlayerNameRule.Read(engine.Store, engine.Log),
            RecordedAt = new DateTimeOffset(DateTime.SpecifyKind(engine.WallClock.Now.ToUniversalTime(), DateTimeKind.Utc)),
            Version = ReplayFile.GameVersion,
        };
        if (tape!.Overflowed) engine.Log.Warning("The race's input outgrew the replay's limit; its replay stops short");
        var file = new ReplayFile { Start = start!, Summary = summary, Tape = tape.ToArray(), Frames = tape.Frames, Hashes = hashes.ToArray(), LapFrames = lapFrames.ToArray(), Seconds = tape.Seconds, Ghost = best.ToLap() };
        tape = null;
        player = null;
        scene = null;
        chase = null;
        interval = null;
        laps = null;
        Last = file;
        Recorded?.Invoke(file);
    }

    /// <summary>One lap of the player's car, in arrays made once.</summary>
    private sealed class LapTrace
    {
        private const int Capacity = 60 * 300;
        private const int Checkpoints = 256;
        private readonly float[] times = new float[Capacity];
        private readonly System.Numerics.Vector3[] positions = new System.Numerics.Vector3[Capacity];
        private readonly float[] yaws = new float[Capacity];
        private readonly float[] checkpointTimes = new float[Checkpoints];
        private int checkpointCount;
        private float lapSeconds;

        public int Count { get; private set; }

        public void Clear()
        {
            Count = 0;
            checkpointCount = 0;
            lapSeconds = 0;
        }

        public void Add(float t, System.Numerics.Vector3 position, float yaw)
        {
            if (Count == Capacity || (Count > 0 && t < times[Count - 1])) return;
            times[Count] = t;
            positions[Count] = position;
            yaws[Count] = yaw;
            Count++;
        }

        public void Checkpoint(int index, float t)
        {
            if (index < 0 || index >= Checkpoints) return;
            checkpointTimes[index] = t;
            checkpointCount = Math.Max(checkpointCount, index + 1);
        }

        public void CopyFrom(LapTrace other, float seconds)
        {
            Array.Copy(other.times, times, other.Count);
            Array.Copy(other.positions, positions, other.Count);
            Array.Copy(other.yaws, yaws, other.Count);
            Array.Copy(other.checkpointTimes, checkpointTimes, other.checkpointCount);
            Count = other.Count;
            checkpointCount = other.checkpointCount;
            lapSeconds = seconds;
        }

        public GhostLap? ToLap() => Count == 0 ? null : new GhostLap(times[..Count], positions[..Count], yaws[..Count], checkpointTimes[..checkpointCount], lapSeconds);
    }
}
