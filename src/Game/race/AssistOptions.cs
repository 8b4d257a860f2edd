using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The driving help a replay was recorded with: while a replay plays, the car gets this rather
/// than the watcher's own options, so the race runs as it was driven.
/// </summary>
public sealed record RecordedAssists(bool Braking, bool Steering, bool AutomaticNos)
{
    public int Mask => (Braking ? 1 : 0) | (Steering ? 2 : 0) | (AutomaticNos ? 4 : 0);

    public static RecordedAssists FromMask(int mask) => new((mask & 1) != 0, (mask & 2) != 0, (mask & 4) != 0);

    /// <summary>What a race in <paramref name="engine"/> is driven with: a replay's recorded help, else the player's options.</summary>
    public static RecordedAssists Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<RecordedAssists>() is { } recorded) return recorded;
        var o = PlayerOptions.For(engine);
        return new(o.BrakingAssist, o.SteeringAssist, o.AutomaticNos);
    }
}

/// <summary>
/// Switches the player's car's driving help as the options say, again whenever they change (from
/// the pause panel mid-race), and names the help that is on in the HUD so a watcher knows. A race
/// driven with help pays and counts as any other.
/// </summary>
public sealed class AssistOptions : Behaviour
{
    public const string HudName = "AssistsOn";

    public DrivingAssist? assist;

    /// <summary>The HUD's line naming the help that is on; found by name when not set.</summary>
    public Text? label;

    private PlayerOptions? options;
    private int applied = -1;

    protected override void Start()
    {
        options = PlayerOptions.For(Engine);
        assist ??= Owner.GetBehaviour<DrivingAssist>();
        label ??= Scene.FindByName(HudName)?.GetBehaviour<Text>();
        Apply();
    }

    protected override void Update()
    {
        if (options is not null && options.Version != applied) Apply();
    }

    /// <summary>What the HUD says for the help that is on, or an empty text.</summary>
    public static string Describe(RecordedAssists a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (a.Mask == 0) return string.Empty;
        var parts = new List<string>(3);
        if (a.Braking) parts.Add("BRAKING");
        if (a.Steering) parts.Add("STEERING");
        if (a.AutomaticNos) parts.Add("AUTO NOS");
        return "ASSISTS: " + string.Join(" · ", parts);
    }

    private void Apply()
    {
        if (options is null) return;
        applied = options.Version;
        var help = RecordedAssists.Of(Engine);
        if (assist is not null)
        {
            assist.braking = help.Braking;
            assist.steering = help.Steering;
            assist.automaticNos = help.AutomaticNos;
        }

        if (label is not null)
        {
            label.text = Describe(help);
            // The line sits on a small panel of its own, shown with it.
            (label.Owner.Parent ?? label.Owner).SetActive(help.Mask != 0);
        }
    }
}
