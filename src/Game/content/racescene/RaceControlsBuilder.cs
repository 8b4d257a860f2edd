using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The in-race controls beside the pedals: the other two steering kinds, the control bar and the acceleration indicators.</summary>
public sealed record RaceControls(
    SceneObject SteeringWheel,
    RectTransform WheelKnob,
    SceneObject TiltHint,
    Button open,
    SceneObject opencontrollerbar,
    Button RewardVideo,
    SceneObject ControltypeAuto,
    SceneObject ControltypeManual);

/// <summary>
/// Lays out, under the HUD's <c>RaceFinishedOff</c>: the on-screen wheel and the tilt hint in
/// the place of the left and right buttons (one of the three shows, by the steering chosen), the
/// <c>open</c> button that folds the <c>opencontrollerbar</c> (the free-coins video), and the "AUTO" and "MANUAL" labels over the gas pedal. Layout only.
/// </summary>
public static class RaceControlsBuilder
{
    public const float WheelSize = 200f;

    public static RaceControls Build(RaceHud hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var inRace = hud.RaceFinishedOff;

        // In the steering buttons' place.
        var wheel = Place(UiFactory.CreateImage(inRace, "SteeringWheel", new Color(0.2f, 0.25f, 0.35f, 0.75f), ImageShape.Circle), BottomLeft, RaceHudBuilder.SteeringLeft, -UiSizes.HudMargin, WheelSize, WheelSize);
        wheel.ringThickness = 22f;
        // A button, so the pointer's press and release reach the wheel.
        wheel.raycastTarget = true;
        wheel.Owner.AddBehaviour<Button>();
        var hub = UiFactory.CreateImage(wheel.Owner, "Hub", UiStyle.Secondary, ImageShape.Circle);
        hub.rectTransform.SetAnchor(Centre, Vector2.Zero, new Vector2(64, 64));
        var knob = UiFactory.CreateImage(wheel.Owner, "Knob", UiStyle.AccentBright, ImageShape.Circle);
        // At the top of the rim, its middle on the ring's middle (the ring is 22 thick).
        knob.rectTransform.SetAnchor(Centre, new Vector2(0, -(WheelSize * 0.5f) + 11f), new Vector2(30, 30));
        wheel.Owner.SetActive(false);

        var tilt = Place(UiFactory.CreatePanel(inRace, "TiltHint", UiStyle.Panel), BottomLeft, RaceHudBuilder.SteeringLeft, -UiSizes.HudMargin, 300, 92);
        UiFactory.CreateText(tilt.Owner, "Label", "TILT: MOVE THE MOUSE\nLEFT OR RIGHT", UiStyle.MinTextSize, color: UiStyle.TextDim, bold: true);
        tilt.Owner.SetActive(false);

        // Left of the HUD's pause button, and its bar under the row of small buttons.
        var open = Button(inRace, "open", "MORE", TopRight, -RaceHudBuilder.BesidePauseRight, RaceHudBuilder.ButtonsTop, 92, 56, UiStyle.Secondary);
        var bar = UiFactory.CreateColumn(inRace, "opencontrollerbar", 10f, TextAnchor.UpperRight);
        bar.GetBehaviour<RectTransform>()!.SetAnchor(TopRight, new Vector2(-UiSizes.HudMargin, RaceHudBuilder.UnderButtonsTop), new Vector2(296, 130));
        var video = Sized(UiFactory.CreateButton(bar.Owner, "RewardVideo", "FREE COINS (VIDEO)", color: UiStyle.Secondary), 296, 56);
        bar.Owner.SetActive(false);

        var auto = Indicator(inRace, "ControltypeAuto", "AUTO GAS");
        var manual = Indicator(inRace, "ControltypeManual", "MANUAL GAS");
        return new RaceControls(wheel.Owner, knob.rectTransform, tilt.Owner, open, bar.Owner, video, auto, manual);
    }

    private static SceneObject Indicator(SceneObject parent, string name, string label)
    {
        // Over the brake pedal.
        var box = Place(UiFactory.CreatePanel(parent, name, UiStyle.Panel, 8f), BottomRight, -RaceHudBuilder.BrakeRight, -(UiSizes.HudMargin + RaceHudBuilder.PedalHeight + UiSizes.HudLineGap), 140, 30);
        UiFactory.CreateText(box.Owner, "Label", label, UiStyle.MinTextSize - 2f, color: UiStyle.TextDim, bold: true);
        box.Owner.SetActive(false);
        return box.Owner;
    }
}
