using Gridline.Game.Frontend;
using Gridline.Game.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>
/// The main screen: the title, coins, the chosen picture (<c>picSelect</c>, which opens the
/// picker), the way to the profile card, the menu's buttons, the services' buttons and the energy meter.
/// </summary>
public sealed record MainScreenPart(
    Text NamePlayer,
    Button ImageClick,
    Button Profile,
    SceneObject[] picSelect,
    Button Play,
    Button Garage,
    Button Tutorial,
    Button Controls,
    Button ShowAchievemetnBtn,
    Button ShowLeaderboardBtn,
    Button SocialActive,
    Button RateUs,
    Button ExitButton,
    TimedRewardsInterface Energy)
{
    private const float ServiceButtonWidth = 140f;

    /// <summary>Width of the column of the menu's buttons.</summary>
    private const float ButtonsWidth = 340f;

    /// <summary>Height of the title's box, the game's name in large type.</summary>
    private const float TitleBoxHeight = 90f;

    /// <summary>Size of the chosen picture's button.</summary>
    private const float PictureSize = 100f;

    /// <summary>The profile pictures' colours, by the index stored under "SelectImage".</summary>
    public static readonly Color[] PictureColours =
    [
        Color.FromHex("#F0562AFF"), Color.FromHex("#FFB020FF"), Color.FromHex("#3CC46AFF"), Color.FromHex("#2A9DF0FF"), Color.FromHex("#B05AF0FF"),
    ];

    public static MainScreenPart Build(SceneObject screen, Menu menu, LeaderBoardCalling services, Scene scene, List<Text> coins)
    {
        // Down the right edge: the title, the coins, the picture with the name beside it, and the
        // menu's buttons. Each stands on the screen itself (another part adds its own buttons to
        // the screen later, so the screen cannot be a block); the tops follow from the sizes.
        const float coinsTop = UiSizes.ScreenInset + TitleBoxHeight + UiSizes.TightGap;
        const float pictureTop = coinsTop + 44f;
        Place(UiFactory.CreateText(screen, "Title", SplashSceneBuilder.GameTitle, 72, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true), TopRight, -UiSizes.MainColumnInset, UiSizes.ScreenInset, 520, TitleBoxHeight).wrap = false;
        var coinsText = CoinsLabel(screen, "Coins0", TopRight, -UiSizes.MainColumnInset, coinsTop);
        coins.Add(coinsText);

        var name = Place(UiFactory.CreateText(screen, "NamePlayer", "", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim, bold: true), TopRight, -(UiSizes.MainColumnInset + PictureSize + UiSizes.ControlGap), pictureTop + UiSizes.LineGap, 360, 40);
        name.wrap = false;
        var picture = Place(UiFactory.CreateButton(screen, "ImageClick", "", menu.ImageClick, UiStyle.Secondary), TopRight, -UiSizes.MainColumnInset, pictureTop, PictureSize, PictureSize);
        var pics = new SceneObject[PictureColours.Length];
        for (int i = 0; i < pics.Length; i++)
        {
            var img = UiFactory.CreateImage(picture.Owner, "picSelect" + MainMenuSceneBuilder.Number(i), PictureColours[i], ImageShape.Circle);
            img.rectTransform.Stretch(10, 10, 10, 10); // the picture inside its button's rim
            pics[i] = img.Owner;
        }

        var profile = Button(screen, "OpenProfile", "PROFILE", TopLeft, UiSizes.EdgeMargin, UiSizes.EdgeMargin, 220, UiSizes.ButtonHeight, UiStyle.Secondary);
        profile.onClick.AddListener(menu.OnClickScreen, MainMenuSceneBuilder.ProfileScreenIndex);

        // The menu's buttons: a column, with CONTROLS and OPTIONS sharing its last line.
        const float buttonsHeight = UiSizes.LeadButtonHeight + (3 * (UiSizes.Gap + UiSizes.ButtonHeight));
        var column = Group(screen, "MainButtons", TopRight, -UiSizes.MainColumnInset, pictureTop + PictureSize + UiSizes.SectionGap, ButtonsWidth, buttonsHeight);
        Lay<ColumnLayout>(column, UiSizes.Gap, TextAnchor.UpperCenter).spacing.X = UiSizes.ChoiceGap;
        var play = Button(column, "OnClickScreen", "PLAY", ButtonsWidth, UiSizes.LeadButtonHeight);
        play.isDefault = true;
        play.onClick.AddListener(menu.OnClickScreen, MainMenuSceneBuilder.ModeScreen);
        var garage = Button(column, "LoadGarage", "GARAGE", ButtonsWidth, UiSizes.ButtonHeight, UiStyle.Secondary);
        garage.onClick.AddListener(() => scene.Engine.Scenes.Load(GameScenes.Garage));
        var tutorial = Button(column, "LoadTutorial", "HOW TO PLAY", ButtonsWidth, UiSizes.ButtonHeight, UiStyle.Secondary);
        tutorial.onClick.AddListener(() => scene.Engine.Scenes.Load(GameScenes.Tutorial));
        const float pairWidth = (ButtonsWidth - UiSizes.ChoiceGap) / 2;
        var controls = Button(column, "OpenControls", "CONTROLS", pairWidth, UiSizes.ButtonHeight, UiStyle.Secondary);
        Beside(Button(column, "OpenOptions", "OPTIONS", pairWidth, UiSizes.ButtonHeight, UiStyle.Secondary));

        // The services: a bar along the bottom edge, beside the energy meter.
        const float barWidth = (5 * ServiceButtonWidth) + (4 * UiSizes.BarGap);
        var bar = Stack<RowLayout>(screen, "ServiceButtons", BottomRight, -UiSizes.EdgeMargin, -UiSizes.EdgeMargin, barWidth, UiSizes.ButtonHeight, UiSizes.BarGap);
        var achievements = Button(bar, "ShowAchievemetnBtn", "AWARDS", ServiceButtonWidth, UiSizes.ButtonHeight, UiStyle.Secondary);
        achievements.onClick.AddListener(services.ShowAchievemetnBtn);
        var board = Button(bar, "ShowLeaderboardBtn", "RANKS", ServiceButtonWidth, UiSizes.ButtonHeight, UiStyle.Secondary);
        board.onClick.AddListener(services.ShowLeaderboardBtn);
        var social = Button(bar, "SocialActive", "FOLLOW", ServiceButtonWidth, UiSizes.ButtonHeight, UiStyle.Secondary);
        social.onClick.AddListener(menu.SocialActive);
        var rate = Button(bar, "RateUs", "RATE US", ServiceButtonWidth, UiSizes.ButtonHeight, UiStyle.Secondary);
        rate.onClick.AddListener(menu.RateUs);
        var exit = Button(bar, "ExitButton", "EXIT", ServiceButtonWidth, UiSizes.ButtonHeight, UiStyle.Secondary);
        exit.onClick.AddListener(menu.ExitButton);

        var energy = EnergyMeterBuilder.Create(screen);
        Place(energy.GetBehaviour<Image>()!, BottomLeft, UiSizes.EdgeMargin, -UiSizes.EdgeMargin, 420, 120);

        menu.NamePlayer = name;
        menu.picSelect = pics;
        return new MainScreenPart(name, picture, profile, pics, play, garage, tutorial, controls, achievements, board, social, rate, exit, energy);
    }

    /// <summary>A coins read-out; the showroom keeps every one of them up to date.</summary>
    internal static Text CoinsLabel(SceneObject parent, string name, System.Numerics.Vector2 anchor, float x, float y)
    {
        // A row: the coin icon, then the figure, right-aligned as far in from the edge as the icon is.
        var box = Place(UiFactory.CreatePanel(parent, name + "Box", UiStyle.PanelLight), anchor, x, y, UiSizes.CoinsSize.X, UiSizes.CoinsSize.Y);
        Lay<RowLayout>(box.Owner, UiSizes.IconInset, TextAnchor.MiddleLeft).padding = new System.Numerics.Vector4(UiSizes.IconInset, 0, 0, 0);
        const float icon = 28f;
        Sized(UiFactory.CreateImage(box.Owner, "CoinIcon", UiStyle.AccentBright, ImageShape.Circle), icon, icon);
        var text = Sized(UiFactory.CreateText(box.Owner, name, "0", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true), UiSizes.CoinsSize.X - icon - (3 * UiSizes.IconInset), UiSizes.CoinsSize.Y);
        text.wrap = false;
        return text;
    }
}

