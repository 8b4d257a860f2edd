using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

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
    public static string Describe(PlayerOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (!o.AnyAssist) return string.Empty;
        var parts = new List<string>(3);
        if (o.BrakingAssist) parts.Add("BRAKING");
        if (o.SteeringAssist) parts.Add("STEERING");
        if (o.AutomaticNos) parts.Add("AUTO NOS");
        return "ASSISTS: " + string.Join(" · ", parts);
    }

    private void Apply()
    {
        if (options is null) return;
        applied = options.Version;
        if (assist is not null)
        {
            assist.braking = options.BrakingAssist;
            assist.steering = options.SteeringAssist;
            assist.automaticNos = options.AutomaticNos;
        }

        if (label is not null)
        {
            label.text = Describe(options);
            // The line sits on a small panel of its own, shown with it.
            (label.Owner.Parent ?? label.Owner).SetActive(options.AnyAssist);
        }
    }
}
