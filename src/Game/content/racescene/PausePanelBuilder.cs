using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The pause panel and its three buttons, named after the operations they call.</summary>
public sealed record PausePanel(Canvas Canvas, SceneObject pauseScreen, Button Resume, Button restart, Button Menubutton, Button OpenControls, ControlSettings Controls);

/// <summary>
/// <c>pauseScreen</c>: a dimmed full-screen layer with a panel of <c>Resume</c>, <c>restart</c>
/// and <c>Menubutton</c>, and the control settings behind <c>OpenControls</c>; hidden until the
/// race pauses. Its canvas draws over the HUD.
/// </summary>
public static class PausePanelBuilder
{
    public const int SortOrder = 10;

    public static PausePanel Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, "PauseCanvas", SortOrder);
        var screen = UiFactory.CreateImage(canvas.Owner, "pauseScreen", new Platform.Media.Color(0f, 0f, 0f, 0.55f));
        // The dim layer catches the pointer so nothing under the panel is pressed while paused.
        screen.raycastTarget = true;
        var panel = Place(UiFactory.CreatePanel(screen.Owner, "PausePanel"), Centre, 0, 40, 420, 560);
        Place(UiFactory.CreateText(panel.Owner, "Title", "PAUSED", UiStyle.TitleSize, bold: true), TopCentre, 0, 24, 360, 56);
        var resume = Button(panel.Owner, "Resume", "RESUME", TopCentre, 0, 108, 300, 64);
        resume.isDefault = true;
        var restart = Button(panel.Owner, "restart", "RESTART", TopCentre, 0, 190, 300, 64, UiStyle.Secondary);
        var menu = Button(panel.Owner, "Menubutton", "MENU", TopCentre, 0, 272, 300, 64, UiStyle.Secondary);
        var openControls = Button(panel.Owner, "OpenControls", "CONTROLS", TopCentre, 0, 354, 300, 64, UiStyle.Secondary);
        var controls = ControlSettingsBuilder.Build(canvas.Owner);
        openControls.onClick.AddListener(controls.Panel.Open);
        var options = OptionsScreenBuilder.Build(canvas.Owner, controls.Panel);
        Button(panel.Owner, "OpenOptions", "OPTIONS", TopCentre, 0, 436, 300, 64, UiStyle.Secondary).onClick.AddListener(options.Panel.Open);
        Place(UiFactory.CreateText(panel.Owner, "KeysHint", "ESC, P OR START: RESUME", UiStyle.MinTextSize, color: UiStyle.TextDim), BottomCentre, 0, -6, 360, 34);
        screen.Owner.SetActive(false);
        return new PausePanel(canvas, screen.Owner, resume, restart, menu, openControls, controls);
    }
}
