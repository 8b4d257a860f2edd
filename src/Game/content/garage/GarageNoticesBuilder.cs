using System.Numerics;
using Gridline.Game.Garage;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The garage's notices, its loading screen and its exit dialog, each hidden until something shows it.</summary>
public sealed record GarageNotices(
    Canvas Canvas,
    SceneObject NoenoughCoins,
    SceneObject novideo,
    SceneObject selectednotify,
    SceneObject internetnotavailable,
    SceneObject AdMightAppear,
    SceneObject LoadingScreen,
    ModalPanel ExitDialog,
    Button exitgame,
    Button exitback);

/// <summary>
/// Notices as banners under the top bar, on a canvas above every garage screen; the loading
/// screen covers everything and holds the keys until the track loads; the exit dialog asks
/// before quitting (<c>exitgame</c>) or going back (<c>exitback</c>).
/// </summary>
public static class GarageNoticesBuilder
{
    public const int SortOrder = 20;

    public static GarageNotices Build(Scene scene, VehicleSelection garage)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(garage);
        var canvas = UiFactory.CreateCanvas(scene, "GarageNotices", SortOrder);
        var root = canvas.Owner;

        var exit = UiFactory.CreateModal(root, "ExitDialog", new Vector2(600, 300));
        var box = exit.panel!.Owner;
        Place(UiFactory.CreateText(box, "Title", "LEAVE THE GAME?", UiStyle.TitleSize, bold: true), TopCentre, 0, 36, 540, 56).wrap = false;
        Place(UiFactory.CreateText(box, "Body", "Your progress is saved.", UiStyle.BodySize, color: UiStyle.TextDim), TopCentre, 0, 100, 540, 40).wrap = false;
        var stay = Button(box, "exitback", "STAY", BottomLeft, 40, -36, 240, 68, UiStyle.Secondary);
        var quit = Button(box, "exitgame", "QUIT", BottomRight, -40, -36, 240, 68);
        stay.onClick.AddListener(exit.Close);
        quit.onClick.AddListener(garage.exitgame);

        // However the dialog closes (the button, Escape or B), the banner shown for it goes away.
        exit.onClosed.AddListener(garage.exitback);

        // Built before the notices, so the advert notice of a launch draws over it.
        var loading = UiFactory.CreateModal(root, "LoadingScreen", new Vector2(520, 160), closeOnBack: false);
        loading.Owner.AddBehaviour<OpensAsModal>();
        loading.Owner.Find("Backdrop")!.GetBehaviour<Image>()!.color = UiStyle.Panel.WithAlpha(0.96f);
        UiFactory.CreateText(loading.panel!.Owner, "Label", "LOADING", UiStyle.TitleSize, bold: true).wrap = false;

        var noCoins = Notice(root, "NoenoughCoins", "NOT ENOUGH COINS");
        var noVideo = Notice(root, "novideo", "NO VIDEO AVAILABLE RIGHT NOW");
        var selected = Notice(root, "selectednotify", "CAR SELECTED FOR THE NEXT RACE");
        var offline = Notice(root, "internetnotavailable", "NO INTERNET CONNECTION");
        var advert = Notice(root, "AdMightAppear", "AN ADVERT MIGHT APPEAR");

        return new GarageNotices(canvas, noCoins, noVideo, selected, offline, advert, loading.Owner, exit, quit, stay);
    }

    private static SceneObject Notice(SceneObject parent, string name, string text)
    {
        var panel = Place(UiFactory.CreatePanel(parent, name, UiStyle.PanelLight.WithAlpha(1f)), TopCentre, 0, 96, 620, 64);
        var outline = panel.Owner.AddBehaviour<Outline>();
        outline.color = UiStyle.AccentBright;
        outline.width = 2f;
        UiFactory.CreateText(panel.Owner, "Label", text, 28f, bold: true).wrap = false;
        panel.Owner.SetActive(false);
        return panel.Owner;
    }
}
