using Gridline.Game.Race;
using Gridline.Platform.Engine;

namespace Gridline.Game.Content;

/// <summary>Hooks the game into an engine: the build list and what a host asks of the game.</summary>
public static class GameRuntime
{
    public static void Install(GameEngine engine)
    {
        GameScenes.Register(engine.Scenes.Catalogue);
        var hooks = RunHooks.Of(engine);
        hooks.Finished ??= static () => GamePlay.RaceFinished;
        Replay.RaceRecorder.Install(engine);
    }
}
