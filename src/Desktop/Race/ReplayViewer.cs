using Gridline.Game.Replay;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;

namespace Gridline.Desktop.Race;

/// <summary>
/// Watching a replay: the viewer reads the window's own keys (never the replayed race's input)
/// and decides how many recorded frames the race runs each window frame: paused, 0.25× to 4×,
/// one frame forwards or back, a jump to any frame or lap. Any car can be followed.
/// <para>
/// The race can only be run forwards, so the viewer keeps it in more than one engine: the one
/// shown, and spares held back at earlier frames (one a few seconds behind, one halfway through
/// the race). A jump back goes on from the latest spare at or before the frame, which is then
/// shown; a jump back with none starts the shown race over. In between, a few frames each window
/// frame bring the spares to where they are wanted. The engines take turns in one process, so
/// the game's process-wide values are swapped with them.
/// </para>
/// </summary>
public sealed class ReplayViewer
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>A jump this far or less back or on is a step: the arrows while paused.</summary>
    public const int JumpSeconds = 5;

    /// <summary>How far behind the shown frame the first spare is held.</summary>
    public const int SpareLagFrames = 10 * FramesPerSecond;

    /// <summary>Frames the spares may run in one window frame.</summary>
    public const int SpareFramesPerWindowFrame = 120;

    private const int FramesPerSecond = 60;
    private const int MaxFramesPerWindowFrame = 16;

    private readonly List<Lane> lanes = new();
    private readonly List<VehicleController> cars = new();
    private Lane shown;
    private double owed;
    private int speed = 2;

    private sealed class Lane(GameEngine engine, ReplayPlayback playback, int role)
    {
        public readonly GameEngine Engine = engine;

        /// <summary>-1 shown; 0 the spare held behind the shown frame; k the spare held at k n-ths of the race.</summary>
        public int Role = role;
        public readonly ReplayPlayback Playback = playback;
    }

    /// <param name="spares">Engines made to hold the spares, each with the replay started in it; none keeps a single engine.</param>
    public ReplayViewer(GameEngine engine, ReplayPlayback playback, IReadOnlyList<(GameEngine Engine, ReplayPlayback Playback)>? spares = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(playback);

        // Each engine keeps its own game values in its session, so they take turns without handing
        // values over; what the viewer does to one engine's race runs in that engine's session.
        shown = new Lane(engine, playback, -1);
        lanes.Add(shown);
        foreach (var (e, p) in spares ?? []) lanes.Add(new Lane(e, p, lanes.Count - 1));
    }

    /// <summary>Called with the engine to draw whenever another one is shown.</summary>
    public Action<GameEngine>? ShownChanged { get; set; }

    public GameEngine Engine => shown.Engine;

    public ReplayPlayback Playback => shown.Playback;

    public bool Paused { get; set; }

    public float Speed => Speeds[speed];

    /// <summary>The car followed, as an index into the scene's cars in the order they were made; -1 the player's own.</summary>
    public int Following { get; private set; } = -1;

    public int Frame => Playback.Played;

    public int Frames => Playback.File.Frames;

    private int SpareCount => lanes.Count - 1;

    /// <summary>Where the spares stand, for a test or the log.</summary>
    public IEnumerable<int> SpareFrames => lanes.Where(l => l != shown).Select(l => l.Playback.Played);

    /// <summary>The keys: Space/A pause, Up/Down speed, Left/Right a frame (paused) or five seconds, PageUp/PageDown a lap, Home the start, Tab/X the next car, Escape/B leaves.</summary>
    public void HandleKeys(InputState keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (Down(keys, KeyNames.Space, KeyNames.PadA)) Paused = !Paused;
        if (Down(keys, KeyNames.Up, KeyNames.PadUp)) speed = Math.Min(Speeds.Length - 1, speed + 1);
        if (Down(keys, KeyNames.Down, KeyNames.PadDown)) speed = Math.Max(0, speed - 1);
        int step = Paused ? 1 : JumpSeconds * FramesPerSecond;
        if (Down(keys, KeyNames.Right, KeyNames.PadRight)) SeekTo(Frame + step);
        if (Down(keys, KeyNames.Left, KeyNames.PadLeft)) SeekTo(Frame - step);
        if (Down(keys, KeyNames.PageDown, KeyNames.PadRightShoulder)) SeekTo(NextLap(Frame));
        if (Down(keys, KeyNames.PageUp, KeyNames.PadLeftShoulder)) SeekTo(PreviousLap(Frame));
        if (keys.GetKeyDown(KeyNames.Home)) SeekTo(0);
        if (Down(keys, KeyNames.Tab, KeyNames.PadX)) FollowNext();
        if (Down(keys, KeyNames.Escape, KeyNames.PadB))
        {
            foreach (var lane in lanes) lane.Engine.Quit();
        }
    }

    private static bool Down(InputState keys, string key, string pad) => keys.GetKeyDown(key) || keys.GetKeyDown(pad);

    /// <summary>One window frame of <paramref name="dt"/> real seconds: the recorded frames it is owed at this speed, then the spares' turn.</summary>
    public void Advance(double dt)
    {
        if (Paused)
        {
            owed = 0;
        }
        else
        {
            owed += Math.Min(dt, Clock.MaxFrameDelta) * FramesPerSecond * Speed;
            int run = 0;
            using var values = shown.Engine.Session.Enter();
            while (owed >= 1 && run < MaxFramesPerWindowFrame)
            {
                shown.Engine.RunFrame(1.0 / FramesPerSecond);
                owed -= 1;
                run++;
            }

            if (run == MaxFramesPerWindowFrame) owed = 0;
            Playback.CheckHashes();
        }

        TendSpares();
    }

    /// <summary>Brings the race to <paramref name="frame"/> (clamped to the tape), keeping the car followed.</summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, Frames);

        // The engine nearest before the frame runs the fewest frames to it; with none, the shown race starts over.
        Lane? from = null;
        foreach (var lane in lanes)
        {
            if (lane.Playback.Played <= frame && lane.Playback.Played > (from?.Playback.Played ?? -1)) from = lane;
        }

        if (from is not null && from != shown)
        {
            shown.Role = from.Role;
            from.Role = -1;
            shown = from;
            ShownChanged?.Invoke(shown.Engine);
        }

        using var values = shown.Engine.Session.Enter();
        Playback.RunTo(frame);
        Playback.CheckHashes();
        owed = 0;
        Follow(Following);
    }

    /// <summary>Seeks to a fraction of the tape, 0 to 1 (the seek bar under the pointer).</summary>
    public void SeekToFraction(float fraction) => SeekTo((int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * Frames));

    public int NextLap(int frame)
    {
        foreach (int f in Playback.File.LapFrames)
        {
            if (f > frame) return f;
        }

        return Frames;
    }

    public int PreviousLap(int frame)
    {
        int best = 0;
        foreach (int f in Playback.File.LapFrames)
        {
            // Just past a mark, the one before it: as a player presses it again and again.
            if (f < frame - FramesPerSecond) best = f;
        }

        return best;
    }

    public void FollowNext()
    {
        Cars();
        Follow(cars.Count == 0 ? -1 : ((Following + 1) % cars.Count));
    }

    /// <summary>The car followed now, if the scene has it.</summary>
    public VehicleController? FollowedCar()
    {
        Cars();
        if (Following >= 0 && Following < cars.Count) return cars[Following];
        var player = shown.Engine.ActiveScene.FindWithTag(Tags.Player);
        return player?.GetBehaviour<VehicleController>();
    }

    /// <summary>The followed car's place (0 first) and laps behind it (0 on the first), when it races.</summary>
    public (int Place, int Laps)? FollowedStanding()
    {
        var car = FollowedCar()?.Owner.GetBehaviour<RacePositionCar>();
        return car is null ? null : (car.position, Math.Max(0, car.lapCount));
    }

    /// <summary>
    /// A few frames for the spares: the first is wanted <see cref="SpareLagFrames"/> behind the
    /// shown frame, for steps back; the others at even shares of the race (a third and two thirds
    /// with three spares), so a jump anywhere, back or on, has one at most a share before it. A
    /// spare past where it is wanted (one that was shown before a jump back) starts over.
    /// </summary>
    private void TendSpares()
    {
        int budget = SpareFramesPerWindowFrame;
        foreach (var lane in lanes)
        {
            if (lane == shown) continue;
            int wanted = lane.Role == 0 ? Math.Max(0, Frame - SpareLagFrames) : (int)((long)Frames * lane.Role / SpareCount);
            using var values = lane.Engine.Session.Enter();
            if (lane.Playback.Played > (lane.Role == 0 ? Frame : wanted))
            {
                lane.Playback.Restart();
                budget = 0;
            }

            if (lane.Playback.Played >= wanted || budget <= 0) continue;
            int n = Math.Min(budget, wanted - lane.Playback.Played);
            lane.Playback.RunTo(lane.Playback.Played + n);
            lane.Playback.CheckHashes();
            budget -= n;
        }
    }

    private void Follow(int index)
    {
        Following = index;
        var rig = shown.Engine.ActiveScene.FindObjectOfType<VehicleCamera>();
        if (rig is null || FollowedCar() is not { } car) return;
        rig.setPlayerCar(car.Owner);
    }

    // The cars of the shown scene: after a jump back they are new objects, maybe of another engine.
    private void Cars()
    {
        if (cars.Count > 0 && !cars[0].IsDestroyed && cars[0].Engine == shown.Engine) return;
        cars.Clear();
        shown.Engine.ActiveScene.FindObjectsOfType(cars);
    }
}
