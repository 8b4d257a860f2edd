/*
 * Checks the life of scene objects: when behaviours wake, start and update, how lookups see them,
 * how Instantiate copies them, and when destroying or changing scene takes effect. The private
 * behaviours are small probes that count or report their hooks. Most tests build a scene in a
 * LoadFixture callback, whose end wakes the visible behaviours, then run frames and read the
 * probes. Templates made with CreateTemplate stand outside a scene and stay asleep until
 * Instantiate copies them into the active one.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.EngineTests;

public class SceneTests
{
    /// <summary>
    /// Rethrowing makes an exception inside a hook fail the test instead of ending up only in the
    /// log.
    /// </summary>
    private static GameEngine NewEngine(SceneCatalogue? catalogue = null) =>
        new(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue });

    private sealed class Marker : Behaviour
    {
        public int Awakes;
        public int Starts;
        public int Updates;
        public int UpdatesBeforeStart;

        protected internal override void Awake() => Awakes++;

        protected internal override void Start() => Starts++;

        protected internal override void Update()
        {
            // Catches an Update that comes ahead of Start, which the totals alone would not
            // reveal.
            if (Starts == 0) UpdatesBeforeStart++;
            Updates++;
        }
    }

    private sealed class Spawner : Behaviour
    {
        public Marker? Spawned;
        public bool InLate;

        protected internal override void Update()
        {
            // The null check limits the spawner to one child, and InLate decides which of the two
            // hooks makes it.
            if (Spawned is null && !InLate) Spawned = Scene.CreateObject("child").AddBehaviour<Marker>();
        }

        protected internal override void LateUpdate()
        {
            if (Spawned is null && InLate) Spawned = Scene.CreateObject("late").AddBehaviour<Marker>();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_behaviour_created_mid_frame_starts_exactly_once_before_its_first_update(bool inLateUpdate)
    {
        var engine = NewEngine();
        Spawner sp = null!;
        engine.Scenes.LoadFixture("t", s => sp = s.CreateObject("spawner").AddBehaviour<Spawner>());
        // Setting this after the load is early enough, since no Update has run yet.
        sp.InLate = inLateUpdate;
        engine.RunFrame(1 / 60.0);
        var m = sp.Spawned!;
        Assert.Equal(1, m.Awakes);
        // Outside a builder Awake runs at once, but Start waits for the next frame, even for a
        // child made in Update.
        Assert.Equal(0, m.Starts);
        engine.RunFrames(3);
        Assert.Equal(1, m.Starts);
        Assert.Equal(0, m.UpdatesBeforeStart);
        // Three updates after three more frames show that the child got none in the frame that
        // created it.
        Assert.Equal(3, m.Updates);
    }

    [Fact]
    public void Lookups_return_objects_in_creation_order_and_skip_hidden_ones()
    {
        var engine = NewEngine();
        engine.Scenes.LoadFixture("t", s =>
        {
            var parent = s.CreateObject("parent");
            parent.SetActive(false);
            // This object is not hidden itself; only its parent is, and that must be enough for
            // the lookups to skip it.
            var hiddenAi = s.CreateObject("ai0", parent);
            hiddenAi.Tag = "AI";
            hiddenAi.AddBehaviour<Marker>();
            foreach (var n in new[] { "ai1", "ai2", "ai3" })
            {
                var o = s.CreateObject(n);
                o.Tag = "AI";
                o.AddBehaviour<Marker>();
            }

            s.CreateObject("player").Tag = "Player";
        });
        var scene = engine.ActiveScene;
        Assert.Equal("ai1", scene.FindWithTag("AI")!.Name);
        Assert.Equal(new[] { "ai1", "ai2", "ai3" }, scene.FindObjectsWithTag("AI").Select(o => o.Name));
        Assert.Equal("ai1", scene.FindObjectOfType<Marker>()!.Name);
        Assert.Equal(new[] { "ai1", "ai2", "ai3" }, scene.FindObjectsOfType<Marker>().Select(m => m.Name));
        Assert.Equal(new[] { "ai0", "ai1", "ai2", "ai3" }, scene.FindObjectsOfType<Marker>(includeHidden: true).Select(m => m.Name));
        // Looking up by path does find an object under a hidden parent, unlike the lookups by tag
        // and type above.
        Assert.Equal("parent/ai0", scene.FindByPath("parent/ai0")!.Path);
        Assert.Null(scene.FindWithTag("Nobody"));
        // The list starts with a leftover entry to show that the lookup replaces the contents and
        // does not append to them.
        var into = new List<SceneObject> { scene.Objects[0] };
        scene.FindObjectsWithTag("AI", into);
        Assert.Equal(new[] { "ai1", "ai2", "ai3" }, into.Select(o => o.Name));
    }

    [Theory]
    [InlineData("object shown")]
    [InlineData("parent shown")]
    [InlineData("behaviour enabled")]
    [InlineData("awake, hidden, shown")]
    public void A_waiting_behaviour_starts_once_before_its_first_update_when_it_may_run_frames_later(string how)
    {
        var engine = NewEngine();
        SceneObject parent = null!, obj = null!;
        Marker m = null!;
        engine.Scenes.LoadFixture("t", s =>
        {
            parent = s.CreateObject("parent");
            obj = s.CreateObject("waiting", parent);
            m = obj.AddBehaviour<Marker>();
            // These three cases block the behaviour before the builder ends, by hiding the object,
            // hiding its parent or disabling the behaviour.
            if (how == "object shown") obj.SetActive(false);
            if (how == "parent shown") parent.SetActive(false);
            if (how == "behaviour enabled") m.enabled = false;
        });
        // The load has returned, so here the behaviour is already awake and only its Start is
        // outstanding when it gets hidden.
        if (how == "awake, hidden, shown") obj.SetActive(false);
        engine.RunFrames(5);
        Assert.Equal(0, m.Starts);

        if (how is "object shown" or "awake, hidden, shown") obj.SetActive(true);
        if (how == "parent shown") parent.SetActive(true);
        if (how == "behaviour enabled") m.enabled = true;
        engine.RunFrames(3);
        Assert.Equal(1, m.Starts);
        Assert.Equal(0, m.UpdatesBeforeStart);
        // Three updates in three frames mean that Start and the first Update share the first frame
        // after the behaviour is released.
        Assert.Equal(3, m.Updates);
    }

    [Fact]
    public void Lookups_by_type_follow_behaviours_added_and_destroyed_after_an_earlier_lookup()
    {
        var engine = NewEngine();
        engine.Scenes.LoadFixture("t", s => s.CreateObject("a").AddBehaviour<Marker>());
        var scene = engine.ActiveScene;
        var into = new List<Marker>();
        scene.FindObjectsOfType(into);
        Assert.Equal(new[] { "a" }, into.Select(m => m.Name));

        scene.CreateObject("b").AddBehaviour<Marker>();
        // The new behaviour must be found without a frame in between, although the same lookup ran
        // before it existed.
        scene.FindObjectsOfType(into);
        Assert.Equal(new[] { "a", "b" }, into.Select(m => m.Name));

        scene.Destroy(scene.FindByName("a"));
        // Destroying takes effect at the end of a frame, so one has to run before the lookup can
        // drop the object.
        engine.RunFrame(1 / 60.0);
        scene.FindObjectsOfType(into);
        Assert.Equal(new[] { "b" }, into.Select(m => m.Name));
        // Asking for the base class also matches behaviours of derived types.
        Assert.Equal("b", scene.FindObjectOfType<Behaviour>()!.Name);
    }

    /// <summary>
    /// Holds one field for each kind of reference the copy has to treat: an object, a behaviour, an
    /// array, a list, plain numbers and an object outside the copied tree.
    /// </summary>
    private sealed class Wired : Behaviour
    {
        public SceneObject? Part;
        public Marker? PartMarker;
        public SceneObject[] Parts = Array.Empty<SceneObject>();
        public List<Transform> Points = new();
        public int[] Numbers = Array.Empty<int>();
        public SceneObject? Outside;
        public int AwakeCount;

        protected internal override void Awake() => AwakeCount++;
    }

    [Fact]
    public void Instantiate_copies_the_tree_remaps_inner_references_and_wakes_at_once()
    {
        var engine = NewEngine();
        SceneObject outside = null!;
        engine.Scenes.LoadFixture("t", s => outside = s.CreateObject("outside"));

        var template = SceneObject.CreateTemplate("car");
        template.Tag = "AI";
        var body = template.CreateChild("body");
        var marker = body.AddBehaviour<Marker>();
        var wired = template.AddBehaviour<Wired>();
        wired.Part = body;
        wired.PartMarker = marker;
        // Mixing an inner and an outside object in one array shows that elements are remapped one
        // by one: the first must point into the copy, the second must stay.
        wired.Parts = new[] { body, outside };
        wired.Points = new List<Transform> { body.Transform };
        wired.Numbers = new[] { 1, 2, 3 };
        wired.Outside = outside;
        // Adding a behaviour to a template does not wake it.
        Assert.Equal(0, wired.AwakeCount);

        var copy = engine.ActiveScene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cw = copy.GetBehaviour<Wired>()!;
        var cbody = copy.Find("body")!;
        // No frame has run since Instantiate, so the copy and its child must have woken inside
        // that call.
        Assert.Equal(1, cw.AwakeCount);
        Assert.Equal(1, cbody.GetBehaviour<Marker>()!.Awakes);
        Assert.Same(cbody, cw.Part);
        Assert.Same(cbody.GetBehaviour<Marker>(), cw.PartMarker);
        Assert.Same(cbody, cw.Parts[0]);
        Assert.Same(outside, cw.Parts[1]);
        Assert.Same(cbody.Transform, cw.Points[0]);
        Assert.Same(outside, cw.Outside);
        Assert.Equal("AI", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        // The copy shares no collection with the template.
        cw.Numbers[0] = 99;
        cw.Points.Clear();
        Assert.Equal(1, wired.Numbers[0]);
        Assert.Single(wired.Points);
        Assert.Same(body, wired.Part);
        Assert.Equal(0, wired.AwakeCount);
    }

    private sealed class Counter : Behaviour
    {
        public List<SceneObject> Seen = new();

        protected internal override void Update()
        {
            // Destroying mid-loop must not change what this frame sees.
            foreach (var o in Scene.FindObjectsWithTag("AI"))
            {
                Seen.Add(o);
                Scene.Destroy(o);
            }
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var engine = NewEngine();
        Counter c = null!;
        Marker victim = null!;
        engine.Scenes.LoadFixture("t", s =>
        {
            c = s.CreateObject("counter").AddBehaviour<Counter>();
            var o = s.CreateObject("car");
            o.Tag = "AI";
            victim = o.AddBehaviour<Marker>();
            s.CreateObject("wheel", o);
        });
        engine.RunFrame(1 / 60.0);
        Assert.Single(c.Seen);
        // The counter was created first and destroyed the car in its own Update, yet the car still
        // got its Update later in that frame.
        Assert.Equal(1, victim.Updates);
        Assert.True(victim.IsDestroyed);
        Assert.True(c.Seen[0].IsDestroyed);
        // The child goes together with its destroyed parent.
        Assert.Null(engine.ActiveScene.FindByName("wheel"));
        engine.RunFrame(1 / 60.0);
        Assert.Single(c.Seen);
        Assert.Equal(1, victim.Updates);
    }

    private sealed class Keeper : Behaviour
    {
        public int Starts;
        public int Updates;
        public int Calls;

        protected internal override void Start() => Starts++;

        protected internal override void Update() => Updates++;

        public void Tick() => Calls++;
    }

    [Fact]
    public void Kept_objects_move_into_the_next_scene_with_their_state_and_delayed_calls()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(0, "Menu", s => s.CreateObject("menuThing"));
        catalogue.Register(1, "Track", s => s.CreateObject("trackThing"));
        var engine = NewEngine(catalogue);
        engine.Scenes.LoadNow(0);
        var kept = engine.ActiveScene.CreateObject("ads");
        var child = engine.ActiveScene.CreateObject("banner", kept);
        var keeper = kept.AddBehaviour<Keeper>();
        // Only the child is named here, but the checks below expect its parent and the behaviour
        // on it to move as well.
        engine.Scenes.KeepAcrossLoads(child);
        engine.RunFrame(1 / 60.0);
        // The call is scheduled in the old scene and falls due half a second later, well after the
        // change of scene.
        keeper.Invoke(keeper.Tick, 0.5f);

        engine.Scenes.Load(1);
        // Load only requests the change; the old scene stays active until the next frame carries
        // it out. LoadNow above switches at once.
        Assert.Equal(0, engine.Scenes.ActiveIndex);
        engine.RunFrame(1 / 60.0);
        Assert.Equal("Track", engine.Scenes.ActiveName);
        var scene = engine.ActiveScene;
        Assert.Null(scene.FindByName("menuThing"));
        Assert.NotNull(scene.FindByName("trackThing"));
        // Same instance, not a copy: references held from before the load remain valid.
        Assert.Same(kept, scene.FindByName("ads"));
        Assert.Same(child, scene.FindByPath("ads/banner"));
        Assert.Same(keeper, scene.FindObjectOfType<Keeper>());

        engine.RunFor(1);
        // Start ran in the first scene and must not run again in the second.
        Assert.Equal(1, keeper.Starts);
        Assert.True(keeper.Updates > 1);
        Assert.Equal(1, keeper.Calls);

        // An index the build list lacks keeps the current scene.
        engine.Scenes.Load(42);
        engine.RunFrame(1 / 60.0);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        Assert.True(engine.Log.Contains("42", LogLevel.Error));
    }

    private sealed class NeedsWiring : Behaviour
    {
        public SceneObject? Target;
        public bool SawTarget;

        /// <summary>
        /// Records whether the wiring was in place when Awake ran, which is what builders rely on
        /// when they set fields after AddBehaviour.
        /// </summary>
        protected internal override void Awake() => SawTarget = Target is not null;
    }

    [Fact]
    public void Showing_an_object_inside_a_builder_still_waits_for_the_builder_before_Awake()
    {
        var engine = NewEngine();
        NeedsWiring shownLater = null!;
        NeedsWiring hiddenFirst = null!;
        SceneObject hidden = null!;
        engine.Scenes.LoadFixture("t", s =>
        {
            var a = s.CreateObject("a");
            shownLater = a.AddBehaviour<NeedsWiring>();
            // Hiding and showing the object again must not wake it here, because Target is set
            // only on the line after.
            a.SetActive(false);
            a.SetActive(true);
            shownLater.Target = a;

            hidden = s.CreateObject("hidden");
            hidden.SetActive(false);
            hiddenFirst = hidden.AddBehaviour<NeedsWiring>();
        });
        Assert.True(shownLater.Awoken);
        Assert.True(shownLater.SawTarget);
        // The builder has ended, but the object is still hidden, so its Awake remains outstanding.
        Assert.False(hiddenFirst.Awoken);

        // A hidden object's behaviour shown inside a later build scope wakes when that scope ends.
        using (engine.ActiveScene.Building())
        {
            hidden.SetActive(true);
            Assert.False(hiddenFirst.Awoken);
            hiddenFirst.Target = hidden;
        }

        Assert.True(hiddenFirst.SawTarget);
    }

    [Fact]
    public void Copies_of_an_object_made_inside_the_same_builder_all_wake()
    {
        var engine = NewEngine();
        var made = new List<Marker>();
        engine.Scenes.LoadFixture("t", s =>
        {
            var first = s.CreateObject("cone");
            made.Add(first.AddBehaviour<Marker>());
            // The source is still asleep when it is copied. The source and its three copies must
            // each wake exactly once, neither skipped nor woken again when the builder ends.
            for (int i = 0; i < 3; i++) made.Add(s.Instantiate(first).GetBehaviour<Marker>()!);
        });
        Assert.All(made, m => Assert.Equal(1, m.Awakes));
    }

    // The race's car spawn in miniature: a spawner copies the player's car in its Awake and tags
    // the copy afterwards; objects built after the spawner look the car up while waking.
    private sealed class WakeProbe : Behaviour
    {
        /// <summary>
        /// The empty default lets Awake run when nobody has set a callback.
        /// </summary>
        public Action<string> Report = _ => { };

        protected internal override void Awake() => Report(Name);
    }

    private sealed class CarSpawner : Behaviour
    {
        public SceneObject Car = null!;
        public Action<string> Report = _ => { };
        public SceneObject? Spawned;
        public bool CopyAwokeInInstantiate;

        protected internal override void Awake()
        {
            Report("spawner begins");
            Spawned = Instantiate(Car, Vector3.Zero, Quaternion.Identity);
            // Read straight after Instantiate, while the spawner's own Awake is still running, to
            // tell an immediate wake from one put off until later.
            CopyAwokeInInstantiate = Spawned.GetBehaviour<WakeProbe>()!.Awoken;
            // The tag is set only after the copy has woken, so a behaviour that looks for the
            // player must wake after this Awake has finished.
            Spawned.Tag = "Player";
            Report("spawner ends");
        }
    }

    private sealed class FindsPlayer : Behaviour
    {
        public Action<string> Report = _ => { };
        public SceneObject? Found;

        protected internal override void Awake()
        {
            Found = Scene.FindWithTag("Player");
            Report(Name);
        }
    }

    [Fact]
    public void An_Instantiate_inside_a_builders_Awake_wakes_its_copy_before_later_objects_and_only_once()
    {
        var engine = NewEngine();
        var wakes = new List<string>();
        void Report(string what) => wakes.Add(what);

        var car = SceneObject.CreateTemplate("car");
        // The callback leads outside the template, so the copy keeps it and reports to the same
        // list.
        car.AddBehaviour<WakeProbe>().Report = Report;
        car.CreateChild("wheel").AddBehaviour<WakeProbe>().Report = Report;

        CarSpawner spawner = null!;
        FindsPlayer hud = null!;
        engine.Scenes.LoadFixture("t", s =>
        {
            s.CreateObject("before").AddBehaviour<WakeProbe>().Report = Report;
            spawner = s.CreateObject("spawner").AddBehaviour<CarSpawner>();
            spawner.Car = car;
            spawner.Report = Report;
            hud = s.CreateObject("hud").AddBehaviour<FindsPlayer>();
            hud.Report = Report;
            s.CreateObject("after").AddBehaviour<WakeProbe>().Report = Report;
        });

        // Objects wake in creation order, with the copy nested inside the spawner's Awake and its
        // parent ahead of its child. The template itself adds no entry, so car and wheel appear
        // once.
        Assert.Equal(new[] { "before", "spawner begins", "car", "wheel", "spawner ends", "hud", "after" }, wakes);
        Assert.True(spawner.CopyAwokeInInstantiate);
        Assert.Same(spawner.Spawned, hud.Found);
    }

    private sealed class Stateful : Behaviour
    {
        public Action? OnHit;
        public HashSet<SceneObject> Touching = new();
        public Dictionary<string, int> Counts = new(StringComparer.Ordinal);
        public int Hits;

        public void Hit() => Hits++;
    }

    [Fact]
    public void Instantiate_gives_the_copy_its_own_callbacks_sets_and_dictionaries()
    {
        var engine = NewEngine();
        // An empty scene is enough here; Instantiate only needs an active one to copy into.
        engine.Scenes.LoadFixture("t", _ => { });
        var template = SceneObject.CreateTemplate("car");
        var st = template.AddBehaviour<Stateful>();
        // The delegate is bound to the template's own behaviour. In the copy it must be bound to
        // the copy's behaviour, or a hit would be counted on the template.
        st.OnHit = st.Hit;
        st.Touching.Add(template);
        st.Counts["laps"] = 2;

        var copy = engine.ActiveScene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetBehaviour<Stateful>()!;
        copy.OnHit!();
        Assert.Equal(1, copy.Hits);
        Assert.Equal(0, st.Hits);
        // The set held the template itself, so the copied set must hold the copy's root object in
        // its place.
        Assert.Same(copy.Owner, Assert.Single(copy.Touching));
        copy.Counts["laps"] = 5;
        copy.Touching.Clear();
        Assert.Equal(2, st.Counts["laps"]);
        Assert.Single(st.Touching);
        // The dictionary's comparer has to come along, since it decides which keys count as equal.
        Assert.Same(StringComparer.Ordinal, copy.Counts.Comparer);
    }

    [Fact]
    public void A_button_copied_with_its_template_calls_the_copy_and_keeps_outside_listeners()
    {
        var engine = NewEngine();
        engine.Scenes.LoadFixture("t", _ => { });
        var outside = 0;
        var template = SceneObject.CreateTemplate("row");
        var st = template.AddBehaviour<Stateful>();
        var button = template.CreateChild("Hit").AddBehaviour<Button>();
        // The first listener belongs to a behaviour inside the template and must be redirected to
        // the copy; the second only captures a local variable and must be kept as it is.
        button.onClick.AddListener(st.Hit);
        button.onClick.AddListener(() => outside++);

        var row = engine.ActiveScene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        row.Find("Hit")!.GetBehaviour<Button>()!.onClick.Invoke();
        Assert.Equal(1, row.GetBehaviour<Stateful>()!.Hits);
        Assert.Equal(0, st.Hits);
        Assert.Equal(1, outside);

        // The copy has its own list: adding to it leaves the template's alone.
        row.Find("Hit")!.GetBehaviour<Button>()!.onClick.AddListener(() => outside += 10);
        Assert.Equal(2, button.onClick.Count);
    }
}
