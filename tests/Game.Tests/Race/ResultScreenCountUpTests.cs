using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Race;

public sealed class ResultScreenCountUpTests
{
    [Fact]
    public void The_result_screen_of_a_built_track_counts_its_total_coins_text_up_to_the_balance()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true });
        var scene = engine.Scenes.LoadNow(1);
        engine.RunFrames(2, 1.0 / 16);

        var counting = scene.FindObjectOfType<ScoreCounting>(includeHidden: true)!;
        var total = scene.FindByPath("ResultCanvas/coinscountingsound/TotalCoins")!.GetBehaviour<Text>();
        Assert.Same(total, counting.TotalCoins);
        Assert.True(counting.Owner.ActiveInHierarchy);
        Assert.Equal(ResultScreenBuilder.CountUpSeconds, counting.speed);

        engine.Store.SetInt(ProgressKeys.Coins, 4250);
        counting.CounteButton(250);
        engine.RunFor(2 * ResultScreenBuilder.CountUpSeconds + 0.2, 1.0 / 16);
        Assert.Equal("4250", total!.text);
    }
}
