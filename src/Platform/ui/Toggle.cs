using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// An on/off switch: a click, Enter or gamepad A flips it, and <see cref="checkmark"/> is shown
/// while it is on. <see cref="onValueChanged"/> runs when the player flips it; setting
/// <see cref="isOn"/> from code does not run it, so a settings screen can show a stored value
/// without writing it back.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool on;

    /// <summary>Shown while the toggle is on.</summary>
    public Image? checkmark;

    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set
        {
            on = value;
            Sync();
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (onValueChanged.Owner is null) onValueChanged.Owner = this;
        else if (onValueChanged.Owner != this) onValueChanged = onValueChanged.CopyFor(this);
    }

    protected internal override void Start() => Sync();

    internal override void Submit(UiSystem ui) => Flip();

    internal override void Click(UiSystem ui) => Flip();

    private void Flip()
    {
        if (!IsInteractable) return;
        isOn = !on;
        onValueChanged.InvokeGuarded(Engine, on, "toggle");
    }

    private void Sync()
    {
        if (checkmark is not null) checkmark.enabled = on;
    }
}
