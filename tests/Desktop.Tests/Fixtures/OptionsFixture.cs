using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>The options screen over the track, behind an OPTIONS button, with the control settings behind its controls tab.</summary>
public static class OptionsFixture
{
    public const string Name = "options";

    public static void Build(Scene s)
    {
        TrackFixture.Build(s);
        var canvas = UiFactory.CreateCanvas(s, "Menu", sortOrder: 10);
        var controls = ControlSettingsBuilder.Build(canvas.Owner);
        var options = OptionsScreenBuilder.Build(canvas.Owner, controls.Panel);
        var open = UiFactory.CreateButton(canvas.Owner, "OpenOptions", "OPTIONS", options.Panel.Open, UiStyle.Secondary);
        open.rectTransform.SetAnchor(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, -24), new System.Numerics.Vector2(300, 64));
    }
}
