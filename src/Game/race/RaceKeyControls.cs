using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Race;

/// <summary>
/// The race's keys and gamepad buttons that are not driving: pause and resume, the brake's hold
/// on automatic gas, the reset-car button, and a focused button on the pause and result panels, so a player without a
/// mouse can leave them. Driving itself the car reads from the input directly.
/// </summary>
public sealed class RaceKeyControls : Behaviour
{
    /// <summary>The bound action the host holds while the pause key is down.</summary>
    public const string PauseAction = "Pause";

    /// <summary>The bound action of the brake key.</summary>
    public const string BrakeAction = "Brake";

    public GamePlay? race;
    public TRQModified? brakeLink;

    /// <summary>Focused when the pause panel is up.</summary>
    public Button? resumeButton;

    /// <summary>Focused when the result screen is up.</summary>
    public Button? continueButton;

    /// <summary>Pressed by R or gamepad Y while it is offered (the HUD's buttons take no focus while driving).</summary>
    public Button? resetButton;

    public const string ResetKey = "R";

    private bool brakeHeld;

    // A panel over the race (the control settings) owns Escape, P and B, also on the frame it closes.
    private bool panelWasOpen;

    protected override void LateUpdate() => panelWasOpen = UiSystem.Of(Scene).TopModal is not null;

    protected override void Update()
    {
        if (race is null) return;
        var input = Engine.Input;
        if (panelWasOpen || UiSystem.Of(Scene).TopModal is not null) return;

        if (race.pausecheck)
        {
            if (PausePressed(input) || input.GetKeyDown(KeyNames.PadB)) race.Resume();
            else Focus(race.pauseScreen, resumeButton);
        }
        else if (race.flag == 1 && !GamePlay.RaceFinished && PausePressed(input))
        {
            race.pause();
        }

        if (resetButton is { IsInteractable: true } && (input.GetKeyDown(ResetKey) || input.GetKeyDown(KeyNames.PadY)))
            resetButton.onClick.Invoke();

        if (GamePlay.RaceFinished && race.RaceFinishedOn.Length > 0) Focus(race.RaceFinishedOn[0], continueButton);

        bool brake = !race.pausecheck && race.flag == 1 && BrakeDown(input);
        if (brake == brakeHeld) return;
        brakeHeld = brake;
        if (brake) brakeLink?.BrakePress();
        else brakeLink?.Brakerelease();
    }

    private static bool PausePressed(InputState input) =>
        input.GetKeyDown(KeyNames.Escape) || input.GetKeyDown("P") || input.GetKeyDown(KeyNames.PadStart) || input.GetKeyDown(PauseAction);

    private static bool BrakeDown(InputState input) =>
        input.GetKey(KeyNames.Down) || input.GetKey("S") || input.GetKey(BrakeAction) || input.GetAxis("Gamepad Left Trigger") > 0.5f;

    // A panel's first button takes the focus once the panel is up, unless the player already moved it inside.
    private void Focus(SceneObject? panel, Button? button)
    {
        if (panel is null || button is null || !panel.ActiveInHierarchy || !button.IsInteractable) return;
        var ui = UiSystem.Of(Scene);
        if (ui.Focused is { } f && Inside(f.Owner, panel)) return;
        ui.FocusOpened(button);
    }

    private static bool Inside(SceneObject? o, SceneObject ancestor)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o == ancestor) return true;
        }

        return false;
    }
}
