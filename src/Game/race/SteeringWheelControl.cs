using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The on-screen steering wheel: while the pointer holds it, how far the pointer is from its
/// middle, left or right, is the "SteeringWheel" axis the car reads. Its knob shows the car's
/// steering whatever steers it (the wheel, the keys or a stick).
/// </summary>
public sealed class SteeringWheelControl : Behaviour
{
    public const string Axis = "SteeringWheel";

    /// <summary>How far round the knob goes at full lock, radians either side of the top.</summary>
    public const float FullLock = 1.4f;

    /// <summary>The marker that travels round the wheel's rim.</summary>
    public RectTransform? knob;

    /// <summary>The distance of the knob from the wheel's middle, in layout units.</summary>
    public float knobRadius = 60f;

    private bool held;
    private VehicleController? car;
    private RectTransform? rect;
    private float shown = float.NaN;

    protected override void Start()
    {
        rect = GetBehaviour<RectTransform>();
        car = Scene.FindWithTag(State.Tags.Player)?.GetBehaviour<VehicleController>();
    }

    protected override void OnPointerDown() => held = true;

    protected override void OnPointerUp()
    {
        held = false;
        Engine.Input.SetAxis(Axis, 0f);
    }

    protected override void OnDisable()
    {
        if (held) Engine.Input.SetAxis(Axis, 0f);
        held = false;
    }

    protected override void Update()
    {
        if (held && rect is not null)
        {
            var r = rect.ScreenRect;
            float half = MathF.Max(1f, r.Width * 0.5f);
            Engine.Input.SetAxis(Axis, Math.Clamp((Engine.Input.PointerPosition.X - r.Center.X) / half, -1f, 1f));
        }

        float steer = car?.steerInput ?? 0f;
        if (knob is null || steer == shown) return;
        shown = steer;
        float a = steer * FullLock;
        knob.anchoredPosition = new Vector2(MathF.Sin(a) * knobRadius, -MathF.Cos(a) * knobRadius);
    }
}
