using System.Globalization;
using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;
using static Gridline.Game.Content.MenuUi;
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

    public static readonly Vector2 HudMinimumSize = new(960f, 600f);

    public static RaceHud Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, "Hud", sortOrder: 0);
        // The HUD keeps to the corners and edges, so it grows with the player's scale until the
        // window is this many units across.
        canvas.hudScaled = true;
        canvas.minimumSize = HudMinimumSize;
        var inRace = UiFactory.CreateRect(canvas.Owner, "RaceFinishedOff").Owner;

        // Top left: lap and place, the caption over a line of the lap count and the place.
        var lapBox = Place(UiFactory.CreatePanel(inRace, "LapBox"), TopLeft, M, M, 220, LapBoxHeight);
        Blocks<ColumnLayout>(lapBox, LapBoxPadding, new Vector2(4, 4));
        Sized(UiFactory.CreateText(lapBox.Owner, "LapCaption", "LAP", UiStyle.MinTextSize, TextAnchor.UpperLeft, UiStyle.TextDim), 90, 26);
        var laps = Sized(UiFactory.CreateText(lapBox.Owner, "Laptext", "0/1", 40f, TextAnchor.LowerLeft, bold: true), 0, 56);
        Element(laps).flexible = true;
        var place = Sized(UiFactory.CreateText(lapBox.Owner, "PlayerCarPositionOnScreen", "5/5", 40f, TextAnchor.LowerRight, UiStyle.AccentBright, bold: true), 90, 56);
        Element(place).sameLine = true;

        // Top centre: the clock, and under it the lap banner, the driving help and the captions.
        // They stand on different parents (the captions stay through a pause), so each is placed
        // at the top of the one above it.
        var clockBox = Place(UiFactory.CreatePanel(inRace, "ClockBox"), TopCentre, 0, M, ClockWidth, ClockHeight);
        var clock = UiFactory.CreateText(clockBox.Owner, "Timer", "00:00", 32f, bold: true);

        // Under the clock, the ghost's gap and the lap banner, clear of the standings at any HUD
        // scale: the driving help that is on, if any.
        var assistsBox = Place(UiFactory.CreatePanel(inRace, "AssistsBox", UiStyle.Panel, 10f), TopCentre, 0, AssistsTop, 300, AssistsHeight);
        var assists = UiFactory.CreateText(assistsBox.Owner, Race.AssistOptions.HudName, string.Empty, UiStyle.MinTextSize, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true);
        // Literal: the text keeps clear of the box's rounded ends (radius 10).
        assists.rectTransform.Stretch(8, 0, 8, 0);
        assists.wrap = false;
        assists.bestFit = true;
        assistsBox.Owner.SetActive(false);

        // Under that: the caption line for sound cues, shown only with captions on.
        var captionBox = Place(UiFactory.CreatePanel(canvas.Owner, "CaptionBox", UiStyle.Panel), TopCentre, 0, AssistsTop + AssistsHeight + UiSizes.HudLineGap, 300, 40);
        var captionText = UiFactory.CreateText(captionBox.Owner, "Caption", string.Empty, UiStyle.BodySize, TextAnchor.MiddleCenter, bold: true);
        captionText.wrap = false;
        captionText.bestFit = true;
        var captionLine = canvas.Owner.AddBehaviour<Race.CaptionLine>();
        captionLine.box = captionBox.Owner;
        captionLine.text = captionText;

        // Left, under the lap box: standings, five lines of a name and a status, with a highlight
        // and a mark under each that the block leaves at its line.
        var table = Place(UiFactory.CreatePanel(inRace, "Standings", UiStyle.Panel), TopLeft, M, M + LapBoxHeight + UiSizes.HudGap, StandingsWidth, (StandingsPitch * Rows) + (2 * StandingsInset));
        // The status keeps a column of its own just right of the name.
        Blocks<ColumnLayout>(table, new Vector4(StandingsNameLeft, StandingsInset, StandingsInset, StandingsInset), new Vector2(2, StandingsPitch - StandingsLine));
        var names = new List<Text>(Rows);
        var status = new List<Text>(Rows);
        var highlights = new List<SceneObject>(Rows);
        var marks = new List<SceneObject>(Rows);
        for (int i = 0; i < Rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            float top = StandingsInset + (StandingsPitch * i);
            var hl = Pinned(UiFactory.CreateImage(table.Owner, "hightlightposition" + n, UiStyle.Secondary), TopLeft, StandingsInset, top, StandingsWidth - (2 * StandingsInset), StandingsLine);
            hl.Owner.SetActive(false);
            highlights.Add(hl.Owner);
            // The mark: a thin bar at the line's left, 6 units short of its top and bottom.
            var mark = Pinned(UiFactory.CreateImage(table.Owner, "PlayerMark" + n, PlayerRowMark.PlayerColor), TopLeft, StandingsInset, top + 6, 5, StandingsLine - 12);
            mark.Owner.SetActive(false);
            marks.Add(mark.Owner);
            // A long name shrinks to its row rather than wrapping under the next; the status
            // ("KnockOut") keeps a column of its own beside it.
            var name = Sized(UiFactory.CreateText(table.Owner, "PositionName" + n, (i + 1).ToString(CultureInfo.InvariantCulture) + "-", UiStyle.MinTextSize, TextAnchor.MiddleLeft), 164, StandingsLine);
            name.wrap = false;
            name.bestFit = true;
            name.minFontSize = 11f;
            names.Add(name);
            var state = Sized(UiFactory.CreateText(table.Owner, "Knockoutname" + n, string.Empty, UiStyle.MinTextSize, TextAnchor.MiddleRight, UiStyle.Accent, bold: true), 104, StandingsLine);
            Element(state).sameLine = true;
            state.wrap = false;
            status.Add(state);
        }

        var standingsMark = table.Owner.AddBehaviour<PlayerRowMark>();
        standingsMark.rows = [.. names];
        standingsMark.marks = [.. marks];
        standingsMark.numbered = true;

        // Right, under the camera and pause buttons: the player's lap times. The field's order is
        // in the standings rows already, so its plain list is kept hidden.
        var times = Place(UiFactory.CreatePanel(inRace, "LapTimes", UiStyle.Panel), TopRight, -M, UnderButtonsTop, 230, (4 * LapTimeLine) + (2 * LapTimesInset));
        var lines = Blocks<ColumnLayout>(times, new Vector4(LapTimesSide, LapTimesInset, LapTimesSide, LapTimesInset), Vector2.Zero);
        lines.stretchAcross = true;
        var current = LapTimeText(times.Owner, "currentTime");
        var best = LapTimeText(times.Owner, "bestTime");
        var total = LapTimeText(times.Owner, "totalTime");
        var completed = LapTimeText(times.Owner, "numberOfCompletedLaps");
        var field = UiFactory.CreateText(times.Owner, "listOfRacingCars", string.Empty, UiStyle.MinTextSize);
        // Over the four lines, if it is ever shown.
        Element(field).ignoreLayout = true;
        field.rectTransform.Stretch(LapTimesSide, LapTimesInset, LapTimesSide, LapTimesInset);
        field.Owner.SetActive(false);

        // Top right: the minimap's slot; whoever adds the map gives the image its texture.
        var map = Place(UiFactory.CreateImage(inRace, "MinimapImage", new Color(0f, 0f, 0f, 0.35f), ImageShape.Circle), TopRight, -M, M, MinimapSize, MinimapSize);

        // Bottom left: speed over the NOS ring.
        var gaugeArea = Group(inRace, "NosArea", BottomLeft, M, -M, GaugeSize, GaugeSize);
        // A dark disc under the numbers, so they read over grass and sky alike.
        UiFactory.CreateImage(gaugeArea, "SpeedBack", UiStyle.Panel, ImageShape.Circle);
        // A full reserve until the race reads the car's.
        var nosGauge = UiFactory.CreateRingGauge(gaugeArea, "Nosround", UiStyle.AccentBright, ringThickness: 16f, showValue: false);
        nosGauge.Value = 1f;
        var nos = nosGauge.fill!;
        canvas.Owner.AddBehaviour<Race.AccessibleHud>().nosFill = nos;
        // The ring is the NOS reserve; say so over it, since it sits round the speed.
        Place(UiFactory.CreateText(gaugeArea, "NosCaption", "NOS", UiStyle.MinTextSize, color: UiStyle.AccentBright, bold: true), TopCentre, 0, -(28 + UiSizes.HudButtonGap), 120, 28);
        var yellow = UiFactory.CreateImage(gaugeArea, "NosYellow", UiStyle.Focus, ImageShape.Circle);
        // A thin ring just outside the gauge, lit while the reserve is high.
        yellow.ringThickness = 5f;
        // Literal: 9 units outside the gauge all round, so the 5-unit ring stands just clear of it.
        yellow.rectTransform.Stretch(-9, -9, -9, -9);
        yellow.enabled = false;
        var speed = UiFactory.CreateText(gaugeArea, "speedT", "0", 48f, bold: true);
        // Literal: the number sits above the gauge's middle, clear of its unit under it.
        speed.rectTransform.Stretch(0, 0, 0, 40);
        // Shown at build: the race finds it by tag when it starts, then hides it until the cars go.
        speed.Owner.Tag = Tags.SpeedText;
        // Literal: inside the ring, just above its lower edge.
        Place(UiFactory.CreateText(gaugeArea, "SpeedUnit", "KM/H", UiStyle.MinTextSize, color: UiStyle.TextDim), BottomCentre, 0, -36, 120, 28);

        // Centre: countdown steps, banner and warnings.
        string[] steps = ["3", "2", "1", "GO"];
        var countdown = new List<SceneObject>(steps.Length);
        for (int i = 0; i < steps.Length; i++)
        {
            var t = Place(UiFactory.CreateText(canvas.Owner, "RaceStart" + i.ToString(CultureInfo.InvariantCulture), steps[i], 120f, color: UiStyle.AccentBright, bold: true), Centre, 0, CountdownOffset, 400, 160);
            t.Owner.SetActive(false);
            countdown.Add(t.Owner);
        }

        // Narrow enough to stay between the lap box and the minimap at the largest HUD scale; a
        // long name shrinks the line rather than wrapping it.
        var banner = Place(UiFactory.CreatePanel(inRace, "laplasttextob"), TopCentre, 0, BannerTop, 440, BannerHeight);
        var crossLine = UiFactory.CreateText(banner.Owner, "CrossLine", string.Empty, 28f, bold: true);
        // Literal: the text keeps clear of the banner's rounded ends, as a button's label does.
        crossLine.rectTransform.Stretch(12, 0, 12, 0);
        crossLine.wrap = false;
        crossLine.bestFit = true;
        banner.Owner.SetActive(false);
        var wrongWay = Place(UiFactory.CreatePanel(inRace, "Wrongwayimage", new Color(0.75f, 0.1f, 0.08f, 0.9f)), Centre, 0, WrongWayOffset, 360, 70);
        UiFactory.CreateText(wrongWay.Owner, "Label", "WRONG WAY", 36f, bold: true);
        wrongWay.Owner.SetActive(false);
        var reset = Button(inRace, "ResetCarButton", "RESET CAR (R)", Centre, 0, ResetOffset, 280, UiSizes.ButtonHeight);
        reset.Owner.SetActive(false);

        // Bottom: steering beside the gauge on the left, the pedals on the right with the NOS over
        // the gas; along the top right, under the minimap, the small buttons from the edge in.
        var left = Pedal(inRace, "LeftInput", "<", VehicleKitButtonKind.Left, BottomLeft, SteeringLeft, -M);
        var right = Pedal(inRace, "RightInput", ">", VehicleKitButtonKind.Right, BottomLeft, SteeringLeft + PedalWidth + UiSizes.HudGap, -M);
        var brake = Pedal(inRace, "BrakeInput", "BRAKE", VehicleKitButtonKind.Brake, BottomRight, -BrakeRight, -M);
        var gas = Pedal(inRace, "GasInput", "GAS", VehicleKitButtonKind.Gas, BottomRight, -M, -M);
        var nosButton = Pedal(inRace, "NOSButton", "NOS", VehicleKitButtonKind.Nos, BottomRight, -M, -(M + PedalHeight + UiSizes.HudGap));
        var camera = Button(inRace, "CameraAction", "CAM", TopRight, -M, ButtonsTop, CameraWidth, SmallButtonHeight, UiStyle.Secondary);
        var pause = Button(inRace, "pause", "II", TopRight, -PauseRight, ButtonsTop, PauseWidth, SmallButtonHeight, UiStyle.Secondary);

        return new RaceHud(canvas, inRace, speed, nos, yellow, clock, laps, place, names, status, highlights, map, countdown,
            banner.Owner, crossLine, wrongWay.Owner, reset.Owner, gas, brake, left, right, nosButton, camera, pause,
            current, best, total, completed, field);
    }

    private const float M = UiSizes.HudMargin;
    private const float LapBoxHeight = 104f;
    private const float ClockWidth = 200f;
    private const float ClockHeight = 56f;

    /// <summary>Top of the lap banner, under the clock.</summary>
    public const float BannerTop = M + ClockHeight + UiSizes.HudGap;

    private const float BannerHeight = 52f;

    /// <summary>Top of the driving-help line, under the lap banner.</summary>
    public const float AssistsTop = BannerTop + BannerHeight + UiSizes.HudLineGap;

    private const float AssistsHeight = 30f;

    /// <summary>Half the clock's width: a box beside the clock stands this far and a gap from the middle.</summary>
    public const float ClockHalfWidth = ClockWidth / 2;

    /// <summary>Inside the lap box: the caption's and the numbers' distance from its edges.</summary>
    private static readonly Vector4 LapBoxPadding = new(16, 10, 16, 8);

    private const float StandingsWidth = 300f;
    private const float StandingsInset = 8f;
    private const float StandingsLine = 36f;
    private const float StandingsPitch = 40f;

    /// <summary>A name starts clear of the player's mark at the line's left.</summary>
    private const float StandingsNameLeft = StandingsInset + 10f;

    private const float MinimapSize = 230f;
    private const float SmallButtonHeight = 56f;
    private const float CameraWidth = 110f;
    private const float PauseWidth = 70f;

    /// <summary>Top of the small buttons, under the minimap.</summary>
    public const float ButtonsTop = M + MinimapSize + UiSizes.HudGap;

    /// <summary>Distance of the pause button's right edge from the window's, beside the camera button.</summary>
    private const float PauseRight = M + CameraWidth + UiSizes.HudButtonGap;

    /// <summary>Distance of the button left of the pause button (the controls' MORE) from the window's right edge.</summary>
    public const float BesidePauseRight = PauseRight + PauseWidth + UiSizes.HudButtonGap;

    /// <summary>Top of what hangs under the small buttons (the lap times, the controls' bar).</summary>
    public const float UnderButtonsTop = ButtonsTop + SmallButtonHeight + UiSizes.HudButtonGap;

    private const float LapTimeLine = 24f;
    private const float LapTimesInset = 6f;
    private const float LapTimesSide = 12f;
    private const float GaugeSize = 180f;

    private const float PedalWidth = 140f;

    /// <summary>Height of an on-screen pedal.</summary>
    public const float PedalHeight = 110f;

    /// <summary>Left edge of the steering (buttons, wheel or tilt hint), beside the gauge.</summary>
    public const float SteeringLeft = M + GaugeSize + UiSizes.PedalGap;

    /// <summary>Distance of the brake pedal's right edge from the window's, beside the gas.</summary>
    public const float BrakeRight = M + PedalWidth + UiSizes.PedalGap;

    // Offsets from the window's middle: the countdown a little above the car, the wrong-way
    // warning over it and the reset button under the car.
    private const float CountdownOffset = -60f;
    private const float WrongWayOffset = -170f;
    private const float ResetOffset = 120f;

    private static Text LapTimeText(SceneObject panel, string name) =>
        Sized(UiFactory.CreateText(panel, name, string.Empty, UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim), 0, LapTimeLine);

    private static VehicleKitButton Pedal(SceneObject parent, string name, string label, VehicleKitButtonKind kind, Vector2 anchor, float x, float y)
    {
        var b = Button(parent, name, label, anchor, x, y, PedalWidth, PedalHeight, UiStyle.Secondary);
        var pedal = b.Owner.AddBehaviour<VehicleKitButton>();
        pedal.kind = kind;
        return pedal;
    }
}
