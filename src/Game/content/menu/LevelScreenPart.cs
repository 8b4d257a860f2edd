using Gridline.Game.Frontend;
using Gridline.Game.Garage;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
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

    public static LevelScreenPart Build(SceneObject screen, Menu menu, VehiclesSelection showroom)
    {
        // The showroom's turntable stands behind the menu; on this screen it would show through
        // between the level card and the laps, so the screen has a backdrop of its own.
        UiFactory.CreateImage(screen, "Backdrop", new Color(0.03f, 0.04f, 0.06f, 0.985f));
        Place(UiFactory.CreateText(screen, "Title", "CHOOSE A LEVEL", UiStyle.TitleSize, bold: true), TopCentre, 0, 24, 700, 56);
        var card = Place(UiFactory.CreatePanel(screen, "LevelCard"), TopCentre, 0, 100, 980, 250).Owner;

        int modes = ModeScreenPart.ModeNames.Length;
        var groups = new SceneObject[modes];
        var images = new Image[modes][];
        for (int b = 0; b < modes; b++)
        {
            var group = Group(card, "LevelsScreen" + MainMenuSceneBuilder.Number(b), TopLeft, 0, 0, 980, 250);
            Place(UiFactory.CreateText(group, "ModeName", ModeScreenPart.ModeNames[b], 30, TextAnchor.MiddleCenter, ModeScreenPart.ModeColours[b], bold: true), TopCentre, 0, 16, 600, 44);
            images[b] = new Image[MenuLevels.LevelCount];
            for (int i = 0; i < MenuLevels.LevelCount; i++)
            {
                float x = (i - ((MenuLevels.LevelCount - 1) * 0.5f)) * 140f;
                var highlight = Place(UiFactory.CreateImage(group, LevelListName(b) + MainMenuSceneBuilder.Number(i), UiStyle.AccentBright, ImageShape.RoundedRectangle), TopCentre, x, 76, 128, 128);
                highlight.cornerRadius = 16f;
                var tile = Place(UiFactory.CreatePanel(group, "Level" + MainMenuSceneBuilder.Number(i), UiStyle.Secondary), TopCentre, x, 84, 112, 112);
                Place(UiFactory.CreateText(tile.Owner, "Number", MainMenuSceneBuilder.Number(i + 1), 44, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), Centre, 0, -10, 100, 60);
                Place(UiFactory.CreateText(tile.Owner, "Caption", "LEVEL", UiStyle.MinTextSize, TextAnchor.MiddleCenter, UiStyle.TextDim, bold: true), BottomCentre, 0, -6, 100, 28);
                images[b][i] = highlight;
            }

            groups[b] = group;
        }

        // The padlock over the chosen level's row: both parts are the lock icons.
        var lockShackle = Place(UiFactory.CreateImage(card, "locked0", UiStyle.AccentBright, ImageShape.Circle), TopRight, -40, 14, 36, 36);
        lockShackle.ringThickness = 6f;
        var lockBody = Place(UiFactory.CreateImage(card, "locked1", UiStyle.AccentBright, ImageShape.RoundedRectangle), TopRight, -36, 34, 44, 34);
        lockBody.cornerRadius = 6f;

        var left = Button(screen, "LeftLevel", "<", TopCentre, -560, 186, 80, 80, UiStyle.Secondary);
        left.onClick.AddListener(menu.LeftLevel);
        var right = Button(screen, "RightLevel", ">", TopCentre, 560, 186, 80, 80, UiStyle.Secondary);
        right.onClick.AddListener(menu.RightLevel);

        Place(UiFactory.CreateText(screen, "LapsTitle", "LAPS", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextDim, bold: true), TopCentre, 0, 372, 300, 36);
        var laps = new Image[LapChoices];
        var lapButtons = new Button[LapChoices];
        for (int i = 0; i < LapChoices; i++)
        {
            float x = (i - ((LapChoices - 1) * 0.5f)) * 130f;
            var b = Button(screen, "Laps" + MainMenuSceneBuilder.Number(i), MainMenuSceneBuilder.Number(i + 1), TopCentre, x, 414, 110, 64, Color.White);
            b.onClick.AddListener(menu.LapsCount, i);
            // The menu paints the buttons white, yellow or red; dark figures read on all three.
            b.Owner.Find("Label")!.GetBehaviour<Text>()!.color = Color.FromHex("#111722FF");
            laps[i] = b.GetBehaviour<Image>()!;
            lapButtons[i] = b;
        }

        var showroomGo = Button(screen, "Gobutton0", "CHOOSE CAR", BottomCentre, -180, -32, 320, 68, UiStyle.Secondary);
        showroomGo.onClick.AddListener(menu.OnClickScreen, MainMenuSceneBuilder.ShowroomScreen);
        var race = Button(screen, "Gobutton1", "START", BottomCentre, 180, -32, 320, 68);
        race.onClick.AddListener(showroom.LevelStartButton);
        var back = Button(screen, "OnClickScreen", "BACK", BottomLeft, 32, -32, 200, 64, UiStyle.Secondary);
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
