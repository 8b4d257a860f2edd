using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Track;

/// <summary>Records the one-shot sounds played, by clip.</summary>
internal sealed class OneShotAudio : IAudioBackend
{
    public List<AudioClip> OneShots { get; } = new();

    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => OneShots.Add(clip);

    public int Count(AudioClip clip) => OneShots.Count(c => c == clip);
}

/// <summary>Counts the contact steps a body has with objects of one tag, so a test can stop at an exact step.</summary>
internal sealed class ContactCounter : Behaviour
{
    public string Tag_ = Tags.Player;

    public int Starts;

    public int Stays;

    public int Ends;

    /// <summary>Scaled clock time when the last contact started.</summary>
    public double StartedAt = double.NaN;

    protected override void OnContactStart(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tag_)) return;
        Starts++;
        StartedAt = Clock.Time;
    }

    protected override void OnContactStay(Collider other)
    {
        if (other.SceneObject.CompareTag(Tag_)) Stays++;
    }

    protected override void OnContactEnd(Collider other)
    {
        if (other.SceneObject.CompareTag(Tag_)) Ends++;
    }
}

/// <summary>
/// A flat ground at height 0, the race controller and the player's car (a 2 × 1 × 4.5 m body whose
/// origin sits on the road, as the car templates build it), plus whatever a test adds once the car exists (or, with <c>beforeCar</c>, before it). Frames
/// last one physics step, so a test counts steps by frames.
/// </summary>
internal sealed class TrackFixture
{
    public const float CarTopSpeed = 220f;

    /// <summary>A step that adds up exactly in binary, so whole seconds of steps meet the scheduler's due times exactly.</summary>
    public const float DefaultStep = 1f / 64f;

    public TrackFixture(Action<TrackFixture, Scene>? build = null, float fixedStep = DefaultStep, Action<Scene>? beforeCar = null)
    {
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        Engine.Clock.FixedDeltaTime = fixedStep;
        Step = fixedStep;
        Engine.Services.Set<IAudioBackend>(Audio);
        Engine.Scenes.LoadFixture("track", scene =>
        {
            Scene = scene;
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            var box = ground.AddBehaviour<BoxCollider>();
            box.size = new Vector3(2000f, 1f, 2000f);
            box.isGround = true;

            // The race controller only holds its fields here: its own start-up would stop the cars.
            Race = scene.CreateObject("GamePlay").AddBehaviour<GamePlay>();
            Race.enabled = false;
            Race.ResetCarButton = scene.CreateObject("ResetCarButton");
            Race.ResetCarButton.SetActive(false);

            beforeCar?.Invoke(scene);
            Car = CarBody(scene, "PlayerCar", Tags.Player, Vector3.Zero);
            Controller = Car.AddBehaviour<VehicleController>();
            Controller.playerInput = false;
            Controller.maxSpeed = CarTopSpeed;
            Race.Player = Car;
            build?.Invoke(this, scene);
        });
    }

    public GameEngine Engine { get; }

    public float Step { get; }

    public OneShotAudio Audio { get; } = new();

    public Scene Scene { get; private set; } = null!;

    public GamePlay Race { get; private set; } = null!;

    public SceneObject Car { get; private set; } = null!;

    public VehicleController Controller { get; private set; } = null!;

    public Rigidbody Body => Car.GetBehaviour<Rigidbody>()!;

    public Clock Clock => Engine.Clock;

    public void Frames(int count = 1) => Engine.RunFrames(count, Step);

    /// <summary>Runs <paramref name="seconds"/> of scaled time, at time scale 1, in frames of one step.</summary>
    public void RunScaled(double seconds) => Frames((int)Math.Round(seconds / Step));

    /// <summary>Puts the car somewhere at once, as a jump the next step sees (no sweep across the way there).</summary>
    public void Teleport(Vector3 position, float yawDegrees = 0f) => Body.Teleport(position, Yaw(yawDegrees));

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static float YawOf(SceneObject o)
    {
        var f = o.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    public static SceneObject CarBody(Scene scene, string name, string tag, Vector3 position, float yawDegrees = 0f)
    {
        var car = scene.CreateObject(name);
        car.Tag = tag;
        car.Transform.Position = position;
        car.Transform.Rotation = Yaw(yawDegrees);
        var rb = car.AddBehaviour<Rigidbody>();
        rb.mass = 700f;
        rb.vehicleMotion = true;
        var box = car.AddBehaviour<BoxCollider>();
        box.size = new Vector3(2f, 1f, 4.5f);
        box.center = new Vector3(0, 0.5f, 0);
        return car;
    }

    public static SceneObject Volume(Scene scene, string name, string tag, Vector3 position, Vector3 size, float yawDegrees = 0f)
    {
        var t = scene.CreateObject(name);
        t.Tag = tag;
        t.Transform.Position = position;
        t.Transform.Rotation = Yaw(yawDegrees);
        var box = t.AddBehaviour<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return t;
    }

    public static SceneObject Barrier(Scene scene, string name, float x)
    {
        var wall = scene.CreateObject(name);
        wall.Tag = Tags.Barrier;
        wall.Transform.Position = new Vector3(x, 0.6f, 0);
        var b = wall.AddBehaviour<BarrierCollider>();
        b.size = new Vector3(0.6f, 1.2f, 40f);
        b.trackNormal = -Vector3.UnitX;
        return wall;
    }
}
