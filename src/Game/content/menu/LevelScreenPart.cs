using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Game.Garage;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>
/// The level screen: per mode a row of six level tiles (<c>LevelsScreen</c>) whose highlights are
/// the mode's level images, the lock of the chosen level, the lap buttons, the arrows, and the
/// start buttons <c>Gobutton</c>: one on to the showroom, one straight into the race in the car
/// last shown there.
/// </summary>
public sealed record LevelScreenPart(SceneObject[] LevelsScreen, Image[][] Levels, Image[] locked, Button[] Gobutton, Button[] LapButtons, Button LeftLevel, Button RightLevel, Button Back)
{
    public const int LapChoices = 5;

    private static readonly Vector2 CardSize = new(980, 250);

    /// <summary>The arrows' centres, beside the card's sides (one-off: the card's half width and a margin).</summary>
    private const float ArrowX = 560f;

    /// <summary>The two start buttons' centres either side of the middle: half a button and a gap apart.</summary>
    private const float OnwardX = (320f + 40f) / 2;

    public static LevelScreenPart Build(SceneObject screen, Menu menu, VehiclesSelection showroom)
    {
        // The screen is a column: the title, the level card, the laps' heading and the lap
        // buttons on one line; the backdrop, the arrows and the buttons along the bottom are pinned.
        var column = Lay<ColumnLayout>(screen, UiSizes.LineGap, TextAnchor.UpperCenter);
        column.spacing.X = UiSizes.ControlGap;
        column.padding = new Vector4(0, UiSizes.ScreenInset, 0, 0);

        // The showroom's turntable stands behind the menu; on this screen it would show through
        // between the level card and the laps, so the screen has a backdrop of its own.
        Pinned(UiFactory.CreateImage(screen, "Backdrop", new Color(0.03f, 0.04f, 0.06f, 0.985f)));
        Sized(UiFactory.CreateText(screen, "Title", "CHOOSE A LEVEL", UiStyle.TitleSize, bold: true), 700, UiSizes.TitleHeight);
        var card = Apart(Sized(UiFactory.CreatePanel(screen, "LevelCard"), CardSize), UiSizes.ControlGap - UiSizes.LineGap).Owner;

        // Each mode's levels: a column of the mode's name over a line of highlights, each level's tile over its highlight.
        const float highlightSize = 128f, tileSize = 112f;
        int modes = ModeScreenPart.ModeNames.Length;
        var groups = new SceneObject[modes];
        var images = new Image[modes][];
        for (int b = 0; b < modes; b++)
        {
            var group = UiFactory.CreateRect(card, "LevelsScreen" + MainMenuSceneBuilder.Number(b)).Owner;
            var levels = Lay<ColumnLayout>(group, UiSizes.Gap, TextAnchor.UpperCenter);
            levels.spacing.X = UiSizes.ChoiceGap;
            levels.padding = new Vector4(0, UiSizes.Gap, 0, 0);
            Sized(UiFactory.CreateText(group, "ModeName", ModeScreenPart.ModeNames[b], 30, TextAnchor.MiddleCenter, ModeScreenPart.ModeColours[b], bold: true), 600, 44);
            images[b] = new Image[MenuLevels.LevelCount];
            for (int i = 0; i < MenuLevels.LevelCount; i++)
            {
                var highlight = Sized(UiFactory.CreateImage(group, LevelListName(b) + MainMenuSceneBuilder.Number(i), UiStyle.AccentBright, ImageShape.RoundedRectangle), highlightSize, highlightSize);
                if (i > 0) Beside(highlight);
                highlight.cornerRadius = 16f;
                var tile = Over(Sized(UiFactory.CreatePanel(group, "Level" + MainMenuSceneBuilder.Number(i), UiStyle.Secondary), tileSize, tileSize));
                Lay<ColumnLayout>(tile.Owner, 0f, TextAnchor.UpperCenter).padding = new Vector4(0, UiSizes.Gap, 0, 0);
                Sized(UiFactory.CreateText(tile.Owner, "Number", MainMenuSceneBuilder.Number(i + 1), 44, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), 100, 60);
                Sized(UiFactory.CreateText(tile.Owner, "Caption", "LEVEL", UiStyle.MinTextSize, TextAnchor.MiddleCenter, UiStyle.TextDim, bold: true), 100, 28);
                images[b][i] = highlight;
            }

            groups[b] = group;
        }

        // The padlock over the chosen level's row: both parts are the lock icons. The offsets
        // draw the icon (a ring over a body, on one centre line), so they are the icon's own.
        var lockShackle = Place(UiFactory.CreateImage(card, "locked0", UiStyle.AccentBright, ImageShape.Circle), TopRight, -40, 14, 36, 36);
        lockShackle.ringThickness = 6f;
        var lockBody = Place(UiFactory.CreateImage(card, "locked1", UiStyle.AccentBright, ImageShape.RoundedRectangle), TopRight, -36, 34, 44, 34);
        lockBody.cornerRadius = 6f;

        // The arrows flank the card, level with its middle.
        const float arrowTop = UiSizes.ScreenInset + UiSizes.TitleHeight + UiSizes.ControlGap + ((250f - UiSizes.ArrowSize) / 2);
        var left = Pinned(Button(screen, "LeftLevel", "<", TopCentre, -ArrowX, arrowTop, UiSizes.ArrowSize, UiSizes.ArrowSize, UiStyle.Secondary));
        left.onClick.AddListener(menu.LeftLevel);
        var right = Pinned(Button(screen, "RightLevel", ">", TopCentre, ArrowX, arrowTop, UiSizes.ArrowSize, UiSizes.ArrowSize, UiStyle.Secondary));
        right.onClick.AddListener(menu.RightLevel);

        Apart(Sized(UiFactory.CreateText(screen, "LapsTitle", "LAPS", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextDim, bold: true), 300, 36), UiSizes.ControlGap - UiSizes.LineGap);
        var laps = new Image[LapChoices];
        var lapButtons = new Button[LapChoices];
        for (int i = 0; i < LapChoices; i++)
        {
            var b = RaceUi.Button(screen, "Laps" + MainMenuSceneBuilder.Number(i), MainMenuSceneBuilder.Number(i + 1), 110, UiSizes.ButtonHeight, Color.White);
            if (i > 0) Beside(b);
            b.onClick.AddListener(menu.LapsCount, i);
            // The menu paints the buttons white, yellow or red; dark figures read on all three.
            b.Owner.Find("Label")!.GetBehaviour<Text>()!.color = Color.FromHex("#111722FF");
            laps[i] = b.GetBehaviour<Image>()!;
            lapButtons[i] = b;
        }

        var showroomGo = Pinned(Onward(screen, "Gobutton0", "CHOOSE CAR", -OnwardX, UiStyle.Secondary));
        showroomGo.onClick.AddListener(menu.OnClickScreen, MainMenuSceneBuilder.ShowroomScreen);
        var race = Pinned(Onward(screen, "Gobutton1", "START", OnwardX));
        race.onClick.AddListener(showroom.LevelStartButton);
        var back = Pinned(BackButton(screen));
        back.onClick.AddListener(menu.OnClickScreen, MainMenuSceneBuilder.ModeScreen);

        menu.LevelsScreen = groups;
        (menu.LevelsCircuit, menu.LevelsKnockOut, menu.LevelsTimeInterval, menu.LevelsPoliceChase) = (images[0], images[1], images[2], images[3]);
        menu.locked = [lockShackle, lockBody];
        menu.Gobutton = [showroomGo, race];
        menu.Laps = laps;
        return new LevelScreenPart(groups, images, menu.locked, menu.Gobutton, lapButtons, left, right, back);
    }

    private static string LevelListName(int mode) => RaceModes.Menu[mode].LevelList;
}
