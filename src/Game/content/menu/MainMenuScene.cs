using System.Globalization;
using Gridline.Game.Frontend;
using Gridline.Game.Garage;
using Gridline.Game.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>Everything the main menu holds, part by part.</summary>
public sealed record MainMenuScene(
    Canvas Canvas,
    Menu Menu,
    MenuBack Back,
    Profile Profile,
    MainScreenPart Main,
    ModeScreenPart Modes,
    LevelScreenPart Levels,
    ShowroomPart Showroom,
    MenuOverlays Overlays,
    ControlSettings Controls,
    LeaderBoardCalling Services,
    TimedRewardsInterface Energy);

/// <summary>
/// Builds the main menu: the screens <c>Menu</c> switches between (main, modes, first-run name,
/// level, showroom, waiting), the panels over them and the showroom's turntable behind them, and
/// wires every field of <see cref="Menu"/> and <see cref="VehiclesSelection"/> to its object.
/// </summary>
public static class MainMenuSceneBuilder
{
    public const int ModeScreen = 1;
    public const int ShowroomScreen = 5;
    public const int ProfileScreenIndex = 3;
    public const int PanelsSortOrder = 5;

    /// <summary>Screen names by screen index.</summary>
    public static readonly string[] ScreenNames =
        ["MainScreen", "ModeScreen", "NameScreen", "ProfileScreen", "LevelScreen", "ShowroomScreen", "WaitingScreen"];

    /// <summary>Where Escape or B leads from each screen; the name and waiting screens keep the player.</summary>
    public static readonly int[] BackScreens = [-1, Menu.MainScreen, -1, Menu.MainScreen, ModeScreen, Menu.LevelScreen, -1];

    public static MainMenuScene Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var showroom3d = ShowroomStageBuilder.Build(scene);

        var canvas = UiFactory.CreateCanvas(scene, "MenuCanvas");
        MenuMusic.Add(scene);
        var menuObject = scene.CreateObject("Menu");
        menuObject.AddBehaviour<AudioSource>();
        var menu = menuObject.AddBehaviour<Menu>();
        menu.Buttonsound = AudioClip.Click;
        menu.equipsound = AudioClip.Confirm;
        menu.backsound = AudioClip.Refuse;

        var showroomObject = scene.CreateObject("VehiclesSelection");
        showroomObject.AddBehaviour<AudioSource>();
        var selection = showroomObject.AddBehaviour<VehiclesSelection>();

        var servicesObject = scene.CreateObject("LeaderBoardCalling");
        var services = servicesObject.AddBehaviour<LeaderBoardCalling>();

        var screens = new SceneObject[ScreenNames.Length];
        for (int i = 0; i < screens.Length; i++) screens[i] = UiFactory.CreateRect(canvas.Owner, ScreenNames[i]).Owner;
        menu.MenuScreens = screens;

        var coins = new List<Text>();
        var profile = ProfileBuilder.Build(canvas.Owner);
        profile.creat.onClick.AddListener(menu.PlayName);
        var main = MainScreenPart.Build(screens[Menu.MainScreen], menu, services, scene, coins);
        profile.Menu.Transform.SetParent(screens[ProfileScreenIndex].Transform, worldPositionStays: false);

        // Twice a card's usual lift: the profile screen's services bar takes the bottom edge.
        Place(profile.Menu.GetBehaviour<Image>()!, Centre, 0, -2 * UiSizes.CardLift, 520, 300);
        NameScreen(screens[Menu.NameScreen], menu, profile);
        ProfileScreen(screens[ProfileScreenIndex], menu, profile, services);
        var modes = ModeScreenPart.Build(screens[ModeScreen], menu, coins);
        var levels = LevelScreenPart.Build(screens[Menu.LevelScreen], menu, selection);
        var showroom = ShowroomPart.Build(screens[ShowroomScreen], menu, selection, showroom3d, coins);
        Waiting(screens[Menu.WaitingScreen]);

        // The panels over the screens draw on a canvas of their own, so while one is up the keys
        // move focus among its buttons only.
        var panels = UiFactory.CreateCanvas(scene, "MenuPanelsCanvas", PanelsSortOrder);
        var overlays = MenuOverlays.Build(panels.Owner, menu, services);
        var controls = ControlSettingsBuilder.Build(canvas.Owner);
        main.Controls.onClick.AddListener(controls.Panel.Open);
        var options = OptionsScreenBuilder.Build(canvas.Owner, controls.Panel);
        main.Controls.Owner.Parent!.Find("OpenOptions")!.GetBehaviour<Button>()!.onClick.AddListener(options.Panel.Open);
        main.ImageClick.onClick.AddListener(overlays.ImageBoxPanel.Open);
        main.SocialActive.onClick.AddListener(overlays.SocialPanel.Open);
        main.ExitButton.onClick.AddListener(overlays.ExitPanel.Open);
        selection.Coins = coins.ToArray();

