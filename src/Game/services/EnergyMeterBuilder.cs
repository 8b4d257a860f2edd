/*
 * Builds the panel's objects in one call and hands them to a TimedRewardsInterface, which drives
 * them from then on. Create puts the meter on the panel's own object and fills its text and
 * segment fields. The meter's late update reads those fields to light segments and show the
 * countdown.
 */
using System.Globalization;
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Services;

/// <summary>
/// Builds the energy meter's panel for a menu: seven outlined segments, the countdown text and a
/// button that spends one segment. The panel is 420 × 120 reference units; place it with its
/// rect transform.
/// </summary>
public static class EnergyMeterBuilder
{
    public static readonly Color SegmentColour = Color.FromHex("#3FD47AFF");

    public static TimedRewardsInterface Create(SceneObject parent, string name = "EnergyPanel")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panel = UiFactory.CreatePanel(parent, name);
        panel.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 120));
        var o = panel.Owner;
        // The meter's Start looks for the audio source on its own object, so it goes here, not on
        // a child.
        o.AddBehaviour<AudioSource>();
        var meter = o.AddBehaviour<TimedRewardsInterface>();
        meter.ResetBarSound = AudioClip.Confirm;
        meter.LossBarSound = AudioClip.Click;

        var caption = UiFactory.CreateText(o, "EnergyCaption", "ENERGY", 18, TextAnchor.UpperLeft, UiStyle.TextDim, bold: true);
        caption.rectTransform.Stretch(20, 12, 200, 80);
        meter.txtTimer = UiFactory.CreateText(o, "txtTimer", string.Empty, 20, TextAnchor.UpperRight, UiStyle.TextColor, bold: true);
        meter.txtTimer.rectTransform.Stretch(200, 12, 20, 80);

        // Stored energy is the index of the last lit segment: 6 lights all seven, -1 none.
        meter.EnergyBar = new SceneObject[7];
        for (int i = 0; i < 7; i++)
        {
            var seg = UiFactory.CreateImage(o, "EnergyBar" + i.ToString(CultureInfo.InvariantCulture), SegmentColour, ImageShape.RoundedRectangle);
            seg.cornerRadius = 6f;
            seg.rectTransform.SetAnchor(new Vector2(0, 0), new Vector2(20 + (i * 40), 46), new Vector2(32, 52));
            var outline = seg.Owner.AddBehaviour<Outline>();
            // Spending enables the outline without setting a colour, so it relies on this white.
            outline.color = Color.White;
            outline.width = 3f;
            outline.enabled = false;
            // The meter's update only switches segments on, so they must start hidden; energy 2
            // then lights indices 0 to 2.
            seg.Owner.SetActive(false);
            meter.EnergyBar[i] = seg.Owner;
        }

        // At energy -1 loadcheck returns at once, so a click changes nothing.
        var spend = UiFactory.CreateButton(o, "loadcheck", "Use", meter.loadcheck, UiStyle.Secondary);
        spend.rectTransform.SetAnchor(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(96, 52));
        return meter;
    }
}
