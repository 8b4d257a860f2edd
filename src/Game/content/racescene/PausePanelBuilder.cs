using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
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
        // Centred a little below the middle, clear of the notices along the top.
        var panel = Place(UiFactory.CreatePanel(screen.Owner, "PausePanel"), Centre, 0, PanelDrop, 420, 560);
        // The title, the five buttons and the keys hint, one under another.
        Blocks<ColumnLayout>(panel, new Vector4(0, UiSizes.RacePanelInset, 0, 0), new Vector2(0, UiSizes.RacePanelButtonGap), TextAnchor.UpperCenter);
        Sized(UiFactory.CreateText(panel.Owner, "Title", "PAUSED", UiStyle.TitleSize, bold: true), 360, UiSizes.RacePanelTitleHeight);
        var resume = PanelButton(panel, "Resume", "RESUME", UiStyle.Accent);
        Element(resume).spaceBefore = UiSizes.PauseTitleGap - UiSizes.RacePanelButtonGap;
        resume.isDefault = true;
        var restart = PanelButton(panel, "restart", "RESTART");
        var menu = PanelButton(panel, "Menubutton", "MENU");
        var openControls = PanelButton(panel, "OpenControls", "CONTROLS");
        var controls = ControlSettingsBuilder.Build(canvas.Owner);
        openControls.onClick.AddListener(controls.Panel.Open);
        var options = OptionsScreenBuilder.Build(canvas.Owner, controls.Panel);
        PanelButton(panel, "OpenOptions", "OPTIONS").onClick.AddListener(options.Panel.Open);
        Sized(UiFactory.CreateText(panel.Owner, "KeysHint", "ESC, P OR START: RESUME", UiStyle.MinTextSize, color: UiStyle.TextDim), 360, 34);
        screen.Owner.SetActive(false);
        return new PausePanel(canvas, screen.Owner, resume, restart, menu, openControls, controls);
    }

    /// <summary>How far below the window's middle the panel's centre stands.</summary>
    private const float PanelDrop = 40f;

    private static Button PanelButton(Image panel, string name, string label, Platform.Media.Color? color = null) =>
        Button(panel.Owner, name, label, UiSizes.RacePanelButtonWidth, UiSizes.ButtonHeight, color ?? UiStyle.Secondary);
}
