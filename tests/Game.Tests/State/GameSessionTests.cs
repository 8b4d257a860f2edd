/*
 * Checks that values which look static belong to one engine's session. Reading such a value goes
 * to the session current in the running flow: a new engine makes its own current, Session.Enter
 * switches for a using block, and a frame runs in its engine's session. RunValues lists the values
 * with getters and setters for one shared theory. Two reflection tests then search the game and
 * platform assemblies for static fields that would be shared by every engine in the process.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Gridline.Game.Garage;
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.State;

public class GameSessionTests
{
    [Fact]
    public void The_selection_records_hold_the_fields_in_declaration_order_with_their_types()
    {
        Assert.Equal(
            new[] { "counterVehicle:Int32", "leveltoplay:Int32", "novideoyet:Int32", "lapscheck:Int32", "countermode:Int32" },
            Settable(typeof(RaceSelection)));
        Assert.Equal(
            new[] { "counter:Int32", "counterMode:Int32", "LapsCheck:Int32", "counterLevel:Int32", "NovideoAvailable:Boolean" },
            Settable(typeof(MenuSelection)));
        Assert.Equal(
            new[] { "RaceFinished:Boolean", "countStart:Single", "NovideoAvailable:Boolean" },
            Settable(typeof(GamePlay)));
    }

    /// <summary>
    /// Lists the public static properties with a public setter as name and type, such as
    /// countStart:Single. GetProperties promises no order, so they are sorted by metadata token,
    /// which follows the declarations; moving a property in its class therefore fails the test.
    /// </summary>
    private static string[] Settable(Type t) =>
        t.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(p => p.SetMethod is { IsPublic: true })
            .OrderBy(p => p.MetadataToken)
            .Select(p => $"{p.Name}:{p.PropertyType.Name}")
            .ToArray();

    /// <summary>A value the game keeps for a whole run, by its static name: its value in a new engine and another one to set.</summary>
    public sealed record RunValue(string Name, Func<object> Get, Action<object> Set, object Start, object Other)
    {
        /// <summary>
        /// The test runner shows this text for the row, so a failure names the value concerned.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// One row for each value kept per run. A row needs the exact start value of a new engine,
    /// which is not the default for all: the two lap counters start at -1 and the volumes at 1.
    /// </summary>
    public static readonly TheoryData<RunValue> RunValues = new(
        Int("RaceSelection.counterVehicle", () => RaceSelection.counterVehicle, v => RaceSelection.counterVehicle = v, 0),
        Int("RaceSelection.leveltoplay", () => RaceSelection.leveltoplay, v => RaceSelection.leveltoplay = v, 0),
        Int("RaceSelection.novideoyet", () => RaceSelection.novideoyet, v => RaceSelection.novideoyet = v, 0),
        Int("RaceSelection.lapscheck", () => RaceSelection.lapscheck, v => RaceSelection.lapscheck = v, 0),
        Int("RaceSelection.countermode", () => RaceSelection.countermode, v => RaceSelection.countermode = v, 0),
        Int("MenuSelection.counter", () => MenuSelection.counter, v => MenuSelection.counter = v, 0),
        Int("MenuSelection.counterMode", () => MenuSelection.counterMode, v => MenuSelection.counterMode = v, 0),
        Int("MenuSelection.LapsCheck", () => MenuSelection.LapsCheck, v => MenuSelection.LapsCheck = v, 0),
        Int("MenuSelection.counterLevel", () => MenuSelection.counterLevel, v => MenuSelection.counterLevel = v, 0),
        Bool("MenuSelection.NovideoAvailable", () => MenuSelection.NovideoAvailable, v => MenuSelection.NovideoAvailable = v),
        Bool("GamePlay.RaceFinished", () => GamePlay.RaceFinished, v => GamePlay.RaceFinished = v),
        new RunValue("GamePlay.countStart", () => GamePlay.countStart, v => GamePlay.countStart = (float)v, 0f, 12.5f),
        Bool("GamePlay.NovideoAvailable", () => GamePlay.NovideoAvailable, v => GamePlay.NovideoAvailable = v),
        Int("LapFinishLine.lapscounter", () => LapFinishLine.lapscounter, v => LapFinishLine.lapscounter = v, -1),
        Int("LapCounter.finishcounter", () => LapCounter.finishcounter, v => LapCounter.finishcounter = v, -1),
        Bool("SlowMotionWhenCollide.motioncheck", () => SlowMotionWhenCollide.motioncheck, v => SlowMotionWhenCollide.motioncheck = v),
        Int("VehiclesSelection.Counter", () => VehiclesSelection.Counter, v => VehiclesSelection.Counter = v, 0),
        new RunValue("AdController.RunningPlatform", () => AdController.RunningPlatform, v => AdController.RunningPlatform = (AdPlatform)v, AdPlatform.Other, AdPlatform.Android),
        Bool("VehicleKitSettings.tiltSteering", () => VehicleKitSettings.tiltSteering, v => VehicleKitSettings.tiltSteering = v),
        Bool("VehicleKitSettings.wheelSteering", () => VehicleKitSettings.wheelSteering, v => VehicleKitSettings.wheelSteering = v),
        Volume("AudioListener.volume", () => AudioListener.volume, v => AudioListener.volume = v),
        Volume("AudioListener.MasterVolume", () => AudioListener.MasterVolume, v => AudioListener.MasterVolume = v),
        Volume("AudioListener.MusicVolume", () => AudioListener.MusicVolume, v => AudioListener.MusicVolume = v),
        Volume("AudioListener.EffectsVolume", () => AudioListener.EffectsVolume, v => AudioListener.EffectsVolume = v),
        Volume("AudioListener.EngineVolume", () => AudioListener.EngineVolume, v => AudioListener.EngineVolume = v),
        Bool("AudioListener.pause", () => AudioListener.pause, v => AudioListener.pause = v));

    /// <summary>
    /// The other value is the start plus 7, so 0 gives 7 and -1 gives 6, and the two can never be
    /// mistaken for each other. The setter unboxes to int, so the row must hold that exact type.
    /// </summary>
    private static RunValue Int(string name, Func<int> get, Action<int> set, int start) => new(name, () => get(), v => set((int)v), start, start + 7);

    private static RunValue Bool(string name, Func<bool> get, Action<bool> set) => new(name, () => get(), v => set((bool)v), false, true);

    /// <summary>
    /// 1 and 0.25 are both exact as floats, so the equality checks need no tolerance.
    /// </summary>
    private static RunValue Volume(string name, Func<float> get, Action<float> set) => new(name, () => get(), v => set((float)v), 1f, 0.25f);

    [Theory]
    [MemberData(nameof(RunValues))]
    public void Each_engine_keeps_its_own_value_and_a_new_engine_starts_from_the_start_value(RunValue value)
    {
        // Creating the engine makes its session the current one, so the plain getter and setter
        // below work on this engine until the second is created.
        var first = new GameEngine();
        Assert.Equal(value.Start, value.Get());
        value.Set(value.Other);

        var second = new GameEngine();
        Assert.Equal(value.Start, value.Get());

        // Inside the block the first engine's value is back. Leaving it must restore the second
        // engine's session, which the next line checks.
        using (first.Session.Enter()) Assert.Equal(value.Other, value.Get());
        Assert.Equal(value.Start, value.Get());

        // A frame of the first engine, run from code working with the second, sees its own value.
        object? seen = null;
        // The probe reads the value from its Update without entering a session itself, so it sees
        // the first engine's value only if running the frame switches to that engine. The last
        // check shows that the switch is undone after the frame.
        first.Scenes.LoadFixture("probe", s => s.CreateObject("probe").AddBehaviour<Probe>().Look = () => seen = value.Get());
        first.RunFrame(0.02);
        Assert.Equal(value.Other, seen);
        Assert.Equal(value.Start, value.Get());
    }

    [Fact]
    public async Task Values_set_before_the_first_engine_of_a_flow_are_that_engines_and_no_unrelated_flows()
    {
        // No engine exists in this flow yet, so the 5 lands in a session that the next engine
        // created here takes over.
        RaceSelection.leveltoplay = 5;
        Task<int> unrelated;
        // Task.Run normally hands the caller's execution context to the task, which would then see
        // the 5. Suppressing the flow makes the task unrelated. The block closes before the await
        // because the suppression has to be undone on the thread that began it.
        using (ExecutionContext.SuppressFlow())
        {
            unrelated = Task.Run(() =>
            {
                int seen = RaceSelection.leveltoplay;
                // Written to show the other direction: the 9 must not reach this flow, whose
                // engine still reads 5 below.
                RaceSelection.leveltoplay = 9;
                return seen;
            });
        }

        Assert.Equal(0, await unrelated);
        var engine = new GameEngine();
        Assert.Equal(5, GameSession.Of(engine).Race.leveltoplay);
        Assert.Same(GameSession.Of(engine), GameSession.Current);
    }

    [Fact]
    public void The_advert_controller_in_charge_is_the_one_of_the_current_engine()
    {
        // Both engines exist before either scene loads, so the second is current while the first
        // one's controller is made. The controller must register with the engine of its scene, not
        // with the current one.
        var engines = new[] { new GameEngine(), new GameEngine() };
        var controllers = engines.Select(e =>
        {
            AdController made = null!;
            e.Scenes.LoadFixture("adverts", s => made = OnlineServices.CreateAdController(s));
            return made;
        }).ToArray();

        // ToArray has already loaded both scenes, so a single shared Instance would hold one
        // controller and fail for the other engine.
        for (int i = 0; i < engines.Length; i++)
        {
            using (engines[i].Session.Enter()) Assert.Same(controllers[i], AdController.Instance);
        }
    }

    /// <summary>
    /// A value kept in a static field would be shared by every engine in the process. Scratch
    /// buffers of one thread and the runtime's own caches of lambdas are all that may be static.
    /// </summary>
    [Fact]
    public void No_value_of_the_game_or_its_kits_lives_in_a_static_field()
    {
        // Names are gathered and checked at the end, so one failure lists all the fields at once.
        var shared = new List<string>();
        foreach (var assembly in new[] { typeof(GameSession).Assembly, typeof(GameEngine).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // Compiler-generated types hold the cached lambdas, which carry no game value.
                if (type.IsGenericTypeDefinition || type.GetCustomAttribute<CompilerGeneratedAttribute>() is not null) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Auto-properties' backing fields count: a static { get; set; } is a value too.
                    if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<ThreadStaticAttribute>() is not null) continue;
                    // Compiler-made fields are skipped unless they back an auto-property, whose
                    // field name ends in k__BackingField.
                    if (f.GetCustomAttribute<CompilerGeneratedAttribute>() is not null && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)) continue;
                    shared.Add($"{type.FullName}.{f.Name}");
                }
            }
        }

        Assert.Empty(shared);
    }

    // A readonly static collection is still one object for every engine of the process. One that
    // is written while engines run must take writes from any thread: a plain dictionary written
    // from two tests at once breaks for good, and every later use of it fails.
    [Fact]
    public void A_static_collection_written_while_engines_run_takes_writes_from_any_thread()
    {
        // Exemptions are matched by full type name and field name, so renaming a type or field
        // here means changing its entry too. Each entry needs a reason why concurrent engines
        // cannot break it.
        string[] safe =
        [
            "Gridline.Platform.Media.AudioClip.ByName",       // filled by the type's own initializer only
            "Gridline.Platform.Engine.KeyNames.Known",        // built once by its initializer, then only read
            "Gridline.Platform.Engine.ObjectCloner.FieldCache", // written under a lock
        ];
        // Open generic types: a field's type is reduced to its definition before the lookup, so a
        // dictionary matches whatever its key and value types. A ConcurrentDictionary is not
        // listed and passes.
        Type[] plain = [typeof(Dictionary<,>), typeof(List<>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>), typeof(SortedSet<>), typeof(LinkedList<>)];
        var shared = new List<string>();
        foreach (var assembly in new[] { typeof(GameSession).Assembly, typeof(GameEngine).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // Unlike the test above, this one does not skip readonly fields, since readonly
                // fixes the reference and not the contents.
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.GetCustomAttribute<ThreadStaticAttribute>() is not null) continue;
                    if (!f.FieldType.IsGenericType || !plain.Contains(f.FieldType.GetGenericTypeDefinition())) continue;
                    string name = $"{type.FullName}.{f.Name}";
                    if (!safe.Contains(name)) shared.Add(name);
                }
            }
        }

        Assert.Empty(shared);
    }

    /// <summary>
    /// Runs a callback from inside an engine's frame, so a test can see what game code would see
    /// there.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Set after the behaviour has been added, so it may still be null when Update runs, which
        /// then does nothing.
        /// </summary>
        public Action? Look;

        protected override void Update() => Look?.Invoke();
    }
}
