using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// A horizontal slider from <see cref="minValue"/> to <see cref="maxValue"/>. The pointer sets
/// it where it goes down and drags it while held; with focus, Left and Right (keys or d-pad) step
/// it by <see cref="keyStep"/> of the range instead of moving focus (Up and Down still do).
/// <see cref="fill"/> is cut to the value and <see cref="handle"/> sits at it. Like
/// <see cref="Toggle"/>, only the player's changes run <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable
{
    private float current;
    private bool dragging;

    public float minValue;

    public float maxValue = 1f;

    /// <summary>Values snap to whole numbers (a lap count, a level).</summary>
    public bool wholeNumbers;

    /// <summary>One key press's change, as a fraction of the range (with whole numbers, at least 1).</summary>
    public float keyStep = 0.1f;

    public Image? fill;

    /// <summary>The knob, placed at the value along the slider (its anchors are set by the slider).</summary>
    public RectTransform? handle;

    public UiEvent<float> onValueChanged = new();

    public float value
    {
        get => current;
        set
        {
            current = Constrain(value);
            Sync();
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;

    protected internal override void Awake()
    {
        base.Awake();
        if (onValueChanged.Owner is null) onValueChanged.Owner = this;
        else if (onValueChanged.Owner != this) onValueChanged = onValueChanged.CopyFor(this);
    }

    protected internal override void Start() => value = current;

    protected internal override void OnPointerDown()
    {
        dragging = true;
        FollowPointer();
    }

    protected internal override void OnPointerUp() => dragging = false;

    protected internal override void Update()
    {
        if (dragging && IsPressed) FollowPointer();
    }

    internal override void Submit(UiSystem ui) { }

    internal override void Click(UiSystem ui) { }

    internal override bool Move(Vector2 direction)
    {
        if (direction.X == 0f) return false;
        float step = (maxValue - minValue) * keyStep;
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        SetByPlayer(current + (MathF.Sign(direction.X) * step));
        return true;
    }

    private void FollowPointer()
    {
        if (!IsInteractable || rectTransform.Canvas is not { } canvas) return;
        var r = rectTransform.rect;
        if (r.Width <= 0f) return;
        float x = (Engine.Input.PointerPosition.X / canvas.ScaleFactor) - r.X;
        SetByPlayer(minValue + (Math.Clamp(x / r.Width, 0f, 1f) * (maxValue - minValue)));
    }

    private void SetByPlayer(float v)
    {
        float before = current;
        value = v;
        if (current != before) onValueChanged.InvokeGuarded(Engine, current, "slider");
    }

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Sync()
    {
        float t = normalizedValue;
        if (fill is not null) fill.fillAmount = t;
        if (handle is not null)
        {
            handle.anchorMin = new Vector2(t, 0.5f);
            handle.anchorMax = new Vector2(t, 0.5f);
            handle.pivot = new Vector2(0.5f, 0.5f);
            handle.anchoredPosition = Vector2.Zero;
        }
    }
}
