using System.Globalization;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The in-race screen: what the race behaviours write to and show or hide.</summary>
public sealed record RaceHud(
    Canvas Canvas,
    SceneObject RaceFinishedOff,
    Text speedT,
    Image Nosround,
    Image NosYellow,
    Text Timer,
    Text Laptext,
    Text PlayerCarPositionOnScreen,
    IReadOnlyList<Text> PositionName,
    IReadOnlyList<Text> Knockoutname,
    IReadOnlyList<SceneObject> hightlightposition,
    Image MinimapImage,
    IReadOnlyList<SceneObject> RaceStart,
    SceneObject laplasttextob,
    Text CrossLine,
    SceneObject Wrongwayimage,
    SceneObject ResetCarButton,
    VehicleKitButton GasInput,
    VehicleKitButton BrakeInput,
    VehicleKitButton LeftInput,
    VehicleKitButton RightInput,
    VehicleKitButton NOSButton,
    Button CameraAction,
    Button Pause,
    Text currentTime,
    Text bestTime,
    Text totalTime,
    Text numberOfCompletedLaps,
    Text listOfRacingCars);

/// <summary>
/// Lays out the race HUD: speed (tagged "speedtext"; the race hides it until the cars go), NOS gauge, race
/// clock, lap text, "n/5" place, five standings rows, the lap times under them, the minimap's slot, the four countdown
/// steps, the announcement banner, the wrong-way warning, the reset-car button and the on-screen
/// pedals with the NOS, camera and pause buttons. Everything in-race sits under
/// <c>RaceFinishedOff</c>, which the race hides on pause and at the finish. Layout only.
/// </summary>
public static class RaceHudBuilder
{
    public const int Rows = 5;

    public static readonly System.Numerics.Vector2 HudMinimumSize = new(960f, 600f);

