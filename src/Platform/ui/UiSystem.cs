using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// The scene's UI: its canvases, and the step that turns this frame's pointer and keys into
/// hovers, presses, clicks, focus moves and text edits. It runs as the scene system step
/// <see cref="ISceneSystem.BeforeUpdate"/>, after the Start pass and before Update, so a click's
/// handlers run in the same frame as the press and Update already sees their effects.
/// <para>
/// Pointer hits go to the topmost shown control under the pointer: canvases from the highest
/// sort order down, and within one the last-drawn object first. A control that is not
/// interactable takes no click but still covers what lies beneath it, as does any image that is a
/// raycast target (a panel behind its buttons). Texts and images inside a button pass their hit on
/// to that button.
/// </para>
/// <para>
/// Keys: arrows and the d-pad move focus to the nearest control in that direction, Tab and
/// Shift+Tab step through the controls in reading order, Enter and gamepad A press the focused
/// control (down on key down, up on key up), Escape and gamepad B raise <see cref="Back"/>.
/// Only canvases with keyboard navigation take part, and only the topmost one that has a control.
/// </para>
/// </summary>
public sealed class UiSystem : ISceneSystem, ISceneAware
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> candidates = new();
    private readonly List<ModalPanel> modals = new();
    private Scene scene = null!;
    private bool orderDirty;
    private long registrations;
    private Selectable? keyHeld;
    private InputField? handOff;
    private Vector2 pointerAtLayout = new(float.NaN);

    public Scene Scene => scene;

    /// <summary>Registered canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return canvases;
        }
    }

    public Selectable? Hovered { get; private set; }

    /// <summary>The control the pointer went down on and still holds.</summary>
    public Selectable? Pressed { get; private set; }

    public Selectable? Focused { get; private set; }

    /// <summary>The input field being typed into, if any.</summary>
    public InputField? Editing { get; private set; }

    /// <summary>Whether focus was last moved from the keyboard or a gamepad, so it should be shown.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The open modal panel on top, which alone takes clicks and focus; null when none is open.</summary>
    public ModalPanel? TopModal
    {
        get
        {
            for (int i = modals.Count - 1; i >= 0; i--)
            {
                if (modals[i].IsOpen && !modals[i].IsDestroyed) return modals[i];
            }

            return null;
        }
    }

    /// <summary>Escape or gamepad B was pressed (and no text was being edited, and no modal panel was open).</summary>
    public event Action? Back;

    public static UiSystem Of(Scene scene) => scene.GetSystem<UiSystem>();

    public void Attach(Scene attachedScene) => scene = attachedScene;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++registrations;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkOrderDirty() => orderDirty = true;

    internal void OpenModal(ModalPanel panel)
    {
        modals.Remove(panel);
        modals.Add(panel);
    }

    internal void CloseModal(ModalPanel panel) => modals.Remove(panel);

    /// <summary>Lays out every canvas for the current screen size.</summary>
    public void LayoutAll()
    {
        SortIfNeeded();
        var screen = UiScreen.Of(scene.Engine);
        var options = scene.Engine.Services.Find<PlayerOptions>();
        float ui = options?.UiScale ?? 1f;
        float hud = ui * (options?.HudScale ?? 1f);
        for (int i = 0; i < canvases.Count; i++) canvases[i].Layout(screen.Width, screen.Height, canvases[i].hudScaled ? hud : ui);
    }

    // ---- hits ---------------------------------------------------------------------------------

    /// <summary>
    /// The topmost object under a window point that catches the pointer, and the control that
    /// handles it (the object's own or its nearest enclosing one), from the last layout.
    /// </summary>
    public RectTransform? Raycast(Vector2 screenPoint, out Selectable? handler)
    {
        handler = null;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsShown) continue;
            var p = screenPoint / canvas.ScaleFactor;
            var list = canvas.Elements;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var rt = list[i];
                if (!rt.ContainsVisible(p) || !CatchesPointer(rt.Owner)) continue;
                // Under an open modal panel, what lies outside it only swallows the click.
                handler = TopModal is { } modal && !modal.Contains(rt.Owner) ? null : HandlerOf(rt.Owner, canvas.Owner);
                return rt;
            }
        }

        return null;
    }

    /// <summary>The control a click at <paramref name="screenPoint"/> would press, or null (nothing there, or a control that is not interactable).</summary>
    public Selectable? HitTest(Vector2 screenPoint)
    {
        Raycast(screenPoint, out var handler);
        return handler is not null && handler.IsInteractable ? handler : null;
    }

    private static bool CatchesPointer(SceneObject o)
    {
        var b = o.Behaviours;
        for (int i = 0; i < b.Count; i++)
        {
            switch (b[i])
            {
                case Selectable s when s.enabled:
                    return true;
                case Graphic g when g.enabled && g.raycastTarget:
                    return true;
            }
        }

        return false;
    }

    private static Selectable? HandlerOf(SceneObject o, SceneObject canvasRoot)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var s = p.GetBehaviour<Selectable>();
            if (s is not null && s.enabled) return s;
            if (p == canvasRoot) break;
        }

        return null;
    }

    // ---- the frame step -----------------------------------------------------------------------

    public void BeforeUpdate()
    {
        var input = scene.Engine.Input;

        // An unseen run (headless) shows its screens to no one: their rectangles, and what hangs
        // on them alone (the control under a pointer that stayed put, the main action taking the
        // focus), wait for a frame whose pointer or keys can act on them. What reads rectangles
        // on its own (a script's click) lays them out first.
        bool idle = scene.Engine.Unseen && !input.ReachesUi(pointerAtLayout, ScrollList.WheelAxis);
        if (!idle)
        {
            LayoutAll();
            pointerAtLayout = input.PointerPosition;
        }

        DropStale();
        if (!input.Enabled)
        {
            ReleasePointer(false);
            ReleaseKey();
            SetHovered(null);
            return;
        }

        if (idle) return;

        Raycast(input.PointerPosition, out var handler);
        var target = handler is not null && handler.IsInteractable ? handler : null;
        SetHovered(input.PointerHeld && Pressed is not null && target != Pressed ? null : target);

        if (input.PointerPressed)
        {
            FocusVisible = false;
            if (Editing is not null && target != Editing) EndEditing();
            if (target is not null)
            {
                Pressed = target;
                target.IsPressed = true;
                SetFocus(target);
                SendPointer(target, down: true);
                if (target is InputField field)
                {
                    BeginEditing(field);
                    PlaceCaret(field, input.PointerPosition);
                }
            }
        }

        if (input.PointerReleased && Pressed is not null) ReleasePointer(target == Pressed);

        // A focused text field takes typing straight away: the first character starts the edit.
        if (Editing is null && Focused is InputField typed && typed.IsInteractable && input.TypedText.Length > 0) BeginEditing(typed);
        if (Editing is not null && EditText(input)) return;

        FocusDefault();
        HandleKeys(input);
    }

    /// <summary>
    /// Gives the focus to the main action (<see cref="Selectable.isDefault"/>) of the topmost
    /// screen the keys reach, unless something on that screen has it already.
    /// </summary>
    private void FocusDefault()
    {
        CollectCandidates();
        if (handOff is not null)
        {
            if (Focused != handOff || Editing is not null)
            {
                handOff = null;
            }
            else
            {
                for (int i = 0; i < candidates.Count; i++)
                {
                    if (!candidates[i].isDefault || candidates[i] == handOff) continue;
                    SetFocus(candidates[i]);
                    FocusVisible = true;
                    handOff = null;
                    return;
                }
            }
        }

        if (candidates.Count == 0 || (Focused is not null && candidates.Contains(Focused))) return;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!candidates[i].isDefault) continue;
            SetFocus(candidates[i]);
            FocusVisible = true;
            return;
        }
    }

    private void SetHovered(Selectable? s)
    {
        if (Hovered == s) return;
        if (Hovered is not null) Hovered.IsHovered = false;
        Hovered = s;
        if (s is not null) s.IsHovered = true;
    }

    /// <summary>Lets go of controls that were hidden, disabled or made non-interactable while held or focused.</summary>
    private void DropStale()
    {
        if (Pressed is not null && (!Pressed.IsInteractable || Pressed.IsDestroyed)) ReleasePointer(false);
        if (keyHeld is not null && (!keyHeld.IsInteractable || keyHeld.IsDestroyed)) ReleaseKey();
        if (Editing is not null && (!Editing.IsInteractable || Editing.IsDestroyed)) EndEditing();
        if (Focused is not null && (!Focused.IsInteractable || Focused.IsDestroyed)) SetFocus(null);
    }

    private void ReleasePointer(bool click)
    {
        var p = Pressed;
        if (p is null) return;
        Pressed = null;
        p.IsPressed = keyHeld == p;
        SendPointer(p, down: false);
        if (click && p.IsInteractable) p.Click(this);
    }

    private void ReleaseKey()
    {
        var k = keyHeld;
        if (k is null) return;
        keyHeld = null;
        k.IsPressed = Pressed == k;
        SendPointer(k, down: false);
    }

    private void SendPointer(Selectable s, bool down)
    {
        var list = s.Owner.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];

            // A release reaches a control that was just hidden too, so nothing stays held down.
            if (down ? !b.IsActiveAndEnabled : (!b.enabled || b.IsDestroyed)) continue;
            if (down) HookGuard.Run(scene.Engine, b, nameof(Behaviour.OnPointerDown), static b => b.OnPointerDown());
            else HookGuard.Run(scene.Engine, b, nameof(Behaviour.OnPointerUp), static b => b.OnPointerUp());
        }
    }

    internal void RunClick(Button button)
    {
        if (!button.IsInteractable) return;
        HookGuard.Run(scene.Engine, button, static b => b.onClick.Invoke(), static b => $"Button {b.Owner.Path} click");
    }

    // ---- focus and keys -----------------------------------------------------------------------

    /// <summary>Gives keyboard focus to <paramref name="s"/> (or none).</summary>
    public void SetFocus(Selectable? s)
    {
        if (Focused == s) return;
        if (Focused is not null) Focused.IsFocused = false;
        Focused = s;
        if (s is not null) s.IsFocused = true;

        if (Editing is not null && Editing != s) EndEditing();
    }

    /// <summary>
    /// Gives the focus to <paramref name="s"/> as a screen opening on it does: its ring shows
    /// whatever the player last used, so a panel opened after mouse use still shows where Enter goes.
    /// </summary>
    public void FocusOpened(Selectable s)
    {
        SetFocus(s);
        FocusVisible = true;
    }

    private void HandleKeys(InputState input)
    {
        if ((input.GetKeyDown(KeyNames.Escape) || input.GetKeyDown(KeyNames.PadB)) && !BackToModal())
        {
            HookGuard.Run(scene.Engine, Back, static back => back?.Invoke(), static _ => "UI back handler");
        }

        if (keyHeld is not null && !input.GetKey(KeyNames.Enter) && !input.GetKey(KeyNames.KeypadEnter) && !input.GetKey(KeyNames.PadA)) ReleaseKey();

        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown(KeyNames.Up) || input.GetKeyDown(KeyNames.PadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(KeyNames.Down) || input.GetKeyDown(KeyNames.PadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(KeyNames.Left) || input.GetKeyDown(KeyNames.PadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(KeyNames.Right) || input.GetKeyDown(KeyNames.PadRight)) dir = new Vector2(1, 0);
        if (dir != Vector2.Zero && Focused is { IsInteractable: true } mover && mover.Move(dir))
        {
            FocusVisible = true;
            dir = Vector2.Zero;
        }

        bool tab = input.GetKeyDown(KeyNames.Tab);
        bool submit = input.GetKeyDown(KeyNames.Enter) || input.GetKeyDown(KeyNames.KeypadEnter) || input.GetKeyDown(KeyNames.PadA);
        if (dir == Vector2.Zero && !tab && !submit) return;

        if (dir != Vector2.Zero || tab)
        {
            CollectCandidates();
            if (candidates.Count == 0) return;
            FocusVisible = true;
            bool inSet = Focused is not null && candidates.Contains(Focused);
            if (!inSet)
            {
                SetFocus(FirstInReadingOrder());
            }
            else if (tab)
            {
                bool back = input.GetKey(KeyNames.LeftShift) || input.GetKey(KeyNames.RightShift);
                SetFocus(NextInReadingOrder(Focused!, back ? -1 : 1));
            }
            else
            {
                var next = Nearest(Focused!, dir);
                if (next is not null) SetFocus(next);
            }
        }

        if (submit && Focused is not null && Focused.IsInteractable && IsShownOnCanvas(Focused))
        {
            FocusVisible = true;
            var f = Focused;
            if (keyHeld is null && f is Button)
            {
                keyHeld = f;
                f.IsPressed = true;
                SendPointer(f, down: true);
            }

            // A player on the gamepad has no keys to type with: their A opens the keyboard on the screen.
            if (f is InputField field && input.GetKeyDown(KeyNames.PadA) && !input.GetKeyDown(KeyNames.Enter) && !input.GetKeyDown(KeyNames.KeypadEnter))
                OnScreenKeyboard.For(field).Open(field);
            else f.Submit(this);
        }
    }

    /// <summary>Focusable controls of the topmost navigable canvas that has any.</summary>
    private void CollectCandidates()
    {
        candidates.Clear();
        var modal = TopModal;
        for (int c = canvases.Count - 1; c >= 0 && candidates.Count == 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsShown || !canvas.keyboardNavigation) continue;
            var list = canvas.Elements;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i].Owner.GetBehaviour<Selectable>();
                if (s is not null && s.IsInteractable && (modal is null || modal.Contains(s.Owner))) candidates.Add(s);
            }
        }
    }

    private static bool IsShownOnCanvas(Selectable s) => s.rectTransform.Canvas is { IsShown: true } && s.Owner.ActiveInHierarchy;

    /// <summary>Escape or B with a modal panel open: it closes the panel if the panel allows, and is used up either way.</summary>
    private bool BackToModal()
    {
        if (TopModal is not { } modal) return false;
        if (modal.closeOnBack) modal.Close();
        return true;
    }

    internal static int ReadingOrder(Selectable a, Selectable b)
    {
        // Rows are bands of 24 canvas units, so controls of one row that are not exactly level stay together.
        var ra = a.rectTransform.rect;
        var rb = b.rectTransform.rect;
        int rowA = (int)MathF.Floor(ra.Center.Y / 24f), rowB = (int)MathF.Floor(rb.Center.Y / 24f);
        if (rowA != rowB) return rowA.CompareTo(rowB);
        return ra.Center.X.CompareTo(rb.Center.X);
    }

    private Selectable FirstInReadingOrder()
    {
        var best = candidates[0];
        for (int i = 1; i < candidates.Count; i++)
        {
            if (ReadingOrder(candidates[i], best) < 0) best = candidates[i];
        }

        return best;
    }

    private Selectable NextInReadingOrder(Selectable from, int step)
    {
        candidates.Sort(ReadingOrder);
        int i = candidates.IndexOf(from);
        int n = candidates.Count;
        return candidates[(((i + step) % n) + n) % n];
    }

    /// <summary>The control nearest in direction <paramref name="dir"/>, favouring ones in line with the current one.</summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var c0 = from.rectTransform.rect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            if (s == from) continue;
            // Only controls wholly past the current one's centre line count as lying that way.
            var r = s.rectTransform.rect;
            if (MathF.Min(Vector2.Dot(r.Position - c0, dir), Vector2.Dot(new Vector2(r.Right, r.Bottom) - c0, dir)) < 0) continue;
            var v = r.Center - c0;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs((v.X * dir.Y) - (v.Y * dir.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    // ---- text editing -------------------------------------------------------------------------

    internal void BeginEditing(InputField field)
    {
        if (Editing == field) return;
        if (Editing is not null) EndEditing();
        Editing = field;
        field.isFocused = true;
        field.caretPosition = field.text.Length;
        SetFocus(field);
    }

    private static void PlaceCaret(InputField field, Vector2 screenPoint)
    {
        if (field.textComponent is not { } t || t.rectTransform.Canvas is not { } canvas) return;
        var local = (screenPoint / canvas.ScaleFactor) - t.rectTransform.rect.Position;
        field.caretPosition = TextElements.Snap(field.text, t.GetLayout().IndexAt(local));
    }

    internal void EndEditing()
    {
        var f = Editing;
        if (f is null) return;
        Editing = null;
        f.isFocused = false;
        Guard(() => f.onEndEdit.Invoke(f.text), "end edit");
    }

    /// <summary>Types into the field being edited; false when a key leaves it for the rest of the screen (Tab, Up, Down, the d-pad), which then moves the focus as usual.</summary>
    private bool EditText(InputState input)
    {
        var f = Editing!;
        if (input.GetKeyDown(KeyNames.Tab) || input.GetKeyDown(KeyNames.Up) || input.GetKeyDown(KeyNames.Down) || input.GetKeyDown(KeyNames.PadUp) || input.GetKeyDown(KeyNames.PadDown))
        {
            EndEditing();
            return false;
        }

        if (f.Edit(input)) Guard(() => f.onValueChanged.Invoke(f.text), "edit");
        bool enter = input.GetKeyDown(KeyNames.Enter) || input.GetKeyDown(KeyNames.KeypadEnter);
        if (enter || input.GetKeyDown(KeyNames.Escape) || input.GetKeyDown(KeyNames.PadB)) EndEditing();

        // Enter hands the focus on to the screen's main action (a name's confirm button), so a
        // second Enter presses it; that button may only become pressable once the name is in.
        if (enter && Editing is null && Focused == f) handOff = f;
        return true;
    }

    private void Guard(Action call, string what) =>
        HookGuard.Run(scene.Engine, (call, what), static s => s.call(), static s => $"Input field {s.what}");

    private void SortIfNeeded()
    {
        if (!orderDirty) return;
        orderDirty = false;

        // Insertion sort: stable, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    public void Unload()
    {
        canvases.Clear();
        modals.Clear();
        Hovered = Pressed = Focused = null;
        Editing = null;
        keyHeld = null;
        handOff = null;
    }
}
