using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Frontend;

/// <summary>
/// The keyboard half of the control settings on a host that has a keyboard: one button per
/// action showing its key; pressing one asks for a new key, which replaces the old (an action
/// that had that key takes the old one, so no two actions share a key). A key the host refuses
/// (its own keys, another action's fixed key) keeps the prompt open with the reason. Escape or
/// gamepad B, or the prompt's cancel button, leave the binding as it was.
/// </summary>
public sealed class KeyRebinding : Behaviour
{
    /// <summary>The actions, in the order of <see cref="keyButtons"/>.</summary>
    public string[] actions = [];

    /// <summary>One button per action; its "Label" child shows the key.</summary>
    public Button[] keyButtons = [];

    /// <summary>Shown instead of the buttons when the host keeps no key bindings (a headless run).</summary>
    public SceneObject? unavailable;

    /// <summary>The rows, hidden when the host keeps no key bindings.</summary>
    public SceneObject? rows;

    /// <summary>The "press a key" prompt; it must not close on Escape, which is what cancels.</summary>
    public ModalPanel? prompt;

    public Text? promptText;

    private IKeyBindings? bindings;
    private int waitingFor = -1;
    private long promptFrame;

    /// <summary>The action waiting for a key, or null.</summary>
    public string? Waiting => waitingFor >= 0 ? actions[waitingFor] : null;

    // On every showing, before the screen picks the control to focus, so focus never lands on a row about to hide.
    protected override void OnEnable()
    {
        bindings = Engine.Services.Find<IKeyBindings>();
        rows?.SetActive(bindings is not null);
        unavailable?.SetActive(bindings is null);
        Refresh();
    }

    /// <summary>A key button: waits for the next key for action <paramref name="index"/>.</summary>
    public void Rebind(int index)
    {
        if (bindings is null || (uint)index >= (uint)actions.Length) return;
        waitingFor = index;
        promptFrame = Clock.Frame;
        if (promptText is not null) promptText.text = "Press a key for " + ActionLabel(actions[index]);
        if (prompt is not null)
        {
            prompt.Open();

            // No control of the prompt holds focus, so Enter and the arrows can be bound too.
            UiSystem.Of(Scene).SetFocus(null);
        }
    }

    /// <summary>The prompt's cancel button.</summary>
    public void Cancel()
    {
        waitingFor = -1;
        prompt?.Close();
    }

    protected override void Update()
    {
        // The press that opened the prompt is still this frame's; the new key comes later.
        if (waitingFor < 0 || bindings is null || Clock.Frame <= promptFrame) return;
        var key = bindings.LastPressedKey;
        if (key is null) return;
        if (key is KeyNames.Escape or KeyNames.PadB)
        {
            Cancel();
            return;
        }

        // Gamepad buttons have their own fixed layout; only keyboard keys are bound here.
        if (key.StartsWith("Pad", StringComparison.Ordinal)) return;
        if (bindings.Refusal(actions[waitingFor], key) is string refusal)
        {
            // The prompt stays open, so the reason alone says to press another key.
            if (promptText is not null) promptText.text = refusal;
            Log.Info("Key rebinding refused for " + ActionLabel(actions[waitingFor]) + ": " + refusal);
            return;
        }

        Assign(actions[waitingFor], key);
        Cancel();
        Refresh();
    }

    private void Assign(string action, string key)
    {
        var old = bindings!.KeyFor(action);
        if (old == key) return;
        for (int i = 0; i < actions.Length; i++)
        {
            if (actions[i] != action && bindings.KeyFor(actions[i]) == key && old is not null) bindings.Bind(actions[i], old);
        }

        bindings.Bind(action, key);
    }

    private void Refresh()
    {
        if (bindings is null) return;
        for (int i = 0; i < keyButtons.Length && i < actions.Length; i++)
        {
            var label = keyButtons[i].Owner.Find("Label")?.GetBehaviour<Text>();
            if (label is not null) label.text = bindings.KeyFor(actions[i]) ?? "—";
        }
    }

    /// <summary>How an action is named on the screen.</summary>
    public static string ActionLabel(string action) => action switch
    {
        InputActions.Accelerate => "ACCELERATE",
        InputActions.Brake => "BRAKE / REVERSE",
        InputActions.SteerLeft => "STEER LEFT",
        InputActions.SteerRight => "STEER RIGHT",
        InputActions.Nitro => "NITRO",
        InputActions.Pause => "PAUSE",
        InputActions.CameraMode => "CAMERA VIEW",
        _ => action.ToUpperInvariant(),
    };
}
