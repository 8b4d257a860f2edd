using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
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

    /// <summary>Each half of the panel: the choices on the left, the keyboard on the right.</summary>
    private static readonly Vector2 HalfSize = new(520, 480);

    /// <summary>Builds the screen, hidden, inside <paramref name="parent"/> (a canvas's object); open it with <c>Panel.Open()</c>.</summary>
    public static ControlSettings Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var modal = UiFactory.CreateModal(parent, PanelName, PanelSize);
        var panel = modal.panel!.Owner;

        // The panel is a column: the title, then the choices and the keyboard side by side; BACK is pinned to its bottom.
        var column = Lay<ColumnLayout>(panel, UiSizes.ControlGap, TextAnchor.UpperCenter);
        column.spacing.X = PanelSize.X - (2 * UiSizes.PanelPadding) - (2 * HalfSize.X);
        column.padding = new Vector4(0, UiSizes.PanelTop, 0, 0);
        Sized(UiFactory.CreateText(panel, "Title", "CONTROLS", UiStyle.TitleSize, bold: true), 600, 52);

        // The choices: each heading close over its buttons, set apart from the line above.
        var left = Box(panel, "Choices", HalfSize.X, HalfSize.Y);
        Lay<ColumnLayout>(left, UiSizes.LineGap);
        Header(left, "SteeringTitle", "STEERING");
        var steeringRow = ChoiceRow(left, "SteeringChoices");
        var steer = steeringRow.AddBehaviour<controlselection>();
        float third = (HalfSize.X - (2 * UiSizes.ChoiceGap)) / 3;
        var buttons = Choice(steeringRow, "defualt", "BUTTONS", third, steer.defualt);
        var wheel = Choice(steeringRow, "steering", "WHEEL", third, steer.steering);
        var tilt = Choice(steeringRow, "tilt", "TILT", third, steer.tilt);
        steer.selective = [Highlight(buttons), Highlight(wheel), Highlight(tilt)];

        Apart(Header(left, "AccelerationTitle", "ACCELERATION"), UiSizes.Gap);
        var accelRow = ChoiceRow(left, "AccelerationChoices");
        var accel = accelRow.AddBehaviour<controlselection>();
        accel.go = true;
        float half = (HalfSize.X - UiSizes.ChoiceGap) / 2;
        var manual = Choice(accelRow, "manualcontrols", "MANUAL", half, accel.manualcontrols);
        var auto = Choice(accelRow, "autocontrols", "AUTOMATIC", half, accel.autocontrols);
        accel.selective = [Highlight(manual), Highlight(auto)];

        Apart(Header(left, "GamepadTitle", "GAMEPAD"), UiSizes.Gap);
        var pad = Sized(UiFactory.CreateText(left, "GamepadLayout", GamepadText, 22f, TextAnchor.UpperLeft, UiStyle.TextDim), HalfSize.X, 150);
        pad.wrap = false;

        var keys = BuildKeys(panel, out var prompt);
        var back = Pinned(Button(panel, "Back", "BACK", BottomCentre, 0, -UiSizes.PanelBottom, UiSizes.PanelButton.X, UiSizes.PanelButton.Y, UiStyle.Secondary));
        back.onClick.AddListener(modal.Close);
        return new ControlSettings(modal, steer, accel, buttons, wheel, tilt, manual, auto, keys, prompt, pad.Owner, back);
    }

    private static KeyRebinding BuildKeys(SceneObject panel, out ModalPanel prompt)
    {
        // The keyboard: its heading over the key rows, or over the note that keys cannot be changed here.
        var right = Beside(UiFactory.CreateRect(panel, "Keyboard")).Owner;
        Sized(right.GetBehaviour<RectTransform>()!, HalfSize);
        Lay<ColumnLayout>(right, UiSizes.Gap);
        Header(right, "KeyboardTitle", "KEYBOARD");
        var rebinding = right.AddBehaviour<KeyRebinding>();
        var rows = Box(right, "KeyRows", HalfSize.X, 440);
        Lay<ColumnLayout>(rows, UiSizes.LineGap).spacing.X = UiSizes.ControlGap;
        var keyButtons = new Button[KeyActions.Length];
        for (int i = 0; i < KeyActions.Length; i++)
        {
            var label = Sized(UiFactory.CreateText(rows, "KeyLabel" + KeyActions[i], KeyRebinding.ActionLabel(KeyActions[i]), UiStyle.BodySize, TextAnchor.MiddleLeft), 280, 48);
            label.wrap = false;
            keyButtons[i] = Beside(Sized(UiFactory.CreateButton(rows, "Key" + KeyActions[i], "", rebinding.Rebind, i, UiStyle.Secondary), HalfSize.X - 280 - UiSizes.ControlGap, 48));
        }

        var hint = Sized(UiFactory.CreateText(rows, "KeyHint", "Choose an action, then press its new key. Escape cancels.", 20f, TextAnchor.UpperLeft, UiStyle.TextDim), HalfSize.X, 44);
        hint.wrap = true;
        var none = Sized(UiFactory.CreateText(right, "KeysUnavailable", "Keys can be changed in the game's window.", UiStyle.BodySize, TextAnchor.UpperLeft, UiStyle.TextDim), HalfSize.X, 60);
        none.Owner.SetActive(false);

        // A full-screen prompt, so what it covers cannot be pressed while it waits.
        prompt = UiFactory.CreateModal(panel.Parent!.Parent!, "KeyPrompt", new Vector2(620, 240), closeOnBack: false);
        var promptPanel = prompt.panel!.Owner;
        Lay<ColumnLayout>(promptPanel, UiSizes.LineGap, TextAnchor.UpperCenter).padding = new Vector4(0, UiSizes.PanelPadding, 0, 0);
        var text = Sized(UiFactory.CreateText(promptPanel, "PromptText", "Press a key", UiStyle.BodySize + 4, bold: true), 560, 44);
        text.wrap = false;
        Sized(UiFactory.CreateText(promptPanel, "PromptHint", "Escape or B cancels", UiStyle.BodySize, color: UiStyle.TextDim), 560, 36);
        Pinned(Button(promptPanel, "Cancel", "CANCEL", BottomCentre, 0, -UiSizes.PanelBottom, UiSizes.PanelButton.X, UiSizes.PanelButton.Y, UiStyle.Secondary)).onClick.AddListener(rebinding.Cancel);

        rebinding.actions = KeyActions;
        rebinding.keyButtons = keyButtons;
        rebinding.rows = rows;
        rebinding.unavailable = none.Owner;
        rebinding.prompt = prompt;
        rebinding.promptText = text;
        return rebinding;
    }

    private static Text Header(SceneObject parent, string name, string text)
    {
        var header = Sized(UiFactory.CreateText(parent, name, text, UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), HalfSize.X, 32);
        header.wrap = false;
        return header;
    }

    /// <summary>A row of choice buttons, each centred on the row's height.</summary>
    private static SceneObject ChoiceRow(SceneObject parent, string name)
    {
        var row = Box(parent, name, HalfSize.X, 72);
        Lay<RowLayout>(row, UiSizes.ChoiceGap, TextAnchor.MiddleLeft);
        return row;
    }

    /// <summary>A choice button: a dark face, a highlight drawn over the face when chosen, and the label over both.</summary>
    private static Button Choice(SceneObject row, string name, string label, float width, Action onClick)
    {
        var o = row.CreateChild(name);
        o.AddBehaviour<RectTransform>().sizeDelta = new Vector2(width, UiSizes.ButtonHeight);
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