/// <summary>The panels over the screens: the picture picker, the social pages, the exit question and the notices.</summary>
public sealed record MenuOverlays(ModalPanel ImageBoxPanel, ModalPanel SocialPanel, ModalPanel ExitPanel, SceneObject ImageBox, Button[] ImageSelect, SceneObject SocialMediascreen, Button[] SocialMediaGet, SceneObject[] SocialMedia, SceneObject ExitScreen, Button ExitButtonYes, Button ExitButtonNo, SceneObject notenoughcash, SceneObject Novideo, SceneObject nointernet)
{
    public static readonly string[] SocialNames = ["INSTAGRAM", "FACEBOOK", "TWITTER"];

    private const float DialogTitleHeight = 52f;

    public static MenuOverlays Build(SceneObject canvas, Menu menu, LeaderBoardCalling services)
    {
        // Each panel is a column under its title: the pictures on one line, the social pages'
        // buttons on one line.
        var box = Dialog(canvas, "ImageBox", "CHOOSE A PICTURE", 760, 260);
        var pictures = Lay<ColumnLayout>(box.Panel, UiSizes.Gap, TextAnchor.UpperCenter);
        pictures.spacing.X = UiSizes.PictureGap;
        pictures.padding = new System.Numerics.Vector4(0, UiSizes.ScreenInset, 0, 0);
        var picks = new Button[MainScreenPart.PictureColours.Length];
        for (int i = 0; i < picks.Length; i++)
        {
            var b = RaceUi.Button(box.Panel, "ImageSelect" + MainMenuSceneBuilder.Number(i), "", 104, 104, MainScreenPart.PictureColours[i]);
            if (i == 0) Apart(b, UiSizes.Gap);
            else Beside(b);
            b.GetBehaviour<Image>()!.shape = ImageShape.Circle;
            b.onClick.AddListener(menu.ImageSelect, i);
            picks[i] = b;
        }

        var social = Dialog(canvas, "SocialMediascreen", "FOLLOW US", 760, 380);
        var lines = Lay<ColumnLayout>(social.Panel, UiSizes.LineGap, TextAnchor.UpperCenter);
        lines.spacing.X = UiSizes.ControlGap;
        lines.padding = new System.Numerics.Vector4(0, UiSizes.ScreenInset, 0, 0);
        const float socialWidth = 210f, markWidth = 120f;
        var socialButtons = new Button[SocialNames.Length];
        var highlights = new SceneObject[SocialNames.Length];
        for (int i = 0; i < SocialNames.Length; i++)
        {
            var b = RaceUi.Button(social.Panel, "SocialMediaGet" + MainMenuSceneBuilder.Number(i), SocialNames[i], socialWidth, 72, UiStyle.Secondary);
            if (i == 0) Apart(b, UiSizes.EdgeMargin);
            else Beside(b);
            b.onClick.AddListener(menu.SocialMediaGet, i);
            socialButtons[i] = b;
        }

        // Only the chosen page's mark shows, so each is pinned under its own button.
        const float marksTop = UiSizes.ScreenInset + DialogTitleHeight + UiSizes.LineGap + UiSizes.EdgeMargin + 72f + UiSizes.LineGap;
        for (int i = 0; i < SocialNames.Length; i++)
        {
            float x = (i - ((SocialNames.Length - 1) * 0.5f)) * (socialWidth + UiSizes.ControlGap);
            var mark = Pinned(Place(UiFactory.CreateImage(social.Panel, "SocialMedia" + MainMenuSceneBuilder.Number(i), UiStyle.AccentBright, ImageShape.RoundedRectangle), TopCentre, x, marksTop, markWidth, 8));
            highlights[i] = mark.Owner;
        }

        Pinned(Button(social.Panel, "SocialActiveoff", "CLOSE", BottomCentre, 0, -UiSizes.EdgeMargin, 240, UiSizes.ButtonHeight)).onClick.AddListener(menu.SocialActiveoff);

        // "No" stands first in reading order, so the keys land on the answer that keeps the game open.
        const float answerWidth = 220f, answerX = (answerWidth + UiSizes.PanelPadding) / 2;
        var exit = Dialog(canvas, "ExitScreen", "LEAVE GRIDLINE?", 620, 230);
        var yes = Button(exit.Panel, "ExitButtonYes", "YES", BottomCentre, answerX, -UiSizes.EdgeMargin, answerWidth, 68, UiStyle.Secondary);
        yes.onClick.AddListener(menu.ExitButtonYes);
        var no = Button(exit.Panel, "ExitButtonNo", "NO", BottomCentre, -answerX, -UiSizes.EdgeMargin, answerWidth, 68);
        no.onClick.AddListener(menu.ExitButtonNo);

        var broke = Notice(canvas, "notenoughcash", "NOT ENOUGH COINS");
        var novideo = Notice(canvas, "Novideo", "NO VIDEO AVAILABLE");
        var offline = Notice(canvas, "nointernet", "NO INTERNET CONNECTION");
        broke.SetActive(false);
        offline.SetActive(false);

        menu.ImageBox = box.Root;
        menu.SocialMediascreen = social.Root;
        menu.SocialMedia = highlights;
        menu.ExitScreen = exit.Root;
        menu.notenoughcash = broke;
        menu.Novideo = novideo;
        services.nointernet = offline;
        return new MenuOverlays(box.Modal, social.Modal, exit.Modal, box.Root, picks, social.Root, socialButtons, highlights, exit.Root, yes, no, broke, novideo, offline);
    }

    /// <summary>
    /// A modal panel with a title: while it is up the pointer and the keys reach only its buttons,
    /// and Escape or B close it. The menu shows and hides its object; the button that shows it
    /// also opens it, so focus moves in.
    /// </summary>
    private static (SceneObject Root, SceneObject Panel, ModalPanel Modal) Dialog(SceneObject canvas, string name, string title, float width, float height)
    {
        var modal = UiFactory.CreateModal(canvas, name, new System.Numerics.Vector2(width, height));
        var panel = modal.panel!.Owner;
        Place(UiFactory.CreateText(panel, "Title", title, UiStyle.TitleSize - 4, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), TopCentre, 0, UiSizes.ScreenInset, width - 60, DialogTitleHeight).wrap = false;
        return (modal.Owner, panel, modal);
    }

    private static SceneObject Notice(SceneObject canvas, string name, string text)
    {
        var panel = Place(UiFactory.CreatePanel(canvas, name, UiStyle.Accent), TopCentre, 0, UiSizes.ScreenInset, 560, 72);
        Place(UiFactory.CreateText(panel.Owner, "Text", text, UiStyle.BodySize + 2, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), Centre, 0, 0, 520, 60).wrap = false;
        return panel.Owner;
    }
}
