using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The control settings screen and the parts a caller or a test reaches for.</summary>
public sealed record ControlSettings(
    ModalPanel Panel,
    controlselection Steering,
    controlselection Acceleration,
    Button defualt,
    Button steering,
    Button tilt,
    Button manualcontrols,
    Button autocontrols,
    KeyRebinding Keys,
    ModalPanel KeyPrompt,
    SceneObject GamepadLayout,
    Button Back);

/// <summary>
/// The control settings screen, one modal panel that the garage, the race's pause panel and the
/// first-time controls panel open alike: the three steering choices and the two acceleration
/// choices, each with its highlight, the keyboard bindings (where the host keeps them) and the
/// gamepad's fixed layout. Escape, gamepad B or its back button close it.
/// </summary>
public static class ControlSettingsBuilder
{
    public const string PanelName = "ControlSettings";

    /// <summary>Rebindable actions, in the order the screen lists them.</summary>
    public static readonly string[] KeyActions =
    [
        InputActions.Accelerate, InputActions.Brake, InputActions.SteerLeft, InputActions.SteerRight,
        InputActions.Nitro, InputActions.Pause, InputActions.CameraMode,
    ];

    /// <summary>What the gamepad does; the kit reads these buttons and sticks directly, so they are not rebound.</summary>
    public const string GamepadText =
        "Left stick: steer\nRight trigger: accelerate\nLeft trigger: brake and reverse\nA: nitro\nD-pad and A: menus    B: back";

    private static readonly Vector2 PanelSize = new(1180, 660);

    /// <summary>Builds the screen, hidden, inside <paramref name="parent"/> (a canvas's object); open it with <c>Panel.Open()</c>.</summary>
    public static ControlSettings Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var modal = UiFactory.CreateModal(parent, PanelName, PanelSize);
        var panel = modal.panel!.Owner;
        Place(UiFactory.CreateText(panel, "Title", "CONTROLS", UiStyle.TitleSize, bold: true), TopCentre, 0, 18, 600, 52);

        var left = Group(panel, "Choices", TopLeft, 40, 90, 520, 480);
        Header(left, "SteeringTitle", "STEERING", 0);
        var steeringRow = Group(left, "SteeringChoices", TopLeft, 0, 40, 520, 72);
        var steer = steeringRow.AddBehaviour<controlselection>();
        var buttons = Choice(steeringRow, "defualt", "BUTTONS", 0, 166, steer.defualt);
        var wheel = Choice(steeringRow, "steering", "WHEEL", 177, 166, steer.steering);
        var tilt = Choice(steeringRow, "tilt", "TILT", 354, 166, steer.tilt);
        steer.selective = [Highlight(buttons), Highlight(wheel), Highlight(tilt)];

        Header(left, "AccelerationTitle", "ACCELERATION", 136);
        var accelRow = Group(left, "AccelerationChoices", TopLeft, 0, 176, 520, 72);
        var accel = accelRow.AddBehaviour<controlselection>();
        accel.go = true;
        var manual = Choice(accelRow, "manualcontrols", "MANUAL", 0, 254, accel.manualcontrols);
        var auto = Choice(accelRow, "autocontrols", "AUTOMATIC", 266, 254, accel.autocontrols);
        accel.selective = [Highlight(manual), Highlight(auto)];

        Header(left, "GamepadTitle", "GAMEPAD", 272);
        var pad = Place(UiFactory.CreateText(left, "GamepadLayout", GamepadText, 22f, TextAnchor.UpperLeft, UiStyle.TextDim), TopLeft, 0, 312, 520, 150);
        pad.wrap = false;