    public static RaceHud Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, "Hud", sortOrder: 0);
        // The HUD keeps to the corners and edges, so it grows with the player's scale until the
        // window is this many units across.
        canvas.hudScaled = true;
        canvas.minimumSize = HudMinimumSize;
        var inRace = UiFactory.CreateRect(canvas.Owner, "RaceFinishedOff").Owner;

        // Top left: lap and place.
        var lapBox = Place(UiFactory.CreatePanel(inRace, "LapBox"), TopLeft, 24, 24, 220, 104);
        var lapCaption = Place(UiFactory.CreateText(lapBox.Owner, "LapCaption", "LAP", UiStyle.MinTextSize, TextAnchor.UpperLeft, UiStyle.TextDim), TopLeft, 16, 10, 90, 26);
        _ = lapCaption;
        var laps = Place(UiFactory.CreateText(lapBox.Owner, "Laptext", "0/1", 40f, TextAnchor.LowerLeft, bold: true), BottomLeft, 16, -8, 110, 56);
        var place = Place(UiFactory.CreateText(lapBox.Owner, "PlayerCarPositionOnScreen", "5/5", 40f, TextAnchor.LowerRight, UiStyle.AccentBright, bold: true), BottomRight, -16, -8, 90, 56);

        // Top centre: clock.
        var clockBox = Place(UiFactory.CreatePanel(inRace, "ClockBox"), TopCentre, 0, 24, 200, 56);
        var clock = UiFactory.CreateText(clockBox.Owner, "Timer", "00:00", 32f, bold: true);

        // Under the clock, the ghost's gap and the lap banner, clear of the standings at any HUD
        // scale: the driving help that is on, if any.
        var assistsBox = Place(UiFactory.CreatePanel(inRace, "AssistsBox", UiStyle.Panel, 10f), TopCentre, 0, 156, 300, 30);
        var assists = UiFactory.CreateText(assistsBox.Owner, Race.AssistOptions.HudName, string.Empty, UiStyle.MinTextSize, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true);
        assists.rectTransform.Stretch(8, 0, 8, 0);
        assists.wrap = false;
        assists.bestFit = true;
        assistsBox.Owner.SetActive(false);

        // Under that: the caption line for sound cues, shown only with captions on.
        var captionBox = Place(UiFactory.CreatePanel(canvas.Owner, "CaptionBox", UiStyle.Panel), TopCentre, 0, 192, 300, 40);
        var captionText = UiFactory.CreateText(captionBox.Owner, "Caption", string.Empty, UiStyle.BodySize, TextAnchor.MiddleCenter, bold: true);
        captionText.wrap = false;
        captionText.bestFit = true;
        var captionLine = canvas.Owner.AddBehaviour<Race.CaptionLine>();
        captionLine.box = captionBox.Owner;
        captionLine.text = captionText;

        // Left: standings, five rows with a highlight and a status each.
        var table = Place(UiFactory.CreatePanel(inRace, "Standings", UiStyle.Panel), TopLeft, 24, 144, 300, 40 * Rows + 16);
        var names = new List<Text>(Rows);
        var status = new List<Text>(Rows);
        var highlights = new List<SceneObject>(Rows);
        var marks = new List<SceneObject>(Rows);
        for (int i = 0; i < Rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var hl = Place(UiFactory.CreateImage(table.Owner, "hightlightposition" + n, UiStyle.Secondary), TopLeft, 8, 8 + (40 * i), 284, 36);
            hl.Owner.SetActive(false);
            highlights.Add(hl.Owner);
            var mark = Place(UiFactory.CreateImage(table.Owner, "PlayerMark" + n, PlayerRowMark.PlayerColor), TopLeft, 8, 14 + (40 * i), 5, 24);
            mark.Owner.SetActive(false);
            marks.Add(mark.Owner);
            // A long name shrinks to its row rather than wrapping under the next; the status
            // ("KnockOut") keeps a column of its own beside it.
            var name = Place(UiFactory.CreateText(table.Owner, "PositionName" + n, (i + 1).ToString(CultureInfo.InvariantCulture) + "-", UiStyle.MinTextSize, TextAnchor.MiddleLeft), TopLeft, 18, 8 + (40 * i), 164, 36);
            name.wrap = false;
            name.bestFit = true;
            name.minFontSize = 11f;
            names.Add(name);
            var state = Place(UiFactory.CreateText(table.Owner, "Knockoutname" + n, string.Empty, UiStyle.MinTextSize, TextAnchor.MiddleRight, UiStyle.Accent, bold: true), TopLeft, 184, 8 + (40 * i), 104, 36);
            state.wrap = false;
            status.Add(state);
        }

        var standingsMark = table.Owner.AddBehaviour<PlayerRowMark>();
        standingsMark.rows = [.. names];
        standingsMark.marks = [.. marks];
        standingsMark.numbered = true;

        // Right, under the camera and pause buttons: the player's lap times. The field's order is
        // in the standings rows already, so its plain list is kept hidden.
        var times = Place(UiFactory.CreatePanel(inRace, "LapTimes", UiStyle.Panel), TopRight, -24, 338, 230, 4 * LapTimeLine + 12);
        var current = LapTimeText(times.Owner, "currentTime", 0);
        var best = LapTimeText(times.Owner, "bestTime", 1);
        var total = LapTimeText(times.Owner, "totalTime", 2);
        var completed = LapTimeText(times.Owner, "numberOfCompletedLaps", 3);
        var field = Place(UiFactory.CreateText(times.Owner, "listOfRacingCars", string.Empty, UiStyle.MinTextSize), TopLeft, 12, 6, 206, 4 * LapTimeLine);
        field.Owner.SetActive(false);

        // Top right: the minimap's slot; whoever adds the map gives the image its texture.
        var map = Place(UiFactory.CreateImage(inRace, "MinimapImage", new Color(0f, 0f, 0f, 0.35f), ImageShape.Circle), TopRight, -24, 24, 230, 230);

        // Bottom left: speed over the NOS ring.
        var gaugeArea = Group(inRace, "NosArea", BottomLeft, 24, -24, 180, 180);
        // A dark disc under the numbers, so they read over grass and sky alike.
        UiFactory.CreateImage(gaugeArea, "SpeedBack", UiStyle.Panel, ImageShape.Circle);
        // A full reserve until the race reads the car's.
        var nosGauge = UiFactory.CreateRingGauge(gaugeArea, "Nosround", UiStyle.AccentBright, ringThickness: 16f, showValue: false);
        nosGauge.Value = 1f;
        var nos = nosGauge.fill!;
        canvas.Owner.AddBehaviour<Race.AccessibleHud>().nosFill = nos;
        // The ring is the NOS reserve; say so, since it sits round the speed.
        Place(UiFactory.CreateText(gaugeArea, "NosCaption", "NOS", UiStyle.MinTextSize, color: UiStyle.AccentBright, bold: true), TopCentre, 0, -40, 120, 28);
        var yellow = UiFactory.CreateImage(gaugeArea, "NosYellow", UiStyle.Focus, ImageShape.Circle);
        // A thin ring just outside the gauge, lit while the reserve is high.
        yellow.ringThickness = 5f;
        yellow.rectTransform.Stretch(-9, -9, -9, -9);
        yellow.enabled = false;
        var speed = UiFactory.CreateText(gaugeArea, "speedT", "0", 48f, bold: true);
        speed.rectTransform.Stretch(0, 0, 0, 40);
        // Shown at build: the race finds it by tag when it starts, then hides it until the cars go.
        speed.Owner.Tag = Tags.SpeedText;
        Place(UiFactory.CreateText(gaugeArea, "SpeedUnit", "KM/H", UiStyle.MinTextSize, color: UiStyle.TextDim), BottomCentre, 0, -36, 120, 28);

        // Centre: countdown steps, banner and warnings.
        string[] steps = ["3", "2", "1", "GO"];
        var countdown = new List<SceneObject>(steps.Length);
        for (int i = 0; i < steps.Length; i++)
        {
            var t = Place(UiFactory.CreateText(canvas.Owner, "RaceStart" + i.ToString(CultureInfo.InvariantCulture), steps[i], 120f, color: UiStyle.AccentBright, bold: true), Centre, 0, -60, 400, 160);
            t.Owner.SetActive(false);
            countdown.Add(t.Owner);
        }

        // Narrow enough to stay between the lap box and the minimap at the largest HUD scale; a
        // long name shrinks the line rather than wrapping it.
        var banner = Place(UiFactory.CreatePanel(inRace, "laplasttextob"), TopCentre, 0, 96, 440, 52);
        var crossLine = UiFactory.CreateText(banner.Owner, "CrossLine", string.Empty, 28f, bold: true);
        crossLine.rectTransform.Stretch(12, 0, 12, 0);
        crossLine.wrap = false;
        crossLine.bestFit = true;
        banner.Owner.SetActive(false);
        var wrongWay = Place(UiFactory.CreatePanel(inRace, "Wrongwayimage", new Color(0.75f, 0.1f, 0.08f, 0.9f)), Centre, 0, -170, 360, 70);
        UiFactory.CreateText(wrongWay.Owner, "Label", "WRONG WAY", 36f, bold: true);
        wrongWay.Owner.SetActive(false);
        var reset = Button(inRace, "ResetCarButton", "RESET CAR (R)", Centre, 0, 120, 280, 64);
        reset.Owner.SetActive(false);

        // Bottom: pedals and steering on the sides, the small buttons in a column on the right.
        var left = Pedal(inRace, "LeftInput", "<", VehicleKitButtonKind.Left, BottomLeft, 224, -24);
        var right = Pedal(inRace, "RightInput", ">", VehicleKitButtonKind.Right, BottomLeft, 378, -24);
        var brake = Pedal(inRace, "BrakeInput", "BRAKE", VehicleKitButtonKind.Brake, BottomRight, -184, -24);
        var gas = Pedal(inRace, "GasInput", "GAS", VehicleKitButtonKind.Gas, BottomRight, -24, -24);
        var nosButton = Pedal(inRace, "NOSButton", "NOS", VehicleKitButtonKind.Nos, BottomRight, -24, -150);
        var camera = Button(inRace, "CameraAction", "CAM", TopRight, -24, 270, 110, 56, UiStyle.Secondary);
        var pause = Button(inRace, "pause", "II", TopRight, -146, 270, 70, 56, UiStyle.Secondary);

        return new RaceHud(canvas, inRace, speed, nos, yellow, clock, laps, place, names, status, highlights, map, countdown,
            banner.Owner, crossLine, wrongWay.Owner, reset.Owner, gas, brake, left, right, nosButton, camera, pause,
            current, best, total, completed, field);
    }

    private const float LapTimeLine = 24f;

    private static Text LapTimeText(SceneObject panel, string name, int line) =>
        Place(UiFactory.CreateText(panel, name, string.Empty, UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim), TopLeft, 12, 6 + (LapTimeLine * line), 206, LapTimeLine);

    private static VehicleKitButton Pedal(SceneObject parent, string name, string label, VehicleKitButtonKind kind, System.Numerics.Vector2 anchor, float x, float y)
    {
        var b = Button(parent, name, label, anchor, x, y, 140, 110, UiStyle.Secondary);
        var pedal = b.Owner.AddBehaviour<VehicleKitButton>();
        pedal.kind = kind;
        return pedal;
    }
}
