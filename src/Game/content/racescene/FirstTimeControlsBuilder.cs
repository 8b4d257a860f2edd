using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Content;

/// <summary>The first-time controls panel of the first career track and its buttons, named after the operations they call.</summary>
public sealed record FirstTimeControls(
    ModalPanel Panel,
    OpenWhenShown Opener,
    controlselection Steering,
    controlselection Acceleration,
    Button defualt,
    Button steering,
    Button tilt,
    Button manualcontrols,
    Button Autocontrols,
    Button setControlsAndStartGame,
    Button OpenControls,
    ControlSettings Controls);

/// <summary>
/// <c>FirstTimeControlpanel</c>: a modal panel (so the keys and a gamepad stay inside it) with
/// the three steering kinds, the two acceleration kinds, each choice marked while chosen, and
/// the confirm button. Hidden; the race shows it until the player confirms. Layout only.
/// </summary>
public static class FirstTimeControlsBuilder
{
    public const int SortOrder = 15;

    private static readonly Vector2 ChoiceSize = new(220, 64);

    public static FirstTimeControls Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, "ControlsCanvas", SortOrder);
        var modal = UiFactory.CreateModal(canvas.Owner, "FirstTimeControlpanel", new Vector2(780, 520), closeOnBack: false);
        var opener = modal.Owner.AddBehaviour<OpenWhenShown>();
        var column = UiFactory.CreateColumn(modal.panel!.Owner, "Content", 14f, TextAnchor.UpperCenter);
        column.padding = new Vector4(30, 26, 30, 26);

        Line(column.Owner, "Title", "CHOOSE YOUR CONTROLS", UiStyle.TitleSize, UiStyle.TextColor, 56);
        Line(column.Owner, "SteeringCaption", "STEERING", UiStyle.BodySize, UiStyle.TextDim, 32);
        var steerRow = Row(column.Owner, "SteeringRow");
        var steering = steerRow.AddBehaviour<controlselection>();
        var steerMarks = new List<SceneObject>(3);
        var buttons = Choice(steerRow, "defualt", "BUTTONS", steering.defualt, steerMarks);
        var wheel = Choice(steerRow, "steering", "WHEEL", steering.steering, steerMarks);
        var tilt = Choice(steerRow, "tilt", "TILT", steering.tilt, steerMarks);
        steering.selective = [.. steerMarks];

        Line(column.Owner, "AccelerationCaption", "ACCELERATION", UiStyle.BodySize, UiStyle.TextDim, 32);
        var accelRow = Row(column.Owner, "AccelerationRow");
        var acceleration = accelRow.AddBehaviour<controlselection>();
        acceleration.go = true;
        // The race controller's own operations are added by the wiring; these only ring the choice.
        var accelMarks = new List<SceneObject>(2);
        var manual = Choice(accelRow, "manualcontrols", "MANUAL", null, accelMarks);
        var auto = Choice(accelRow, "Autocontrols", "AUTO", null, accelMarks);
        acceleration.selective = [.. accelMarks];

        Line(column.Owner, "KeysHint", "W/S or arrows: gas and brake   A/D: steer   SPACE: NOS   ESC: pause", UiStyle.MinTextSize, UiStyle.TextDim, 30);
        var actions = Row(column.Owner, "Actions");
        var more = UiFactory.CreateButton(actions, "OpenControls", "KEYS AND PAD", color: UiStyle.Secondary);
        more.rectTransform.sizeDelta = new Vector2(260, 68);
        var confirm = UiFactory.CreateButton(actions, "setControlsAndStartGame", "START RACE");
        confirm.isDefault = true;
        confirm.rectTransform.sizeDelta = new Vector2(320, 68);
        var settings = ControlSettingsBuilder.Build(canvas.Owner);
        more.onClick.AddListener(settings.Panel.Open);
        return new FirstTimeControls(modal, opener, steering, acceleration, buttons, wheel, tilt, manual, auto, confirm, more, settings);
    }

    private static void Line(SceneObject parent, string name, string text, float size, Color color, float height)
    {
        var t = UiFactory.CreateText(parent, name, text, size, TextAnchor.MiddleCenter, color, bold: size >= UiStyle.BodySize);
        t.rectTransform.sizeDelta = new Vector2(720, height);
    }

    private static SceneObject Row(SceneObject parent, string name)
    {
        var row = UiFactory.CreateRow(parent, name, 20f, TextAnchor.MiddleCenter);
        row.GetBehaviour<RectTransform>()!.sizeDelta = new Vector2(720, ChoiceSize.Y + 8);
        return row.Owner;
    }

    // A choice button with a bar that the panel's controlselection shows while it is the stored one.
    private static Button Choice(SceneObject row, string name, string label, Action? call, List<SceneObject> highlights)
    {
        var b = UiFactory.CreateButton(row, name, label, call, UiStyle.Secondary);
        b.rectTransform.sizeDelta = ChoiceSize;
        // An orange bar under the label, unlike the yellow ring of keyboard focus.
        var ring = UiFactory.CreateImage(b.Owner, "Highlight", UiStyle.Accent, ImageShape.RoundedRectangle);
        ring.cornerRadius = 3f;
        ring.rectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(ChoiceSize.X - 40, 6));
        ring.Owner.SetActive(false);
        highlights.Add(ring.Owner);
        return b;
    }
}

/// <summary>
/// Opens a modal panel that something showed by switching its object on, as the race shows the
/// first-time controls panel, so the panel takes the keys and the focus as if opened.
/// </summary>
public sealed class OpenWhenShown : Behaviour
{
    private ModalPanel? modal;
    private bool opened;

    /// <summary>Runs when the panel opens for the first time, before the player touches it.</summary>
    public UiEvent onFirstOpen = new();

    protected override void Awake() => modal = GetBehaviour<ModalPanel>();

    protected override void Update()
    {
        if (modal is not { IsOpen: false }) return;
        modal.Open();
        if (opened) return;
        opened = true;
        onFirstOpen.Invoke();
    }
}
