using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// A panel that holds the UI while it is open (a pause menu, a "buy this car?" question). Opening
/// it shows its object and moves focus to its first control in reading order; while it is open,
/// clicks and keyboard focus reach only controls inside it, and Escape or gamepad B close it when
/// <see cref="closeOnBack"/> allows (they never reach <see cref="UiSystem.Back"/> meanwhile).
/// Closing hides it and gives focus back to the control that had it before. Give the panel a
/// full-screen backdrop image if what lies below should look blocked too.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    private Selectable? returnFocus;
    private bool open;

    public bool closeOnBack = true;

    /// <summary>The box that holds the panel's controls (inside a full-screen backdrop), for builders to fill.</summary>
    public RectTransform? panel;

    /// <summary>Runs after the panel has closed and focus has gone back.</summary>
    public UiEvent onClosed = new();

    public bool IsOpen => open && Owner.ActiveInHierarchy;

    protected internal override void Awake()
    {
        if (onClosed.Owner is null) onClosed.Owner = this;
        else if (onClosed.Owner != this) onClosed = onClosed.CopyFor(this);
    }

    public void Open()
    {
        var ui = UiSystem.Of(Scene);
        if (!open)
        {
            var had = ui.Focused;
            returnFocus = had is not null && !Contains(had.Owner) ? had : null;
        }

        open = true;
        Owner.SetActive(true);
        ui.OpenModal(this);
        ui.LayoutAll();
        ui.SetFocus(FirstControl());
    }

    public void Close()
    {
        if (!open) return;
        Finish();
        Owner.SetActive(false);
    }

    /// <summary>Whether <paramref name="o"/> is the panel's object or lies inside it.</summary>
    public bool Contains(SceneObject o) => UiObjects.IsInside(o, Owner);

    // Hidden some other way (its parent closed, the scene hid it): it no longer holds the UI.
    protected internal override void OnDisable()
    {
        if (open) Finish();
    }

    private void Finish()
    {
        open = false;
        var ui = UiSystem.Of(Scene);
        ui.CloseModal(this);
        var back = returnFocus;
        returnFocus = null;
        if (ui.Focused is null || Contains(ui.Focused.Owner)) ui.SetFocus(back is not null && back.IsInteractable && !back.IsDestroyed ? back : null);
        onClosed.InvokeGuarded(Engine, "modal closed");
    }

    private Selectable? FirstControl()
    {
        Selectable? best = null;
        var canvas = Owner.GetBehaviour<RectTransform>()?.Canvas;
        var list = canvas?.Elements;
        if (list is null) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].Owner.GetBehaviour<Selectable>();
            if (s is null || !s.IsInteractable || !Contains(s.Owner)) continue;

            // The panel's main action when it has one, else the first control in reading order.
            if (s.isDefault) return s;
            if (best is null || UiSystem.ReadingOrder(s, best) < 0) best = s;
        }

        return best;
    }
}
