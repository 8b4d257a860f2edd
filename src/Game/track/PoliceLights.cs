using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Track;

/// <summary>
/// Flashes the police car's two lamps in turn, red then blue. Each lamp swaps between a lit and a
/// dark material rather than recolouring one, because the copies of a car share its materials.
/// </summary>
public sealed class PoliceLights : Behaviour
{
    /// <summary>How long each lamp stays lit, seconds.</summary>
    public const float DefaultFlashSeconds = 0.25f;

    public MeshRenderer? redLamp;
    public MeshRenderer? blueLamp;
    public Material? redOn;
    public Material? redOff;
    public Material? blueOn;
    public Material? blueOff;
    public float flashSeconds = DefaultFlashSeconds;

    private float time;

    /// <summary>True while the red lamp is lit (and the blue one dark).</summary>
    public bool RedLit { get; private set; }

    protected override void Start() => Show(true);

    protected override void Update()
    {
        time += Clock.DeltaTime;
        time %= 2f * flashSeconds;
        bool red = time < flashSeconds;
        if (red != RedLit) Show(red);
    }

    private void Show(bool red)
    {
        RedLit = red;
        if (redLamp is not null) redLamp.material = red ? redOn : redOff;
        if (blueLamp is not null) blueLamp.material = red ? blueOff : blueOn;
    }
}
