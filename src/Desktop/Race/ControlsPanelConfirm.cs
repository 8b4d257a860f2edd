using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Race;

/// <summary>
/// Answers the first-time controls panel of a track scene for a run nobody plays: once
/// <c>FirstTimeControlpanel</c> is up, it presses and releases the pointer over its
/// <c>setControlsAndStartGame</c> button, through the UI's own hit test as a player's click would go,
/// so the race starts the way it starts for a player. A scene without the panel has nothing to confirm.
/// </summary>
public sealed class ControlsPanelConfirm
{
    public const string PanelName = "FirstTimeControlpanel";
    public const string ConfirmName = "setControlsAndStartGame";

    /// <summary>Clicks that may go unanswered before the run says so and stops trying.</summary>
    public const int MaxClicks = 5;

    private readonly GameEngine engine;
    private readonly SceneObject panel;
    private readonly Button button;
    private bool releaseNext;
    private System.Numerics.Vector2 at;

    private ControlsPanelConfirm(GameEngine engine, SceneObject panel, Button button)
    {
        this.engine = engine;
        this.panel = panel;
        this.button = button;
    }

    /// <summary>Clicks made so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>The confirmer of the scene's panel, or null when the scene has no such panel.</summary>
    public static ControlsPanelConfirm? For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var panel = scene.FindByName(PanelName);
        if (panel is null) return null;
        var button = FindIn(panel) ?? scene.FindByName(ConfirmName)?.GetBehaviour<Button>();
        if (button is null)
        {
            scene.Engine.Log.Warning($"{panel.Path} has no {ConfirmName} button; the controls panel cannot be confirmed");
            return null;
        }

        return new ControlsPanelConfirm(scene.Engine, panel, button);
    }

    /// <summary>Before a frame: lets go of last frame's press, or presses the button while the panel is up.</summary>
    public void BeforeFrame()
    {
        var input = engine.Input;
        if (releaseNext)
        {
            input.PointerPosition = at;
            input.SetPointer(false);
            releaseNext = false;
            return;
        }

        if (Clicks >= MaxClicks || button.IsDestroyed || !panel.ActiveInHierarchy || !button.IsInteractable) return;

        var ui = UiSystem.Of(button.Scene);
        ui.LayoutAll();
        at = button.rectTransform.ScreenRect.Center;
        input.PointerPosition = at;
        input.SetPointer(true);
        releaseNext = true;
        Clicks++;
        if (Clicks == MaxClicks)
            engine.Log.Warning($"{button.Owner.Path} was clicked {MaxClicks} times and the controls panel is still up; no more clicks");
    }

    private static Button? FindIn(SceneObject root)
    {
        if (root.Name == ConfirmName && root.GetBehaviour<Button>() is { } b) return b;
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].Owner);
            if (found is not null) return found;
        }

        return null;
    }
}
