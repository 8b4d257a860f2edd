using System.Numerics;
using Gridline.Game.Garage;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.GarageLayout;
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

    // The exit dialog's two answers, a row under its column of texts.
    private const string AnswersBand = "answers";

    public static GarageNotices Build(Scene scene, VehicleSelection garage)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(garage);
        var canvas = UiFactory.CreateCanvas(scene, "GarageNotices", SortOrder);
        var root = canvas.Owner;

        var exit = UiFactory.CreateModal(root, "ExitDialog", new Vector2(600, 300));
        var box = exit.panel!.Owner;

        // The question and what it means, then its two answers side by side at the bottom.
        Block<ColumnLayout>(box, Pad(0, UiSizes.GarageDialogPad), UiSizes.GarageTightGap, TextAnchor.UpperCenter);
        Block<RowLayout>(box, Pad(0, 0, 0, UiSizes.GarageDialogPad), UiSizes.GarageDialogPad, TextAnchor.LowerCenter, AnswersBand);
        const float Line = 540f;
        Sized(UiFactory.CreateText(box, "Title", "LEAVE THE GAME?", UiStyle.TitleSize, bold: true), Line, UiSizes.GarageDialogTitleHeight).wrap = false;
        Sized(UiFactory.CreateText(box, "Body", "Your progress is saved.", UiStyle.BodySize, color: UiStyle.TextDim), Line, 40).wrap = false;
        var stay = Join(Button(box, "exitback", "STAY", 240, UiSizes.GarageEventHeight, UiStyle.Secondary), AnswersBand);
        var quit = Join(Button(box, "exitgame", "QUIT", 240, UiSizes.GarageEventHeight), AnswersBand);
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
        var panel = Place(UiFactory.CreatePanel(parent, name, UiStyle.PanelLight.WithAlpha(1f)), TopCentre, 0, UiSizes.GarageBarHeight + UiSizes.Gap, 620, UiSizes.ButtonHeight);
        var outline = panel.Owner.AddBehaviour<Outline>();
        outline.color = UiStyle.AccentBright;
        outline.width = 2f;
        UiFactory.CreateText(panel.Owner, "Label", text, 28f, bold: true).wrap = false;
        panel.Owner.SetActive(false);
        return panel.Owner;
    }
}
