using System.Globalization;
using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Replay;

/// <summary>Whether races get a ghost ("[race] ghost" in the settings).</summary>
public sealed class GhostOptions
{
    public bool Enabled { get; set; } = true;
}

/// <summary>
/// A translucent copy of the player's car that drives the player's best lap of the track, lap
/// after lap, in step with the player's own lap clock. It has no body and no collider, so
/// nothing touches it. At each checkpoint the HUD shows the player's gap to it: "-0.42" in
/// green when ahead, "+1.10" in red when behind.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public const float GapShownSeconds = 3f;
    public static readonly Color Ahead = new(0.3f, 0.95f, 0.4f, 1f);
    public static readonly Color Behind = new(1f, 0.35f, 0.3f, 1f);

    public GhostLap? lap;
    public RacePositionCar? player;
    public SceneObject? body;
    public Text? gapText;

    private int cursor;
    private int checkpointsSeen;
    private float gapLeft;

    /// <summary>The last gap shown, seconds (negative: the player is ahead).</summary>
    public float LastGap { get; private set; } = float.NaN;

    protected override void LateUpdate()
    {
        if (lap is null || player is null || body is null || player.IsDestroyed) return;
        var timer = player.lapTimer;
        bool driving = timer.LapRunning && !timer.Finished && timer.currentLapTime <= lap.LapSeconds + 0.5f;
        if (body.ActiveSelf != driving) body.SetActive(driving);
        if (driving)
        {
            float t = timer.currentLapTime;
            var (position, yaw) = lap.At(t, ref cursor);
            body.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            Gap(t);
        }

        if (gapText is null || gapLeft <= 0f) return;
        gapLeft -= Clock.DeltaTime;
        if (gapLeft <= 0f) gapText.Owner.SetActive(false);
    }

    private void Gap(float t)
    {
        int passed = player!.checkpointsPassed;
        if (passed < checkpointsSeen) checkpointsSeen = 0;
        if (passed == checkpointsSeen) return;
        checkpointsSeen = passed;
        int index = passed - 1;
        if (index < 0 || index >= lap!.CheckpointTimes.Length) return;
        LastGap = t - lap.CheckpointTimes[index];
        if (gapText is null) return;

        // Once a checkpoint, not once a frame.
        gapText.text = (LastGap < 0 ? "-" : "+") + MathF.Abs(LastGap).ToString("0.00", CultureInfo.InvariantCulture);
        bool palette = PlayerOptions.For(Engine).ColourBlindPalette;
        gapText.color = LastGap < 0 ? (palette ? Race.AccessibleHud.GapAhead : Ahead) : (palette ? Race.AccessibleHud.GapBehind : Behind);
        gapText.Owner.SetActive(true);
        gapLeft = GapShownSeconds;
    }

    /// <summary>
    /// Puts a ghost of <paramref name="lap"/> into <paramref name="scene"/>, shaped like the
    /// player's car, with its gap text under the race clock. Null when the scene has no player's car.
    /// </summary>
    public static GhostCar? Add(Scene scene, GhostLap lap)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(lap);
        var car = scene.FindWithTag(Tags.Player);
        var racer = car?.GetBehaviour<RacePositionCar>();
        if (car is null || racer is null) return null;

        var material = new Material("Ghost", new Color(0.75f, 0.9f, 1f, 0.35f)) { Unlit = true };
        var root = scene.CreateObject("Ghost");
        CopyShape(car, root, material);
        root.SetActive(false);

        var canvas = UiFactory.CreateCanvas(scene, "GhostCanvas", 5).Owner;
        var text = Place(UiFactory.CreateText(canvas, "GhostGap", "", 30f, bold: true), TopCentre, 0, 86, 200, 40);
        text.raycastTarget = false;
        text.Owner.SetActive(false);

        var ghost = scene.CreateObject("GhostDriver").AddBehaviour<GhostCar>();
        ghost.lap = lap;
        ghost.player = racer;
        ghost.body = root;
        ghost.gapText = text;
        return ghost;
    }

    // The meshes only: no body, collider, controller or racer, so the ghost is seen and never met.
    private static void CopyShape(SceneObject from, SceneObject into, Material material)
    {
        foreach (var child in from.Transform.Children)
        {
            var o = child.Owner;
            var copy = into.Scene!.CreateObject(o.Name, into);
            copy.Transform.LocalPosition = o.Transform.LocalPosition;
            copy.Transform.LocalRotation = o.Transform.LocalRotation;
            copy.Transform.LocalScale = o.Transform.LocalScale;
            if (o.GetBehaviour<MeshFilter>() is { mesh: { } mesh })
            {
                copy.AddBehaviour<MeshFilter>().mesh = mesh;
                var r = copy.AddBehaviour<MeshRenderer>();
                r.material = material;
                r.castShadows = false;
            }

            CopyShape(o, copy, material);
        }
    }
}
