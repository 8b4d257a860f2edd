using Gridline.Game.Garage;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Replay;

/// <summary>
/// Everything that decides a race besides the player's input, as it stood when its scene had
/// just been built: the scene, the random source and the clock, the whole store (car, upgrade,
/// names, firsts), the selection records and the other process-wide values the race reads, the
/// steering choice and whether a computer drove the player's car.
/// </summary>
public sealed record RaceStart
{
    public required int BuildIndex { get; init; }

    public required string SceneName { get; init; }

    public required int Seed { get; init; }

    public required long RandomDraws { get; init; }

    public required ClockState Clock { get; init; }

    public required StoreSnapshot Store { get; init; }

    /// <summary>The process-wide values by name (selection records, race values, steering choice).</summary>
    public required IReadOnlyDictionary<string, int> Values { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>
    /// Reads the start of the race whose scene <paramref name="engine"/> has just built. The random
    /// source and clock are read before the scene's first frame, so a replay starting a fresh engine
    /// from them runs the same frames.
    /// </summary>
    public static RaceStart Capture(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scene = engine.ActiveScene;
        using var values = engine.Session.Enter();
        return new RaceStart
        {
            BuildIndex = scene.BuildIndex,
            SceneName = scene.Name,
            Seed = engine.Random.Seed,
            RandomDraws = engine.Random.Draws,
            Clock = engine.Clock.Capture(),
            Store = engine.Store.Snapshot(),
            Values = WithAssists(ReadValues(), engine),
            Autopilot = RunHooks.Of(engine).Autopilot,
        };
    }

    /// <summary>The name under which the driving help the race was driven with is kept.</summary>
    public const string AssistsValue = "Assists";

    private static Dictionary<string, int> WithAssists(IReadOnlyDictionary<string, int> values, GameEngine engine) =>
        new(values, StringComparer.Ordinal) { [AssistsValue] = RecordedAssists.Of(engine).Mask };

    /// <summary>
    /// Puts the engine's session values, the random source and the clock where the race found them;
    /// the caller then loads <see cref="BuildIndex"/> at once into an engine whose store holds <see cref="Store"/>.
    /// </summary>
    public void Apply(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using (engine.Session.Enter()) WriteValues(Values);
        RunHooks.Of(engine).Autopilot = Autopilot;

        // A race from before driving help existed had none.
        engine.Services.Set(RecordedAssists.FromMask(Values.TryGetValue(AssistsValue, out var assists) ? assists : 0));
        engine.Random.Restore(Seed, RandomDraws);
        engine.Clock.Restore(Clock);
    }

    // One table for reading and writing, so a value cannot be saved and then forgotten on the way back.
    private static readonly (string Name, Func<int> Get, Action<int> Set)[] Table =
    [
        ("RaceSelection.counterVehicle", () => RaceSelection.counterVehicle, v => RaceSelection.counterVehicle = v),
        ("RaceSelection.leveltoplay", () => RaceSelection.leveltoplay, v => RaceSelection.leveltoplay = v),
        ("RaceSelection.novideoyet", () => RaceSelection.novideoyet, v => RaceSelection.novideoyet = v),
        ("RaceSelection.lapscheck", () => RaceSelection.lapscheck, v => RaceSelection.lapscheck = v),
        ("RaceSelection.countermode", () => RaceSelection.countermode, v => RaceSelection.countermode = v),
        ("MenuSelection.counter", () => MenuSelection.counter, v => MenuSelection.counter = v),
        ("MenuSelection.counterMode", () => MenuSelection.counterMode, v => MenuSelection.counterMode = v),
        ("MenuSelection.LapsCheck", () => MenuSelection.LapsCheck, v => MenuSelection.LapsCheck = v),
        ("MenuSelection.counterLevel", () => MenuSelection.counterLevel, v => MenuSelection.counterLevel = v),
        ("MenuSelection.NovideoAvailable", () => MenuSelection.NovideoAvailable ? 1 : 0, v => MenuSelection.NovideoAvailable = v != 0),
        ("GamePlay.RaceFinished", () => GamePlay.RaceFinished ? 1 : 0, v => GamePlay.RaceFinished = v != 0),
        ("GamePlay.countStart", () => BitConverter.SingleToInt32Bits(GamePlay.countStart), v => GamePlay.countStart = BitConverter.Int32BitsToSingle(v)),
        ("GamePlay.NovideoAvailable", () => GamePlay.NovideoAvailable ? 1 : 0, v => GamePlay.NovideoAvailable = v != 0),
        ("LapFinishLine.lapscounter", () => LapFinishLine.lapscounter, v => LapFinishLine.lapscounter = v),
        ("LapCounter.finishcounter", () => LapCounter.finishcounter, v => LapCounter.finishcounter = v),
        ("SlowMotionWhenCollide.motioncheck", () => SlowMotionWhenCollide.motioncheck ? 1 : 0, v => SlowMotionWhenCollide.motioncheck = v != 0),
        ("VehiclesSelection.Counter", () => VehiclesSelection.Counter, v => VehiclesSelection.Counter = v),
        ("VehicleKitSettings.tiltSteering", () => VehicleKitSettings.tiltSteering ? 1 : 0, v => VehicleKitSettings.tiltSteering = v != 0),
        ("VehicleKitSettings.wheelSteering", () => VehicleKitSettings.wheelSteering ? 1 : 0, v => VehicleKitSettings.wheelSteering = v != 0),
    ];

    public static IReadOnlyDictionary<string, int> ReadValues()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, get, _) in Table) values[name] = get();
        return values;
    }

    /// <summary>Writes the named values back; a name this version does not know is left out, one it lacks keeps its start value.</summary>
    public static void WriteValues(IReadOnlyDictionary<string, int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (name, _, set) in Table)
        {
            if (values.TryGetValue(name, out var v)) set(v);
        }
    }
}