        var back = menuObject.AddBehaviour<MenuBack>();
        back.menu = menu;
        back.BackScreens = BackScreens;
        return new MainMenuScene(canvas, menu, back, profile, main, modes, levels, showroom, overlays, controls, services, main.Energy);
    }

    /// <summary>
    /// The first-run screen: the profile's entry panel, and behind it a plain confirmation for a
    /// player who typed a name before but never confirmed it (the entry panel then stays hidden).
    /// </summary>
    private static void NameScreen(SceneObject screen, Menu menu, Profile profile)
    {
        var welcome = Place(UiFactory.CreatePanel(screen, "WelcomeBack"), Centre, 0, 0, 640, 300).Owner;
        Place(UiFactory.CreateText(welcome, "Title", "WELCOME BACK", UiStyle.TitleSize, bold: true), TopCentre, 0, UiSizes.PanelPadding, 560, UiSizes.TitleHeight);
        var playName = Button(welcome, "PlayName", "CONTINUE", BottomCentre, 0, -UiSizes.PanelPadding, UiSizes.WideButton.X, UiSizes.WideButton.Y);
        playName.isDefault = true;
        playName.onClick.AddListener(menu.PlayName);
        profile.Name.Transform.SetParent(screen.Transform, worldPositionStays: false);

        welcome.SetActive(false);
        var swap = screen.AddBehaviour<ShowWhenHidden>();
        swap.watched = profile.Name;
        swap.shown = welcome;
    }

    /// <summary>The profile's statistics card, reached from the main screen.</summary>
    private static void ProfileScreen(SceneObject screen, Menu menu, Profile profile, LeaderBoardCalling services)
    {
        // The game-services panel's own buttons: sign in again, count a score up and post it.
        const float onlineWidth = 190f + 190f + 210f + (2 * UiSizes.BarGap);
        var online = Stack<RowLayout>(screen, "ServicesPanel", BottomRight, -UiSizes.EdgeMargin, -UiSizes.EdgeMargin, onlineWidth, UiSizes.ButtonHeight, UiSizes.BarGap);
        Button(online, "ConnectBtn", "SIGN IN", 190f, UiSizes.ButtonHeight, UiStyle.Secondary).onClick.AddListener(services.ConnectBtn);
        var count = Button(online, "CounterBtn", "SCORE 0", 190f, UiSizes.ButtonHeight, UiStyle.Secondary);
        count.onClick.AddListener(services.CounterBtn);
        services.counterText = count.Owner.Find("Label")!.GetBehaviour<Text>();
        Button(online, "PostScoreBtn", "POST SCORE", 210f, UiSizes.ButtonHeight, UiStyle.Secondary).onClick.AddListener(services.PostScoreBtn);

        MenuUi.Title(screen, "PROFILE", 600);

        // The profile shows its card from the visit after the name was first entered, where the card stands.
        var later = Place(UiFactory.CreatePanel(screen, "CardComesLater"), Centre, 0, -2 * UiSizes.CardLift, 520, 160).Owner;
        Place(UiFactory.CreateText(later, "Text", "Your card shows here from your next visit", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextDim), Centre, 0, 0, 480, 120);
        later.SetActive(false);
        var swap = screen.AddBehaviour<ShowWhenHidden>();
        swap.watched = profile.Menu;
        swap.shown = later;
        MenuUi.BackButton(screen).onClick.AddListener(menu.OnClickScreen, Menu.MainScreen);
    }

    private static void Waiting(SceneObject screen)
    {
        UiFactory.CreateImage(screen, "Dim", new Color(0f, 0f, 0f, 0.7f)).raycastTarget = true;
        Place(UiFactory.CreateText(screen, "Loading", "LOADING…", 56, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), Centre, 0, 0, 800, 90);
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Build index 18.</summary>
public sealed class MainMenuScenes : ISceneBuilder
{
    public IReadOnlyList<int> BuildIndices { get; } = [GameScenes.MainMenu];

    public void Build(Scene scene) => MainMenuSceneBuilder.Build(scene);
}
