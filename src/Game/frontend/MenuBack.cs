using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Frontend;

/// <summary>
/// Escape and gamepad B on the main menu: close the topmost open panel, else go one screen back,
/// and on the main screen ask whether to quit. The first-run name screen has nowhere to go back to.
/// </summary>
public sealed class MenuBack : Behaviour
{
    public Menu? menu;

    /// <summary>Where back leads from each screen index; a negative entry stays put.</summary>
    public int[] BackScreens = [];

    private Action? onBack;

    protected override void Start()
    {
        onBack = Back;
        UiSystem.Of(Scene).Back += onBack;
    }

    protected override void OnDestroy()
    {
        if (onBack is not null) UiSystem.Of(Scene).Back -= onBack;
    }

    public void Back()
    {
        if (menu is null) return;
        if (menu.ExitScreen is { ActiveSelf: true })
        {
            menu.ExitButtonNo();
            return;
        }

        if (menu.SocialMediascreen is { ActiveSelf: true })
        {
            menu.SocialActiveoff();
            return;
        }

        if (menu.ImageBox is { ActiveSelf: true })
        {
            menu.ImageBox.SetActive(false);
            return;
        }

        int screen = MenuSelection.counter;
        if (screen == Menu.MainScreen)
        {
            menu.ExitButton();

            // Where the question is a modal panel, focus moves onto its answers.
            menu.ExitScreen?.GetBehaviour<ModalPanel>()?.Open();
            return;
        }

        if (screen >= 0 && screen < BackScreens.Length && BackScreens[screen] >= 0) menu.OnClickScreen(BackScreens[screen]);
    }
}
