using Gridline.Game.Replay;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;

namespace Gridline.Desktop.Race;

/// <summary>
/// Watching a replay: the viewer reads the window's own keys (never the replayed race's input)
/// and decides how many recorded frames the race runs each window frame: paused, 0.25× to 4×,
/// one frame forwards or back, a jump to any frame or lap. A jump back starts the race over in
/// the same engine and runs it up to the frame without drawing. Any car can be followed.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>A jump this far or less back or on is a step: the arrows while paused.</summary>
    public const int JumpSeconds = 5;

    private const int FramesPerSecond = 60;
    private const int MaxFramesPerWindowFrame = 16;

    private readonly GameEngine engine;
    private readonly List<VehicleController> cars = new();
    private double owed;
    private int speed = 2;

    public ReplayViewer(GameEngine engine, ReplayPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(playback);
        this.engine = engine;
        Playback = playback;
    }

    public ReplayPlayback Playback { get; }

    public bool Paused { get; set; }

    public float Speed => Speeds[speed];

    /// <summary>The car followed, as an index into the scene's cars in the order they were made; -1 the player's own.</summary>
    public int Following { get; private set; } = -1;

    public int Frame => Playback.Played;

    public int Frames => Playback.File.Frames;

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
        if (Down(keys, KeyNames.Escape, KeyNames.PadB)) engine.Quit();
    }

    private static bool Down(InputState keys, string key, string pad) => keys.GetKeyDown(key) || keys.GetKeyDown(pad);

    /// <summary>One window frame of <paramref name="dt"/> real seconds: the recorded frames it is owed at this speed.</summary>
    public void Advance(double dt)
    {
        if (Paused)
        {
            owed = 0;
            return;
        }

        owed += Math.Min(dt, Clock.MaxFrameDelta) * FramesPerSecond * Speed;
        int run = 0;
        while (owed >= 1 && run < MaxFramesPerWindowFrame)
        {
            engine.RunFrame(1.0 / FramesPerSecond);
            owed -= 1;
            run++;
        }

        if (run == MaxFramesPerWindowFrame) owed = 0;
        Playback.CheckHashes();
    }

    /// <summary>Brings the race to <paramref name="frame"/> (clamped to the tape), keeping the car followed.</summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, Frames);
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
        var player = engine.ActiveScene.FindWithTag(Tags.Player);
        return player?.GetBehaviour<VehicleController>();
    }

    /// <summary>The followed car's place (0 first) and laps behind it (0 on the first), when it races.</summary>
    public (int Place, int Laps)? FollowedStanding()
    {
        var car = FollowedCar()?.Owner.GetBehaviour<RacePositionCar>();
        return car is null ? null : (car.position, Math.Max(0, car.lapCount));
    }

    private void Follow(int index)
    {
        Following = index;
        var rig = engine.ActiveScene.FindObjectOfType<VehicleCamera>();
        if (rig is null || FollowedCar() is not { } car) return;
        rig.setPlayerCar(car.Owner);
    }

    // The cars of the scene now: after a jump back they are new objects.
    private void Cars()
    {
        if (cars.Count > 0 && !cars[0].IsDestroyed) return;
        cars.Clear();
        engine.ActiveScene.FindObjectsOfType(cars);
    }
}