        var keys = BuildKeys(panel, out var prompt);
        var back = Button(panel, "Back", "BACK", BottomCentre, 0, -22, 260, 60, UiStyle.Secondary);
        back.onClick.AddListener(modal.Close);
        return new ControlSettings(modal, steer, accel, buttons, wheel, tilt, manual, auto, keys, prompt, pad.Owner, back);
    }

    private static KeyRebinding BuildKeys(SceneObject panel, out ModalPanel prompt)
    {
        var right = Group(panel, "Keyboard", TopLeft, 620, 90, 520, 480);
        Header(right, "KeyboardTitle", "KEYBOARD", 0);
        var rebinding = right.AddBehaviour<KeyRebinding>();
        var rows = Group(right, "KeyRows", TopLeft, 0, 48, 520, 440);
        var keyButtons = new Button[KeyActions.Length];
        for (int i = 0; i < KeyActions.Length; i++)
        {
            float y = i * 56;
            var label = Place(UiFactory.CreateText(rows, "KeyLabel" + KeyActions[i], KeyRebinding.ActionLabel(KeyActions[i]), UiStyle.BodySize, TextAnchor.MiddleLeft), TopLeft, 0, y, 280, 48);
            label.wrap = false;
            keyButtons[i] = UiFactory.CreateButton(rows, "Key" + KeyActions[i], "", rebinding.Rebind, i, UiStyle.Secondary);
            Place(keyButtons[i], TopLeft, 300, y, 220, 48);
        }

        var hint = Place(UiFactory.CreateText(rows, "KeyHint", "Choose an action, then press its new key. Escape cancels.", 20f, TextAnchor.UpperLeft, UiStyle.TextDim), TopLeft, 0, 7 * 56, 520, 44);
        hint.wrap = true;
        var none = Place(UiFactory.CreateText(right, "KeysUnavailable", "Keys can be changed in the game's window.", UiStyle.BodySize, TextAnchor.UpperLeft, UiStyle.TextDim), TopLeft, 0, 48, 520, 60);
        none.Owner.SetActive(false);

        // A full-screen prompt, so what it covers cannot be pressed while it waits.
        prompt = UiFactory.CreateModal(panel.Parent!.Parent!, "KeyPrompt", new Vector2(620, 240), closeOnBack: false);
        var promptPanel = prompt.panel!.Owner;
        var text = Place(UiFactory.CreateText(promptPanel, "PromptText", "Press a key", UiStyle.BodySize + 4, bold: true), TopCentre, 0, 34, 560, 44);
        text.wrap = false;
        Place(UiFactory.CreateText(promptPanel, "PromptHint", "Escape or B cancels", UiStyle.BodySize, color: UiStyle.TextDim), TopCentre, 0, 88, 560, 36);
        Button(promptPanel, "Cancel", "CANCEL", BottomCentre, 0, -24, 240, 60, UiStyle.Secondary).onClick.AddListener(rebinding.Cancel);

        rebinding.actions = KeyActions;
        rebinding.keyButtons = keyButtons;
        rebinding.rows = rows;
        rebinding.unavailable = none.Owner;
        rebinding.prompt = prompt;
        rebinding.promptText = text;
        return rebinding;
    }

    private static void Header(SceneObject parent, string name, string text, float y) =>
        Place(UiFactory.CreateText(parent, name, text, UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), TopLeft, 0, y, 520, 32).wrap = false;

    /// <summary>A choice button: a dark face, a highlight drawn over the face when chosen, and the label over both.</summary>
    private static Button Choice(SceneObject row, string name, string label, float x, float width, Action onClick)
    {
        var o = row.CreateChild(name);
        o.AddBehaviour<RectTransform>().SetAnchor(TopLeft, new Vector2(x, 4), new Vector2(width, 64));
        var face = o.AddBehaviour<Image>();
        face.color = UiStyle.Secondary;
        face.shape = ImageShape.RoundedRectangle;
        face.cornerRadius = UiStyle.Radius;
        var button = o.AddBehaviour<Button>();
        button.onClick.AddListener(onClick);

        var lit = UiFactory.CreateImage(o, "Chosen", UiStyle.Accent, ImageShape.RoundedRectangle);
        lit.cornerRadius = UiStyle.Radius;
        var text = UiFactory.CreateText(o, "Label", label, UiStyle.ButtonTextSize, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        text.rectTransform.Stretch(10, 4, 10, 4);
        text.bestFit = true;
        text.wrap = false;
        return button;
    }

    private static SceneObject Highlight(Button choice) => choice.Owner.Find("Chosen")!;
}
