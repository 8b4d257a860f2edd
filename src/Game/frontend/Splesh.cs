using Gridline.Platform.Engine;

namespace Gridline.Game.Frontend;

/// <summary>
/// Keeps the splash up for its time, then goes on to the first career track, where a new player
/// meets the controls panel before the first countdown. There is no skip.
/// </summary>
public sealed class Splesh : Behaviour
{
    public const float ShowSeconds = 10f;

    /// <summary>The first career track.</summary>
    public const int NextScene = 1;

    protected override void Start() => StartSequence(LoadAfterWait());

    private IEnumerator<Wait> LoadAfterWait()
    {
        yield return Wait.Seconds(ShowSeconds);
        Engine.Scenes.Load(NextScene);
    }
}
