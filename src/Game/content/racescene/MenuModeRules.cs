using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>
/// What a track scene adds to a wired race, by the mode of the kind its table entry names (see
/// <see cref="RaceModes"/>): a knockout level always eliminates, a police chase brings the police
/// car and the "Busted" banner, a time interval runs its clock down and lays out the time-bonus
/// pickups. Each menu race pays from the menu's own coin table and opens the mode's next level on
/// a podium. The garage's career tracks and championships are left as the garage launched them.
/// </summary>
public static class MenuModeRules
{
    /// <summary>The average lap speed, km/h, a time interval's allowance and pickups are measured for.</summary>
    public const float TypicalLapSpeedKmh = 130f;

    /// <summary>How much slower than the typical pace the pickups still carry a clean race home.</summary>
    public const float PickupMargin = 1.1f;

    public static readonly Color PickupColor = Color.FromHex("#FFD23F");

    public static void Attach(Scene scene, RaceScene parts, LapCounter counter, RaceController controller)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(counter);
        ArgumentNullException.ThrowIfNull(controller);
        var kind = parts.Entry.Kind;
        var mode = RaceModes.Of(kind);
        if (mode.Eliminates is bool eliminates) counter.eliminationRace = eliminates;
        mode.Attach?.Invoke(new ModeRace(scene, parts, counter, controller));

        var race = controller.GamePlay;
        if (mode.Rewards == RewardTable.Menu) race.MenuRaceRewards = [.. Economy.Shipped.MenuRaceRewards[kind]];
        if (mode.PodiumOpensNextLevel) race.MenuPodiumKey = parts.Entry.Scene;
    }

    /// <summary>Time-bonus pickups per lap: enough that one pass over them carries the race home at a pace <see cref="PickupMargin"/> slower than the typical.</summary>
    public static int PickupsPerLap(float allowanceSeconds, int laps, float lapMetres)
    {
        float lapSeconds = lapMetres / (TypicalLapSpeedKmh / 3.6f);
        float shortfall = (laps * lapSeconds * PickupMargin) - allowanceSeconds;
        return Math.Max(1, (int)MathF.Ceiling(shortfall / TimerCheck.BonusSeconds));
    }

    /// <summary>A police chase's rules: the police car and the "Busted" banner.</summary>
    internal static void PoliceChase(ModeRace race)
    {
        var (scene, controller) = (race.Scene, race.Controller);
        // Over the result screen, which comes up at once when the race ends, and clear of its panel.
        var canvas = UiFactory.CreateCanvas(scene, "BustedCanvas", ResultScreenBuilder.SortOrder + 1).Owner;
        var busted = canvas.AddBehaviour<BustedBanner>();
        const float bannerHeight = 68f, stripeHeight = 6f;
        // Literal: 6 units down, in the band the result panel leaves free along the top.
        var panel = Place(UiFactory.CreatePanel(canvas, "BustedBanner", new Color(0.7f, 0.06f, 0.05f, 0.95f)), TopCentre, 0, 6, 440, bannerHeight);
        // A police-blue stripe along its foot.
        UiFactory.CreateImage(panel.Owner, "Stripe", PoliceCarTemplate.Blue).rectTransform.Stretch(0, bannerHeight - stripeHeight, 0, 0);
        busted.caption = UiFactory.CreateText(panel.Owner, "BustedText", BustedBanner.Caption, 48f, bold: true);
        busted.banner = panel.Owner;
        busted.sound = AudioClip.Busted;
        panel.Owner.SetActive(false);

        controller.PoliceSpawn.Policevehicle = PoliceCarTemplate.Build(new CarBuilder(SharedMaterials.Of(scene.Engine)), busted);
    }

    /// <summary>A time interval's rules: the clock runs down, and time-bonus pickups lie on the road.</summary>
    internal static void TimeInterval(ModeRace mode)
    {
        var (scene, parts, race) = (mode.Scene, mode.Parts, mode.Controller.GamePlay);
        var track = parts.Track;
        float lap = track.Geometry.Length;
        race.countDown = true;
        race.timer = TimeIntervalAllowance.Seconds(lap, TypicalLapSpeedKmh);

        var inRace = parts.Hud.RaceFinishedOff;
        // Under the lap banner, where the driving help's line is.
        var notice = Place(UiFactory.CreatePanel(inRace, "TimeImage", new Color(0.1f, 0.35f, 0.12f, 0.9f)), TopCentre, 0, RaceHudBuilder.AssistsTop, 220, 48);
        UiFactory.CreateText(notice.Owner, "Label", "+10 SEC", 30f, color: PickupColor, bold: true);
        notice.Owner.SetActive(false);
        // Left of the clock, level with it.
        const float nameWidth = 260f;
        var nameBox = Place(UiFactory.CreatePanel(inRace, "PlayerNameBox"), TopCentre, -(RaceHudBuilder.ClockHalfWidth + UiSizes.HudButtonGap + (nameWidth / 2)), UiSizes.HudMargin, nameWidth, 56);
        var name = UiFactory.CreateText(nameBox.Owner, "PlayerNameShown", string.Empty, 26f, TextAnchor.MiddleCenter, bold: true);

        var holder = scene.CreateObject("TimerOnOffObject");
        var pickups = holder.AddBehaviour<TimerOnOffObject>();
        pickups.PlayerNameShown = name;
        var rule = holder.AddBehaviour<TimeIntervalRace>();
        rule.race = race;
        rule.pickups = pickups;

        int count = PickupsPerLap(race.timer, track.LapTotal, lap);
        var gate = GateMesh(track.Layout.Width);
        var lit = new Material("TimePickup", PickupColor) { Unlit = true };
        var geometry = track.Geometry;
        for (int k = 0; k < count; k++)
        {
            // Half a gap off the line at each end, so none sits on the grid.
            int i = geometry.IndexAt(lap * (k + 0.5f) / count);
            var t = geometry.Tangents[i];
            var pickup = track.Root.CreateChild("TimePickup" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            pickup.Tag = Tags.Timer;
            pickup.Transform.SetPositionAndRotation(geometry.Samples[i], Quaternion.CreateFromYawPitchRoll(MathF.Atan2(t.X, t.Z), 0f, 0f));
            var box = pickup.AddBehaviour<BoxCollider>();
            box.size = new Vector3(track.Layout.Width + 2f, 4f, 3f);
            box.center = new Vector3(0f, 2f, 0f);
            box.isTrigger = true;
            pickup.AddBehaviour<MeshFilter>().mesh = gate;
            var r = pickup.AddBehaviour<MeshRenderer>();
            r.material = lit;
            r.castShadows = false;
            var check = pickup.AddBehaviour<TimerCheck>();
            check.TimeImage = notice.Owner;
            check.soundPickup = AudioClip.Coin;
        }
    }

    // A light gate over the road: two posts at the road's edges and a bar across.
    private static Mesh GateMesh(float roadWidth)
    {
        float half = (roadWidth / 2f) + 0.6f;
        return new MeshBuilder()
            .AddBox(new Vector3(-half, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), Color.White)
            .AddBox(new Vector3(half, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), Color.White)
            .AddBox(new Vector3(0f, 3.2f, 0f), new Vector3((2f * half) + 0.25f, 0.35f, 0.25f), Color.White)
            .ToMesh("TimePickupGate");
    }
}
