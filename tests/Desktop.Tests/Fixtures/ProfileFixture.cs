using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// The profile over the track: the first-run name entry (its confirm button stands in for the
/// menu's confirmation, showing the statistics card), and on the card a button opening the
/// control settings. Used to look at names in any script and at the settings at every size.
/// </summary>
public static class ProfileFixture
{
    public const string Name = "profile";

    public static void Build(Scene s)
    {
        TrackFixture.Build(s);
        s.FindByPath("Hud")?.SetActive(false);
        var menu = UiFactory.CreateCanvas(s, "Menu", sortOrder: 10);
        var profile = ProfileBuilder.Build(menu.Owner);
        profile.creat.onClick.AddListener(() =>
        {
            profile.Name.SetActive(false);
            profile.Menu.SetActive(true);
        });

        var dialogs = UiFactory.CreateCanvas(s, "Dialogs", sortOrder: 20);
        var controls = ControlSettingsBuilder.Build(dialogs.Owner);
        var open = UiFactory.CreateButton(profile.Menu, "OpenControls", "CONTROLS", controls.Panel.Open, UiStyle.Secondary);
        open.rectTransform.SetAnchor(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, -14), new System.Numerics.Vector2(472, 40));
    }
}
