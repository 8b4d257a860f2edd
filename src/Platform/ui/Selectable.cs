using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// A control the player can point at, press and reach with the keyboard or a gamepad. A control
/// that is not <see cref="interactable"/> is drawn greyed, never takes a click and is skipped by
/// keyboard focus; it still covers whatever lies beneath it.
/// </summary>
public abstract class Selectable : Behaviour
{
    private RectTransform? rectTransformCache;

    public bool interactable = true;

    public RectTransform rectTransform => UiObjects.RectOf(Owner, ref rectTransformCache);

    /// <summary>Shown, enabled and interactable.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    /// <summary>The pointer is over this control (set by the UI each frame).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer or the submit key.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Has keyboard focus.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>
    /// The main action of its screen or panel: it takes the focus whenever it is shown and nothing
    /// on the screen the keys reach has it, so Enter presses it without the player looking for it.
    /// </summary>
    public bool isDefault;

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>The submit key (Enter, gamepad A) went down while this control had focus.</summary>
    internal abstract void Submit(UiSystem ui);

    /// <summary>A pointer press and release both on this control.</summary>
    internal abstract void Click(UiSystem ui);

    /// <summary>An arrow or d-pad press while focused; true when the control used it (a slider's left and right) so focus stays.</summary>
    internal virtual bool Move(System.Numerics.Vector2 direction) => false;
}

/// <summary>
/// A button: runs <see cref="onClick"/> when pressed and released over it, or when Enter or the
/// gamepad's A is pressed while it has focus. Pointer down and up also reach the
/// <c>OnPointerDown</c>/<c>OnPointerUp</c> hooks of every behaviour on the same object, which is
/// what press-and-hold controls listen to.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent onClick = new();

    protected internal override void Awake()
    {
        base.Awake();
        if (onClick.Owner is null) onClick.Owner = this;
        else if (onClick.Owner != this) onClick = onClick.CopyFor(this);
    }

    internal override void Submit(UiSystem ui) => ui.RunClick(this);

    internal override void Click(UiSystem ui) => ui.RunClick(this);
}
