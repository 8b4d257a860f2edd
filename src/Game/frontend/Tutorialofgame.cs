using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Game.Frontend;

/// <summary>
/// Notes that the tutorial was seen, and its skip control leads on to the race the garage chose.
/// Every press starts its own wait; the first to end replaces the scene, and the others go with it.
/// </summary>
public sealed class Tutorialofgame : Behaviour
{
    public const float SkipSeconds = 3f;

    protected override void Start() => Store.SetInt(ProgressKeys.Tutorial, 1);

    public void Skipbtn() => StartSequence(called());

    private IEnumerator<Wait> called()
    {
        yield return Wait.Seconds(SkipSeconds);
        Engine.Scenes.Load(RaceSelection.leveltoplay);
    }
}
